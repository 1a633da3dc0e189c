using BenchmarkDotNet.Attributes;
using TumbleCrate.Bench.Play;
using TumbleCrate.Engine;

namespace TumbleCrate.Bench;

/// <summary>The grid's moves on a real map: a row advance (hand back the rear row, refill it from the pool) and a column shift.</summary>
[MemoryDiagnoser]
public class GridBenchmark
{
    private MapLayer map = null!;

    [GlobalSetup]
    public void Setup()
    {
        var session = new PlaySession(seed: 5, skillLevel: PilotSkill.MaxLevel);
        for (var i = 0; i < 120; i++) session.Engine.Tick(PlaySession.FrameSeconds);
        map = Global.m_mapLayer!;
        // Every wave has been laid once and the pool holds what the course needs.
        for (var i = 0; i < 2000; i++) map.changeTileIdx(1);
    }

    [Benchmark]
    public void RowAdvance() => map.changeTileIdx(1);

    [Benchmark(OperationsPerInvoke = 2)]
    public void ColumnShift()
    {
        map.changeTileIdx(0);
        map.changeTileIdx(2);
    }
}

/// <summary>Taking a piece from the map's pool, showing it, and handing it back.</summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private MapLayer map = null!;
    private GameObject piece = null!;

    [GlobalSetup]
    public void Setup()
    {
        var session = new PlaySession(seed: 5, skillLevel: PilotSkill.MaxLevel);
        session.Engine.Tick(PlaySession.FrameSeconds);
        map = Global.m_mapLayer!;
        piece = session.Engine.Resources.Load<GameObject>("Tiles/GOLD_3")!;
        map.recycleObject(map.getObject(piece));
    }

    [Benchmark]
    public void TakeAndHandBack()
    {
        var o = map.getObject(piece);
        o.SetActive(true);
        map.recycleObject(o);
    }
}
