using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TumbleCrate.Bench.Kill;

/// <summary>
/// One launch of the real program on a data folder, watched: its output, the moment its start-up is done (after the
/// data folder's leftovers are cleared), and each write it begins in the folder (a temporary file or a database
/// journal appearing), the next of which (of one file, when aimed), once armed, kills it at once from the watcher's
/// own thread.
/// </summary>
internal sealed partial class GameLaunch : IDisposable
{
    /// <summary>The line the program logs once its data folder is open and its first scene starts.</summary>
    private const string StartedLine = "Starting scene";

    private const int SigTerm = 15;

    private readonly Process process;
    private readonly FileSystemWatcher watcher;
    private readonly List<string> output = new();
    private readonly ManualResetEventSlim started = new();
    private readonly ManualResetEventSlim killedAtWrite = new();
    private readonly ManualResetEventSlim exited = new();
    private readonly long delayTicks;
    private volatile bool armed;
    private volatile string? aim;
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private long startedTicks;
    private int writes;
    private volatile bool killSent;

    private GameLaunch(Process process, FileSystemWatcher watcher, TimeSpan killDelay)
    {
        this.process = process;
        this.watcher = watcher;
        delayTicks = (long)(killDelay.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Starts <paramref name="program"/> on <paramref name="display"/>; once armed, <paramref name="killDelay"/> after a write begins it is killed.</summary>
    public static GameLaunch Start(string program, string display, IEnumerable<string> args, string dataFolder, TimeSpan killDelay)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A built assembly runs in the dotnet host's own process, so the process killed is the game itself.
        if (program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(program);
        }
        else start.FileName = program;
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("TUMBLECRATE_DATA_DIR");
        // Coin videos of one second, so that their payout is one of the saves a trial reaches.
        start.Environment["TUMBLECRATE_RewardedVideo__Seconds"] = "1";
        start.Environment["TUMBLECRATE_GameServicesPlayerName"] = "Player";

        var watcher = new FileSystemWatcher(dataFolder) { NotifyFilter = NotifyFilters.FileName, InternalBufferSize = 64 * 1024 };
        var launch = new GameLaunch(new Process { StartInfo = start }, watcher, killDelay);
        watcher.Created += (_, e) => launch.OnCreated(e.Name);
        watcher.EnableRaisingEvents = true;
        launch.process.OutputDataReceived += (_, e) => launch.OnLine(e.Data);
        launch.process.ErrorDataReceived += (_, e) => launch.OnLine(e.Data);
        launch.process.EnableRaisingEvents = true;
        launch.process.Exited += (_, _) => launch.exited.Set();
        launch.process.Start();
        launch.process.BeginOutputReadLine();
        launch.process.BeginErrorReadLine();
        return launch;
    }

    /// <summary>The program's output so far.</summary>
    public List<string> Output
    {
        get
        {
            lock (output) return output.ToList();
        }
    }

    /// <summary>The program got through its start-up before it ended.</summary>
    public bool Started => started.IsSet;

    /// <summary>How long the start-up took; zero when it is not done.</summary>
    public TimeSpan StartedAfter => TimeSpan.FromTicks(Interlocked.Read(ref startedTicks));

    /// <summary>Writes the program began in its data folder.</summary>
    public int Writes => Volatile.Read(ref writes);

    /// <summary>The program ended by itself, not by a kill.</summary>
    public bool EndedByItself => process.HasExited && !killSent;

    public bool WaitStarted(TimeSpan limit) => WaitHandle.WaitAny([started.WaitHandle, exited.WaitHandle], limit) == 0;

    /// <summary>The next write the program begins, of <paramref name="file"/> when one is named, kills it.</summary>
    public void KillAtNextWrite(string? file)
    {
        aim = file;
        armed = true;
    }

    /// <summary>Waits for the kill at a write; false when the limit passed or the program ended first.</summary>
    public bool WaitKilledAtWrite(TimeSpan limit) => WaitHandle.WaitAny([killedAtWrite.WaitHandle, exited.WaitHandle], limit) == 0;

    /// <summary>Waits up to <paramref name="time"/>; false when the program ended before.</summary>
    public bool Wait(TimeSpan time) => !process.WaitForExit(time);

    /// <summary>SIGKILL: the process stops where it stands, as at a power cut of the program.</summary>
    public void Kill()
    {
        killSent = true;
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
    }

    /// <summary>SIGTERM: the program saves and quits, as when the system shuts down.</summary>
    public void Terminate()
    {
        if (!process.HasExited) _ = SendSignal(process.Id, SigTerm);
    }

    public int WaitForExit()
    {
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        watcher.Dispose();
        if (!process.HasExited) Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        lock (output) output.Add(line);
        if (!line.Contains(StartedLine, StringComparison.Ordinal) || started.IsSet) return;
        Interlocked.Exchange(ref startedTicks, sinceStart.Elapsed.Ticks);
        started.Set();
    }

    private void OnCreated(string? name)
    {
        if (name is null || !IsWrite(name)) return;
        Interlocked.Increment(ref writes);
        if (!armed || killSent || (aim is { } file && DataFolder.WrittenFile(name) != file)) return;
        var until = Stopwatch.GetTimestamp() + delayTicks;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
        Kill();
        killedAtWrite.Set();
    }

    // The game's durable writes go through a temporary file; the leaderboard's through SQLite's journal. The start-up's
    // probe of the folder is no save.
    private static bool IsWrite(string name) =>
        (name.EndsWith(".tmp", StringComparison.Ordinal) && !name.StartsWith(".write-check", StringComparison.Ordinal))
        || name.EndsWith("-journal", StringComparison.Ordinal);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);
}
