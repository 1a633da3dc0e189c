using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Content;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop;

/// <summary>The composition root: settings, logging and the window host around one world.</summary>
public static class DesktopProgram
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadSetup = 2;

    /// <summary>Parses <paramref name="args"/> and runs the program; <paramref name="registerContent"/> fills the world.</summary>
    public static int Launch(string[] args, Action<GameEngine> registerContent) =>
        DesktopCommandLine.Invoke(DesktopCommandLine.Create(options => Run(options, registerContent)), args);

    public static int Run(LaunchOptions options, Action<GameEngine> registerContent)
    {
        if (options.CheckContent is { } folder) return CheckContent(folder.Length == 0 ? null : folder, Console.Out);
        // Opening the window is the longest step of a start: the settings and the logging are made ready meanwhile.
        // It opens hidden, so that a start refused on what they say ends without a window having shown.
        var preparing = Task.Run(() =>
        {
            var prepared = Prepare(options);
            if (prepared is not null) LoadAhead(registerContent);
            return prepared;
        });
        var windowProblem = DesktopHost.OpenWindow(options);
        try
        {
            if (preparing.GetAwaiter().GetResult() is not { } prepared) return ExitBadSetup;
            using var crashes = prepared.Crashes;
            using var loggers = prepared.Loggers;
            var log = loggers.CreateLogger("TumbleCrate.Desktop");
            try
            {
                if (windowProblem is not null) throw new HostSetupException(windowProblem);
                return new DesktopHost(options, prepared.Configuration, loggers, registerContent, crashes).Run();
            }
            catch (HostSetupException e)
            {
                log.LogError("{Reason}", e.Message);
                return ExitBadSetup;
            }
            catch (Exception e)
            {
                log.LogCritical(e, "The program stopped on an error.");
                crashes.Write(e);
                return ExitFailed;
            }
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    private sealed record Prepared(IConfigurationRoot Configuration, CrashTrail Crashes, ILoggerFactory Loggers);

    /// <summary>The settings, the crash trail and the logging; null when the settings cannot be read (said on the console).</summary>
    private static Prepared? Prepare(LaunchOptions options)
    {
        IConfigurationRoot configuration;
        try
        {
            configuration = DesktopSettings.Load(AppContext.BaseDirectory);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
        var crashes = new CrashTrail(DesktopSettings.DataFolder(options.DataFolder, configuration));
        crashes.Install();
        var loggers = LoggerFactory.Create(b => b
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            })
            .AddProvider(crashes.LogLines));
        return new Prepared(configuration, crashes, loggers);
    }

    /// <summary>
    /// Registers the content into a world of its own, which is then dropped, so that what the world and the content
    /// need loaded and set up (types, tables) is ready when the real world is made once the window is open. A fault of
    /// a packaged file is left for that registration to report.
    /// </summary>
    private static void LoadAhead(Action<GameEngine> registerContent)
    {
        var world = new GameEngine();
        try
        {
            registerContent(world);
        }
        catch (Exception e) when (DesktopHost.PackagedFileProblem(e) is not null)
        {
        }
        finally
        {
            world.Physics.Dispose();
        }
    }

    /// <summary>Prints every problem of the map files in <paramref name="folder"/> (the packaged ones when null); 1 if there is one.</summary>
    public static int CheckContent(string? folder, TextWriter output)
    {
        var problems = MapFiles.CheckAll(folder);
        foreach (var problem in problems) output.WriteLine(problem);
        output.WriteLine(problems.Count == 0 ? "Every map file is fine." : $"{problems.Count} problem(s) found.");
        return problems.Count == 0 ? ExitOk : ExitFailed;
    }
}

/// <summary>Something outside the game keeps it from starting (no display, a bad script, an unknown scene).</summary>
public sealed class HostSetupException(string message, Exception? inner = null) : Exception(message, inner);
