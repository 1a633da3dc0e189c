using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TumbleCrate.Engine;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Bench;

/// <summary>
/// Start-up against a bare Raylib-cs window: each round starts a bare window (this program's <c>startup-bare</c>,
/// which opens a window, shows one frame and quits) and the game, and times from starting the process to the
/// line each prints when its first frame is shown. The game then plays its splash into the game scene, whose
/// wait it logs (from the splash's last frame to the game's first). Medians over the rounds.
/// <c>xvfb-run -a dotnet run -c Release --project bench -- startup [ROUNDS] [PROGRAM]</c>; PROGRAM defaults to the
/// published build (out/linux-x64/TumbleCrate), else the Release build.
/// </summary>
public static partial class StartupBench
{
    public const string BareVerb = "startup-bare";
    private const string BareShown = "bare window: first frame shown";

    // The splash lasts three seconds; a little more reaches the game scene's first frames.
    private const int GameFrames = 260;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var program = args.Length > 1 ? args[1] : DefaultProgram();
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine("No program to start: publish it (dotnet publish src/Desktop -p:PublishProfile=linux-x64) or name it.");
            return 1;
        }
        Console.WriteLine($"{rounds} rounds, game: {program}");
        // Started through the dotnet host, this program is its assembly.
        var self = Environment.ProcessPath!;
        string[] selfArguments = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [Environment.GetCommandLineArgs()[0]] : [];
        var bare = new List<double>();
        var game = new List<double>();
        var scene = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            bare.Add(Time(self, [.. selfArguments, BareVerb], BareShown).FirstFrameMs);
            var data = Directory.CreateTempSubdirectory("tumblecrate-startup-");
            try
            {
                var run = Time(program, ["--windowed", "540x960", "--frames", GameFrames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data.FullName], "First frame shown");
                game.Add(run.FirstFrameMs);
                if (run.SceneWaitMs is { } wait) scene.Add(wait);
                else Console.Error.WriteLine("The game did not say when its game scene was shown.");
            }
            finally
            {
                data.Delete(recursive: true);
            }
            Console.WriteLine($"  round {round + 1}: bare {bare[^1]:F0} ms, game {game[^1]:F0} ms, game scene {(scene.Count > round ? $"{scene[^1]:F0} ms" : "?")} after the splash");
        }
        var b = Median(bare);
        var g = Median(game);
        Console.WriteLine($"first frame, median: bare Raylib-cs window {b:F0} ms, game {g:F0} ms, ratio {g / b:F2}");
        if (scene.Count > 0) Console.WriteLine($"game scene shown after the splash's last frame, median: {Median(scene):F0} ms (max {scene.Max():F0})");
        return 0;
    }

    /// <summary>The bare window: one frame shown, said on the console, then closed.</summary>
    public static int Bare()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(Screen.LogicalWidth, Screen.LogicalHeight, "bare");
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        EndDrawing();
        Console.WriteLine(BareShown);
        Console.Out.Flush();
        CloseWindow();
        return 0;
    }

    private static string? DefaultProgram()
    {
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../.."));
        foreach (var candidate in new[] { "out/linux-x64/TumbleCrate", "src/Desktop/bin/Release/net10.0/TumbleCrate" })
            if (File.Exists(Path.Combine(root, candidate))) return Path.Combine(root, candidate);
        return null;
    }

    private static (double FirstFrameMs, double? SceneWaitMs) Time(string program, string[] arguments, string shownLine)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        double? firstFrame = null, sceneWait = null;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (clock)
            {
                if (firstFrame is null && line.Contains(shownLine, StringComparison.Ordinal)) firstFrame = clock.Elapsed.TotalMilliseconds;
                if (SceneShown().Match(line) is { Success: true } m) sceneWait = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within a minute.");
        }
        process.WaitForExit();
        lock (clock)
        {
            if (firstFrame is null) throw new InvalidOperationException($"{program} exited ({process.ExitCode}) without saying its first frame was shown.");
            return (firstFrame.Value, sceneWait);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"Scene GameScene shown (\d+) ms after the last frame of LogoScene")]
    private static partial Regex SceneShown();
}
