/*
 * Starts the built game or its demo for a set number of frames and judges the run from outside, by
 * its exit code, its output and the PNG frames it saved. Run and RunBeside start a program in the
 * test's work folder and log what it printed; RunWatchingWindows also reports the windows created
 * and shown. Scripts written to that folder before the start supply taps, keys and screenshots at
 * given frame numbers. The picture checks count pixels in fixed rectangles, so a change of layout,
 * colour or scene timing needs new numbers here.
 */
using TumbleCrate.Content;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Tests.Demo;
using TumbleCrate.Desktop.Tests.Support;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using Xunit.Abstractions;

namespace TumbleCrate.Desktop.Tests;

/// <summary>The built program in a real window under a virtual display: exit codes, saved frames and what they show.</summary>
[Collection(WindowRun.Collection)]
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder. Runs within
    /// one test share it, which is how a later launch finds what an earlier one saved.
    /// </summary>
    private readonly TempFolder work = new();

    public void Dispose() => work.Dispose();

    private static readonly Rgba Sky = new(140, 204, 242, 255);
    private static bool IsRed(Rgba p) => p.R > 120 && p.G < 70 && p.B < 70;
    /// <summary>
    /// The sky (140, 204, 242) is bright in blue but fails the limits on red and green, so it is
    /// not counted as a blue cube.
    /// </summary>
    private static bool IsBlue(Rgba p) => p.B > 120 && p.R < 70 && p.G < 120;

    private RunResult Run(string program, params string[] args) => RunBeside(program, null, args);

    /// <summary>
    /// The shell script in alongside runs next to the program; null means none. The output is
    /// logged before any assertion, so a failed test still shows what the program printed.
    /// </summary>
    private RunResult RunBeside(string program, string? alongside, params string[] args)
    {
        var result = WindowRun.RunBeside(program, work.Path, alongside, args);
        output.WriteLine(result.Output);
        return result;
    }

    [SkippableFact]
    public void The_program_runs_its_frames_exits_with_0_and_saves_the_last_frame()
    {
        var shot = work.File("last.png");
        var frameLog = work.File("frames/log.txt");
        // 300 fixed frames reach the game scene (the splash hands over to it at 3 s) and its menu.
        var run = Run(WindowRun.Program, "--frames", "300", "--fixed-step", "--windowed", "540x960", "--seed", "3", "--screenshot", shot,
                "--frame-log", frameLog);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        var lines = File.ReadAllLines(frameLog);
        var frames = lines.Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToArray();
        // The first field is the frame number. Comparing the whole sequence 1 to 300 catches a
        // missing, repeated or misplaced frame, which a mere count could miss.
        Assert.Equal(Enumerable.Range(1, 300).Select(n => n.ToString()), frames.Select(f => f[0]));
        Assert.All(frames, f => Assert.Equal(8, f.Length));
        Assert.Contains(frames, f => int.Parse(f[6]) > 0); // the game scene's meshes were drawn
        Assert.StartsWith("# frames=300 interval_p50=", lines[^1]);
        Assert.Contains("Frame log: frames=300", run.Output);
        // What the game scene's first frames need was made ready while the splash played.
        Assert.Contains("Warmed up by frame", run.Output);
        var frame = PngImage.Load(shot);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        // This engine draws nothing: it only tells whether the game registers a scene, and so
        // which picture to expect. Without a scene the frame must be one flat colour.
        var engine = new GameEngine();
        GameContent.Register(engine);
        var colours = frame.DistinctColours(0, 0, frame.Width, frame.Height);
        if (engine.Scenes.Names.Count > 0)
        {
            Assert.True(colours > 100, $"the game's first scene shows only {colours} colours");
        }
        else
        {
            Assert.Contains("No scene is registered", run.Output);
            Assert.Equal(1, colours);
        }
    }

    [SkippableFact]
    public void The_demo_frame_shows_shaded_cubes_with_x_on_the_right_under_the_ui()
    {
        var shot = work.File("demo.png");
        var run = Run(WindowRun.DemoProgram, "--scene", DemoScene.Name, "--frames", "240", "--fixed-step", "--seed", "1",
                "--windowed", "540x960", "--screenshot", shot, "--screenshot-at", "30:demo-30.png");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // The range is the second half of the 240 frames, so allocations made while starting up,
        // in frames 1 to 120, do not count against the program.
        Assert.Contains("Frames 121-240 allocated 0 bytes", run.Output);
        Assert.True(File.Exists(work.File("demo-30.png")), "the frame asked for with --screenshot-at was not saved");
        var frame = PngImage.Load(shot);
        Assert.Equal((540, 960), (frame.Width, frame.Height));

        // The 3D band between the title panel and the button, and the panel itself.
        var colours3d = frame.DistinctColours(0, 380, 540, 260);
        var coloursUi = frame.DistinctColours(40, 70, 460, 140);
        Assert.True(colours3d > 300, $"the 3D view shows only {colours3d} colours");
        Assert.True(coloursUi > 50, $"the UI panel shows only {coloursUi} colours");

        // The band is split at x = 270, the middle of the 540 pixels. With 2000 red pixels on the
        // right, fewer than 100 may lie on the left, so a mirrored x axis fails both checks below.
        var redRight = frame.Count(IsRed, 270, 380, 270, 260);
        var redLeft = frame.Count(IsRed, 0, 380, 270, 260);
        var blueLeft = frame.Count(IsBlue, 0, 380, 270, 260);
        var blueRight = frame.Count(IsBlue, 270, 380, 270, 260);
        Assert.True(redRight > 1000 && redLeft < redRight / 20, $"the red cube at +x should be on the right: {redLeft} left, {redRight} right");
        Assert.True(blueLeft > 1000 && blueRight < blueLeft / 20, $"the blue cube at -x should be on the left: {blueLeft} left, {blueRight} right");

        // Lit faces: the red cube's top, front and side come out at clearly different brightness.
        var shades = new Dictionary<int, int>();
        for (var y = 380; y < 640; y++)
            for (var x = 270; x < 540; x++)
                if (IsRed(frame[x, y])) shades[frame[x, y].R / 24] = shades.GetValueOrDefault(frame[x, y].R / 24) + 1;
        // A group needs more than 300 pixels to count as a face, so the few blended pixels along
        // the edges do not pass for one.
        var faces = shades.Count(s => s.Value > 300);
        Assert.True(faces >= 2, $"the red cube's faces are not shaded apart: {string.Join(", ", shades.Select(s => $"{s.Key * 24}+: {s.Value}"))}");

        // The panel covers the sky behind it.
        var skyUnderPanel = frame.Count(p => Math.Abs(p.R - Sky.R) + Math.Abs(p.G - Sky.G) + Math.Abs(p.B - Sky.B) < 12, 60, 80, 420, 120);
        Assert.True(skyUnderPanel < 100, $"{skyUnderPanel} sky pixels show through the UI panel");
    }

    [SkippableFact]
    public void A_scripted_player_taps_drags_and_presses_keys_through_the_window_input_path()
    {
        File.WriteAllText(work.File("play.txt"), """
            # the demo button is at (270, 150)
            20 tap 270 150
            40 down 270 150
            41 drag 285 160   # still on the button
            42 up
            50 down 270 600   # pressed off the button, released on it: no click
            52 up 270 150
            60 key Escape
            61 key left
            70 screenshot shots/after.png
            """);
        // The script is named without a folder because the program looks it up in its working
        // folder, where the test has just written it.
        var run = Run(WindowRun.DemoProgram, "--scene", DemoScene.Name, "--frames", "80", "--fixed-step", "--windowed", "540x960",
                "--input", "play.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // Press 1 is the tap at frame 20. Press 2 is the touch of frames 40 to 42, which moves by
        // (15, 10) but stays on the button. The touch that begins off the button at frame 50 must
        // not make a third.
        Assert.Contains("Demo button pressed 1", run.Output);
        Assert.Contains("Demo button pressed 2", run.Output);
        Assert.DoesNotContain("Demo button pressed 3", run.Output);
        Assert.Contains("Demo back key", run.Output);
        Assert.Contains("Demo key Left, captured 540x960, right of centre red", run.Output);
        // The test does not create the shots folder, so this also checks that the program makes
        // the folder a screenshot needs.
        Assert.True(File.Exists(Path.Combine(work.Path, "shots", "after.png")), "the script's screenshot was not saved");
    }

    [SkippableFact]
    public void The_shop_draws_the_role_in_use_as_its_own_lit_cube_on_the_centre_card()
    {
        // The shop button of the main menu, once the splash (3 s) and the game's logos (2 s) are gone.
        File.WriteAllText(work.File("shop.txt"), """
            330 tap 335 98
            360 screenshot shop.png
            """);
        var run = Run(WindowRun.Program, "--frames", "370", "--fixed-step", "--windowed", "540x960", "--seed", "3", "--input", "shop.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        var frame = PngImage.Load(work.File("shop.png"));
        // The centre card stands over 170..370 x 230..430; role 0 is the red cube.
        static bool Reddish(Rgba p) => p.R > 120 && p.R > p.G + 60 && p.R > p.B + 60;
        // The rectangle stays 20 pixels inside the card on each side, which keeps the card's
        // border and surroundings out of the count.
        var red = frame.Count(Reddish, 190, 250, 160, 160);
        Assert.True(red > 2000, $"only {red} red pixels on the centre card");
        var shades = new HashSet<int>();
        for (var y = 250; y < 410; y++)
            for (var x = 190; x < 350; x++)
                if (Reddish(frame[x, y])) shades.Add(frame[x, y].R / 16);
        Assert.True(shades.Count >= 3, $"the cube's faces are not lit apart: {shades.Count} shades of red");
    }

    [SkippableFact]
    public void A_run_whose_window_is_hidden_waits_and_comes_back_paused()
    {
        // Missing gives null when the tool is there. Without xdotool nothing could hide the
        // window, so the test is reported as skipped and not as failed.
        Skip.If(WindowRun.Missing("xdotool") is not null, WindowRun.Missing("xdotool"));
        // Start (the first start shows the teaching picture, whose tap begins the run); once the run has gone
        // a few rows, the window is hidden for two seconds of wall clock and shown again.
        File.WriteAllText(work.File("run.txt"), """
            330 tap 270 218
            345 tap 270 540
            400 screenshot running.png
            """);
        // The script waits for running.png, which the game saves at frame 400, so the hiding
        // starts once the run is under way however slow the machine is. The focus is given back
        // explicitly, since showing a window does not by itself promise it.
        const string hideAndShow = """
            while [ ! -f running.png ]; do sleep 0.05; done
            w=$(xdotool search --sync --name 'Tumble Crate' | head -1)
            xdotool windowunmap --sync "$w"; sleep 2; xdotool windowmap --sync "$w"; xdotool windowfocus "$w"
            """;
        // Of the 700 frames, enough must remain after frame 400 for the window to go and return,
        // because --screenshot saves the last frame and that one has to show the pause panel.
        var run = RunBeside(WindowRun.Program, hideAndShow, "--frames", "700", "--fixed-step", "--windowed", "540x960", "--seed", "3",
                "--input", "run.txt", "--screenshot", work.File("back.png"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        Assert.Contains("The window lost the focus; the game waits.", run.Output);
        Assert.Contains("The window has the focus again.", run.Output);
        var back = PngImage.Load(work.File("back.png"));
        // The pause panel's card and its green RESUME button over the middle of the screen.
        static bool Green(Rgba p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 40;
        // The rectangle holds 280 x 80 = 22,400 pixels, so nearly half of it must be green; the
        // lettering and the button's edges may take the rest.
        var green = back.Count(Green, 130, 390, 280, 80);
        Assert.True(green > 10000, $"the RESUME button is not on screen ({green} green pixels)");
    }

    [SkippableFact]
    public void The_roller_scene_rolls_its_crate_under_the_arrow_keys_and_logs_each_roll()
    {
        // Up for three rolls, then Right for one; a roll lasts 0.18 s and the next starts a frame later.
        File.WriteAllText(work.File("roll.txt"), """
            10 keydown Up
            40 keyup Up
            50 keydown Right
            55 keyup Right
            """);
        var run = Run(WindowRun.Program, "--scene", GameContent.RollerScene, "--frames", "90", "--fixed-step", "--windowed", "540x960",
                "--input", "roll.txt", "--screenshot", work.File("roller.png"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // Takes what follows the first colon after "rotation", so colons earlier in the log line
        // do no harm: "rolling OK rotation : <90, 0, 0>" gives "<90, 0, 0>". Trim also drops a
        // carriage return at the end of the line.
        var rolls = run.Output.Split('\n').Where(l => l.Contains("rolling OK rotation :")).Select(l => l[(l.IndexOf(':', l.IndexOf("rotation", StringComparison.Ordinal)) + 1)..].Trim());
        // The first three entries come from holding Up and the last from Right. The whole list is
        // compared, so one roll too many or too few fails, as does a wrong order.
        Assert.Equal(["<90, 0, 0>", "<0, 180, 180>", "<270, 0, 0>", "<0, 90, 270>"], rolls);
        // The crate stands on the floor, right of the centre line and beyond its start.
        var frame = PngImage.Load(work.File("roller.png"));
        // Brown means that red, green and blue fall in clear steps: (180, 130, 80) counts, while
        // an even grey does not.
        static bool Wood(Rgba p) => p.R > 120 && p.G > 60 && p.G < p.R - 30 && p.B < p.G - 20;
        Assert.True(frame.Count(Wood, 270, 300, 150, 150) > 1500, "no crate right of centre beyond its start");
        Assert.True(frame.Count(Wood, 0, 0, 270, 960) < 200, "wood on the left half");
    }

    [SkippableFact]
    public void Full_screen_is_remembered_for_the_next_launch_and_windowed_wins_over_it()
    {
        File.WriteAllText(work.File("f11.txt"), "5 key F11\n");
        static (int, int) Size(string png) => (PngImage.Load(png).Width, PngImage.Load(png).Height);
        // The shared arguments leave out --windowed, so the start size depends on what the data
        // folder remembers unless a launch adds the option itself.
        string[] Launch(string shot, params string[] more) =>
            ["--scene", DemoScene.Name, "--frames", "20", "--fixed-step", "--screenshot", work.File(shot), .. more];

        // The first launch fits a 9:16 window into the 1280x1024 display and goes full screen.
        var first = Run(WindowRun.DemoProgram, Launch("first.png", "--input", "f11.txt"));
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}");
        // A 9:16 frame as tall as the 1024 pixel display is 1024 x 9 / 16 = 576 pixels wide.
        Assert.Equal((576, 1024), Size(work.File("first.png")));

        // This launch gets no input script, so no key is pressed; it has only the state the first
        // one left in the work folder.
        var second = Run(WindowRun.DemoProgram, Launch("second.png"));
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}");
        Assert.Equal((576, 1024), Size(work.File("second.png")));

        var third = Run(WindowRun.DemoProgram, Launch("third.png", "--windowed", "540x960"));
        Assert.True(third.ExitCode == 0, $"exit code {third.ExitCode}");
        Assert.Equal((540, 960), Size(work.File("third.png")));
        // Read after the third launch: --windowed decides the size of that run only and must not
        // overwrite the remembered full screen.
        Assert.Contains("\"FullScreen\": true", File.ReadAllText(Path.Combine(work.Path, "data", WindowPlacement.FileName)));
    }

    [SkippableFact]
    public void A_key_on_the_menu_rings_the_start_button_and_a_click_takes_the_ring_away()
    {
        // The menu is up once the splash (3 s) and the game's logos (2 s) are gone; a tap on the sky hits nothing.
        File.WriteAllText(work.File("ring.txt"), """
            320 key Down
            330 screenshot ring.png
            335 tap 270 600
            345 screenshot none.png
            """);
        var run = Run(WindowRun.Program, "--frames", "350", "--fixed-step", "--windowed", "540x960", "--seed", "3", "--input", "ring.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // Matches a strong yellow such as (255, 210, 60). The upper limit on green and the low
        // blue keep white and pale pixels out.
        static bool Ring(Rgba p) => p.R > 230 && p.G is > 190 and < 235 && p.B < 110;
        // The start button spans 140..400 x 685..800 from the top; its ring lies just outside.
        int Around(PngImage f) => f.Count(Ring, 120, 665, 300, 155) - f.Count(Ring, 145, 690, 250, 105);
        var ringed = PngImage.Load(work.File("ring.png"));
        var plain = PngImage.Load(work.File("none.png"));
        Assert.True(Around(ringed) > 1500, $"only {Around(ringed)} ring pixels round the start button");
        Assert.True(Around(plain) < 100, $"{Around(plain)} ring pixels are left after the click");
    }

    [SkippableFact]
    public void A_scripted_F11_makes_the_window_full_screen_like_the_key()
    {
        File.WriteAllText(work.File("f11.txt"), """
            5 key F11
            30 screenshot full.png
            """);
        var run = Run(WindowRun.DemoProgram, "--scene", DemoScene.Name, "--frames", "40", "--fixed-step", "--windowed", "540x960",
                "--input", "f11.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // The virtual display is 1280x1024: full screen, the frame is drawn as tall as the display.
        var frame = PngImage.Load(work.File("full.png"));
        // The run started at 540x960, so the larger frame shows that the scripted key changed the
        // window before frame 30.
        Assert.Equal((576, 1024), (frame.Width, frame.Height));
    }

    [SkippableTheory]
    [InlineData(960, 540)]
    [InlineData(700, 1000)]
    public void A_window_of_another_shape_letterboxes_the_frame_and_keeps_drawing_it(int width, int height)
    {
        var folder = work.File("every");
        var run = Run(WindowRun.DemoProgram, "--scene", DemoScene.Name, "--frames", "100", "--fixed-step",
                "--windowed", $"{width}x{height}", "--screenshot-every", "50", folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // GetFiles promises no order, hence the sort; the zero-padded numbers make the order of
        // names the order of frames. A hundred frames with one saved every 50 must give exactly
        // these two.
        Assert.Equal(new[] { "frame-00050.png", "frame-00100.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var frame = PngImage.Load(Path.Combine(folder, "frame-00100.png"));
        // Both windows are wider than 9:16 (700 / 1000 is 0.7 against 0.5625), so the box is
        // narrower than the window. The saved picture must have the size of the box, without the
        // bars.
        var box = Letterbox.Fit(width, height);
        Assert.Equal((box.Width, box.Height), (frame.Width, frame.Height));
        Assert.True(frame.DistinctColours(0, 0, frame.Width, frame.Height) > 300, "the letterboxed frame does not show the scene");
    }

    [SkippableTheory]
    [InlineData(new[] { "--scene", "NoSuchScene", "--frames", "5" }, 2, "No scene is registered as 'NoSuchScene'")]
    [InlineData(new[] { "--input", "missing-script.txt", "--frames", "5" }, 2, "input script cannot be used")]
    [InlineData(new[] { "--frames", "0" }, 2, "--frames takes a whole number of 1 or more")]
    [InlineData(new[] { "--screenshot", ".", "--frames", "5" }, 2, "--screenshot names a folder")]
    [InlineData(new[] { "--screenshot", "/proc/shot.png", "--frames", "5" }, 2, "--screenshot cannot be saved in /proc")]
    public void Bad_requests_fail_with_a_reason_and_a_nonzero_exit_code(string[] args, int exitCode, string reason)
    {
        // Most rows also pass --frames 5, so that a start accepted by mistake ends by itself and
        // fails on its exit code instead of running on.
        var (run, windows) = RunWatchingWindows([], WindowRun.DemoProgram, args);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(reason, run.Output);
        Assert.True(windows.Mapped == 0, "a refused start showed a window");
    }

    // The window opens, hidden, while the settings are read: a start refused on them ends without showing it.
    [SkippableTheory]
    [InlineData("DISPLAY=", "No display to open the window on (DISPLAY is not set)")]
    [InlineData("TUMBLECRATE_Logging__LogLevel__Default=Loud", "The setting Logging:LogLevel:Default is 'Loud'")]
    [InlineData("TUMBLECRATE_RewardedVideo__Seconds=soon", "The setting RewardedVideo:Seconds is 'soon'")]
    public void A_start_without_a_display_or_with_a_bad_setting_says_why_and_exits_with_2(string variable, string reason)
    {
        // The variable comes as NAME=value, so "DISPLAY=" sets it to empty. In the setting names a
        // double underscore stands for the colon: RewardedVideo__Seconds is read as
        // RewardedVideo:Seconds.
        var (run, windows) = RunWatchingWindows([variable], WindowRun.Program, "--frames", "5");
        Assert.Equal(2, run.ExitCode);
        // Single asks for exactly one matching line, so a reason reported twice fails as well as
        // one left out.
        Assert.Single(run.Output.Split('\n'), line => line.Contains(reason, StringComparison.Ordinal));
        Assert.True(windows.Mapped == 0, "a refused start showed a window");
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_2_without_showing_a_window()
    {
        // This process holds the folder as a running game would; WindowRun gives the program work/data.
        Assert.Equal(FolderLock.Outcome.Taken, FolderLock.TryTake(work.File("data"), out var held));
        using (held)
        {
            var (refused, windows) = RunWatchingWindows([], WindowRun.Program, "--frames", "5");
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("Another copy of Tumble Crate is running on the data folder", refused.Output);
            // Proves that the watcher was working: without a window seen being made, the zero in
            // the next check would mean nothing.
            Assert.True(windows.Created > 0, "the watcher saw no window made");
            Assert.True(windows.Mapped == 0, "the second copy showed a window");
        }
        // The same start on a free folder shows its window.
        var (run, shown) = RunWatchingWindows([], WindowRun.Program, "--frames", "5");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // The counterpart of the refusal: the same arguments do show a window once the folder is
        // free, so it was the lock that stopped the first start.
        Assert.True(shown.Mapped > 0, "the start that went ahead showed no window");
    }

    /// <summary>
    /// Each environment entry is NAME=value, and an empty array adds none. Windows tells windows
    /// made (Created) from windows shown (Mapped), which matters because a refused start may make
    /// one but must not show it.
    /// </summary>
    private (RunResult Run, WindowEvents Windows) RunWatchingWindows(string[] environment, string program, params string[] args)
    {
        var result = WindowRun.RunWatchingWindows(environment, program, work.Path, args);
        output.WriteLine(result.Run.Output);
        output.WriteLine(result.Windows.ToString());
        return result;
    }
}
