/*
 * Feeds argument arrays through the command line and checks the LaunchOptions that come out, the
 * exit code and the error text. The option tests go through Parse, whose callback keeps the
 * options it is given and launches nothing. Options that are not null therefore mean the arguments
 * were accepted, and null means they were turned down before the callback was reached. The help
 * test calls the command line directly, because it needs the standard output that Parse throws
 * away.
 */
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Launch;

namespace TumbleCrate.Desktop.Tests;

public sealed class CommandLineTests
{
    private static (int Exit, LaunchOptions? Options, string Errors) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        var errors = new StringWriter();
        // The 7 is a marker that no test confuses with an exit code of the program: getting it
        // back shows that the callback ran and that its result is passed through as the exit code.
        var exit = DesktopCommandLine.Invoke(DesktopCommandLine.Create(o => { seen = o; return 7; }), args,
            new System.CommandLine.InvocationConfiguration { Error = errors, Output = TextWriter.Null });
        return (exit, seen, errors.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // Covers the forms an option can take: --screenshot-at is repeated and collects one
        // FrameShot each time, in the order given, --screenshot-every takes two values, and -4
        // must be read as the seed's value although it starts with a dash.
        var (exit, o, _) = Parse("--frames", "300", "--screenshot", "out/last.png", "--screenshot-at", "30:a.png", "--screenshot-at", "90:shots/b.png",
            "--screenshot-every", "50", "shots", "--scene", "GameScene", "--seed", "-4", "--windowed", "960x540",
            "--data-dir", "/tmp/tc", "--fixed-step", "--input", "play.txt", "--frame-log", "frames.txt",
            "--vsync", "--max-fps", "0", "--run-unfocused");
        Assert.Equal(7, exit);
        Assert.NotNull(o);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out/last.png", o.Screenshot);
        Assert.Equal(new[] { new FrameShot(30, "a.png"), new FrameShot(90, "shots/b.png") }, o.ScreenshotAt);
        Assert.Equal((50, "shots"), (o.ScreenshotEvery, o.ScreenshotFolder));
        Assert.Equal("GameScene", o.Scene);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(new WindowSize(960, 540), o.Windowed);
        Assert.Equal("/tmp/tc", o.DataFolder);
        Assert.True(o.FixedStep);
        Assert.Equal("play.txt", o.InputScript);
        Assert.Equal((true, 0, true), (o.VSync, o.MaxFps, o.RunUnfocused));
        Assert.Equal("frames.txt", o.FrameLog);
    }

    [Fact]
    public void No_options_run_until_the_window_closes_in_the_game_s_first_scene()
    {
        var (_, o, _) = Parse();
        // Record equality compares a list or array member by reference, not by content, so the
        // parsed ScreenshotAt is replaced with the default one before comparing. The next line
        // then checks the parsed one for emptiness on its own.
        Assert.Equal(new LaunchOptions(), o! with { ScreenshotAt = new LaunchOptions().ScreenshotAt });
        Assert.Empty(o.ScreenshotAt);
    }

    [Theory]
    [InlineData("--frames 0", "--frames takes a whole number of 1 or more, not '0'")]
    [InlineData("--frames many", "--frames takes a whole number of 1 or more, not 'many'")]
    [InlineData("--windowed 540", "not a window size")]
    [InlineData("--windowed 0x960", "not a window size")]
    [InlineData("--screenshot-every 0 shots", "frame count of 1 or more")]
    [InlineData("--screenshot-every 10", "--screenshot-every")]
    [InlineData("--screenshot-at 30", "--screenshot-at takes a frame of 1 or more and a path, as 120:menu.png, not '30'")]
    [InlineData("--screenshot-at 0:a.png", "not '0:a.png'")]
    [InlineData("--screenshot-at 5:", "not '5:'")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--max-fps -1", "--max-fps takes a number of frames from 0 (no limit) to 1000, not '-1'")]
    [InlineData("--max-fps fast", "not 'fast'")]
    [InlineData("--autoplay 0", "--autoplay takes a skill from 1 to 10, not '0'")]
    [InlineData("--autoplay 11", "--autoplay takes a skill from 1 to 10, not '11'")]
    [InlineData("--autoplay well", "not 'well'")]
    public void Bad_options_are_refused_before_anything_runs(string line, string reason)
    {
        // Each row is split at spaces, so "--screenshot-every 0 shots" becomes three arguments and
        // no value in a row can contain a space itself. The reason is only a fragment looked for
        // in the error text.
        var (exit, o, errors) = Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(DesktopProgram.ExitBadSetup, exit);
        Assert.Contains(reason, errors);
    }

    /// <summary>
    /// Asking for the check without a folder must stay distinct from not asking at all:
    /// CheckContent is null only in the row without the option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-content" }, "")]
    [InlineData(new[] { "--check-content", "my/maps" }, "my/maps")]
    [InlineData(new string[0], null)]
    public void Checking_content_is_asked_for_with_or_without_a_folder(string[] args, string? folder) =>
        Assert.Equal(folder, Parse(args).Options!.CheckContent);

    /// <summary>
    /// The skill may be left out, which gives PilotSkill.DefaultLevel, while leaving out the option
    /// gives null. The third row shows that another option may follow the skill.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, PilotSkill.DefaultLevel)]
    [InlineData(new[] { "--autoplay", "3" }, 3)]
    [InlineData(new[] { "--autoplay", "10", "--frames", "60" }, 10)]
    [InlineData(new string[0], null)]
    public void The_autopilot_is_asked_for_with_or_without_a_skill(string[] args, int? level) =>
        Assert.Equal(level, Parse(args).Options!.Autoplay);

    [Fact]
    public void Help_shows_optional_values_in_brackets_and_lists_the_keys_and_the_environment()
    {
        var output = new StringWriter();
        var exit = DesktopCommandLine.Invoke(DesktopCommandLine.Create(_ => 7), ["--help"],
            new System.CommandLine.InvocationConfiguration { Output = output, Error = TextWriter.Null });
        var help = output.ToString();

        // Help ends with 0 and not with the callback's 7, so asking for it starts nothing.
        Assert.Equal(0, exit);
        Assert.Contains("--autoplay [SKILL] ", help);
        Assert.Contains("--check-content [DIR] ", help);
        Assert.Contains("--frames N ", help);
        Assert.Contains("--screenshot-at FRAME:PATH ", help);
        // Only spaces may stand between the flag and its description, since --fixed-step takes no
        // value. Their number is left open so that the column width can change.
        Assert.Matches(@"--fixed-step +Advance", help);
        // System.CommandLine writes value names in angle brackets by default; none may be left
        // beside the bracketed and plain forms checked above.
        Assert.DoesNotContain("<", help);
        Assert.Contains("Shift+Tab", help);
        Assert.Contains("Escape; B button", help);
        Assert.Contains("TUMBLECRATE_DATA_DIR", help);
        Assert.Contains("TUMBLECRATE_TimeServer__BaseUrl", help);
    }
}
