using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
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

    /// <exception cref="InvalidDataException">The settings file is not valid JSON, or a log level is unknown.</exception>
    public static IConfigurationRoot Load(string folder)
    {
        var file = Path.Combine(Path.GetFullPath(folder), FileName);
        var builder = new ConfigurationBuilder()
            .AddJsonFile(file, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
        IConfigurationRoot configuration;
        try
        {
            configuration = builder.Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file} could not be read: {JsonReason(e)}", e);
        }
        CheckLogLevels(configuration.GetSection("Logging"));
        return configuration;
    }

    // The JSON reader counts lines and positions from 0; people count from 1.
    private static string JsonReason(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is not JsonException json) continue;
            var reason = json.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            return json.LineNumber is { } line
                ? $"line {line + 1}, position {json.BytePositionInLine.GetValueOrDefault() + 1}: {reason}"
                : reason;
        }
        return e.InnerException?.Message ?? e.Message;
    }

    // Logging reads its levels only when the first logger is made; a wrong one would stop the program there.
    private static void CheckLogLevels(IConfigurationSection logging)
    {
        foreach (var setting in logging.AsEnumerable())
        {
            if (setting.Value is null || !setting.Key.Contains(":LogLevel:", StringComparison.OrdinalIgnoreCase)) continue;
            if (!Enum.TryParse<LogLevel>(setting.Value, ignoreCase: true, out var level) || !Enum.IsDefined(level))
                throw new InvalidDataException(
                    $"The setting {setting.Key} is '{setting.Value}': expected one of {string.Join(", ", Enum.GetNames<LogLevel>())}.");
        }
    }

    /// <summary>
    /// Copies the configured settings into <paramref name="settings"/>; a key that is absent leaves its setting as it
    /// is. Keys: TimeServer:BaseUrl, TimeServer:TimeoutSeconds, GameServer:BaseUrl,
    /// GameServer:TimeoutSeconds, GameServer:Friends (a list), Store:PageUrl, Social:SharePictureUrl, Social:AppId,
    /// Social:PictureTimeoutSeconds, Social:ProfileName, Social:ProfilePictureUrl, Social:Friends (a list),
    /// Social:InvitableFriends (a list), LeaderboardId, GameServicesPlayerName, GameServicesSignInFails,
    /// RewardedVideo:Available, RewardedVideo:FailsToShow, RewardedVideo:Seconds.
    /// </summary>
    /// <exception cref="InvalidDataException">A number or a yes/no setting cannot be read.</exception>
    public static void Apply(IConfiguration configuration, string dataFolder, GameSettings settings)
    {
        var c = configuration;
        settings.TimeServerBaseUrl = c["TimeServer:BaseUrl"] ?? settings.TimeServerBaseUrl;
        settings.TimeServerTimeout = Seconds(c, "TimeServer:TimeoutSeconds") ?? settings.TimeServerTimeout;
        settings.GameServerBaseUrl = c["GameServer:BaseUrl"] ?? settings.GameServerBaseUrl;
        settings.GameServerTimeout = Seconds(c, "GameServer:TimeoutSeconds") ?? settings.GameServerTimeout;
        settings.GameServerFriends = Names(c, "GameServer:Friends") ?? settings.GameServerFriends;
        settings.StorePageUrl = c["Store:PageUrl"] ?? settings.StorePageUrl;
        settings.SharePictureUrl = c["Social:SharePictureUrl"] ?? settings.SharePictureUrl;
        settings.SocialAppId = c["Social:AppId"] ?? settings.SocialAppId;
        settings.PictureDownloadTimeout = Seconds(c, "Social:PictureTimeoutSeconds") ?? settings.PictureDownloadTimeout;
        settings.SocialProfileName = c["Social:ProfileName"] ?? settings.SocialProfileName;
        settings.SocialProfilePictureUrl = c["Social:ProfilePictureUrl"] ?? settings.SocialProfilePictureUrl;
        settings.SocialFriends = Names(c, "Social:Friends") ?? settings.SocialFriends;
        settings.SocialInvitableFriends = Names(c, "Social:InvitableFriends") ?? settings.SocialInvitableFriends;
        settings.LeaderboardId = c["LeaderboardId"] ?? settings.LeaderboardId;
        settings.GameServicesPlayerName = c["GameServicesPlayerName"] ?? settings.GameServicesPlayerName;
        settings.GameServicesSignInFails = YesNo(c, "GameServicesSignInFails") ?? settings.GameServicesSignInFails;
        settings.RewardedVideoAvailable = YesNo(c, "RewardedVideo:Available") ?? settings.RewardedVideoAvailable;
        settings.RewardedVideoFailsToShow = YesNo(c, "RewardedVideo:FailsToShow") ?? settings.RewardedVideoFailsToShow;
        settings.RewardedVideoLength = Seconds(c, "RewardedVideo:Seconds") ?? settings.RewardedVideoLength;
        settings.DataFolder = dataFolder;
    }

    private static TimeSpan? Seconds(IConfiguration c, string key)
    {
        if (c[key] is not { Length: > 0 } text) return null;
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 3600)
            return TimeSpan.FromSeconds(s);
        throw new InvalidDataException($"The setting {key} is '{text}': expected a number of seconds above 0 and up to 3600.");
    }

    private static bool? YesNo(IConfiguration c, string key)
    {
        if (c[key] is not { Length: > 0 } text) return null;
        return bool.TryParse(text, out var b) ? b : throw new InvalidDataException($"The setting {key} is '{text}': expected true or false.");
    }

    /// <summary>A list setting (a JSON array, or KEY__0, KEY__1 … in the environment); null when absent.</summary>
    private static List<string>? Names(IConfiguration c, string key)
    {
        var section = c.GetSection(key);
        if (!section.Exists()) return null;
        var names = new List<string>();
        foreach (var child in section.GetChildren())
            if (!string.IsNullOrWhiteSpace(child.Value)) names.Add(child.Value.Trim());
        return names;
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
