/*
 * Checks where creatures stand in the packaged maps. Two tests read the map files as designs and
 * walk through their blocks, without starting a map; the last one starts the test map in the
 * harness and looks at the live tiles. KindOf and Creatures turn the pieces named in a design into
 * creature kinds, so the first two tests cover whatever a cell could draw, not one random course.
 */
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.World;
using static monster;

namespace TumbleCrate.Game.Tests.Content;

public sealed class ShippedCreatureTests : IDisposable
{
    private readonly GameHarness h = new();

    public ShippedCreatureTests() => GameContent.Register(h.Engine);

    public void Dispose() => h.Dispose();

    private static MapDesign Design(string file) => MapFile.Read(Path.Combine(MapFiles.PackagedFolder, file), file);

    /// <summary>
    /// Gives null for a hole, whose piece is null, and for a piece that is not in the creature
    /// catalogue.
    /// </summary>
    private static monster_type? KindOf(string? piece) =>
        piece is not null && CreatureCatalogue.Creatures.FirstOrDefault(c => c.Name == piece) is { } c ? c.Type : null;

    /// <summary>
    /// Yields one entry for each creature candidate, whatever its weight, so a cell that lists two
    /// creatures appears twice.
    /// </summary>
    private static IEnumerable<(int X, int Z, monster_type Kind)> Creatures(MapDesign design, BlockDesign block)
    {
        for (var x = 0; x < design.Columns; x++)
            for (var z = 0; z < design.Rows; z++)
                foreach (var candidate in block.CellAt(x, z))
                    if (KindOf(candidate.Piece) is { } kind) yield return (x, z, kind);
    }

    public static TheoryData<string> PlayedFiles => new(MapCatalogue.Styles.Where(s => s.Path != MapCatalogue.Test).Select(s => s.File));

    [Theory]
    [MemberData(nameof(PlayedFiles))]
    public void A_course_starts_without_creatures_and_later_waves_bring_the_kinds_in_one_at_a_time(string file)
    {
        var design = Design(file);
        var seen = new HashSet<monster_type>();
        for (var wave = 0; wave < design.Waves.Count; wave++)
        {
            // Collects the kinds from each block the wave may draw, however small its weight.
            // Kinds met in earlier waves are then taken away, and at most one may be left.
            var here = design.Waves[wave].Candidates.SelectMany(c => Creatures(design, design.Blocks[c.Block])).Select(c => c.Kind).ToHashSet();
            if (wave == 0) Assert.Empty(here);
            here.ExceptWith(seen);
            Assert.True(here.Count <= 1, $"wave {wave} brings {here.Count} new kinds");
            seen.UnionWith(here);
        }
        // The first wave brings none and each later one at most one, so a course needs at least
        // five waves to reach four kinds.
        Assert.Equal(4, seen.Count);
    }

    [Theory]
    [MemberData(nameof(PlayedFiles))]
    public void A_creature_that_stays_or_walks_starts_in_open_ground(string file)
    {
        var design = Design(file);
        foreach (var block in design.Blocks)
            foreach (var (x, z, kind) in Creatures(design, block))
            {
                // This kind is let off the rule, so it may start next to obstacles.
                if (kind == monster_type.monster_type_bianfu) continue;
                for (var dx = -1; dx <= 1; dx++)
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        // Columns wrap and rows do not: with 15 columns, the left neighbour of
                        // column 0 is (0 - 1 + 15) % 15 = 14. Rows beyond the block are skipped,
                        // since they belong to whichever block is drawn before or after it.
                        var (nx, nz) = ((x + dx + design.Columns) % design.Columns, z + dz);
                        if ((dx == 0 && dz == 0) || nz < 0 || nz >= design.Rows) continue;
                        // A hole fails here because its piece is null. A cell with no candidates
                        // passes, since All holds for an empty list.
                        Assert.True(block.CellAt(nx, nz).All(c => c.Piece is not null && MapPieces.IsSafe(c.Piece)),
                            $"{file}: block {block.Name}: the {kind} at column {x}, row {z} has no open ground at column {nx}, row {nz}");
                    }
            }
    }

    /// <summary>
    /// Column, row, kind and first move direction of each creature on the test map. The values
    /// repeat what the map file and the creature pieces set, so moving a creature there means
    /// changing its line here.
    /// </summary>
    public static TheoryData<int, int, monster_type, move_dir> TestCourse => new()
    {
        { 4, 26, monster_type.monster_type_snake, move_dir.move_dir_down },
        { 10, 28, monster_type.monster_type_monkey, move_dir.move_dir_none },
        { 2, 31, monster_type.monster_type_zhizhu, move_dir.move_dir_none },
        { 3, 33, monster_type.monster_type_bianfu, move_dir.move_dir_right },
    };

    [Theory]
    [MemberData(nameof(TestCourse))]
    public void The_test_course_has_one_creature_of_each_kind_beyond_its_wall(int x, int z, monster_type kind, move_dir dir)
    {
        h.Engine.Instantiate(h.Engine.Resources.Load<GameObject>(MapCatalogue.Test)!);
        // The map must take a step before Global.m_mapLayer and its tiles are read.
        h.Step();

        var content = Global.m_mapLayer!.m_tileLayer.TileAt(x, z).m_gameObject;
        var m = content?.GetComponent<monster>();
        Assert.NotNull(m);
        Assert.Equal("monster", content!.Tag);
        Assert.Equal((kind, dir), (m.m_type, m.m_initMoveDir));
        Assert.True(content.ActiveInHierarchy);
    }
}
