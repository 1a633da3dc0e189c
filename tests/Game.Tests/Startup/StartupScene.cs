using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Startup;

/// <summary>The smallest game scene the start-up needs: a main camera with its player and the start-up component.</summary>
internal static class StartupScene
{
    public static GameObject SpawnCamera(GameHarness h)
    {
        var o = new GameObject("Main Camera");
        o.AddComponent<Camera>();
        o.AddComponent<AudioPlayer>();
        o.AddComponent<MainCamera>();
        return h.Engine.Spawn(o);
    }

    /// <summary>A store as a launch after earlier play leaves it: all seven progress keys.</summary>
    public static void SaveProgress(GameHarness h, int day, int adsCount)
    {
        var p = h.Preferences;
        p.SetInt("maxscore", 120);
        p.SetInt("gold", 3400);
        p.SetInt("m_curDay", day);
        p.SetInt("adscount", adsCount);
        p.SetInt("rateScore", 50);
        p.SetInt("roles", 0b11);
        p.SetInt("roles2", 1);
    }

    /// <summary>Points the game of <paramref name="h"/> at a time server.</summary>
    public static void UseTimeServer(GameHarness h, string baseUrl, TimeSpan? timeout = null)
    {
        h.Settings.TimeServerBaseUrl = baseUrl;
        h.Settings.TimeServerTimeout = timeout ?? TimeSpan.FromSeconds(10);
    }
}
