using TumbleCrate.Engine;
using TumbleCrate.Engine.Platform;

/// <summary>
/// Where <see cref="androidMethd"/> finds its host: the running engine's (<see cref="OutsideServices.Host"/>). The
/// Android host activity answers only while the engine runs on Android; a stand-in (the desktop host) answers on any
/// platform while it is attached. With neither, every host call is silent.
/// </summary>
public static class HostBridge
{
    /// <summary>Attaches the host activity reached through the engine's bridge to Android code.</summary>
    public static void Attach(GameEngine engine, IAndroidHost host) => Set(engine, host, standsIn: false);

    /// <summary>Attaches a host that stands in for the Android host activity off Android.</summary>
    public static void AttachStandIn(GameEngine engine, IAndroidHost host) => Set(engine, host, standsIn: true);

    public static void Detach(GameEngine engine)
    {
        var services = engine.Outside();
        services.Host = null;
        services.HostStandsIn = false;
    }

    /// <summary>The host to call now, or null. The platform is asked afresh at every call.</summary>
    public static IAndroidHost? Current =>
        RunningGame.Engine is { } engine && engine.Outside() is { Host: { } host } services
        && (services.HostStandsIn || engine.Application.Platform == RuntimePlatform.Android) ? host : null;

    private static void Set(GameEngine engine, IAndroidHost host, bool standsIn)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(host);
        var services = engine.Outside();
        services.Host = host;
        services.HostStandsIn = standsIn;
    }
}
