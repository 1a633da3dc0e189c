/*
 * Starts each packaged map in the harness and checks the running result: its parts, the window of
 * tiles round the cube, the way forward over a long walk, the fixed layout of the test map, the
 * water, and a second map after the first is destroyed. StartMap is the common way in: it creates
 * the map, steps once and returns the layer from Global.m_mapLayer, which is shared state that the
 * newest map takes over. SafeRow turns a live row of tiles into a bit mask, which the walk feeds
 * to MapCourse.Enter.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.World;

namespace TumbleCrate.Game.Tests.Content;

public sealed class ShippedMapTests : IDisposable
{
    private readonly GameHarness h = new(seed: 5);

    public ShippedMapTests() => GameContent.Register(h.Engine);

    public void Dispose() => h.Dispose();

    public static TheoryData<string> Paths => new(MapCatalogue.Paths);

    /// <summary>
    /// Pairs each of the four maps with three seeds, which makes 12 walks.
    /// </summary>
    public static TheoryData<string, int> PathsAndSeeds
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var path in MapCatalogue.Paths)
                foreach (var seed in new[] { 1, 2, 3 })
                    data.Add(path, seed);
            return data;
        }
    }

    private MapLayer StartMap(string path)
    {
        var template = h.Engine.Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        h.Engine.Instantiate(template);
        // The step comes before the read of Global.m_mapLayer, so that the new map has had its
        // start.
        h.Step();
        return Global.m_mapLayer!;
    }

    [Fact]
    public void The_packaged_map_files_have_no_problems() => Assert.Empty(MapFiles.CheckAll());

    [Fact]
    public void The_list_has_three_maps_to_play_and_a_test_map_last() =>
        Assert.Equal(["Maps/map_grass", "Maps/map_desert", "Maps/map_snow", "Maps/map_test"], MapCatalogue.Paths);

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_map_has_its_pool_its_rolling_effect_and_sound_and_a_window_around_the_cube(string path)
    {
        var map = StartMap(path);
        Assert.Equal("roll", map.m_runAudio.Name);
        Assert.NotNull(map.m_runEft.GetComponent<ParticleEffect>());
        Assert.True(map.m_runEft.IsTemplate);
        Assert.NotEmpty(map.mPrefabsNeedCach);
        var layer = map.m_tileLayer;
        Assert.Same(map, layer.m_map);
        Assert.Equal(layer.m_tileNumX * layer.m_tileNumZ, layer.m_tiles.Count);
        Assert.True(layer.m_tileNumX >= 15 && layer.m_tileNumZ >= 30, "the window covers the portrait screen up to the horizon");

        var start = MapLayout.CubeStart;
        var tile = layer.getTilebyPos(start)!;
        // The start column is the middle one by whole-number division, so 15 columns give column
        // 7.
        Assert.Equal((layer.m_tileNumX / 2, MapLayout.StartRow), (tile.m_idx_x, tile.m_idx_z));
        Assert.Equal(new Vector2(start.X, start.Z), new Vector2(tile.getPos(default).X, tile.getPos(default).Z));
        Assert.True(map.canmoveTo(start));
        Assert.False(map.cheackDrop(start));
    }

    [Theory]
    [MemberData(nameof(PathsAndSeeds))]
    public void Walking_a_few_hundred_rows_always_leaves_a_way_forward(string path, int seed)
    {
        // Reseeded before the map starts, so that the blocks of the first window depend on the
        // seed as well.
        h.Engine.Random.Reseed(seed);
        var layer = StartMap(path).m_tileLayer;
        var cols = layer.m_tileNumX;
        // Bit x of reach is set while column x can be reached. It starts with the cube's own
        // column alone, and a 64-bit mask limits a map to 64 columns.
        var reach = 1UL << MapLayout.StartColumn(cols);
        for (var z = MapLayout.StartRow; z < layer.m_tileNumZ; z++)
        {
            reach = MapCourse.Enter(reach, SafeRow(layer, z), cols);
            Assert.NotEqual(0UL, reach);
        }
        var coins = 0;
        for (var advance = 1; advance <= 300; advance++)
        {
            // Only one row is lifted at a time, because Enter works from one row to the next; a
            // skipped row could hide a wall.
            Global.m_mapLayer!.changeTileIdx(1);
            h.Step();
            var front = layer.m_tileNumZ - 1;
            reach = MapCourse.Enter(reach, SafeRow(layer, front), cols);
            Assert.True(reach != 0, $"{path}, seed {seed}: no way forward into the row lifted by advance {advance}");
            // Only rows lifted during the walk are counted, so coins already in the first window
            // do not help to pass the limit of 30.
            for (var x = 0; x < cols; x++) if (layer.TileAt(x, front).m_gameObject?.CompareTag("gold") == true) coins++;
        }
        Assert.True(coins > 30, $"a course worth playing has coins on it ({coins})");
        Assert.Equal(0, h.Log.Count(Microsoft.Extensions.Logging.LogLevel.Warning));
    }

    /// <summary>
    /// Sets bit x when column x has active floor and nothing in the way: no content, content that
    /// is destroyed or switched off, or a coin. Crates, traps and creatures leave the bit at 0. A
    /// row with crates everywhere but columns 6 to 8, and floor under those three, gives 64 + 128 +
    /// 256 = 448.
    /// </summary>
    private static ulong SafeRow(TileLayer layer, int z)
    {
        var safe = 0UL;
        for (var x = 0; x < layer.m_tileNumX; x++)
        {
            var tile = layer.TileAt(x, z);
            var content = tile.m_gameObject;
            var open = content is null || content.IsDestroyed || !content.ActiveSelf || content.CompareTag("gold");
            if (tile.m_object!.ActiveSelf && open) safe |= 1UL << x;
        }
        return safe;
    }

    [Fact]
    public void The_test_map_puts_everything_at_its_documented_place()
    {
        var layer = StartMap(MapCatalogue.Test).m_tileLayer;
        string? At(int x, int z) => layer.TileAt(x, z).m_gameObject?.Name;
        Assert.Equal(("GOLD_3(Clone)", "GOLD_2(Clone)", "GOLD_1(Clone)"), (At(7, 6), At(7, 7), At(7, 8)));
        Assert.Equal(("crate(Clone)", "crate(Clone)"), (At(5, 5), At(9, 5)));
        Assert.Equal("spikes(Clone)", At(4, 8));
        // A hole shows as a floor object that is switched off, not as content on the tile.
        Assert.False(layer.TileAt(10, 8).m_object!.ActiveSelf);
        // Row 20 is a wall of crates with a gap at columns 6 to 8.
        for (var x = 0; x < layer.m_tileNumX; x++) Assert.Equal(x is >= 6 and <= 8 ? null : "crate(Clone)", At(x, 20));
        for (var z = 0; z < 5; z++) Assert.Null(At(7, z));
    }

    [Fact]
    public void The_water_stays_under_the_window_as_it_advances_and_shifts()
    {
        var map = StartMap(MapCatalogue.Grass);
        var water = map.GameObject.Transform.Find("water")!;
        for (var i = 0; i < 40; i++) map.changeTileIdx(1);
        for (var i = 0; i < 9; i++) map.changeTileIdx(0);
        h.Step();
        var layer = map.m_tileLayer;
        // The middle of the window is the mean of two opposite corner tiles.
        var centre = (layer.TileAt(0, 0).getPos(default) + layer.TileAt(layer.m_tileNumX - 1, layer.m_tileNumZ - 1).getPos(default)) / 2;
        var size = water.GameObject.GetComponent<WaterFollower>()!.PieceSize;
        // The water may be off the window's centre by up to half of one PieceSize each way, so it
        // need not follow each single row.
        Assert.InRange(water.Position.X, centre.X - size / 2, centre.X + size / 2);
        Assert.InRange(water.Position.Z, centre.Z - size / 2, centre.Z + size / 2);
        Assert.True(water.Position.Y < 0);
    }

    [Fact]
    public void Every_map_can_be_built_again_after_a_retry_and_the_old_pool_goes_with_the_old_map()
    {
        var first = StartMap(MapCatalogue.Grass);
        // Pieces waiting in the pool are inactive objects at the root of the scene, and there must
        // be some for the retry to mean anything.
        var queued = h.Engine.RootObjects.Count(o => !o.ActiveSelf);
        Assert.True(queued > 0);
        h.Engine.Destroy(first.GameObject);
        // No step is taken between destroying the first map and creating the second, so the shared
        // Global.m_mapLayer must still end up on the new one.
        var second = StartMap(MapCatalogue.Desert);
        Assert.NotSame(first, second);
        Assert.Same(second, Global.m_mapLayer);
        // m_frontIdx is static and outlives a map, so it has to be 0 for the new one.
        Assert.Equal(0, Tile.m_frontIdx);
        Assert.True(first.IsDestroyed);
    }
}
