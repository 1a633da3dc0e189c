/*
 * Checks how the desktop program gets its settings. Load reads appsettings.json from a folder,
 * lays environment variables over it and refuses damaged JSON or unknown log levels. Apply then
 * converts the values and copies them into a GameSettings object, and DataFolder picks where data
 * is kept. The tests write their own file into a temporary folder, so they depend on no installed
 * configuration.
 */
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Desktop.Tests.Support;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Desktop.Tests;

/// <summary>Settings are read from the environment, which is process-wide: these tests run one at a time.</summary>
[Collection(nameof(SettingsTests))]
[CollectionDefinition(nameof(SettingsTests), DisableParallelization = true)]
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameSettings settings = new();

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so a variable set by
    /// one test is gone before the next one loads its settings.
    /// </summary>
    public void Dispose()
    {
        // Setting a variable to null deletes it from the process.
        Environment.SetEnvironmentVariable("TUMBLECRATE_Social__AppId", null);
        Environment.SetEnvironmentVariable("TUMBLECRATE_TimeServer__BaseUrl", null);
        folder.Dispose();
    }

    [Fact]
    public void The_file_beside_the_program_fills_the_game_settings_and_the_environment_overrides_it()
    {
        File.WriteAllText(folder.File("appsettings.json"), """
            { "TimeServer": { "BaseUrl": "http://127.0.0.1:5080" },
              "Store": { "PageUrl": "https://example.org/store" },
              "Social": { "SharePictureUrl": "https://example.org/share.png", "AppId": "from-file" } }
            """);
        // The prefix is dropped and the double underscore stands for the colon between sections,
        // so this variable has the key Social:AppId, the same as the entry in the file.
        Environment.SetEnvironmentVariable("TUMBLECRATE_Social__AppId", "from-environment");

        DesktopSettings.Apply(DesktopSettings.Load(folder.Path), "/data", settings);

        Assert.Equal("http://127.0.0.1:5080", settings.TimeServerBaseUrl);
        Assert.Equal("https://example.org/store", settings.StorePageUrl);
        Assert.Equal("https://example.org/share.png", settings.SharePictureUrl);
        Assert.Equal("from-environment", settings.SocialAppId);
        Assert.Equal("/data", settings.DataFolder);
    }

    [Fact]
    public void Without_a_file_the_environment_still_counts_and_absent_keys_leave_their_settings_alone()
    {
        Environment.SetEnvironmentVariable("TUMBLECRATE_TimeServer__BaseUrl", "http://10.0.0.2:9000");
        // Set before Apply, to show that a key found in neither source does not overwrite the
        // value already there.
        settings.StorePageUrl = "kept";

        DesktopSettings.Apply(DesktopSettings.Load(folder.Path), "/data", settings);

        Assert.Equal("http://10.0.0.2:9000", settings.TimeServerBaseUrl);
        Assert.Equal("kept", settings.StorePageUrl);
    }

    [Fact]
    public void Lists_times_and_switches_are_read_from_their_json_forms()
    {
        // Covers the conversions from JSON: fractional seconds to a TimeSpan, arrays to lists, and
        // true or false to switches.
        File.WriteAllText(folder.File("appsettings.json"), """
            { "TimeServer": { "TimeoutSeconds": 2.5 },
              "Social": { "PictureTimeoutSeconds": 4, "ProfileName": " Ann ", "Friends": [ "Bo", " ", "Cy" ], "InvitableFriends": [] },
              "LeaderboardId": "board", "GameServicesPlayerName": "Ann", "GameServicesSignInFails": true,
              "RewardedVideo": { "Available": false, "FailsToShow": true, "Seconds": 3 } }
            """);

        DesktopSettings.Apply(DesktopSettings.Load(folder.Path), "/data", settings);

        Assert.Equal(TimeSpan.FromSeconds(2.5), settings.TimeServerTimeout);
        Assert.Equal(TimeSpan.FromSeconds(4), settings.PictureDownloadTimeout);
        // The profile name keeps its surrounding spaces, while a friend entry that is blank is
        // dropped from the list.
        Assert.Equal(" Ann ", settings.SocialProfileName);
        Assert.Equal(new[] { "Bo", "Cy" }, settings.SocialFriends);
        Assert.Equal(("board", "Ann", true), (settings.LeaderboardId, settings.GameServicesPlayerName, settings.GameServicesSignInFails));
        Assert.Equal((false, true, TimeSpan.FromSeconds(3)), (settings.RewardedVideoAvailable, settings.RewardedVideoFailsToShow, settings.RewardedVideoLength));
    }

    /// <summary>
    /// Text that is no number, a timeout of zero, a word that is no switch and a negative length
    /// are refused. The message must hold the key in its colon form, so the user can find the
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "TimeServer": { "TimeoutSeconds": "soon" } }""", "TimeServer:TimeoutSeconds")]
    [InlineData("""{ "Social": { "PictureTimeoutSeconds": 0 } }""", "Social:PictureTimeoutSeconds")]
    [InlineData("""{ "GameServicesSignInFails": "maybe" }""", "GameServicesSignInFails")]
    [InlineData("""{ "RewardedVideo": { "Seconds": -1 } }""", "RewardedVideo:Seconds")]
    public void A_setting_that_cannot_be_read_is_refused_with_its_key(string json, string key)
    {
        File.WriteAllText(folder.File("appsettings.json"), json);
        // Load and Apply both run inside the delegate, so the test does not depend on which of
        // them refuses the value.
        var e = Assert.Throws<InvalidDataException>(() => DesktopSettings.Apply(DesktopSettings.Load(folder.Path), "/data", settings));
        Assert.Contains(key, e.Message);
    }

    [Theory]
    [InlineData("{ \"TimeServer\": ", "line 1, position 17")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": 2 x\n}", "line 3, position 10")]
    public void A_damaged_settings_file_is_refused_with_its_name_line_and_position(string json, string where)
    {
        File.WriteAllText(folder.File("appsettings.json"), json);
        var e = Assert.Throws<InvalidDataException>(() => DesktopSettings.Load(folder.Path));
        Assert.Contains("appsettings.json", e.Message);
        Assert.True(e.Message.Contains(where), e.Message);
        // The message has to stay on one line even though the JSON in the second row spans
        // several.
        Assert.DoesNotContain("\n", e.Message);
    }

    /// <summary>
    /// The level is checked for the general section, for a single provider such as Console, and for
    /// a value from the environment. A number is refused as well, although plain enum parsing would
    /// accept "7".
    /// </summary>
    [Theory]
    [InlineData("""{ "Logging": { "LogLevel": { "Default": "Loud" } } }""", null, "Logging:LogLevel:Default")]
    [InlineData("""{ "Logging": { "Console": { "LogLevel": { "TumbleCrate": "7" } } } }""", null, "Logging:Console:LogLevel:TumbleCrate")]
    [InlineData("{}", "Chatty", "Logging:LogLevel:TumbleCrate")]
    public void An_unknown_log_level_is_refused_with_its_key(string json, string? fromEnvironment, string key)
    {
        File.WriteAllText(folder.File("appsettings.json"), json);
        // A null here removes the variable, so the first two rows depend on the file alone.
        Environment.SetEnvironmentVariable("TUMBLECRATE_Logging__LogLevel__TumbleCrate", fromEnvironment);
        try
        {
            // Load itself must refuse the level, before Apply is reached.
            var e = Assert.Throws<InvalidDataException>(() => DesktopSettings.Load(folder.Path));
            Assert.Contains(key, e.Message);
            // The message also has to name a level that would be accepted, Warning among them.
            Assert.Contains("Warning", e.Message);
        }
        finally
        {
            // Dispose does not clear this variable, so it is removed here even when an assertion
            // fails; otherwise later loads in this process would see the bad level.
            Environment.SetEnvironmentVariable("TUMBLECRATE_Logging__LogLevel__TumbleCrate", null);
        }
    }

    [Fact]
    public void Known_log_levels_pass_in_any_case()
    {
        File.WriteAllText(folder.File("appsettings.json"), """{ "Logging": { "LogLevel": { "Default": "warning", "X": "None" } } }""");
        // The value comes back as it was written: the check ignores case but does not rewrite the
        // text.
        Assert.Equal("warning", DesktopSettings.Load(folder.Path)["Logging:LogLevel:Default"]);
    }

    /// <summary>
    /// The first source with a usable value wins. A command line value of nothing but spaces counts
    /// as not given.
    /// </summary>
    [Theory]
    [InlineData("/from/command/line", "/from/settings", "/from/command/line")]
    [InlineData(null, "/from/settings", "/from/settings")]
    [InlineData(null, "", null)]
    [InlineData("  ", null, null)]
    public void The_data_folder_comes_from_the_command_line_then_the_settings_then_the_user_folder(string? commandLine, string? setting, string? expected)
    {
        // A null setting leaves the key out altogether. Other values go into the JSON unescaped,
        // so the rows use forward slashes.
        var json = setting is null ? "{}" : $"{{ \"Data\": {{ \"Folder\": \"{setting}\" }} }}";
        File.WriteAllText(folder.File("appsettings.json"), json);
        var chosen = DesktopSettings.DataFolder(commandLine, DesktopSettings.Load(folder.Path));
        // The expected path goes through GetFullPath because on Windows a path such as
        // /from/settings gains a drive letter.
        Assert.Equal(Path.GetFullPath(expected ?? FilePreferenceStore.DefaultFolder()), chosen);
    }
}
