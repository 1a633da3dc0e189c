using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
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
        IConfigurationRoot configuration;
        try
        {
            configuration = DesktopSettings.Load(AppContext.BaseDirectory);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitBadSetup;
        }
        using var crashes = new CrashTrail(DesktopSettings.DataFolder(options.DataFolder, configuration));
        crashes.Install();
        using var loggers = LoggerFactory.Create(b => b
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            })
            .AddProvider(crashes.LogLines));
        var log = loggers.CreateLogger("TumbleCrate.Desktop");
        try
        {
            return new DesktopHost(options, configuration, loggers, registerContent, crashes).Run();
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
