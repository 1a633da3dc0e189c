/*
 * Tests how progress moves between a preference store and the static Global when values are out of
 * range, of the wrong kind or impossible to write. A load test first hands its store to
 * Global.ResetToClassDefaults, then calls Global.readData, which loads from that store and returns
 * what it had to replace. Messages to the player arrive as showToast calls on a recording host,
 * attached in the constructor before a test body runs.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests;

/// <summary>Saved progress that is out of range, or that cannot be written: the player keeps what is sound and is told once.</summary>
public sealed class SavedProgressFaultTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly RecordingAndroidHost host = new();
    private readonly TempFolder folder = new();

    public SavedProgressFaultTests() => HostBridge.AttachStandIn(h.Engine, host);

    public void Dispose()
    {
        h.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each use over the calls made so far, so a test can look at it again after
    /// further saves.
    /// </summary>
    private IEnumerable<string> Toasts => host.Calls.Where(c => c.Method == "showToast").Select(c => (string)c.Args[0]);

    /// <summary>
    /// Values that load unchanged, so a test that spoils one key sees the effect of that key alone.
    /// The role set is a bit mask: 0b101 owns roles 0 and 2, and the chosen role 2 is one of them.
    /// </summary>
    private static MemoryPreferenceStore GoodStore()
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in new[] { ("maxscore", 88), ("gold", 4200), ("m_curDay", 737), ("adscount", 3), ("rateScore", 120), ("roles", 0b101), ("roles2", 2) })
            store.SetInt(key, value);
        return store;
    }

    /// <summary>
    /// The order is the one the expected tuples use: best score, coins, day, ads count, rate score,
    /// role set, chosen role.
    /// </summary>
    private static (int, int, int, int, int, int, int) Loaded() =>
        (Global.MaxScore, Global.Gold, Global.m_curDay, Global.m_adsCount, Global.m_rateScore, Global.m_roles, Global.m_curUsedRoldIdx);

    /// <summary>
    /// Each row spoils one key and gives the whole state expected after loading. With gold at -500
    /// only the coins change, to 0. With roles at 1 &lt;&lt; 8, a bit beyond the eight roles, the
    /// set falls back to 1, which is role 0 alone, and the chosen role 2 falls back to 0 with it.
    /// </summary>
    public static TheoryData<string, int, (int, int, int, int, int, int, int)> BadValues => new()
    {
        { "roles2", 99, (88, 4200, 737, 3, 120, 5, 0) },
        { "roles2", -1, (88, 4200, 737, 3, 120, 5, 0) },
        { "roles2", 1, (88, 4200, 737, 3, 120, 5, 0) },           // a role that is not owned
        { "roles", -1, (88, 4200, 737, 3, 120, 1, 0) },           // the chosen role goes with the set it was owned in
        { "roles", 1 << 8, (88, 4200, 737, 3, 120, 1, 0) },
        { "gold", -500, (88, 0, 737, 3, 120, 5, 2) },
        { "maxscore", -1, (0, 4200, 737, 3, 120, 5, 2) },
        { "adscount", -1000, (88, 4200, 737, 0, 120, 5, 2) },
        { "adscount", Global.MaxAdsCount + 1, (88, 4200, 737, 0, 120, 5, 2) },
        { "m_curDay", -5, (88, 4200, 0, 3, 120, 5, 2) },
        { "m_curDay", int.MaxValue, (88, 4200, 0, 3, 120, 5, 2) },
        { "rateScore", -50, (88, 4200, 737, 3, 0, 5, 2) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_out_of_range_is_put_back_to_its_default_alone_and_the_player_is_told_once(string key, int value, (int, int, int, int, int, int, int) expected)
    {
        var store = GoodStore();
        store.SetInt(key, value);
        Global.ResetToClassDefaults(store);

        var replaced = Global.readData(h.Engine.Log);

        Assert.Equal(expected, Loaded());
        // A number out of range is reported as key=value, while a value of the wrong kind is
        // reported by its key alone, as the file test below expects.
        Assert.Contains($"{key}={value}", replaced);
        Assert.Single(Toasts);
    }

    [Fact]
    public void Sound_progress_loads_silently_and_a_role_set_without_role_zero_only_gets_it_back()
    {
        var store = GoodStore();
        // Role 0 is missing from 0b100. Loading adds it, which gives 0b101 or 5, and this counts
        // neither as a replaced value nor as a reason for a toast.
        store.SetInt("roles", 0b100);
        Global.ResetToClassDefaults(store);
        Assert.Empty(Global.readData(h.Engine.Log));
        Assert.Equal((88, 4200, 737, 3, 120, 5, 2), Loaded());
        Assert.Empty(Toasts);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_in_the_file_is_replaced_alone()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"ints\":{\"maxscore\":88,\"gold\":\"lots\",\"roles\":5,\"roles2\":2}}");
        Global.ResetToClassDefaults(new FilePreferenceStore(path, NullLogger.Instance));
        // The ads count, the day and the rate score are absent from this file too, yet only gold
        // is reported: a missing key is not a fault.
        Assert.Equal(["gold"], Global.readData(h.Engine.Log));
        Assert.Equal((88, 0, 5, 2), (Global.MaxScore, Global.Gold, Global.m_roles, Global.m_curUsedRoldIdx));
    }

    [Fact]
    public void Coins_and_scores_saturate_instead_of_wrapping()
    {
        // Plain int addition would turn int.MaxValue + 1 into -2147483648, and 100 plus
        // int.MinValue would be far below 0. The sums must stop at int.MaxValue and at 0.
        Global.Gold = int.MaxValue;
        Global.addGold(1);
        Assert.Equal(int.MaxValue, Global.Gold);
        Global.Gold = 100;
        Global.addGold(int.MinValue);
        Assert.Equal(0, Global.Gold);
        Global.Score = int.MaxValue;
        Global.addScore(1);
        Assert.Equal(int.MaxValue, Global.Score);
    }

    [Fact]
    public void Saves_that_cannot_land_keep_progress_in_memory_tell_the_player_once_and_land_at_the_next_chance()
    {
        var data = folder.File("data");
        // A file that bears the folder's name keeps the folder from being created, so the save
        // fails without any change to permissions.
        File.WriteAllText(data, "a file where the data folder should be");
        var store = new FilePreferenceStore(Path.Combine(data, "prefs.json"), NullLogger.Instance);
        Global.ResetToClassDefaults(store);

        Global.Gold = 3000;
        Global.saveData();
        Global.addGold(10);
        Global.saveData();
        // Two saves have failed, but only the first is told to the player; the store meanwhile
        // keeps the latest coins, 3000 + 10, in memory.
        Assert.Equal([$"Progress cannot be saved in {data}"], Toasts);
        Assert.Equal(3010, store.GetInt("gold"));

        File.Delete(data);
        Global.saveData();
        Assert.Null(store.Problem);
        // A second store reads the file afresh, which shows that the 3010 reached the disk and not
        // only the first store's memory.
        Assert.Equal(3010, new FilePreferenceStore(Path.Combine(data, "prefs.json"), NullLogger.Instance).GetInt("gold"));

        // The successful save in between makes the message due again: the same trouble now brings
        // a second toast.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "blocked again");
        Global.saveData();
        Assert.Equal(2, Toasts.Count());
    }
}
