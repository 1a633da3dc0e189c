using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// The chaser behind the cube: keeps the cube's sideways position at a fixed offset, creeps forward at a speed
/// that grows slowly over play time and is never reset, is pulled up to 2.5 behind the cube, and catches it
/// once it has come 2.4 past the cube's z.
/// </summary>
public class move : Component
{
    public const float MaxLag = 2.5f;
    public const float CaptureReach = 2.4f;

    public Animator? anima;
    public Vector3 oftPos;
    public float m_moveSpd = 1f;
    public bool m_roleisInstance;

    protected override void OnCreate()
    {
        Global.m_bigSnake = GameObject;
        RunClock.Join(GameObject);
    }

    protected override void OnUpdate()
    {
        var role = Global.m_role;
        // The cube comes with the battle view's start; until then there is nothing to keep the offset from.
        if (role is null || role.IsDestroyed) return;
        var pos = Transform.Position;
        var cube = role.Transform.Position;
        if (!m_roleisInstance)
        {
            oftPos = pos - cube;
            m_roleisInstance = true;
        }
        if (Global.m_gameState != game_state.game_state_play) return;

        var dt = World.Time.DeltaTime;
        if (m_moveSpd < 1.5f) m_moveSpd += 0.002f * dt;
        var z = pos.Z + m_moveSpd * dt;
        var gap = cube.Z - z;
        if (gap >= MaxLag)
        {
            z = cube.Z - MaxLag;
        }
        else if (gap <= -CaptureReach)
        {
            anima?.Play();
            Global.m_gameState = game_state.game_state_falid;
            Invoke(nameof(roledie), 0.2f);
            BattleView.s_instance!.showFaild();
        }
        Transform.Position = new Vector3(cube.X + oftPos.X, pos.Y, z);
    }

    /// <summary>The capture's end, 0.2 s after it: the cube dies.</summary>
    public void roledie() => Global.m_role!.GetComponent<rotate>()!.roleDie();
}
