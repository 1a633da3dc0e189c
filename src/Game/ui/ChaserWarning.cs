using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// Warns that the chaser is about to catch the cube: while it is within <see cref="WarningRolls"/> rolls of a
/// capture at its present speed, a red glow pulses at the screen's edges and a heartbeat sounds with every pulse.
/// </summary>
public sealed class ChaserWarning : Component
{
    public const float WarningRolls = 2f;
    public const float BeatSeconds = 0.6f;
    public const string HeartbeatClip = "heartbeat";

    /// <summary>The glow over the screen's edges, hidden while there is nothing to warn of.</summary>
    public UiImage? m_glow;

    // Time into the present beat; below zero while not warning.
    private float beat = -1f;

    public bool Warning => beat >= 0f;

    protected override void OnUpdate()
    {
        if (Global.m_gameState != game_state.game_state_play || !chaserNear())
        {
            if (beat >= 0f) m_glow!.GameObject.SetActive(false);
            beat = -1f;
            return;
        }
        beat = beat < 0f ? BeatSeconds : beat + World.Time.DeltaTime;
        if (beat >= BeatSeconds)
        {
            beat = 0f;
            m_glow!.GameObject.SetActive(true);
            AudioManager.playAudio(AudioManager.m_commonPlayer!, HeartbeatClip);
        }
        // A throb with every beat, fading to a steady glow.
        m_glow!.Color = new Vector4(1f, 1f, 1f, 0.45f + 0.55f * MathF.Exp(-beat / 0.12f));
    }

    private static bool chaserNear()
    {
        var role = Global.m_role;
        var chaser = Global.m_bigSnake;
        if (role is null || role.IsDestroyed || !role.ActiveSelf || chaser is null || chaser.IsDestroyed) return false;
        var mover = chaser.GetComponent<move>();
        var cube = role.GetComponent<rotate>();
        if (mover is null || cube is null) return false;
        var lead = role.Transform.Position.Z + move.CaptureReach - chaser.Transform.Position.Z;
        var rollSeconds = 90f / cube.cubeSpeed + 1 / 60f;
        return lead <= WarningRolls * mover.m_moveSpd * rollSeconds;
    }
}
