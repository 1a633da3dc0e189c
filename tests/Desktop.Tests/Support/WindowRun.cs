using System.Diagnostics;
using System.Text;

namespace TumbleCrate.Desktop.Tests.Support;

public sealed record RunResult(int ExitCode, string Output);

/// <summary>
/// Runs a window program of this build on a virtual display of its own (Xvfb) when there is one, else on the
/// current display. Where neither can be had the calling test is reported skipped with the reason (it must be a
/// <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>; a plain one fails instead), never passed without running.
/// </summary>
public static class WindowRun
{
    /// <summary>Window tests run one at a time.</summary>
    public const string Collection = "Window";

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable =>
        OperatingSystem.IsLinux() && Xvfb is null
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no window can be opened here: neither Xvfb (package xvfb) nor a DISPLAY is available"
            : null;

    private static string? Xvfb => OnPath("Xvfb");

    // Xvfb picks a free display and writes its number once it takes clients. xvfb-run is not used: it waits for
    // the server's ready signal only after starting it, and one sent before it waits leaves it waiting for good.
    // -noreset: by default the server resets as its last client leaves, and a client connecting meanwhile is refused
    // (a watcher's xprop done before its xev connected left xev without a display about once in 50 loaded runs).
    private const string OwnDisplay = """
        rm -f "$DISPLAY_FOLDER/display"
        Xvfb -displayfd 3 -nolisten tcp -noreset -screen 0 1280x1024x24 3>"$DISPLAY_FOLDER/display" 2>"$DISPLAY_FOLDER/xvfb.log" & XVFB=$!
        until [ -s "$DISPLAY_FOLDER/display" ]; do
            kill -0 $XVFB 2>/dev/null || { echo "Xvfb did not start:" >&2; cat "$DISPLAY_FOLDER/xvfb.log" >&2; exit 97; }
            sleep 0.01
        done
        DISPLAY=:$(cat "$DISPLAY_FOLDER/display") "$@"; status=$?
        kill $XVFB; wait $XVFB
        exit $status
        """;

    /// <summary>Why <paramref name="tool"/> cannot be used beside the program here, or null when it can.</summary>
    public static string? Missing(string tool) =>
        Unavailable ?? (OnPath(tool) is null ? $"{tool} is not installed" : null);

    /// <summary>The real program, as built beside the tests.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "TumbleCrate.dll");

    /// <summary>This assembly run as a program: the real program plus the demonstration scene.</summary>
    public static string DemoProgram => Path.Combine(AppContext.BaseDirectory, "TumbleCrate.Desktop.Tests.dll");

    public static RunResult Run(string assembly, string workFolder, params string[] args) => RunBeside(assembly, workFolder, null, args);

    /// <summary>
    /// Runs the program with <paramref name="alongside"/>, a shell script, started beside it on the same display
    /// ($GAME_PID is the program's process); the run ends when the program does.
    /// </summary>
    public static RunResult RunBeside(string assembly, string workFolder, string? alongside, params string[] args) =>
        RunIn([], assembly, workFolder, alongside, args);

    /// <summary>Runs the program with <paramref name="environment"/> ("NAME=value") set inside its display, where the display's own (DISPLAY) can be changed too.</summary>
    public static RunResult RunIn(string[] environment, string assembly, string workFolder, string? alongside, params string[] args) =>
        RunScripted(environment, assembly, workFolder, alongside is null ? null : $"\"$@\" & GAME_PID=$!\n{alongside}\nwait $GAME_PID", args);

    /// <summary>
    /// Runs the program under a watcher of its display's top-level windows (xev on the root window, ready before the
    /// program starts and read to the end after it stops): what it created and what it mapped, that is showed.
    /// </summary>
    public static (RunResult Run, WindowEvents Windows) RunWatchingWindows(string[] environment, string assembly, string workFolder, params string[] args)
    {
        var missing = Missing("xev") ?? Missing("xprop") ?? Missing("stdbuf");
        Skip.If(missing is not null, missing);
        var events = Path.Combine(workFolder, "window-events.txt");
        // A property set on the root window is an event too: once xev prints it, xev prints every event before it.
        // A watcher that stopped or never saw its mark within 10 s ends the run at once, saying so.
        var script = $$"""
            stdbuf -oL xev -root -event substructure -event property > '{{events}}' 2>&1 & WATCHER=$!
            mark() {
                n=0
                until grep -q "($1)" '{{events}}'; do
                    kill -0 $WATCHER 2>/dev/null && [ $n -lt 200 ] || { echo "The window watcher did not see $1." >&2; exit 98; }
                    xprop -root -f "$1" 8s -set "$1" $n; n=$((n+1)); sleep 0.05
                done
            }
            mark TUMBLECRATE_WATCHING
            "$@"; status=$?
            mark TUMBLECRATE_WATCHED
            kill $WATCHER
            exit $status
            """;
        try
        {
            var run = RunScripted(environment, assembly, workFolder, script, args);
            return (run, WindowEvents.Parse(File.ReadAllText(events)));
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}\nThe watcher's events so far:\n{(File.Exists(events) ? File.ReadAllText(events) : "(none)")}", e);
        }
    }

    private static RunResult RunScripted(string[] environment, string assembly, string workFolder, string? script, string[] args)
    {
        Skip.If(Unavailable is not null, Unavailable);
        var start = new ProcessStartInfo
        {
            WorkingDirectory = workFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        List<string> command = ["env", .. environment, "dotnet", "exec", assembly];
        command.AddRange(args);
        if (script is not null) command = ["sh", "-c", script, "sh", .. command];
        if (Xvfb is not null)
        {
            command = ["sh", "-c", OwnDisplay, "sh", .. command];
            start.Environment["DISPLAY_FOLDER"] = workFolder;
        }
        start.FileName = command[0];
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // The program's own data folder is the test's, never the user's.
        start.Environment["TUMBLECRATE_DATA_DIR"] = Path.Combine(workFolder, "data");

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            // What was still running tells where a run hung.
            var running = StillRunning(process.Id);
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {Timeout}:\n{output}\nStill running:\n{running}");
        }
        process.WaitForExit();
        lock (output) return new RunResult(process.ExitCode, output.ToString());
    }

    // The process and its descendants as ps lists them: id, parent, state, time running and command.
    private static string StillRunning(int root)
    {
        using var ps = Process.Start(new ProcessStartInfo("ps", "-eo pid=,ppid=,stat=,etime=,args=") { RedirectStandardOutput = true })!;
        var lines = ps.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        ps.WaitForExit();
        var ids = new HashSet<string> { root.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var tree = new List<string>();
        // Parents come before their children in ps's order of ids, save for ids that wrapped round.
        foreach (var line in lines)
        {
            var fields = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 2 || !(ids.Contains(fields[0]) || ids.Contains(fields[1]))) continue;
            ids.Add(fields[0]);
            tree.Add(line.Trim());
        }
        return string.Join('\n', tree);
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>The top-level windows a run created and mapped (showed), as xev reported them on the root window.</summary>
public sealed record WindowEvents(int Created, int Mapped)
{
    public static WindowEvents Parse(string xev)
    {
        int created = 0, mapped = 0;
        foreach (var line in xev.Split('\n'))
        {
            if (line.StartsWith("CreateNotify event", StringComparison.Ordinal)) created++;
            else if (line.StartsWith("MapNotify event", StringComparison.Ordinal)) mapped++;
        }
        return new WindowEvents(created, mapped);
    }
}

[CollectionDefinition(WindowRun.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
