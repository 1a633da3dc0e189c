using TumbleCrate.Engine;
using TumbleCrate.Engine.Platform;

/// <summary>
/// Where <see cref="androidMethd"/> finds its host. The Android host activity answers only while the engine runs on
/// Android; a stand-in (the desktop host) answers on any platform while it is attached. With neither, every host
/// call is silent.
/// </summary>
public static class HostBridge
{
    private static GameEngine? s_engine;
    private static IAndroidHost? s_host;
    private static bool s_standsIn;

    /// <summary>Attaches the host activity reached through the engine's bridge to Android code.</summary>
    public static void Attach(GameEngine engine, IAndroidHost host) => Set(engine, host, standsIn: false);

    /// <summary>Attaches a host that stands in for the Android host activity off Android.</summary>
    public static void AttachStandIn(GameEngine engine, IAndroidHost host) => Set(engine, host, standsIn: true);

    public static void Detach()
    {
        s_engine = null;
        s_host = null;
        s_standsIn = false;
    }

    /// <summary>The host to call now, or null. The platform is asked afresh at every call.</summary>
    public static IAndroidHost? Current =>
        s_host is not null && (s_standsIn || s_engine?.Application.Platform == RuntimePlatform.Android) ? s_host : null;

    private static void Set(GameEngine engine, IAndroidHost host, bool standsIn)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(host);
        s_engine = engine;
        s_host = host;
        s_standsIn = standsIn;
    }
}
