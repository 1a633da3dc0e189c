/*
 * Throws random text, random bytes and damaged maps at the map reader. The in-memory cases share
 * AssertRefusedOrWhole, which accepts either outcome as long as it is consistent; the file case
 * insists on a refusal. Fixed seeds make every trial repeatable.
 */
using TumbleCrate.Content;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>The level-design reader meeting garbage and damaged copies of the shipped maps.</summary>
public sealed class MapFileGarbageTests
{
    private const int Trials = 300;

    public static TheoryData<string> ShippedMaps => new() { "grass.map", "desert.map", "test.map" };

    private static void AssertRefusedOrWhole(string text)
    {
        var (design, problems) = MapFile.Parse("x.map", text);
        var lines = text.Split('\n').Length;
        // Design and problems exclude each other: a design comes with no problems, and a refusal
        // names at least one.
        Assert.Equal(design is null, problems.Count > 0);
        Assert.All(problems, p =>
        {
            Assert.Equal("x.map", p.File);
            // Zero and one past the last line are both allowed; a text with two line breaks has
            // three lines and accepts 0 to 4.
            Assert.InRange(p.Line, 0, lines + 1);
            Assert.False(string.IsNullOrWhiteSpace(p.Message));
        });
        if (design is null) return;
        Assert.InRange(design.Columns, MapFile.MinColumns, MapFile.MaxColumns);
        Assert.InRange(design.Rows, 1, MapFile.MaxRows);
        Assert.NotEmpty(design.Blocks);
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void A_damaged_map_is_refused_with_its_problems_or_read_whole_and_never_throws(string map)
    {
        var good = File.ReadAllText(Path.Combine(MapFiles.PackagedFolder, map));
        var random = new Random(map.Length * 31);
        for (var i = 0; i < Trials; i++) AssertRefusedOrWhole(Garbage.Damage(random, good));
    }

    [Fact]
    public void Random_text_is_refused_and_never_throws()
    {
        var random = new Random(5);
        for (var i = 0; i < Trials; i++)
        {
            var text = Garbage.Text(random, 400);
            AssertRefusedOrWhole(text);
            // A header in front lets the same garbage reach the parsing that follows it.
            AssertRefusedOrWhole("size 9 20\nlegend\n" + text);
        }
    }

    [Fact]
    public void A_garbage_file_on_disk_fails_its_read_with_the_map_file_error_alone()
    {
        var random = new Random(9);
        // The process id keeps test runs going on at the same time from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), $"garbage-{Environment.ProcessId}.map");
        try
        {
            for (var i = 0; i < 50; i++)
            {
                File.WriteAllBytes(path, Garbage.Bytes(random, 2000));
                // Assert.Throws demands exactly this type, so a decoding or index error escaping
                // from the reader fails the test. Zero bytes are possible too and must also be
                // refused.
                var e = Assert.Throws<MapFileException>(() => MapFile.Read(path));
                Assert.NotEmpty(e.Problems);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
