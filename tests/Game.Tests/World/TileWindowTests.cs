/*
 * Checks the sliding tile window of a small map through its public results: which tile stands
 * where, what it holds, and which cells may be entered. Each test calls Start, which builds a 3 by
 * 4 template, lets one frame make the first fill, and returns the layer. Tests then move the
 * window with changeTileIdx and compare tiles, contents and pool counts. Global.m_mapLayer and the
 * counters on Tile are static, so a test must start its map before it reads them. The last two
 * tests measure allocation instead of behaviour.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.World.GridFixture;

namespace TumbleCrate.Game.Tests.World;

public sealed class TileWindowTests : IDisposable
{
    private const int Cols = 3, Rows = 4;
    /// <summary>
    /// The fixed seed keeps the weighted draws repeatable, which the loop wave test relies on to
    /// see both of its outcomes.
    /// </summary>
    private readonly GameHarness h = new(seed: 11);
    /// <summary>
    /// The tag decides passage in these tests: cells with gold, monster or trap pieces may be
    /// entered, while the untagged tree blocks its cell.
    /// </summary>
    private readonly GameObject coin = Piece("coin", "gold");
    private readonly GameObject tree = Piece("tree");
    private readonly GameObject snake = Piece("snake", "monster");
    private readonly GameObject spikes = Piece("spikes", "trap");
    private readonly GameObject tall = Piece("tall");

    public TileWindowTests()
    {
        // Centred on its origin and two high, this box reaches below its pivot, unlike the other
        // pieces, so placing it on the floor needs a lift.
        var box = tall.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(1, 2, 1);
        box.Center = Vector3.Zero;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Wave 0: row 0 hole, "Empty", coin; row 1 tree, snake, spikes; row 2 tall box in the middle.
    /// Wave 1: a coin on every tile. Tile (2, 3) is a hole by design and listed by neither.
    /// </summary>
    private TileLayer Start(int loop = 1, params templateWaveData[] moreWaves)
    {
        // One candidate per record leaves the draw a single outcome. A null prefab switches the
        // floor off and makes a hole, while Empty keeps the floor and adds no content.
        var first = Block(Rows,
            (0, 0, Record((null, 99))), (1, 0, Record((Empty, 99))), (2, 0, Record((coin, 99))),
            (0, 1, Record((tree, 99))), (1, 1, Record((snake, 99))), (2, 1, Record((spikes, 99))),
            (1, 2, Record((tall, 99))));
        // Blocks are addressed by their place in the list passed to MapTemplate, so this one is
        // block 1, the one the second wave names.
        var coins = Block(Rows);
        for (var x = 0; x < Cols; x++)
            for (var z = 0; z < Rows; z++)
                if (x != 2 || z != 3) coins.AddData(z + x * Rows, Record((coin, 99)));
        var template = MapTemplate(Cols, Rows, [first, coins], [Wave((0, 99)), Wave((1, 99)), .. moreWaves], loop,
            new Vector3(1f, 0f, 2f), Seeded(coin, 4));
        // Index 3 + 2 * 4 = 11 is tile (2, 3). Its floor has to be switched off on the template,
        // because h.Start already steps the frame that makes the first fill.
        template.Transform.Find("layer")!.GameObject.GetComponent<TileLayer>()!.m_tiles[3 + 2 * Rows].m_object!.SetActive(false);
        return h.Start(template).Layer();
    }

    /// <summary>
    /// The tile is looked up by its present place in the window, so the result changes after an
    /// advance or shift. Take it beforehand when a test needs the old position.
    /// </summary>
    private Vector3 Centre(TileLayer layer, int x, int z) => layer.CellCentre(x, z);

    [Fact]
    public void The_first_fill_records_starting_places_and_fills_from_wave_0()
    {
        var layer = Start();
        // The m_srcIdx pair keeps the starting place while the m_idx pair follows the window, so
        // the two agree only until tiles are moved.
        Assert.All(layer.m_tiles, t => Assert.Equal((t.m_idx_x, t.m_idx_z), (t.m_srcIdx_x, t.m_srcIdx_z)));
        Assert.False(layer.TileAt(0, 0).m_object!.ActiveSelf);
        Assert.True(layer.TileAt(0, 0).m_isnone);
        Assert.True(layer.TileAt(1, 0).m_object!.ActiveSelf);
        Assert.Null(layer.TileAt(1, 0).m_gameObject);
        Assert.False(layer.TileAt(2, 3).m_object!.ActiveSelf);
        Assert.Same(layer.m_map, Global.m_mapLayer);
    }

    /// <summary>
    /// Expected height is 0.1 plus half the distance from the box's bottom to its pivot. The coin's
    /// bottom is at its pivot, giving 0.1; the tall box reaches 1 below, giving 0.1 + 0.5 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0.1f)]
    [InlineData(1, 2, 0.6f)]
    public void Content_stands_on_its_floor_under_the_layer_at_half_scale(int x, int z, float y)
    {
        var layer = Start();
        var content = layer.TileAt(x, z).m_gameObject!;
        var floor = layer.TileAt(x, z).m_object!.Transform.Position;
        Assert.True(content.ActiveSelf);
        Assert.Same(layer.Transform, content.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), content.Transform.LocalScale);
        Assert.Equal(new Vector3(floor.X, y, floor.Z), content.Transform.Position);
    }

    /// <summary>
    /// The two answers are independent: a hole may be entered and then drops whatever enters, while
    /// the tree's cell refuses entry and has a floor.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]   // hole
    [InlineData(1, 0, true, false)]  // "Empty"
    [InlineData(2, 0, true, false)]  // coin
    [InlineData(0, 1, false, false)] // obstacle
    [InlineData(1, 1, true, false)]  // creature
    [InlineData(2, 1, true, false)]  // trap
    [InlineData(0, 3, true, false)]  // not listed
    [InlineData(2, 3, true, true)]   // a hole by design
    public void Cells_may_be_entered_unless_an_active_obstacle_stands_there(int x, int z, bool open, bool drops)
    {
        var layer = Start();
        var p = Centre(layer, x, z);
        Assert.Equal(open, Global.m_mapLayer!.canmoveTo(p));
        Assert.Equal(drops, Global.m_mapLayer.cheackDrop(p));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_obstacle_that_was_handed_back_no_longer_blocks(bool pooled)
    {
        var layer = Start();
        // Registering the tree with a count of 0 gives it a pool without ready instances, so
        // handing it back keeps the object. Without a pool it is destroyed.
        if (pooled) Global.m_mapLayer!.addPrefab(tree, 0);
        Global.m_mapLayer!.recycleObject(layer.TileAt(0, 1).m_gameObject);
        // The step lets the destruction take effect. The tile still refers to the old object
        // afterwards, so passage must depend on that object's state and not on the reference being
        // null.
        h.Step();
        Assert.Equal(!pooled, layer.TileAt(0, 1).m_gameObject!.IsDestroyed);
        Assert.True(layer.canMoveTo(Centre(layer, 0, 1)));
    }

    /// <summary>
    /// The layer's edge lies 0.25 before the first centre. At -0.74 the index is (-0.74 + 0.25) /
    /// 0.5 = -0.98, which truncates to 0; at -0.75 it is -1 and outside. On the far side, 1.24
    /// gives 2.98, column 2, and 1.25 gives 3, past the last column. All cells reached here are
    /// open, so false can only mean out of range.
    /// </summary>
    [Theory]
    [InlineData(-0.74f, 0f, true)]
    [InlineData(-0.75f, 0f, false)]
    [InlineData(0f, -0.74f, true)]
    [InlineData(0f, -0.75f, false)]
    [InlineData(1.24f, 0f, true)]
    [InlineData(1.25f, 0f, false)]
    [InlineData(0f, 1.74f, true)]
    [InlineData(0f, 1.75f, false)]
    public void Indices_truncate_toward_zero_so_points_up_to_a_cell_and_a_half_before_the_origin_map_to_0(float dx, float dz, bool open)
    {
        var layer = Start();
        Assert.Equal(open, layer.canMoveTo(Centre(layer, 0, 0) + new Vector3(dx, 0, dz)));
    }

    /// <summary>
    /// The bounds check includes the far edge, but an offset of 0.25 from the last centre gives
    /// column index 3 or row index 4, one past the end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, true, false)]   // exact right edge: on the layer, no tile
    [InlineData(0f, 0.25f, true, false)]   // exact front edge
    [InlineData(0.26f, 0f, false, false)]
    [InlineData(0.24f, 0.24f, true, true)]
    public void The_far_edge_is_on_the_layer_but_has_no_tile(float dx, float dz, bool onLayer, bool hasTile)
    {
        var layer = Start();
        // With this floor off, cheackDrop answers true wherever a tile is found, so it must agree
        // with getTilebyPos in every case.
        layer.TileAt(2, 3).m_object!.SetActive(false);
        var p = Centre(layer, 2, 3) + new Vector3(dx, 0, dz);
        Assert.Equal(onLayer, layer.isPointInThisLayer(p));
        Assert.Equal(onLayer ? layer : null, Global.m_mapLayer!.getPointLayer(p));
        Assert.Equal(hasTile, layer.getTilebyPos(p) is not null);
        Assert.Equal(hasTile, Global.m_mapLayer.cheackDrop(p));
    }

    [Fact]
    public void A_row_advance_lifts_the_rear_row_ahead_of_the_front_and_refills_it_for_its_next_wave()
    {
        var layer = Start();
        // Both rows are copied to lists because the same TileAt coordinates give other tiles after
        // the advance.
        var secondRow = Enumerable.Range(0, Cols).Select(x => layer.TileAt(x, 1)).ToList();
        var rearRow = Enumerable.Range(0, Cols).Select(x => layer.TileAt(x, 0)).ToList();
        var frontZ = Centre(layer, 0, Rows - 1).Z;
        var rearCoin = layer.TileAt(2, 0).m_gameObject!;
        var queued = Global.m_mapLayer!.QueuedCount("coin");

        Global.m_mapLayer.changeTileIdx(1);

        Assert.Equal(1, Tile.m_frontIdx);
        for (var x = 0; x < Cols; x++)
        {
            // Window row 0 is now the former row 1: tiles keep their identity and only their row
            // index drops by one.
            Assert.Same(secondRow[x], layer.TileAt(x, 0));
            Assert.Equal((x, 0), (secondRow[x].m_idx_x, secondRow[x].m_idx_z));
            var lifted = layer.TileAt(x, Rows - 1);
            Assert.Same(rearRow[x], lifted);
            // The lifted row lands one cell beyond the old front row, whose position was taken
            // before the move.
            Assert.Equal(frontZ + Cell, lifted.getPos(default).Z, 5);
            Assert.Equal(1, lifted.m_curWaveIx);
            Assert.True(lifted.m_object!.ActiveSelf);
            Assert.Equal("coin(Clone)", lifted.m_gameObject!.Name);
            Assert.Equal(lifted.getPos(default).Z, lifted.m_gameObject.Transform.Position.Z, 5);
        }
        // The returned coin is still switched off, so the new row was filled from other coins in
        // the queue.
        Assert.False(rearCoin.ActiveSelf);
        // One coin came back from the rear row and three went out to fill the new front row, a net
        // change of -2.
        Assert.Equal(queued + 1 - Cols, Global.m_mapLayer.QueuedCount("coin"));
    }

    [Fact]
    public void After_a_full_window_of_advances_every_tile_shows_the_next_wave_of_its_starting_place()
    {
        var layer = Start();
        // Four advances lift each of the four rows once, so every tile moves on by exactly one
        // wave.
        for (var i = 0; i < Rows; i++) Global.m_mapLayer!.changeTileIdx(1);
        foreach (var t in layer.m_tiles)
        {
            Assert.Equal(1, t.m_curWaveIx);
            // The coin block does not list starting place (2, 3). Its floor is switched on again
            // for wave 1 but it carries no content.
            var expectCoin = t.m_srcIdx_x != 2 || t.m_srcIdx_z != 3;
            Assert.Equal(expectCoin, t.m_gameObject is { ActiveSelf: true });
            Assert.True(t.m_object!.ActiveSelf);
        }
        // The layer starts at z = 2, and four advances of 0.5 put the rear row at 4.
        Assert.Equal(2f + Rows * Cell, Centre(layer, 0, 0).Z, 5);
    }

    [Fact]
    public void The_last_wave_as_loop_wave_repeats_with_a_fresh_draw_on_every_pass()
    {
        var holes = Block(Rows);
        for (var id = 0; id < Cols * Rows; id++) holes.AddData(id, Record((null, 99)));
        // Wave 2 draws block 1, coins, or block 2, holes. Block 2 is added only after the start,
        // which works because the first fill uses wave 0.
        var layer = Start(loop: 2, Wave((1, 50), (2, 49)));
        layer.GameObject.GetComponent<TileLayerLogic>()!.m_templates.Add(holes);
        var kinds = new HashSet<bool>();
        for (var pass = 0; pass < 30; pass++)
        {
            for (var i = 0; i < Rows; i++) Global.m_mapLayer!.changeTileIdx(1);
            // Pass 0 brings wave 1 and pass 1 brings wave 2 for the first time; from pass 2 on,
            // wave 2 is being repeated.
            if (pass < 2) continue;
            var passKinds = layer.m_tiles.Where(t => t.m_srcIdx_x != 2 || t.m_srcIdx_z != 3).Select(t => t.m_isnone).ToHashSet();
            // A single kind across all rows shows that the block is drawn once for the whole pass,
            // not per row or tile.
            Assert.Single(passKinds);
            Assert.All(layer.m_tiles, t => Assert.Equal(2, t.m_curWaveIx));
            kinds.UnionWith(passKinds);
        }
        // Both coins and holes must turn up over the 28 checked passes, which a draw made once and
        // kept would fail.
        Assert.Equal(2, kinds.Count);
    }

    [Fact]
    public void A_left_shift_then_a_right_shift_puts_every_tile_back_as_it_was()
    {
        var layer = Start();
        var before = Snapshot(layer);
        Global.m_mapLayer!.changeTileIdx(0);
        Assert.Equal(-1, Tile.m_horizontalIdx);
        // Entry 0 of the snapshot is tile (0, 0). A left shift makes it column 1 without moving
        // its floor, and the former right column takes its place one cell further left.
        Assert.Same(before[0].Tile, layer.TileAt(1, 0));
        Assert.Equal(before[0].Floor, layer.TileAt(1, 0).getPos(default));
        Assert.Equal(before[0].Floor - new Vector3(Cell, 0, 0), layer.TileAt(0, 0).getPos(default));
        Global.m_mapLayer.changeTileIdx(2);
        Assert.Equal(0, Tile.m_horizontalIdx);
        // Records compare by value and the lists in order, so this covers indices, positions,
        // contents and the order of m_tiles. Steps of 0.5 are exact in floating point, so no
        // tolerance is needed.
        Assert.Equal(before, Snapshot(layer));
    }

    [Fact]
    public void As_many_left_shifts_as_columns_show_the_same_columns_moved_a_window_width_left()
    {
        var layer = Start();
        var before = Snapshot(layer);
        for (var i = 0; i < Cols; i++) Global.m_mapLayer!.changeTileIdx(0);
        var after = Snapshot(layer);
        var width = new Vector3(Cols * Cell, 0, 0);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.Same(before[i].Tile, after[i].Tile);
            Assert.Equal(before[i].Floor - width, after[i].Floor);
            // A tile without content has the default position in its snapshot, which does not move
            // with the window, so it is skipped.
            if (before[i].Thing is not null) Assert.Equal(before[i].Content - width, after[i].Content);
            Assert.Equal(before[i].Open, after[i].Open);
        }
    }

    private sealed record Spot(Tile Tile, int X, int Z, Vector3 Floor, bool Open, GameObject? Thing, Vector3 Content);

    private static List<Spot> Snapshot(TileLayer layer) => layer.m_tiles.Select(t => new Spot(t, t.m_idx_x, t.m_idx_z,
        t.getPos(default), t.m_object!.ActiveSelf, t.m_gameObject, t.m_gameObject?.Transform.Position ?? default)).ToList();

    /// <summary>
    /// The counters are static and the expected values are absolute, so every case depends on both
    /// being zero after its start.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void changeTileIdx_advances_on_1_shifts_left_on_0_and_right_on_anything_else(int dir, int front, int horizontal)
    {
        Start();
        Global.m_mapLayer!.changeTileIdx(dir);
        Assert.Equal((front, horizontal), (Tile.m_frontIdx, Tile.m_horizontalIdx));
    }

    [Fact]
    public void Screen_queries_use_the_shared_camera_and_screen_rectangle()
    {
        var layer = Start();
        var eye = h.Engine.CreateObject("camera");
        // The eye stands over the middle column, 3 up and 3 behind row 2, so that row's centre
        // lies 45 degrees down, close to the 40 degree line of sight.
        eye.Transform.Position = new Vector3(1.5f, 3f, 0f);
        eye.Transform.EulerAngles = new Vector3(40f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        Global.m_mainCamera = camera;
        Global.m_screenRect = new UiRect(0, 0, 540, 960);

        Assert.True(layer.isInCamera(Centre(layer, 1, 2)));
        Assert.False(layer.isInCamera(new Vector3(30f, 0f, 3f)));
        // Only the rectangle changes here, so the same point now failing shows that the query
        // reads the shared rectangle.
        Global.m_screenRect = new UiRect(0, 0, 10, 10);
        Assert.False(layer.isInCamera(Centre(layer, 1, 2)));

        // Each bound is the projection of one corner tile's centre: front right for the largest X,
        // front left for the largest Y, rear left for both minimums.
        Assert.Equal(camera.WorldToScreenPoint(Centre(layer, Cols - 1, Rows - 1)).X, layer.getMaxScreenX(camera));
        Assert.Equal(camera.WorldToScreenPoint(Centre(layer, 0, 0)).X, layer.getMinScreenX(camera));
        Assert.Equal(camera.WorldToScreenPoint(Centre(layer, 0, Rows - 1)).Y, layer.getMaxScreenY(camera));
        Assert.Equal(camera.WorldToScreenPoint(Centre(layer, 0, 0)).Y, layer.getMinScreenY(camera));
        Assert.True(layer.getMaxScreenX(camera) > layer.getMinScreenX(camera));
        Assert.True(layer.getMaxScreenY(camera) > layer.getMinScreenY(camera));
    }

    [Fact]
    public void Row_advances_and_column_shifts_allocate_nothing()
    {
        var mixed = Block(Rows);
        // Holes and Empty exercise both floor states without any content objects, which keeps pool
        // growth out of the measurement.
        for (var id = 0; id < Cols * Rows; id++) mixed.AddData(id, Record((null, 40), (Empty, 40)));
        var layer = h.Start(MapTemplate(Cols, Rows, [mixed], [Wave((0, 99))])).Layer();
        var map = Global.m_mapLayer!;
        // Warming up lets one-time costs fall before the measurement. Each round shifts left and
        // then right, so the window does not drift sideways.
        for (var i = 0; i < 20; i++) { map.changeTileIdx(1); map.changeTileIdx(0); map.changeTileIdx(2); }

        var allocated = Allocations.LeastOf(3, () => () =>
        {
            for (var i = 0; i < 200; i++) { map.changeTileIdx(1); map.changeTileIdx(0); map.changeTileIdx(2); }
        });
        Assert.Equal(0, allocated);
        // 20 warm-up rounds plus 3 runs of 200 make 620, which proves that the measured work
        // really ran.
        Assert.Equal(620, Tile.m_frontIdx);
        Assert.Contains(layer.m_tiles, t => t.m_isnone);
    }

    [Fact]
    public void Taking_from_and_handing_back_to_the_pool_allocates_nothing()
    {
        var plain = new GameObject("plain");
        var map = h.Start(MapTemplate(1, 1, [new tileTemplate()], [Wave((0, 99))], seeds: Seeded(plain, 4)));
        void Cycle()
        {
            // Two objects are out at once, within the four seeded, and one goes back active and
            // the other as it was taken. Returning both leaves the queue level for the next cycle.
            var a = map.getObject(plain);
            var b = map.getObject(plain);
            a.SetActive(true);
            map.recycleObject(a);
            map.recycleObject(b);
        }
        for (var i = 0; i < 10; i++) Cycle();
        var allocated = Allocations.LeastOf(3, () => () =>
        {
            for (var i = 0; i < 500; i++) Cycle();
        });
        Assert.Equal(0, allocated);
    }
}
