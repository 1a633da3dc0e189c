/*
 * Checks the map text format from single lines up to whole folders of files. The first class edits
 * one good text and compares the parsed design or the reported problems, the second checks whether
 * the cube can get through a course and see its hazards, and the third runs the folder check over
 * a temporary copy of the packaged files. Parsing returns problems as a list, while MapFile.Read
 * throws one exception that holds them. Rows are counted from the bottom line of a grid and file
 * lines from 1 at the top, so the two run in opposite directions.
 */
using TumbleCrate.Content;

namespace TumbleCrate.Game.Tests.Content;

public sealed class MapFileTests
{
    // Three columns, five rows: the cube starts at column 1, row 3 (the second grid line).
    internal const string Good = """
        size 3 5
        legend
        c = GOLD_3 99
        X = crate 99
        o = hole 99

        block a
        c..
        ...
        .c.
        X..
        ..o

        waves
        a 99
        loop 0
        """;

    private static IReadOnlyList<MapProblem> Problems(string text) => MapFile.Parse("t.map", text).Problems;

    /// <summary>
    /// Replaces the first match only, and fails if there is none, so that a change to Good cannot
    /// turn a case into a test of the unedited text. Raw strings keep the line ends of the source,
    /// so the edits that contain "\n" need this source saved with LF line ends.
    /// </summary>
    private static string Edit(string find, string replace)
    {
        Assert.Contains(find, Good);
        var at = Good.IndexOf(find, StringComparison.Ordinal);
        return Good[..at] + replace + Good[(at + find.Length)..];
    }

    [Fact]
    public void A_good_file_reads_into_blocks_with_rows_counted_from_the_bottom_line()
    {
        var (design, problems) = MapFile.Parse("t.map", Good);
        Assert.Empty(problems);
        Assert.Equal((3, 5, 0), (design!.Columns, design.Rows, design.LoopWave));
        var block = Assert.Single(design.Blocks);
        Assert.Equal(new Candidate(null, 99), Assert.Single(block.CellAt(2, 0)));
        Assert.Equal(new Candidate("crate", 99), Assert.Single(block.CellAt(0, 1)));
        Assert.Equal(new Candidate("GOLD_3", 99), Assert.Single(block.CellAt(0, 4)));
        // A '.' cell gives an empty candidate list, while a hole gives one candidate whose piece
        // is null.
        Assert.Empty(block.CellAt(1, 3));
        Assert.Equal(11, block.LineOfRow(1));
        Assert.Equal((0, 99), Assert.Single(Assert.Single(design.Waves).Candidates));
    }

    [Theory]
    [InlineData("unknown character", ".c.", ".q.", "t.map:10: block \"a\", row 2: unknown character 'q'")]
    [InlineData("row too wide", ".c.", ".c..", "t.map:10: block \"a\", row 2: 4 columns, expected 3")]
    [InlineData("row too narrow", "X..", "X.", "t.map:11: block \"a\", row 1: 2 columns, expected 3")]
    [InlineData("too few rows", "X..\n", "", "t.map:7: block \"a\": 4 rows, expected 5")]
    [InlineData("too many rows", "X..\n", "X..\n...\n", "t.map:7: block \"a\": 6 rows, expected 5")]
    [InlineData("wave weights short of 99", "a 99", "a 98", "t.map:15: wave 0: the weights sum to 98 and cannot reach 99")]
    [InlineData("wave naming no block", "a 99", "b 99", "t.map:15: wave 0 names no block \"b\"")]
    [InlineData("loop wave past the last", "loop 0", "loop 1", "t.map:16: loop wave 1 is out of range: the waves are 0 to 0")]
    [InlineData("negative loop wave", "loop 0", "loop -1", "t.map:16: loop wave -1 is out of range")]
    [InlineData("candidate naming no template", "crate 99", "crat 99", "t.map:4: legend 'X': candidate \"crat\" names no template")]
    [InlineData("negative legend weight", "GOLD_3 99", "GOLD_3 -5", "t.map:3: legend 'c': the weight of \"GOLD_3\" is negative (-5)")]
    [InlineData("negative wave weight", "a 99", "a 120, a -3", "t.map:15: wave 0: the weight of \"a\" is negative (-3)")]
    [InlineData("weight that is not a number", "GOLD_3 99", "GOLD_3 lots", "t.map:3: legend 'c': \"GOLD_3 lots\" is not a piece name and a whole-number weight")]
    [InlineData("row the cube cannot pass", "X..", "XXX", "t.map:11: block \"a\", row 1: no safe way forward into this row when wave 0 draws this block")]
    [InlineData("unsafe start cell", "...\n.c.", ".o.\n.c.", "t.map:9: block \"a\", row 3: the cube's start cell (column 1) is not safe")]
    [InlineData("the reserved character redefined", "o = hole 99", "o = hole 99\n. = Empty 99", "t.map:6: '.' is reserved")]
    [InlineData("no size", "size 3 5", "", "t.map:7: block \"a\": no size line before the first block")]
    [InlineData("size out of range", "size 3 5", "size 3 3", "t.map:1: size 3 x 3 is out of range")]
    [InlineData("no loop", "loop 0", "", "t.map: no loop line")]
    [InlineData("no waves", "waves\na 99\n", "", "t.map: no waves")]
    [InlineData("legend entry inside a grid", ".c.", "c = GOLD_2 99", "t.map:10: block \"a\": a block's legend entries go before its grid")]
    [InlineData("legend weights past 32 bits", "crate 99", "crate 2147483647, rock 2147483647", "t.map:4: legend 'X': the weights sum to 4294967294, past the largest whole number")]
    [InlineData("wave weights past 32 bits", "a 99", "a 2147483647, a 1", "t.map:15: wave 0: the weights sum to 2147483648, past the largest whole number")]
    public void A_bad_file_is_refused_with_its_file_block_and_row(string kind, string find, string replace, string expected)
    {
        var problems = Problems(Edit(find, replace));
        // One matching problem is enough: the edit may cause others, and the message may go on
        // after the expected start. The kind serves only to name the case when it fails.
        Assert.True(problems.Any(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{kind}: expected a problem starting \"{expected}\", got:\n{string.Join('\n', problems)}");
    }

    [Fact]
    public void A_huge_bad_line_is_quoted_only_in_part()
    {
        var junk = new string('z', 5_000_000);
        var problem = Assert.Single(Problems(Edit("legend", junk + "\nlegend")));
        Assert.StartsWith("t.map:2: unexpected line \"zzz", problem.ToString());
        Assert.InRange(problem.ToString().Length, 60, 120);
    }

    [Fact]
    public void Reading_a_bad_file_throws_with_every_problem_listed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.map");
        // Two faults are planted on different lines. The second 'q' in the same row adds no
        // problem of its own, so the count is 2.
        File.WriteAllText(path, Edit(".c.", ".qq").Replace("crate 99", "crat 99"));
        try
        {
            // The second argument is the name used in the messages, in place of the path on disk.
            var e = Assert.Throws<MapFileException>(() => MapFile.Read(path, "maps/bad.map"));
            Assert.Equal(2, e.Problems.Count);
            Assert.Contains("maps/bad.map:10: block \"a\", row 2: unknown character 'q'", e.Message);
            Assert.Contains("maps/bad.map:4: legend 'X'", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Candidates_may_sum_below_99_and_blocks_may_override_the_file_legend()
    {
        // The file legend sums to 30 and the block's X to 80. Legend weights may fall short of 99,
        // unlike a wave's, and a weight of 0 is still kept as a candidate. The word hole turns
        // into a null piece, while Empty stays a named piece.
        var text = Edit("c = GOLD_3 99", "c = GOLD_3 30, hole 0").Replace("block a\n", "block a\nX = rock 60, Empty 20 // a rock or bare floor\n");
        var (design, problems) = MapFile.Parse("t.map", text);
        Assert.Empty(problems);
        Assert.Equal([new Candidate("GOLD_3", 30), new Candidate(null, 0)], design!.Blocks[0].CellAt(0, 4));
        Assert.Equal([new Candidate("rock", 60), new Candidate("Empty", 20)], design.Blocks[0].CellAt(0, 1));
    }

    [Fact]
    public void Comments_run_from_a_double_slash_to_the_end_of_the_line()
    {
        // The spaces before the double slash must be dropped with the comment, or the row would
        // count as six columns wide instead of three.
        var text = "// a course\n" + Good.Replace("c..\n", "c..   // coin at the far left\n").Replace("loop 0", "loop 0 // for ever");
        Assert.Empty(Problems(text));
    }

    [Fact]
    public void Every_draw_of_every_wave_is_followed_round_the_loop()
    {
        // Block b is fine alone, but after block a's last row only column 2 is reached, and b walls it off.
        var text = """
            size 3 5
            legend
            X = crate 99
            block a
            XX.
            ...
            ...
            ...
            ...
            block b
            ...
            ...
            ...
            ...
            ..X
            waves
            a 99
            a 50, b 49
            loop 1
            """;
        // Wave 1 can draw b straight after wave 0's a. Column 2 is then the only one reached, mask
        // 0b100, and row 0 of b is safe at 0b011; they share no bit, so nothing is reached. The
        // weights 50 and 49 sum to exactly 99, so the wave itself raises no problem.
        var problem = Assert.Single(Problems(text));
        Assert.Equal("t.map:15: block \"b\", row 0: no safe way forward into this row when wave 1 draws this block", problem.ToString());
    }
}

/// <summary>
/// Tests what the cube can reach and what the player can see along a course. Two tests go through
/// MapFile.Parse with small generated maps, and one calls MapCourse.Enter directly on bit masks
/// where bit x stands for column x.
/// </summary>
public sealed class MapCourseTests
{
    // A tree at column 0 of row 0; a trap three rows behind it is hidden from the camera, four rows behind it shows.
    [Theory]
    [InlineData("^..\n...\n...\n...\nT..", null)]
    [InlineData("...\n^..\n...\n...\nT..", "t.map:8: block \"a\", row 3: the hazard in column 0 is hidden by the tall piece in row 0, just before it")]
    [InlineData("...\n...\n...\no..\nT..", "t.map:10: block \"a\", row 1: the hazard in column 0 is hidden by the tall piece in row 0, just before it")]
    [InlineData("...\n..^\n...\n...\nT..", null)]
    public void A_hazard_just_behind_a_tall_piece_is_refused(string grid, string? problem)
    {
        var text = $"size 3 5\nlegend\nT = tree 99\n^ = spikes 99\no = hole 99\nblock a\n{grid}\nwaves\na 99\nloop 0\n";
        var problems = MapFile.Parse("t.map", text).Problems.Select(p => p.ToString()).ToList();
        if (problem is null) Assert.Empty(problems);
        else Assert.Equal(problem, Assert.Single(problems));
    }

    /// <summary>
    /// Enter keeps the safe cells straight ahead of reached ones, then spreads sideways over
    /// neighbouring safe cells, with the last column next to the first. In the five-column case
    /// 0b10001 goes straight on to columns 0 and 4, while the safe column 2 stays out because
    /// columns 1 and 3 beside it are not safe. If no cell ahead is safe the result is 0, however
    /// many others are.
    /// </summary>
    [Theory]
    [InlineData(0b010, 0b111, 3, 0b111)]
    [InlineData(0b010, 0b101, 3, 0b000)]
    [InlineData(0b001, 0b101, 3, 0b101)]   // sideways round the wrap
    [InlineData(0b001, 0b1011, 4, 0b1011)]
    [InlineData(0b100, 0b0110, 4, 0b0110)]
    [InlineData(0b1000, 0b0111, 4, 0b0000)]
    [InlineData(0b10001, 0b10101, 5, 0b10001)]
    public void A_row_is_reached_ahead_of_reached_cells_and_spreads_sideways_over_safe_ones(long before, long safe, int columns, long expected) =>
        Assert.Equal((ulong)expected, MapCourse.Enter((ulong)before, (ulong)safe, columns));

    // Nine columns, the cube at column 4 of row 3; walls with one gap each, at columns 0 and 4 by turns, so that every
    // wall takes four sideways rolls (1.6 of the chaser's 4.9) against two rows gained (0.2).
    private static string Zigzag(string secondWall, string fourthWall) => $"""
        size 9 12
        legend
        X = crate 99
        block zigzag
        .........
        {fourthWall}
        .........
        .XXXXXXXX
        .........
        {secondWall}
        .........
        .XXXXXXXX
        .........
        .........
        .........
        .........
        waves
        zigzag 99
        loop 0
        """;

    /// <summary>
    /// The walls stand in rows 4, 6, 8 and 10. With nine columns, going from column 4 to 0 takes
    /// four rolls one way and five round the wrap, so there is no shorter way. Each wall costs
    /// about 1.6 - 0.2 = 1.4 of the lead, so three leave about 0.7 of the 4.9 and the fourth, in
    /// row 10, uses up more than that.
    /// </summary>
    [Fact]
    public void A_way_that_takes_too_many_sideways_rolls_is_refused_for_the_chaser_though_the_cells_connect()
    {
        var caught = Assert.Single(MapFile.Parse("z.map", Zigzag("XXXX.XXXX", "XXXX.XXXX")).Problems);
        Assert.Equal("z.map:6: block \"zigzag\", row 10: the chaser at speed 1.5 catches the cube before this row when wave 0 draws this block: " +
                     "the way forward takes too many sideways rolls", caught.ToString());

        // One dash sideways, then the gaps in line: the lead comes back row by row, round the loop for ever.
        Assert.Empty(MapFile.Parse("z.map", Zigzag(".XXXXXXXX", ".XXXXXXXX")).Problems);
    }
}

/// <summary>
/// Runs MapFiles.CheckAll on a private copy of the packaged maps, so a test can delete or add files
/// without touching the real ones. Each test gets its own folder, named with a new Guid, and
/// Dispose deletes it.
/// </summary>
public sealed class MapFilesCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"maps-{Guid.NewGuid():N}");

    public MapFilesCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "drafts"));
        // The whole packaged set is copied because CheckAll also reports files that the catalogue
        // needs and cannot find.
        foreach (var file in Directory.GetFiles(MapFiles.PackagedFolder, "*.map")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_copy_of_the_packaged_files_checks_clean() => Assert.Empty(MapFiles.CheckAll(folder));

    [Fact]
    public void Each_problem_names_its_file_relative_to_the_folder_with_block_and_row()
    {
        var grass = File.ReadAllLines(Path.Combine(folder, "grass.map")).ToList();
        var start = grass.IndexOf("block start_a");
        // Index start + 5 counts from 0, so the problem is expected on line start + 6. The new row
        // keeps the width of 15, 6 + 1 + 8, so that the unknown character is the only fault.
        grass[start + 5] = "......Z........";
        File.WriteAllLines(Path.Combine(folder, "drafts", "mine.map"), grass);
        // The draft is found in a subfolder and reported with a forward slash. No catalogue entry
        // uses it, and that alone is not a problem.
        var problem = Assert.Single(MapFiles.CheckAll(folder));
        Assert.Equal($"drafts/mine.map:{start + 6}: block \"start_a\", row 31: unknown character 'Z' (not in the legend)", problem.ToString());
    }

    [Fact]
    public void A_map_file_the_catalogue_needs_is_missed_and_a_missing_folder_is_a_problem()
    {
        File.Delete(Path.Combine(folder, "desert.map"));
        Assert.Equal("desert.map: missing: the map \"Maps/map_desert\" is made from it", Assert.Single(MapFiles.CheckAll(folder)).ToString());
        // A folder that does not exist gives one problem in all, not one for each map missing from
        // it.
        Assert.Contains("no such folder", Assert.Single(MapFiles.CheckAll(Path.Combine(folder, "nowhere"))).Message);
    }
}
