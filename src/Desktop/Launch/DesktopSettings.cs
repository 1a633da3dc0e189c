using Microsoft.Extensions.Configuration;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Desktop.Launch;

/// <summary>
/// Deployment settings: appsettings.json beside the program, overridden by environment variables that start
/// with <see cref="EnvironmentPrefix"/> ("TUMBLECRATE_TimeServer__BaseUrl" sets "TimeServer:BaseUrl").
/// </summary>
public static class DesktopSettings
{
    public const string EnvironmentPrefix = "TUMBLECRATE_";
    public const string FileName = "appsettings.json";

    /// <exception cref="InvalidDataException">The settings file is not valid JSON.</exception>
    public static IConfigurationRoot Load(string folder)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(folder), FileName), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
        try
        {
            return builder.Build();
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{Path.Combine(folder, FileName)} could not be read: {e.InnerException?.Message ?? e.Message}", e);
        }
    }

    /// <summary>Copies the game's settings into <see cref="GameSettings"/>; an absent key leaves the setting empty.</summary>
    public static void Apply(IConfiguration configuration, string dataFolder)
    {
        GameSettings.TimeServerBaseUrl = configuration["TimeServer:BaseUrl"] ?? "";
        GameSettings.StorePageUrl = configuration["Store:PageUrl"] ?? "";
        GameSettings.SharePictureUrl = configuration["Social:SharePictureUrl"] ?? "";
        GameSettings.SocialAppId = configuration["Social:AppId"] ?? "";
        GameSettings.DataFolder = dataFolder;
    }

    /// <summary>The command line's folder, else the "Data:Folder" setting, else the user's data folder.</summary>
    public static string DataFolder(string? commandLine, IConfiguration configuration)
    {
        var chosen = !string.IsNullOrWhiteSpace(commandLine) ? commandLine
            : configuration["Data:Folder"] is { Length: > 0 } configured && !string.IsNullOrWhiteSpace(configured) ? configured
            : FilePreferenceStore.DefaultFolder();
        return Path.GetFullPath(chosen);
    }
}
