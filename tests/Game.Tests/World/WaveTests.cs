/*
 * Checks how TileLayerLogic draws one block per wave and then serves a tile's record from the
 * drawn block. The private helper builds a small layer from three blocks and the waves a test
 * gives it. Tests then either call gettemplatesIdxInGame directly, or set a tile's m_curWaveIx and
 * go through getTileData, which redraws when the wave runs past the end. Both paths leave their
 * draws in m_templatesIdxInGame, which tests read and also overwrite to force a case.
 */
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.World.GridFixture;

namespace TumbleCrate.Game.Tests.World;

public sealed class WaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the draws or tiles
    /// of another.
    /// </summary>
    private readonly GameHarness h = new(seed: 3);
    private readonly GameObject coin = Piece("coin", "gold");

    public void Dispose() => h.Dispose();

    private TileLayerLogic Logic(int loop, params templateWaveData[] waves)
    {
        // Each block has a record at (0, 0) only, so a lookup there is null just when no block was
        // drawn.
        var blocks = Enumerable.Range(0, 3).Select(i => Block(2, (0, 0, Record((coin, 99))))).ToList();
        for (var i = 0; i < blocks.Count; i++) blocks[i].m_name = $"block{i}";
        return h.Start(MapTemplate(2, 2, blocks, waves, loop)).Layer().GameObject.GetComponent<TileLayerLogic>()!;
    }

    [Fact]
    public void A_wave_with_one_candidate_of_99_or_more_always_yields_it()
    {
        // The stored number is a position in the wave's candidate list, not a block number: the
        // first wave names block 2 and still yields 0.
        var logic = Logic(0, Wave((2, 99)), Wave((1, 200)));
        for (var pass = 0; pass < 50; pass++)
        {
            logic.gettemplatesIdxInGame();
            Assert.Equal(new[] { 0, 0 }, logic.m_templatesIdxInGame);
        }
    }

    [Fact]
    public void Weights_below_99_sometimes_find_no_block_and_the_tile_then_gets_no_record()
    {
        // A weight of 10 wins on draws 1 to 10 of 99, so 200 passes are all but certain to show
        // both outcomes.
        var logic = Logic(0, Wave((0, 10)));
        var tile = logic.m_layer!.TileAt(0, 0);
        var outcomes = new HashSet<int>();
        var records = new HashSet<bool>();
        for (var pass = 0; pass < 200; pass++)
        {
            logic.gettemplatesIdxInGame();
            outcomes.Add(logic.m_templatesIdxInGame[0]);
            records.Add(logic.getTileData(tile) is not null);
        }
        Assert.Equal(new HashSet<int> { 0, -1 }, outcomes);
        Assert.Equal(new HashSet<bool> { true, false }, records);
    }

    [Fact]
    public void The_record_comes_from_the_drawn_block_of_the_tiles_wave_by_its_starting_place()
    {
        var logic = Logic(0, Wave((0, 99)), Wave((0, 50), (2, 49)));
        var special = Record((coin, 99));
        logic.m_templates[2].AddData(1 + 1 * 2, special);
        var tile = logic.m_layer!.TileAt(0, 0);
        // The starting place is moved away from the tile's own (0, 0), where every block has a
        // record, so only a lookup by starting place finds id 3.
        tile.m_srcIdx_x = 1;
        tile.m_srcIdx_z = 1;
        tile.m_curWaveIx = 1;
        // Candidate 1 of the second wave is block 2, which holds the special record. Candidate 0
        // is block 0, which has nothing at id 3.
        logic.m_templatesIdxInGame[1] = 1;
        Assert.Same(special, logic.getTileData(tile));
        logic.m_templatesIdxInGame[1] = 0;
        Assert.Null(logic.getTileData(tile));
    }

    [Fact]
    public void Running_past_the_last_wave_goes_to_the_loop_wave_and_redraws_once_per_pass()
    {
        var logic = Logic(1, Wave((0, 99)), Wave((1, 99)), Wave((2, 99)));
        var tiles = logic.m_layer!.m_tiles;
        const int stale = -1; // a stored "no block": the lookup yields no record

        void Mark() { for (var i = 0; i < logic.m_templatesIdxInGame.Count; i++) logic.m_templatesIdxInGame[i] = stale; }
        bool Redrawn() => logic.m_templatesIdxInGame.TrueForAll(c => c != stale);
        // Wave 3 is one past the last index, 2. Marking before each lookup shows whether that very
        // call drew, and weights of 99 keep a real draw from giving -1 itself.
        bool Lookup(Tile t) { t.m_curWaveIx = 3; Mark(); logic.getTileData(t); return Redrawn(); }

        Assert.True(Lookup(tiles[0]));
        Assert.Equal(1, tiles[0].m_curWaveIx);
        Assert.Same(tiles[0], logic.m_flushTile);
        // The first tile to wrap became m_flushTile, so other tiles reuse its draw until that tile
        // comes round again.
        Assert.False(Lookup(tiles[1]));
        Assert.False(Lookup(tiles[2]));
        Assert.True(Lookup(tiles[0]));
        Assert.False(Lookup(tiles[3]));
    }

    [Fact]
    public void Every_tile_entering_a_wave_in_one_pass_uses_the_same_block()
    {
        var logic = Logic(0, Wave((0, 33), (1, 33), (2, 33)));
        var drawn = new HashSet<int>();
        for (var pass = 0; pass < 40; pass++)
        {
            var blocksSeen = new HashSet<int>();
            foreach (var tile in logic.m_layer!.m_tiles)
            {
                // With a single wave, index 1 is already past the end, so every lookup wraps to
                // wave 0 and only the flush tile redraws.
                tile.m_curWaveIx = 1;
                logic.getTileData(tile);
                blocksSeen.Add(logic.m_templatesIdxInGame[0]);
            }
            Assert.Single(blocksSeen);
            drawn.UnionWith(blocksSeen);
        }
        Assert.Equal(3, drawn.Count);
    }
}
