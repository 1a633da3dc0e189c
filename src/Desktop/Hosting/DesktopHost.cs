using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Content;
using TumbleCrate.Desktop.Audio;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Desktop.Rendering;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.UI;
using TumbleCrate.Runs;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Runs one world in a window: each displayed frame polls the window into the engine's input, runs the whole
/// logic steps due (each fed by the script and the pilot), draws once, feeds the audio streams and saves the
/// pictures asked for.
/// </summary>
internal sealed class DesktopHost
{
    private const int DefaultFrameRate = 60;
    private const int WarmUpMsPerFrame = 8;

    /// <summary>Numbers formatted ahead: beyond any score and most balances.</summary>
    private const int PreparedNumbers = 16383;

    private readonly LaunchOptions options;
    private readonly IConfiguration configuration;
    private readonly ILoggerFactory loggers;
    private readonly ILogger log;
    private readonly Action<GameEngine> registerContent;
    private readonly CrashTrail crashes;
    private readonly List<string> screenshotsDue = new();
    private volatile bool stopRequested;

    public DesktopHost(LaunchOptions options, IConfiguration configuration, ILoggerFactory loggers, Action<GameEngine> registerContent, CrashTrail crashes)
    {
        this.crashes = crashes;
        this.options = options;
        this.configuration = configuration;
        this.loggers = loggers;
        this.registerContent = registerContent;
        log = loggers.CreateLogger("TumbleCrate.Desktop");
    }

    /// <summary>Runs the world in the window <see cref="OpenWindow"/> opened; its caller closes it.</summary>
    public int Run()
    {
        var script = options.InputScript is { } file ? LoadScript(file) : null;
        using var frameLog = options.FrameLog is { } logPath ? OpenFrameLog(logPath) : null;
        var dataFolder = DesktopSettings.DataFolder(options.DataFolder, configuration);
        var settings = new GameSettings();
        try
        {
            DesktopSettings.Apply(configuration, dataFolder, settings);
        }
        catch (InvalidDataException e)
        {
            throw new HostSetupException(e.Message, e);
        }
        CheckScreenshotPaths();
        // A replay plays on preferences of its own, in memory: watching a run changes nothing of the player's and
        // may go on beside the game.
        var record = options.Replay is { } replayFile ? LoadRecord(replayFile) : null;
        using var instance = record is null ? TakeDataFolder(dataFolder) : null;
        if (instance is not null) RemoveUnfinishedWrites(dataFolder);
        IPreferenceStore preferences = record is null
            ? new FilePreferenceStore(Path.Combine(dataFolder, "prefs.json"), loggers.CreateLogger("TumbleCrate.Preferences"))
            : new MemoryPreferenceStore();

        // Ctrl+C and a polite kill end the loop like closing the window: preferences are saved, the exit code is 0.
        Console.CancelKeyPress += OnCancel;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var placement = PlaceWindow(dataFolder);
        try
        {
            using var audio = new RaylibAudioBackend(loggers.CreateLogger("TumbleCrate.Audio"));
            var seed = options.Seed ?? Environment.TickCount;
            var engine = new GameEngine(new EngineOptions
            {
                Seed = seed,
                LoggerFactory = loggers,
                Audio = audio,
                Preferences = preferences,
            });
            crashes.Watch(engine, seed);
            audio.Follow(engine.Resources);
            engine.Outside().Settings = settings;
            RunningGame.Register(engine);
            Global.m_store = preferences;
            using var fonts = Packaged(() => new FontSet(Path.Combine(GameContent.AssetFolder, "fonts", "DejaVuSans.ttf"),
                Path.Combine(GameContent.AssetFolder, "fonts", "DejaVuSans-Bold.ttf")));
            engine.Ui.Fonts = fonts;
            using var renderer = new FrameRenderer(engine, fonts, log);
            engine.Present = renderer.Draw;
            engine.Application.ScreenReader = renderer.Read;

            var servicesIdle = DesktopServices.Attach(engine);
            Packaged(() => registerContent(engine));
            audio.Preload(engine.Resources);
            _ = Task.Run(() => NumberText.Prepare(PreparedNumbers));
            RunReplay? replay = null;
            var first = record is null ? ChooseFirstScene(engine) : null;
            IEnumerator<string>? warmUp = WarmUp(engine, fonts, renderer).GetEnumerator();
            // The splash's first frame waits for none of it (it shows no text): the rest is done while the splash plays.
            if (first != GameContent.FirstScene)
            {
                while (Packaged(warmUp.MoveNext)) { }
                warmUp = null;
            }
            if (record is null)
            {
                var recorder = new RunRecorder();
                var runLog = loggers.CreateLogger("TumbleCrate.Runs");
                recorder.Finished += run => RunFiles.Keep(dataFolder, run, runLog);
                engine.Outside().Runs = recorder;
                StartFirstScene(engine, first);
            }
            else replay = StartReplay(engine, record);
            TellAboutLastCrash();
            var pilot = options.Autoplay is { } level ? new Autopilot(PilotSkill.FromLevel(level), seed) : null;
            ShowWindow(placement);
            Loop(engine, renderer, audio, script is null ? null : new ScriptPlayer(script), pilot, frameLog, replay, warmUp, ref placement);
            if (placement is not null) RememberPlacement(placement, dataFolder);
            preferences.Save();
            if (!servicesIdle()) log.LogWarning("The game services' storage did not finish before quitting.");
            return DesktopProgram.ExitOk;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    /// <summary>A crash since the last launch is told on screen: a game started from an icon has no console.</summary>
    private void TellAboutLastCrash()
    {
        if (crashes.TakePending() is not { } report) return;
        log.LogWarning("The last run stopped on an error; its report is {Report}", report);
        var folder = Path.GetDirectoryName(report)!;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)) folder = "~" + folder[home.Length..];
        androidMethd.showMobileToast("The game stopped on an error last time.");
        androidMethd.showMobileToast($"A report was saved as\n{Path.GetFileName(report)}\nin {folder}");
    }

    /// <summary>Runs a step that reads packaged files; a file that cannot be used stops the start with one line naming it.</summary>
    private static T Packaged<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (PackagedFileProblem(e) is { } problem)
        {
            throw new HostSetupException(problem, e);
        }
    }

    private static void Packaged(Action step) => Packaged(() =>
    {
        step();
        return 0;
    });

    internal static string? PackagedFileProblem(Exception e) => e switch
    {
        MapFileException { Problems: [var first, ..] } m => m.Problems.Count == 1 ? first.ToString()
            : $"{first} (and {m.Problems.Count - 1} more; --check-content lists them all)",
        FileNotFoundException f => $"{f.Message} {f.FileName}",
        InvalidDataException or DirectoryNotFoundException => e.Message,
        _ => null,
    };

    // Two copies on one folder would both spend the same coins; a folder that cannot be used is said so in the game.
    private static FolderLock? TakeDataFolder(string folder) => FolderLock.TryTake(folder, out var held) switch
    {
        FolderLock.Outcome.HeldElsewhere => throw new HostSetupException(
            $"Another copy of Tumble Crate is running on the data folder {folder}; close it first, or give this one its own --data-dir."),
        _ => held,
    };

    // A kill in the middle of a write leaves its temporary file beside the file it was to replace; the stores of the
    // progress and the social session clear their own.
    private void RemoveUnfinishedWrites(string dataFolder)
    {
        foreach (var file in (ReadOnlySpan<string>)[WindowPlacement.FileName, RunFiles.LastRun, RunFiles.BestRun])
            if (DurableFile.RemoveLeftovers(Path.Combine(dataFolder, file)) is > 0 and var removed)
                log.LogInformation("Removed {Count} unfinished write(s) of {File}.", removed, file);
    }

    // A picture that cannot be saved is known before the window opens, not after the run it was to show.
    private void CheckScreenshotPaths()
    {
        if (options.Screenshot is { } file)
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) throw new HostSetupException($"--screenshot names a folder ({full}); give it a file name such as {Path.Combine(full, "last.png")}.");
            if (DurableFile.ProblemWithFolder(Path.GetDirectoryName(full)!) is { } why) throw new HostSetupException($"--screenshot cannot be saved in {Path.GetDirectoryName(full)}: {why}");
        }
        if (options.ScreenshotFolder is { } folder && DurableFile.ProblemWithFolder(Path.GetFullPath(folder)) is { } reason)
            throw new HostSetupException($"--screenshot-every cannot save into {Path.GetFullPath(folder)}: {reason}");
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stopRequested = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    private static RunRecord LoadRecord(string file)
    {
        try
        {
            return RunRecordCodec.Read(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RunRecordFormatException)
        {
            throw new HostSetupException($"The run record cannot be played: {e.Message}", e);
        }
    }

    private RunReplay StartReplay(GameEngine engine, RunRecord record)
    {
        if (record.GameVersion != RunRecord.CurrentGameVersion)
            log.LogWarning("The run was recorded by game version {Theirs}; this is {Ours}: it may play out otherwise.", record.GameVersion, RunRecord.CurrentGameVersion);
        try
        {
            var replay = RunReplay.Start(engine, record);
            log.LogInformation("Replaying a run on {Map}: score {Score} over {Seconds:F0} s", record.Map, record.Result.Score, record.Result.Frames / 60.0);
            return replay;
        }
        catch (ArgumentException e)
        {
            throw new HostSetupException($"The run record cannot be played: {e.Message}", e);
        }
    }

    private static InputScript LoadScript(string file)
    {
        try
        {
            return InputScript.Load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InputScriptException)
        {
            throw new HostSetupException($"The input script cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// Opens the window hidden, at the --windowed size, else at the design size until <see cref="PlaceWindow"/> puts it
    /// in its place; the first thing a start does, since it takes longest. A start refused later (another copy on the
    /// data folder, a bad setting) ends without a window shown: <see cref="ShowWindow"/> comes just before the first
    /// frame. Returns why it could not be opened, or null.
    /// </summary>
    internal static string? OpenWindow(LaunchOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                      && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "No display to open the window on (DISPLAY is not set). Run it on a desktop, or under a virtual display: xvfb-run -a TumbleCrate";
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        var first = options.Windowed ?? new WindowSize(Screen.LogicalWidth, Screen.LogicalHeight);
        InitWindow(first.Width, first.Height, "Tumble Crate");
        if (!IsWindowReady()) return "The window could not be opened (no OpenGL 3.3 display?).";
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // The loop paces its frames itself (see FramePacer): raylib's wait would only add its own drift.
        SetTargetFPS(0);
        return null;
    }

    /// <summary>
    /// Gives the hidden window its icon and its place: where it stood last time (fitted onto a display that exists),
    /// else 9:16 in the middle of the display, unless --windowed asked for a size. Returns the placement to remember at
    /// the end, or null when this launch's size was asked for and is not to be remembered.
    /// </summary>
    private WindowPlacement? PlaceWindow(string dataFolder)
    {
        SetIcon();
        if (options.Windowed is not null) return null;

        if (WindowPlacement.Load(dataFolder, log) is { } saved)
        {
            var placed = saved.FitOnto(Displays());
            SetWindowSize(placed.Width, placed.Height);
            SetWindowPosition(placed.X, placed.Y);
            return placed;
        }
        var monitor = GetCurrentMonitor();
        var at = GetMonitorPosition(monitor);
        var (w, h) = Letterbox.InitialWindow(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var x = (int)at.X + Math.Max(0, (GetMonitorWidth(monitor) - w) / 2);
        var y = (int)at.Y + Math.Max(0, (GetMonitorHeight(monitor) - h) / 2);
        SetWindowSize(w, h);
        SetWindowPosition(x, y);
        return new WindowPlacement(x, y, w, h, false, monitor);
    }

    /// <summary>Shows the window in its place, full screen when it was left so: the start can no longer be refused.</summary>
    private static void ShowWindow(WindowPlacement? placement)
    {
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement is { FullScreen: true }) ToggleBorderlessWindowed();
    }

    private static List<DisplayArea> Displays()
    {
        var displays = new List<DisplayArea>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            displays.Add(new DisplayArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return displays;
    }

    /// <summary>Where the window stands now; while full screen, the windowed rectangle it had before.</summary>
    private static WindowPlacement Placement(WindowPlacement before)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return before with { FullScreen = true, Display = GetCurrentMonitor() };
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), false, GetCurrentMonitor());
    }

    private void RememberPlacement(WindowPlacement placement, string dataFolder)
    {
        try
        {
            placement.Save(dataFolder);
        }
        catch (IOException e)
        {
            log.LogWarning("The window's placement could not be saved ({Reason}).", e.Message);
        }
    }

    /// <summary>The window's icon: the game's crate, from the packaged pictures.</summary>
    private void SetIcon()
    {
        var path = Path.Combine(GameContent.AssetFolder, "Textures", "crate.png");
        if (!File.Exists(path))
        {
            log.LogWarning("The window's icon {File} is missing.", path);
            return;
        }
        var image = LoadImage(path);
        ImageResize(ref image, 64, 64);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private string? ChooseFirstScene(GameEngine engine)
    {
        try
        {
            return StartScene.Choose(options.Scene, GameContent.FirstScene, engine.Scenes);
        }
        catch (ArgumentException e)
        {
            throw new HostSetupException(e.Message, e);
        }
    }

    private void StartFirstScene(GameEngine engine, string? scene)
    {
        if (scene is null)
        {
            log.LogWarning("No scene is registered yet; the window shows an empty world.");
            return;
        }
        log.LogInformation("Starting scene {Scene}", scene);
        engine.LoadSceneNow(scene);
    }

    /// <summary>
    /// What the game scene's first frames would otherwise wait for, in pieces of a few milliseconds a frame after the
    /// first is shown: the physics bodies the game reserves, the fonts, raylib's exports bound, every template built on first use (maps, with their design files read), how each
    /// template is copied, what the engine finds out about each component type, every picture on the GPU, and each template drawn once.
    /// </summary>
    private static IEnumerable<string> WarmUp(GameEngine engine, FontSet fonts, FrameRenderer renderer)
    {
        // Before any collider takes part, as if the world had been made with them; a batch at a time, each touching its
        // bodies once in a step of their own.
        for (var left = GameContent.ReservedBodies; left > 0; left -= PhysicsWorld.ReserveBatch)
        {
            engine.Physics.Reserve(Math.Min(left, PhysicsWorld.ReserveBatch));
            yield return "bodies";
        }
        fonts.Load();
        yield return "fonts";
        foreach (var piece in BindNativeCalls()) yield return piece;
        // Built templates are kept, and pictures stay loaded until the game drops those it no longer uses.
        foreach (var path in engine.Resources.Unbuilt.ToArray())
        {
            engine.Resources.Load<object>(path);
            yield return path;
        }
        foreach (var template in Templates(engine.Resources))
        {
            GameEngine.PrepareCopies(template);
            yield return template.Name;
        }
        GameEngine.PrepareComponentTypes(Templates(engine.Resources));
        yield return "component types";
        foreach (var path in engine.Resources.Paths.ToArray())
            if (renderer.Preload(path)) yield return path;
        foreach (var template in Templates(engine.Resources))
        {
            renderer.DrawAhead(template);
            yield return template.Name;
        }
    }

    /// <summary>
    /// Binds every raylib export ahead, a batch a piece: each is bound at its first call, which makes a string of the
    /// library's name, and some are first called in play (the revive offer's countdown ring, a video's panel).
    /// </summary>
    internal static IEnumerable<string> BindNativeCalls()
    {
        var bound = 0;
        foreach (var method in typeof(Raylib).GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if ((method.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) == 0) continue;
            try
            {
                Marshal.Prelink(method);
            }
            catch (EntryPointNotFoundException)
            {
                // An export this build of the library lacks: it fails only if it is called, as it would have.
            }
            if (++bound % 64 == 0) yield return "native calls";
        }
    }

    private static IEnumerable<GameObject> Templates(ResourceRegistry resources)
    {
        foreach (var path in resources.Paths.ToArray())
            if (resources.Load<GameObject>(path) is { IsTemplate: true } template) yield return template;
    }

    private void Loop(GameEngine engine, FrameRenderer renderer, RaylibAudioBackend audio, ScriptPlayer? script, Autopilot? pilot, FrameLog? frameLog,
        RunReplay? replay, IEnumerator<string>? warmUp, ref WindowPlacement? placement)
    {
        var input = new WindowInput();
        var pacer = new FramePacer();
        var shown = new ShownLog(log);
        var focus = new FocusGate(engine, audio.Hold, options.RunUnfocused);
        var clock = new LogicClock();
        // A bounded run reports what its second half allocated: steady play should allocate nothing.
        var steadyFrom = options.Frames is { } n ? n / 2 + 1 : int.MaxValue;
        var steadyBytes = 0L;
        var frame = 1;
        var warmStart = 0L;
        for (; options.Frames is not { } limit || frame <= limit; frame++)
        {
            if (frame == steadyFrom) steadyBytes = GC.GetAllocatedBytesForCurrentThread();
            if (WindowShouldClose() || engine.Application.QuitRequested || stopRequested) break;
            frameLog?.BeginFrame();

            pacer.Rate = options.MaxFps ?? (engine.Application.TargetFrameRate > 0 ? engine.Application.TargetFrameRate : DefaultFrameRate);
            if (!focus.Update(IsWindowFocused()))
            {
                renderer.Redraw();
                EndFrame(frame);
                continue;
            }
            // While a run plays back, the window's input is not the game's: it would change the run.
            if (replay is not { Done: false }) input.Poll(engine.Input, renderer.Layout);
            for (var steps = options.FixedStep ? 1 : clock.Advance(GetFrameTime()); steps > 0; steps--)
            {
                // Scripts and the pilot act per logic step: the engine's frame count is the step to come.
                script?.Play((int)engine.Time.FrameCount + 1, engine.Input, screenshotsDue);
                replay?.BeforeStep(engine);
                pilot?.Drive(engine);
                engine.Tick(LogicClock.StepSeconds);
                // The window's own key, read where the game reads keys, so that a script's F11 counts too.
                if (engine.Input.GetKeyDown(Key.F11))
                {
                    // The windowed rectangle is what full screen comes back to, and what is remembered with it.
                    if (placement is not null && !IsWindowState(ConfigFlags.BorderlessWindowMode)) placement = Placement(placement);
                    ToggleBorderlessWindowed();
                }
            }
            engine.Draw();
            shown.FrameShown(engine.ActiveSceneName);
            audio.Update();
            EndFrame(frame);
            if (warmUp is not null) WarmNext(warmUp);
        }
        // Read before the frame log's summary and the messages are made, which are no frame's.
        var steadyAllocated = GC.GetAllocatedBytesForCurrentThread() - steadyBytes;
        // Closed before the message is made: the message's arguments would count in the last frame's bytes.
        if (frameLog?.Close() is { } summary) log.LogInformation("Frame log: {Summary}", summary);
        if (frame > steadyFrom) log.LogInformation("Frames {From}-{To} allocated {Bytes} bytes", steadyFrom, frame - 1, steadyAllocated);
        if (options.Screenshot is { } last) Save(renderer, last);
        if (placement is not null) placement = Placement(placement);

        // Pieces of the warm-up until a share of the frame is spent, the pacer's wait being the rest.
        void WarmNext(IEnumerator<string> pieces)
        {
            var now = Stopwatch.GetTimestamp();
            if (warmStart == 0) warmStart = now;
            var until = now + Stopwatch.Frequency * WarmUpMsPerFrame / 1000;
            while (Packaged(pieces.MoveNext))
                if (Stopwatch.GetTimestamp() >= until) return;
            warmUp = null;
            log.LogInformation("Warmed up by frame {Frame}, in {Milliseconds:F0} ms", frame, Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds);
        }

        void EndFrame(int frame)
        {
            SaveDue(frame, renderer);
            var waited = pacer.Wait();
            frameLog?.EndFrame(renderer.LastCost, waited);
        }
    }

    private static FrameLog OpenFrameLog(string path)
    {
        try
        {
            return new FrameLog(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostSetupException($"The frame log cannot be written to {path}: {e.Message}", e);
        }
    }

    private void SaveDue(int frame, FrameRenderer renderer)
    {
        for (var i = 0; i < options.ScreenshotAt.Count; i++)
            if (options.ScreenshotAt[i].Frame == frame) screenshotsDue.Add(options.ScreenshotAt[i].Path);
        if (options.ScreenshotEvery > 0 && frame % options.ScreenshotEvery == 0)
            screenshotsDue.Add(Path.Combine(options.ScreenshotFolder!, $"frame-{frame:D5}.png"));
        foreach (var path in screenshotsDue) Save(renderer, path);
        screenshotsDue.Clear();
    }

    // A picture that cannot be written costs that picture only: the run and the save on quit go on.
    private void Save(FrameRenderer renderer, string path)
    {
        try
        {
            renderer.Save(path);
            log.LogInformation("Saved the frame to {Path}", path);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            log.LogError("The frame could not be saved to {Path}: {Reason}", path, e.Message);
        }
    }
}
