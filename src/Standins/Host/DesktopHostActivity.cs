using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;

namespace TumbleCrate.Standins;

/// <summary>
/// Stands in for the Android host activity on the desktop: system toasts drawn over the game, analytics events
/// appended to a file, the store page opened in the browser, a busy overlay; the other host methods are logged.
/// It answers for both anchors and checks every call against the host's method list as the real bridge would.
/// </summary>
public sealed partial class DesktopHostActivity : IAndroidHost, IHostObject
{
    private static readonly Dictionary<string, (Type[] Args, bool ReturnsInt)> Methods = new(StringComparer.Ordinal)
    {
        ["tdEvent"] = ([typeof(string), typeof(string)], false),
        ["tdSetLevel"] = ([typeof(int)], false),
        ["onPurchase"] = ([typeof(string), typeof(int), typeof(float)], false),
        ["onUse"] = ([typeof(string), typeof(int)], false),
        ["onTdReward"] = ([typeof(string), typeof(int)], false),
        ["onMissionBegin"] = ([typeof(string)], false),
        ["onMissionSuccess"] = ([typeof(string)], false),
        ["onMissionFaild"] = ([typeof(string), typeof(string)], false),
        ["showToast"] = ([typeof(string)], false),
        ["Rate"] = ([], false),
        ["toWebView"] = ([typeof(string)], false),
        ["showProgress"] = ([typeof(string)], false),
        ["canShowVedioAds"] = ([typeof(string)], true),
        ["showAds"] = ([typeof(string)], false),
        ["dissMissProgress"] = ([], false),
    };

    // Declared so that the tables above and the log messages below are made with the first host, at start-up, and not
    // at the first host call, in play: without it the runtime may put a class's statics off until they are first read.
    static DesktopHostActivity() { }

    private readonly GameEngine engine;
    private readonly ILogger log;
    private readonly AnalyticsLog analytics;
    private readonly Action<Uri> openLink;
    private SystemToast? toast;
    private BusyOverlay? busy;

    internal DesktopHostActivity(GameEngine engine, string analyticsPath, Action<Uri> openLink)
    {
        this.engine = engine;
        log = engine.Log;
        analytics = new AnalyticsLog(analyticsPath, log);
        this.openLink = openLink;
    }

    /// <summary>
    /// Makes a desktop host stand in for the Android host activity of <paramref name="engine"/>: from now on the
    /// game's host calls reach it on any platform (until <see cref="HostBridge.Detach"/>). Analytics go to
    /// "analytics.jsonl" in the data folder.
    /// </summary>
    public static DesktopHostActivity Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var host = new DesktopHostActivity(engine, engine.Outside().Settings.DataFile(AnalyticsLog.FileName), link => OpenInBrowser(link, engine.Log));
        HostBridge.AttachStandIn(engine, host);
        return host;
    }

    /// <summary>The file analytics events are appended to.</summary>
    public string AnalyticsPath => analytics.Path;

    /// <summary>Waits until the analytics events sent so far are in their file; false when the time ran out.</summary>
    public bool WaitAnalyticsWritten(TimeSpan timeout) => analytics.WaitWritten(timeout);

    public IHostObject? CurrentActivity => this;

    public IHostObject? GetStaticObject(string className, string fieldName) =>
        className == androidMethd.MainActivity && fieldName == androidMethd.ContextField ? this : null;

    public void CallStatic(string method, params object[] args) => CallStatic(method, (ReadOnlySpan<object>)args);

    public int CallStaticInt(string method, params object[] args) => CallStaticInt(method, (ReadOnlySpan<object>)args);

    // The game's calls come here with their arguments on the stack: an analytics event costs the frame no array.
    public void CallStatic(string method, params ReadOnlySpan<object> args)
    {
        if (!Accepts(method, args, returnsInt: false)) return;
        switch (method)
        {
            case "showToast":
                Toast().Show((string)args[0]);
                break;
            case "tdEvent":
                analytics.Append((string)args[0], (string)args[1]);
                break;
            case "Rate":
                OpenStorePage();
                break;
            case "showProgress":
                Busy().Show((string)args[0]);
                break;
            case "dissMissProgress":
                busy?.Hide();
                break;
            default:
                if (log.IsEnabled(LogLevel.Information)) LogCall(log, Describe(method, args));
                break;
        }
    }

    public int CallStaticInt(string method, params ReadOnlySpan<object> args)
    {
        if (!Accepts(method, args, returnsInt: true)) return 0;
        // The desktop has no video source of its own: the videos come from the ad stand-in.
        if (log.IsEnabled(LogLevel.Information)) LogNoVideos(log, Describe(method, args));
        return 0;
    }

    internal SystemToast Toast() => toast is { IsDestroyed: false } ? toast : toast = SystemToast.Create(engine);

    internal BusyOverlay Busy() => busy is { IsDestroyed: false } ? busy : busy = BusyOverlay.Create(engine);

    private bool Accepts(string method, ReadOnlySpan<object> args, bool returnsInt)
    {
        if (Methods.TryGetValue(method, out var signature) && signature.ReturnsInt == returnsInt && signature.Args.Length == args.Length)
        {
            var matches = true;
            for (var i = 0; i < args.Length; i++) matches &= args[i]?.GetType() == signature.Args[i];
            if (matches) return true;
        }
        log.LogError("The host has no class-level method {Call} returning {Result}.", Describe(method, args), returnsInt ? "int" : "nothing");
        return false;
    }

    private void OpenStorePage()
    {
        var link = engine.Outside().Settings.StorePageUrl;
        if (string.IsNullOrWhiteSpace(link))
        {
            log.LogInformation("Rate: no store page is configured (Store:PageUrl); nothing to open.");
            return;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            log.LogWarning("Rate: the store page {Link} is not an http or https address; it was not opened.", link);
            return;
        }
        log.LogInformation("Rate: opening the store page {Link}.", uri.AbsoluteUri);
        openLink(uri);
    }

    // The link goes to the system's URL handler as one argument, never through a shell.
    private static void OpenInBrowser(Uri link, ILogger log)
    {
        try
        {
            using var _ = Process.Start(new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogWarning("Rate: the store page {Link} could not be opened: {Reason}", link.AbsoluteUri, e.Message);
        }
    }

    private static string Describe(string method, ReadOnlySpan<object> args)
    {
        var text = new StringBuilder(method).Append('(');
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(args[i] switch
            {
                string s => "\"" + s + "\"",
                float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
                IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
                var other => other?.ToString() ?? "null",
            });
        }
        return text.Append(')').ToString();
    }

    // Host calls come during play (analytics events, toasts): logged through generated methods, the call
    // described only when the line is wanted.
    [LoggerMessage(Level = LogLevel.Information, Message = "Host {Call}")]
    private static partial void LogCall(ILogger logger, string call);

    [LoggerMessage(Level = LogLevel.Information, Message = "Host {Call} answers 0: no host videos on the desktop")]
    private static partial void LogNoVideos(ILogger logger, string call);
}
