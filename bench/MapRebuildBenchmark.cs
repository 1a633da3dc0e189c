using BenchmarkDotNet.Attributes;
using TumbleCrate.Bench.Play;

namespace TumbleCrate.Bench;

/// <summary>
/// What a retry's new map costs: the old map destroyed and a new one made from its template (its pool seeded with
/// fresh instances), then one step of nothing moving for its objects to be created and started.
/// </summary>
[MemoryDiagnoser]
public class MapRebuildBenchmark
{
    private PlaySession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new PlaySession(seed: 3, skillLevel: PilotSkill.MaxLevel);
        session.Engine.Tick(PlaySession.FrameSeconds);
    }

    [Benchmark]
    public void Rebuild()
    {
        var world = session.Engine;
        world.Destroy(Global.m_mapLayer!.GameObject);
        BattleView.s_instance!.makeMap();
        world.Tick(0);
    }
}
