using TumbleCrate.Engine;

namespace TumbleCrate.Game.Tests.Cube;

/// <summary>Watches the cube after its own step each frame: the rolls it starts and the frames they end on.</summary>
public sealed class RollRecorder : Component
{
    public rotate Cube = null!;
    public readonly List<int> Started = new();
    public readonly List<long> EndFrames = new();
    private bool wasRolling;

    /// <summary>The started rolls as letters: L (toward −x), F (toward +z), R (toward +x).</summary>
    public string Letters => string.Concat(Started.Select(c => c switch { 0 => 'L', 1 => 'F', 2 => 'R', _ => 'B' }));

    public static RollRecorder Attach(CubeStage s)
    {
        var r = s.H.Engine.CreateObject("recorder").AddComponent<RollRecorder>();
        r.Cube = s.Cube;
        return r;
    }

    protected override void OnUpdate()
    {
        if (Cube.m_beRolling && Cube.m_startRotate) Started.Add(Cube.m_RotateDir);
        if (wasRolling && !Cube.m_beRolling) EndFrames.Add(World.Time.FrameCount);
        wasRolling = Cube.m_beRolling;
    }
}
