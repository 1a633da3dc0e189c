using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.UI;

/// <summary>
/// The process-wide shared state and saved progress. Never instantiated; lives across scene loads.
/// Score, best score, coins and role prices are kept masked in memory and reached only through their
/// properties and price operations.
/// </summary>
public static class Global
{
    public static bool m_init;
    public static float m_targetScreenW = 540;
    public static float m_targetScreenH = 960;
    public static MapLayer? m_mapLayer;
    public static GameObject? m_role;
    public static game_state m_gameState = game_state.game_state_ready;
    public static float m_cubeW = 0.5f;
    public static float m_cubeZ = 0.5f;
    public static Camera? m_mainCamera;
    public static int m_curDay;
    public static GameObject? m_bigSnake;
    public static int m_curUsedRoldIdx;
    private static int m_score, m_scorekey;
    public static UiRect m_screenRect;
    public static bool m_isContralTouched;
    private static int m_maxScore, m_maxScoreKey;
    public static int m_rateScore = 50;
    private static int[] m_rolePrice = new int[RoleCount];
    private static int[] m_rolePriceKey = new int[RoleCount];
    private static int m_gold, m_goldkey;
    public static int m_adsCount;
    public static int m_roles = 1;

    /// <summary>The number of roles the design fixes; the content's role table holds exactly this many.</summary>
    public const int RoleCount = 8;

    /// <summary>The key-value store progress is saved to: the running engine's, registered at start-up.</summary>
    public static IPreferenceStore m_store = new MemoryPreferenceStore();

    /// <summary>The last day number a server may report: whole days from 1970 to the end of the calendar.</summary>
    public static readonly int MaxDay = (int)(DateTimeOffset.MaxValue - DateTimeOffset.UnixEpoch).TotalDays;

    /// <summary>The most coin videos a day can count: the buttons refuse once the count is above the allowance of 9.</summary>
    public const int MaxAdsCount = 10;

    // The player hears once that progress cannot be saved; a save that lands again re-arms the message.
    private static bool s_saveProblemShown;

    // Even the zero defaults are held masked.
    static Global() => MaskDefaults();

    public static int Score
    {
        get => m_score ^ m_scorekey;
        set => Mask(value, out m_score, out m_scorekey);
    }

    public static int MaxScore
    {
        get => m_maxScore ^ m_maxScoreKey;
        set => Mask(value, out m_maxScore, out m_maxScoreKey);
    }

    public static int Gold
    {
        get => m_gold ^ m_goldkey;
        set => Mask(value, out m_gold, out m_goldkey);
    }

    /// <summary>Adds coins (negative to spend); the balance stays between 0 and the largest count instead of wrapping.</summary>
    public static void addGold(int delta) => Gold = saturate((long)Gold + delta);

    /// <summary>Adds points to the run's score, saturating like <see cref="addGold"/>.</summary>
    public static void addScore(int delta) => Score = saturate((long)Score + delta);

    private static int saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    public static void setRolePrice(int idx, int p) => Mask(p, out m_rolePrice[idx], out m_rolePriceKey[idx]);

    public static int getRolePrice(int idx) => m_rolePrice[idx] ^ m_rolePriceKey[idx];

    public static float absF(float param) => param > 0 ? param : 0 - param;

    public static void saveData()
    {
        m_store.SetInt("maxscore", MaxScore);
        m_store.SetInt("gold", Gold);
        m_store.SetInt("m_curDay", m_curDay);
        m_store.SetInt("adscount", m_adsCount);
        m_store.SetInt("rateScore", m_rateScore);
        m_store.SetInt("roles", m_roles);
        m_store.SetInt("roles2", m_curUsedRoldIdx);
        saveStore();
    }

    /// <summary>
    /// Writes the store to disk. A save that cannot land keeps everything in memory (the next save point tries again)
    /// and tells the player once, with the folder, in a host toast; the store's log names the reason.
    /// </summary>
    public static void saveStore()
    {
        m_store.Save();
        if (m_store.Problem is null)
        {
            s_saveProblemShown = false;
            return;
        }
        showSaveProblem();
    }

    /// <summary>Says on screen that progress cannot be saved, once until a save lands again; nothing when saving works.</summary>
    public static void showSaveProblem()
    {
        if (m_store.Problem is not { } problem || s_saveProblemShown) return;
        s_saveProblemShown = true;
        androidMethd.showMobileToast($"Progress cannot be saved in {problem.Folder}");
    }

    /// <summary>
    /// Loads the seven progress keys. A value outside its range (or unreadable) is replaced by its default alone and
    /// logged, the rest kept; the player is told once. Returns the keys that were replaced.
    /// </summary>
    public static IReadOnlyList<string> readData(ILogger? log = null)
    {
        var replaced = new List<string>();
        MaxScore = read("maxscore", 0, v => v >= 0, replaced);
        Gold = read("gold", 0, v => v >= 0, replaced);
        m_curDay = read("m_curDay", 0, v => v >= 0 && v <= MaxDay, replaced);
        m_adsCount = read("adscount", 0, v => v >= 0 && v <= MaxAdsCount, replaced);
        m_rateScore = read("rateScore", 0, v => v >= 0, replaced);
        var known = (1 << m_rolePrice.Length) - 1;
        // Role 0 is owned from the start: a set without it only gets it back.
        m_roles = read("roles", 1, v => (v & ~known) == 0, replaced) | 1;
        m_curUsedRoldIdx = read("roles2", 0, v => v >= 0 && v < m_rolePrice.Length && (m_roles & (1 << v)) != 0, replaced);
        if (replaced.Count > 0)
        {
            log?.LogWarning("Saved progress held values out of range ({Keys}); each was put back to its default, the rest kept.",
                string.Join(", ", replaced));
            androidMethd.showMobileToast("Some saved progress was damaged and has been reset");
        }
        return replaced;
    }

    private static int read(string key, int fallback, Func<int, bool> valid, List<string> replaced)
    {
        if (m_store.UnreadableKeys.Contains(key))
        {
            replaced.Add(key);
            return fallback;
        }
        var value = m_store.GetInt(key, fallback);
        if (valid(value)) return value;
        replaced.Add($"{key}={value}");
        return fallback;
    }

    /// <summary>Puts every field back to its class default, as at the first use in a fresh process.</summary>
    public static void ResetToClassDefaults(IPreferenceStore store)
    {
        m_init = false;
        m_targetScreenW = 540;
        m_targetScreenH = 960;
        m_mapLayer = null;
        m_role = null;
        m_gameState = game_state.game_state_ready;
        m_cubeW = 0.5f;
        m_cubeZ = 0.5f;
        m_mainCamera = null;
        m_curDay = 0;
        m_bigSnake = null;
        m_curUsedRoldIdx = 0;
        m_screenRect = default;
        m_isContralTouched = false;
        m_rateScore = 50;
        m_adsCount = 0;
        m_roles = 1;
        m_store = store;
        s_saveProblemShown = false;
        MaskDefaults();
    }

    private static void MaskDefaults()
    {
        Score = 0;
        MaxScore = 0;
        Gold = 0;
        for (var i = 0; i < m_rolePrice.Length; i++) setRolePrice(i, 0);
    }

    // A fresh mask at every write keeps the stored word changing even when the value does not;
    // a zero mask would leave the value itself in memory.
    private static void Mask(int value, out int masked, out int key)
    {
        do key = Random.Shared.Next(int.MinValue, int.MaxValue);
        while (key == 0);
        masked = value ^ key;
    }
}
