using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Standins;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>The desktop stand-ins for the outside services, attached to the world before its first scene.</summary>
internal static class DesktopServices
{
    /// <summary>How long quitting waits for the game services' storage (a score just posted) and the analytics file.</summary>
    private static readonly TimeSpan StorageGrace = TimeSpan.FromSeconds(3);

    /// <summary>Attaches the host activity, the game services and the social network; returns the wait for quitting.</summary>
    public static Func<bool> Attach(GameEngine engine)
    {
        var host = DesktopHostActivity.Attach(engine);
        var services = LocalGameServices.Attach(engine);
        services.WatchReplay = file => ReplayWindow.Open(file, engine.Log);
        SocialNetwork.Attach(DesktopSocialClient.FromSettings(engine));
        return () => services.Idle.Wait(StorageGrace) & host.WaitAnalyticsWritten(StorageGrace);
    }
}
