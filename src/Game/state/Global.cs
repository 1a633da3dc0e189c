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
    private static int[] m_rolePrice = new int[8];
    private static int[] m_rolePriceKey = new int[8];
    private static int m_gold, m_goldkey;
    public static int m_adsCount;
    public static int m_roles = 1;

    /// <summary>The key-value store progress is saved to: the running engine's, registered at start-up.</summary>
    public static IPreferenceStore m_store = new MemoryPreferenceStore();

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
        m_store.Save();
    }

    public static void readData()
    {
        MaxScore = m_store.GetInt("maxscore", 0);
        Gold = m_store.GetInt("gold", 0);
        m_curDay = m_store.GetInt("m_curDay", 0);
        m_adsCount = m_store.GetInt("adscount", 0);
        m_rateScore = m_store.GetInt("rateScore", 0);
        m_roles = m_store.GetInt("roles", 1);
        m_curUsedRoldIdx = m_store.GetInt("roles2", 0);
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
