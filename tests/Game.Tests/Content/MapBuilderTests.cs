/*
 * Checks how a parsed map design becomes a map template: the grid of floor tiles, the block
 * records with their waves, and the list of pieces with the number to seed for each. The
 * constructor registers the game content, parses the good text shared with MapFileTests and builds
 * one template from it; the tests then read that template, largely through Layer. xUnit makes a
 * new instance for each case, so each has its own harness, which Dispose releases. Expected piece
 * names and counts follow from the shared text, so a change to it shows up here too.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Content;

public sealed class MapBuilderTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly GameObject template;

    public MapBuilderTests()
    {
        // Content is registered before the build because the pieces a design names are the ones in
        // the engine's resources, such as Tiles/crate.
        GameContent.Register(h.Engine);
        var design = MapFile.Parse("t.map", MapFileTests.Good).Design!;
        template = MapBuilder.Build(h.Engine, new MapStyle("Maps/map_t", "t.map", "Textures/tile_c", Vector4.One, Vector4.One, Vector4.One), design);
    }

    public void Dispose() => h.Dispose();

    private TileLayer Layer => template.GetComponent<MapLayer>()!.m_tileLayer;

    [Fact]
    public void The_template_is_named_after_its_path_with_the_layer_as_a_child_of_the_pool()
    {
        Assert.Equal("map_t", template.Name);
        Assert.Same(template.Transform, Layer.Transform.Parent);
        Assert.NotNull(Layer.GameObject.GetComponent<TileLayerLogic>());
    }

    [Fact]
    public void Floor_pieces_are_listed_column_by_column_with_the_cube_start_at_a_cell_centre()
    {
        Assert.Equal(15, Layer.m_tiles.Count);
        var origin = MapLayout.LayerOrigin(3);
        for (var x = 0; x < 3; x++)
            for (var z = 0; z < 5; z++)
            {
                // Each column holds five tiles, so column 2, row 1 is at index 1 + 2 * 5 = 11.
                var tile = Layer.m_tiles[z + x * 5];
                Assert.Equal((x, z, MapLayout.Cell, MapLayout.Cell), (tile.m_idx_x, tile.m_idx_z, tile.m_X, tile.m_Z));
                Assert.Equal(origin + new Vector3(x * MapLayout.Cell, 0, z * MapLayout.Cell), tile.m_object!.Transform.Position);
            }
        var start = Layer.m_tiles[MapLayout.StartRow + 1 * 5].m_object!.Transform.Position;
        Assert.Equal(new Vector2(MapLayout.CubeStart.X, MapLayout.CubeStart.Z), new Vector2(start.X, start.Z));
    }

    [Theory]
    [InlineData(0, 4, "GOLD_3")]
    [InlineData(1, 2, "GOLD_3")]
    [InlineData(0, 1, "crate")]
    [InlineData(2, 0, null)]
    public void Each_listed_cell_becomes_a_record_under_its_tile_id(int x, int z, string? piece)
    {
        var block = Layer.GameObject.GetComponent<TileLayerLogic>()!.m_templates[0];
        var record = block.getDataByTileId(z + x * 5);
        Assert.NotNull(record);
        // The hole at (2, 0) has a record whose one prefab is null, which sets it apart from a
        // cell that has no record.
        Assert.Equal(piece, Assert.Single(record.m_prefabs)?.Name);
        Assert.Equal(99, Assert.Single(record.m_prefabRdm));
    }

    [Fact]
    public void Unlisted_cells_get_no_record_and_waves_and_loop_carry_over()
    {
        var logic = Layer.GameObject.GetComponent<TileLayerLogic>()!;
        // The four records are two coins, a crate and a hole. The start cell, index 3 + 1 * 5 = 8,
        // is a '.' in the text.
        Assert.Equal(4, logic.m_templates[0].m_dataIdxs.Count);
        Assert.Null(logic.m_templates[0].getDataByTileId(MapLayout.StartRow + 1 * 5));
        var wave = Assert.Single(logic.m_waveData);
        Assert.Equal([0], wave.m_idxs);
        Assert.Equal([99], wave.m_random);
        Assert.Equal(0, logic.m_loopWaveIdx);
    }

    [Fact]
    public void Each_placed_piece_is_seeded_with_twice_its_most_cells_in_a_block_and_a_little_more_and_the_hazards_effects_with_a_few()
    {
        var seeds = template.GetComponent<MapLayer>()!.mPrefabsNeedCach.ToDictionary(s => s.m_prefab.Name, s => s.m_cachNum);
        // GOLD_3 stands in two cells of the block and crate in one, giving 2 * 2 + 2 = 6 and 2 * 1
        // + 2 = 4.
        Assert.Equal(new Dictionary<string, int> { ["GOLD_3"] = 6, ["crate"] = 4, ["shot_blast"] = 3, ["bat_poof"] = 3, ["eft_monster_dead"] = 3 }, seeds);
        Assert.Same(h.Engine.Resources.Load<GameObject>("Tiles/crate"), template.GetComponent<MapLayer>()!.mPrefabsNeedCach.Single(s => s.m_prefab.Name == "crate").m_prefab);
    }
}
