using BenchmarkDotNet.Attributes;
using TumbleCrate.Bench.Play;

namespace TumbleCrate.Bench;

/// <summary>
/// What a retry's new map costs: the old map destroyed and a new one made from its template (its pool seeded), then
/// one step of nothing moving for its objects to be created and started, and two more, after which the old map's
/// objects can be made into a later map of its kind, as a retry seconds later finds them.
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
        world.Tick(0);
        world.Tick(0);
    }
}
