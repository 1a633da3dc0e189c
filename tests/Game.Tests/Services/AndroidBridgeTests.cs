using TumbleCrate.Engine;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Services;

public sealed class AndroidBridgeTests : IDisposable
{
    /// <summary>
    /// Android is the starting platform, so a host given to Attach answers unless a test changes
    /// the platform.
    /// </summary>
    private readonly GameHarness game = new(platform: RuntimePlatform.Android);
    private readonly RecordingAndroidHost host = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each row holds the operation's name, the call, the anchor, the host method and the arguments
    /// expected there. Game-side and host names can differ: EventLevel(7) must arrive as tdSetLevel
    /// on the activity. showProgress takes no argument, yet the host must receive "loading...".
    /// </summary>
    public static TheoryData<string, Action, string, string, object[]> Operations => new()
    {
        { "onEvent", () => androidMethd.onEvent("keyrank", "param,1"), "activity", "tdEvent", ["keyrank", "param,1"] },
        { "EventLevel", () => androidMethd.EventLevel(7), "activity", "tdSetLevel", [7] },
        { "onPurchase", () => androidMethd.onPurchase("role", 2, 0.99f), "activity", "onPurchase", ["role", 2, 0.99f] },
        { "onUse", () => androidMethd.onUse("revive", 1), "activity", "onUse", ["revive", 1] },
        { "onTdReward", () => androidMethd.onTdReward("video", 300), "activity", "onTdReward", ["video", 300] },
        { "onMissionBegin", () => androidMethd.onMissionBegin("map1"), "activity", "onMissionBegin", ["map1"] },
        { "onMissionSuccess", () => androidMethd.onMissionSuccess("map1"), "activity", "onMissionSuccess", ["map1"] },
        { "onMissionFaild", () => androidMethd.onMissionFaild("map1", "water"), "activity", "onMissionFaild", ["map1", "water"] },
        { "showMobileToast", () => androidMethd.showMobileToast("fetch ads failed"), "context", "showToast", ["fetch ads failed"] },
        { "Rate", androidMethd.Rate, "context", "Rate", [] },
        { "toWeb", () => androidMethd.toWeb("https://example.org/"), "context", "toWebView", ["https://example.org/"] },
        { "showProgress", androidMethd.showProgress, "context", "showProgress", ["loading..."] },
        { "isAdsReady", () => androidMethd.isAdsReady("unity"), "context", "canShowVedioAds", ["unity"] },
        { "showVideoAsd", () => androidMethd.showVideoAsd("unity"), "context", "showAds", ["unity"] },
        { "DisProgress", androidMethd.DisProgress, "context", "dissMissProgress", [] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_calls_its_host_method_on_its_anchor_with_the_listed_arguments(string operation, Action call, string anchor, string method, object[] args)
    {
        HostBridge.Attach(game.Engine, host);
        call();
        // One call must cause one host call; this covers isAdsReady too, which also returns an
        // answer.
        Assert.True(host.Calls.Count == 1, $"{operation} should make exactly one host call");
        var only = host.Calls[0];
        Assert.Equal((anchor, method), (only.Anchor, only.Method));
        // Same values and the same kinds: text as string, integers as int, floats as float.
        Assert.Equal(args, only.Args);
        Assert.Equal(args.Select(a => a.GetType()), only.Args.Select(a => a.GetType()));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void Videos_read_as_ready_only_when_the_host_answers_1(int answer, bool ready)
    {
        HostBridge.Attach(game.Engine, host);
        // Only 1 means ready. Other non-zero answers, such as 2 and -1, read as not ready, so the
        // result is not a plain non-zero test.
        host.AdsAnswer = answer;
        Assert.Equal(ready, androidMethd.isAdsReady("unity"));
    }

    public static TheoryData<string, RuntimePlatform, bool> SilentCases => new()
    {
        { "no host on Android", RuntimePlatform.Android, false },
        { "Android host on the desktop", RuntimePlatform.Desktop, true },
        { "Android host in the editor", RuntimePlatform.Editor, true },
    };

    [Theory]
    [MemberData(nameof(SilentCases))]
    public void Every_call_is_silent_without_a_host_that_answers(string situation, RuntimePlatform platform, bool attachAndroidHost)
    {
        // Replaces the harness's Android platform before anything is called. The desktop and
        // editor rows attach a host through Attach, which must not be enough there.
        game.Engine.Application.Platform = platform;
        if (attachAndroidHost) HostBridge.Attach(game.Engine, host);
        // The host would say ready if it were asked, so a false from isAdsReady shows that it was
        // not reached.
        host.AdsAnswer = 1;

        // Runs each operation of the table, so a row added there is checked for silence as well.
        foreach (var row in Operations) ((Action)row[1])();

        Assert.False(androidMethd.isAdsReady("unity"), situation);
        Assert.Empty(host.Calls);
        // Silence means that not even an anchor is looked up, and that no warning is logged.
        Assert.Equal(0, host.Lookups);
        Assert.Equal(0, game.Log.Count(Microsoft.Extensions.Logging.LogLevel.Warning));
    }

    [Fact]
    public void A_missing_anchor_silences_only_the_calls_made_on_it()
    {
        HostBridge.Attach(game.Engine, host);
        // With the activity missing, onEvent is dropped while the toast, made on the context, gets
        // through. Then the roles swap: isAdsReady reads false although the answer is set to 1,
        // and the second onEvent arrives.
        host.HasActivity = false;
        androidMethd.onEvent("keyrank", "param,1");
        androidMethd.showMobileToast("Request sent");
        host.HasContext = false;
        host.HasActivity = true;
        host.AdsAnswer = 1;
        Assert.False(androidMethd.isAdsReady("unity"));
        androidMethd.onEvent("rate", "param,1");

        Assert.Equal(new[] { "showToast", "tdEvent" }, host.Methods);
    }

    [Fact]
    public void The_anchor_and_the_platform_are_looked_up_afresh_at_every_call()
    {
        HostBridge.Attach(game.Engine, host);
        androidMethd.showMobileToast("one");
        androidMethd.showMobileToast("two");
        // Two calls on the same anchor cost two lookups, so the anchor is not cached between them.
        Assert.Equal(2, host.Lookups);

        // The platform changes with the host still attached: "three" is lost, and "four" arrives
        // without attaching again.
        game.Engine.Application.Platform = RuntimePlatform.Desktop;
        androidMethd.showMobileToast("three");
        game.Engine.Application.Platform = RuntimePlatform.Android;
        androidMethd.showMobileToast("four");

        Assert.Equal(new[] { "one", "two", "four" }, host.Calls.Select(c => (string)c.Args[0]));
    }

    [Fact]
    public void A_stand_in_answers_off_Android_until_it_is_detached()
    {
        game.Engine.Application.Platform = RuntimePlatform.Desktop;
        // AttachStandIn lifts the platform condition: the same host given to Attach stays silent
        // on the desktop. After Detach the second event goes nowhere, which leaves one recorded
        // call.
        HostBridge.AttachStandIn(game.Engine, host);
        androidMethd.onEvent("keyShare", "param,1");
        HostBridge.Detach(game.Engine);
        androidMethd.onEvent("keyShareInGame", "param,1");

        var call = Assert.Single(host.Calls);
        Assert.Equal("keyShare", call.Args[0]);
    }

    [Fact]
    public void Host_calls_reach_the_host_of_the_running_world_only()
    {
        // Building a second engine and attaching a host to it does not make it the running one:
        // the first event still reaches the harness's host. Register switches the target, and each
        // host keeps its own attachment.
        var other = new GameEngine(new EngineOptions { Platform = RuntimePlatform.Android });
        var otherHost = new RecordingAndroidHost();
        HostBridge.Attach(other, otherHost);
        HostBridge.Attach(game.Engine, host);

        androidMethd.onEvent("keyrank", "param,1");
        RunningGame.Register(other);
        androidMethd.onEvent("keyshop", "param,1");

        Assert.Equal(["keyrank"], host.Calls.Select(c => (string)c.Args[0]));
        Assert.Equal(["keyshop"], otherHost.Calls.Select(c => (string)c.Args[0]));
    }
}
