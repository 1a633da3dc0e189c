/*
 * Checks crash reports both through whole launches of the demo program and by calling CrashTrail
 * directly. The first test makes three launches over one data folder: one crashes, the next tells
 * the player, and the last stays silent. What links them is a pending note in that folder, which
 * Write leaves and TakePending reads and clears. xUnit creates a new instance of the class for
 * each test, so each one works in its own temporary folder, removed by Dispose.
 */
using System.Text.RegularExpressions;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Tests.Demo;
using TumbleCrate.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace TumbleCrate.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these launches do not overlap with
/// others in the same collection.
/// </summary>
[Collection(WindowRun.Collection)]
public sealed class CrashTrailTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder work = new();
    /// <summary>
    /// Only the path: nothing creates the folder here. One test below makes it itself, and the last
    /// one puts a file in its place.
    /// </summary>
    private string Data => work.File("data");

    public void Dispose() => work.Dispose();

    private RunResult Run(params string[] args)
    {
        var result = WindowRun.Run(WindowRun.DemoProgram, work.Path, args);
        // Copied to the test's log, so that a failed assertion can be read beside what the launch
        // printed.
        output.WriteLine(result.Output);
        return result;
    }

    [SkippableFact]
    public void A_worker_thread_that_throws_leaves_a_report_and_the_next_launch_tells_the_player_once()
    {
        var crashed = Run("--scene", FaultScene.Name, "--frames", "600", "--fixed-step", "--seed", "77", "--windowed", "540x960");

        Assert.NotEqual(0, crashed.ExitCode);
        // Fails on no report as well as on two, and hands back the path that the later launches
        // must name.
        var report = Assert.Single(Directory.GetFiles(Data, "crash-*.log"));
        Assert.Matches(@"crash-\d{8}-\d{6}\.log$", report);
        Assert.Contains($"A crash report was saved to {report}", crashed.Output);
        var text = File.ReadAllText(report);
        Assert.Contains($"Version: {CrashTrail.Version}", text);
        Assert.Contains("Seed: 77", text);
        var frame = int.Parse(Regex.Match(text, @"Frame: (\d+)").Groups[1].Value);
        // The thread is started in the component's update number 20 and throws on its own while
        // the main loop may go on, so the recorded frame can be later than that, up to the 600
        // asked for.
        Assert.InRange(frame, FaultScene.FaultFrame, 600);
        Assert.Contains("Thread: fault", text);
        Assert.Contains(FaultScene.LastWords, text);
        Assert.Contains("Starting scene " + FaultScene.Name, text);
        Assert.Contains($"System.InvalidOperationException: {FaultScene.Message}", text);
        Assert.Contains(nameof(FaultScene), text);

        // The next launch says so on screen: the host's grey strip over the bottom of the demo scene.
        var shot = work.File("told.png");
        var told = Run("--scene", DemoScene.Name, "--frames", "40", "--fixed-step", "--windowed", "540x960", "--screenshot", shot);
        Assert.Equal(0, told.ExitCode);
        Assert.Contains($"The last run stopped on an error; its report is {report}", told.Output);
        var frameShown = PngImage.Load(shot);
        // Each channel may be up to 9 away from (51, 51, 54): (45, 58, 60) counts as toast, (51,
        // 51, 64) does not.
        static bool ToastGrey(Rgba p) => Math.Abs(p.R - 51) < 10 && Math.Abs(p.G - 51) < 10 && Math.Abs(p.B - 54) < 10;
        var grey = frameShown.Count(ToastGrey, 20, 780, 500, 60);
        // The region holds 500 by 60 = 30,000 pixels, so a tenth of it is enough and the toast's
        // text may cover the rest.
        Assert.True(grey > 3000, $"no toast on screen: {grey} grey pixels where it shows");

        // The launch before has used up the pending note, so this one must not mention the report,
        // although its file is still there.
        var again = Run("--scene", DemoScene.Name, "--frames", "5", "--fixed-step", "--windowed", "540x960");
        Assert.Equal(0, again.ExitCode);
        Assert.DoesNotContain("stopped on an error", again.Output);
        Assert.True(File.Exists(report), "the report itself is kept for the player to send");
    }

    [Fact]
    public void Two_reports_each_get_their_own_file_and_the_later_is_told()
    {
        using var trail = new CrashTrail(Data, TextWriter.Null);
        // Both writes usually fall within the same second, and the time in a report's name goes no
        // finer than that, so this checks that the second does not overwrite the first.
        var first = trail.Write(new InvalidOperationException("one"));
        var second = trail.Write(new InvalidOperationException("two"));

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Contains("one", File.ReadAllText(first));
        Assert.Contains("two", File.ReadAllText(second));
        Assert.Contains("Seed: (no world yet)", File.ReadAllText(second));
        // There is one pending note, not a queue: the later report wins, and taking it leaves
        // nothing for a second call.
        Assert.Equal(second, trail.TakePending());
        Assert.Null(trail.TakePending());
    }

    [Theory]
    [InlineData("crash-20260101-000000.log", false)] // the report was deleted since
    [InlineData("../crash-20260101-000000.log", true)] // a note pointing out of the folder is not followed
    [InlineData("prefs.json", true)] // nor at a file that is no report
    public void A_note_that_names_no_report_of_ours_tells_nothing_and_is_cleared(string named, bool fileExists)
    {
        Directory.CreateDirectory(Data);
        // With the named file really there, a null result shows that the name itself was turned
        // down, not that the file was missing.
        if (fileExists) File.WriteAllText(Path.GetFullPath(Path.Combine(Data, named)), "not a report");
        File.WriteAllText(Path.Combine(Data, CrashTrail.PendingFileName), named);

        Assert.Null(new CrashTrail(Data).TakePending());
        Assert.False(File.Exists(Path.Combine(Data, CrashTrail.PendingFileName)));
    }

    [Fact]
    public void A_report_that_cannot_be_saved_goes_to_the_console_whole()
    {
        // The data folder's place is taken by a file, so nothing can be written there.
        File.WriteAllText(Data, "");
        var console = new StringWriter();

        // A failed save is answered with null, not with an exception, and the report's text goes
        // to the console given to the constructor.
        Assert.Null(new CrashTrail(Data, console).Write(new InvalidOperationException("lost disk")));
        Assert.Contains("could not be saved", console.ToString());
        Assert.Contains("System.InvalidOperationException: lost disk", console.ToString());
    }
}
