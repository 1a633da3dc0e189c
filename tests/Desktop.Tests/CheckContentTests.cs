/*
 * Runs DesktopProgram's content check with a StringWriter as its output and compares the exit code
 * and the text, once on the packaged maps and once on a temporary folder holding a single broken
 * map.
 */
using TumbleCrate.Desktop.Tests.Support;

namespace TumbleCrate.Desktop.Tests;

public sealed class CheckContentTests
{
    [Fact]
    public void The_packaged_map_files_pass_the_check()
    {
        var output = new StringWriter();
        Assert.Equal(DesktopProgram.ExitOk, DesktopProgram.CheckContent(null, output));
        Assert.Contains("Every map file is fine.", output.ToString());
    }

    [Fact]
    public void A_bad_map_file_is_reported_with_its_line_and_fails_the_check()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bad.map"), "nonsense\n");
        var output = new StringWriter();
        Assert.Equal(DesktopProgram.ExitFailed, DesktopProgram.CheckContent(folder.Path, output));
        // The nonsense is the file's first line, hence the 1.
        Assert.Contains("bad.map:1: ", output.ToString());
        Assert.Contains("problem(s) found.", output.ToString());
    }
}
