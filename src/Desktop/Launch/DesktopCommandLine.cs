/*
 * Declares the program's options, checks their values while parsing and turns the result into one
 * LaunchOptions. Create comes first and builds the root command around a run callback; Invoke then
 * parses the arguments with that root and carries out the action the parse chose. Custom parsers
 * and validators report bad values as parse errors, so the callback sees only values that passed,
 * and its return value becomes the exit code. Invoke puts the program's own code in place of the
 * library's for a usage error.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using TumbleCrate.Content;

namespace TumbleCrate.Desktop.Launch;

/// <summary>The program's command line. Each option maps to one <see cref="LaunchOptions"/> member.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Nothing is parsed or started here: the lambdas below run later, when the returned command is
    /// parsed and invoked.
    /// </summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        // Counts returns at least one element, so taking the first one holds even without a usable
        // value; the 0 it then gives comes with an error and does not reach the callback.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit with 0.",
            HelpName = "N",
            CustomParser = r => Counts(r, "--frames")[0],
        };

        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG picture.", HelpName = "PATH" };
        var screenshotAt = new Option<FrameShot[]>("--screenshot-at")
        {
            Description = "Also save frame FRAME (counted from 1) as the PNG picture PATH; repeatable.",
            HelpName = "FRAME:PATH",
            CustomParser = r =>
            {
                // Repeated uses of the option arrive together as the tokens of one result, so the
                // array holds them in command-line order.
                var shots = new FrameShot[r.Tokens.Count];
                // The loop goes on past a bad token, so one parse names all the bad ones.
                for (var i = 0; i < shots.Length; i++)
                    if (!FrameShot.TryParse(r.Tokens[i].Value, out shots[i]))
                        r.AddError($"--screenshot-at takes a frame of 1 or more and a path, as 120:menu.png, not '{r.Tokens[i].Value}'.");
                return shots;
            },
        };

        // Both values follow a single use of the option, which needs the exact arity of 2 as well
        // as several arguments per token.
        var screenshotEvery = new Option<string[]>("--screenshot-every")
        {
            Description = "Save every Kth frame into DIR as frame-NNNNN.png.",
            HelpName = "K DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        // Checks the count during parsing, which lets the action below convert it with int.Parse.
        // A wrong number of values is left to the arity.
        screenshotEvery.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string[]>();
            if (v is { Length: 2 } && !IsCount(v[0])) r.AddError("--screenshot-every takes a frame count of 1 or more, then a folder.");
        });

        // The name is passed on as typed; it is not compared with the scenes listed in the
        // description.
        var scene = new Option<string?>("--scene")
        {
            Description = $"Start in this scene instead of the game's first: {GameContent.FirstScene} (the splash), {LogoView.GameScene} "
                          + $"(the menu) or {GameContent.RollerScene} (a crate on a small floor, rolled by the arrow keys).",
            HelpName = "NAME",
        };
        // Nullable, so that a seed of 0 differs from no seed given.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source.", HelpName = "N" };
        var windowed = new Option<WindowSize?>("--windowed")
        {
            Description = "Open the window at this size in pixels, this time only (it opens where it stood last time otherwise).",
            HelpName = "WxH",
            CustomParser = r =>
            {
                if (WindowSize.TryParse(r.Tokens[0].Value, out var size)) return size;
                r.AddError($"'{r.Tokens[0].Value}' is not a window size such as 540x960.");
                return null;
            },
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved preferences and the game's other files.", HelpName = "DIR" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance every frame by exactly 1/60 s, whatever the wall clock says." };
        var vsync = new Option<bool>("--vsync") { Description = "Wait for the display's refresh before showing each frame." };
        // Null means the option was left out and 0 means no limit, so the two must stay distinct
        // on the way to LaunchOptions.
        var maxFps = new Option<int?>("--max-fps")
        {
            Description = "Show at most N frames a second (0: no limit; the game's 60 when left out). The game itself always steps 60 times a second.",
            HelpName = "N",
            CustomParser = r =>
            {
                var token = r.Tokens[0].Value;
                if (int.TryParse(token, out var n) && n is >= 0 and <= 1000) return n;
                r.AddError($"--max-fps takes a number of frames from 0 (no limit) to 1000, not '{token}'.");
                return null;
            },
        };
        var runUnfocused = new Option<bool>("--run-unfocused") { Description = "Keep the game going while the window is unfocused or minimised (for recordings and tests); it waits otherwise." };
        var input = new Option<string?>("--input") { Description = "Play an input script (lines of FRAME ACTION ARGS).", HelpName = "FILE" };
        // Three cases: left out gives null, the bare option gives the default skill, and a value
        // must lie between the two PilotSkill bounds, both included.
        var autoplay = new Option<int?>("--autoplay")
        {
            Description = $"Let the autopilot play, at skill {PilotSkill.MinLevel} (a beginner) to {PilotSkill.MaxLevel} (sharp); {PilotSkill.DefaultLevel} when left out.",
            HelpName = "SKILL",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // Must come before the token is read, since a bare --autoplay has none.
                if (r.Tokens.Count == 0) return PilotSkill.DefaultLevel;
                var token = r.Tokens[0].Value;
                if (int.TryParse(token, out var level) && level is >= PilotSkill.MinLevel and <= PilotSkill.MaxLevel) return level;
                r.AddError($"--autoplay takes a skill from {PilotSkill.MinLevel} to {PilotSkill.MaxLevel}, not '{token}'.");
                return null;
            },
        };
        var frameLog = new Option<string?>("--frame-log")
        {
            Description = "Write each frame's interval, logic, draw and present times to FILE, and a summary (p50, p99, max, hitches) at exit.",
            HelpName = "FILE",
        };
        // Also has three cases, but without a parser: the action looks at whether the option is
        // present at all, so that the bare option still asks for a check while leaving it out
        // gives null.
        var checkContent = new Option<string?>("--check-content")
        {
            Description = "Check every map file in DIR (the packaged ones when left out), print each problem and exit; no window.",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };

        // An option is recognised only when it is listed here; a new one also needs its line in
        // the LaunchOptions below.
        var root = new RootCommand("Tumble Crate: roll the crate, dodge the hazards.")
        {
            frames, screenshot, screenshotAt, screenshotEvery, scene, seed, windowed, dataDir, fixedStep, vsync, maxFps, runUnfocused, input, autoplay, frameLog, checkContent,
        };
        // RootCommand brings its own help option, so it is found by type and only its action is
        // replaced. HelpText receives the root with the options already added.
        foreach (var help in root.Options.OfType<HelpOption>()) help.Action = new HelpText(root);
        root.SetAction(result =>
        {
            // With "--screenshot-every 10 shots" this holds two strings, giving ScreenshotEvery 10
            // and ScreenshotFolder "shots"; without the option they become 0 and null.
            var every = result.GetValue(screenshotEvery);
            return run(new LaunchOptions
            {
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                ScreenshotAt = result.GetValue(screenshotAt) ?? [],
                ScreenshotEvery = every is { Length: 2 } ? int.Parse(every[0]) : 0,
                ScreenshotFolder = every is { Length: 2 } ? every[1] : null,
                Scene = result.GetValue(scene),
                Seed = result.GetValue(seed),
                Windowed = result.GetValue(windowed),
                DataFolder = result.GetValue(dataDir),
                FixedStep = result.GetValue(fixedStep),
                RunUnfocused = result.GetValue(runUnfocused),
                VSync = result.GetValue(vsync),
                MaxFps = result.GetValue(maxFps),
                InputScript = result.GetValue(input),
                Autoplay = result.GetValue(autoplay),
                FrameLog = result.GetValue(frameLog),
                CheckContent = result.GetResult(checkContent) is null ? null : result.GetValue(checkContent) ?? "",
            });
        });
        return root;
    }

    /// <summary>Parses and runs <paramref name="args"/>; a usage error prints its reason and the usage and gives exit code 2.</summary>
    public static int Invoke(RootCommand root, string[] args, InvocationConfiguration? configuration = null)
    {
        var parse = root.Parse(args);
        var exit = parse.Invoke(configuration);
        // Both conditions count: the exit code is replaced only when there are errors and the
        // action that ran was the one reporting them. If another action was chosen despite errors,
        // its own code stands.
        return parse.Errors.Count > 0 && parse.Action is ParseErrorAction ? DesktopProgram.ExitBadSetup : exit;
    }

    /// <summary>
    /// Text, fractions and numbers too large for an int fail the parse, and 0 and negative ones
    /// fail the comparison: "120" passes, "0", "1.5" and "3000000000" do not.
    /// </summary>
    private static bool IsCount(string token) => int.TryParse(token, out var n) && n >= 1;

    /// <summary>The option's values as whole numbers of 1 or more; a bad one is reported as the option's error.</summary>
    private static int[] Counts(ArgumentResult r, string option)
    {
        // At least one element even without tokens, because the caller reads index 0
        // unconditionally.
        var values = new int[Math.Max(1, r.Tokens.Count)];
        for (var i = 0; i < r.Tokens.Count; i++)
        {
            var token = r.Tokens[i].Value;
            // IsCount has already parsed the token, so int.Parse cannot throw here. A rejected
            // token leaves its element at 0: "5" gives 5, "x" gives 0 and an error.
            if (IsCount(token)) values[i] = int.Parse(token);
            else r.AddError($"{option} takes a whole number of 1 or more, not '{token}'.");
        }
        return values;
    }
}
