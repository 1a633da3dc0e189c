/// <summary>
/// The one way to the Android host activity: each operation forwards one request to one class-level host method
/// (and one reads back a number). Silent when no host answers (<see cref="HostBridge"/>) or the anchor object is
/// missing; the game never retries a host call.
/// </summary>
public static class androidMethd
{
    public const string MainActivity = "com.zendary.tap.tumblecrate.direr.free.MainActivity";
    public const string ContextField = "sContext";

    public static void onEvent(string key, string param) => OnActivity("tdEvent", key, param);

    public static void EventLevel(int level) => OnActivity("tdSetLevel", level);

    public static void onPurchase(string items, int num, float price) => OnActivity("onPurchase", items, num, price);

    public static void onUse(string items, int num) => OnActivity("onUse", items, num);

    public static void onTdReward(string describ, int num) => OnActivity("onTdReward", describ, num);

    public static void onMissionBegin(string levelid) => OnActivity("onMissionBegin", levelid);

    public static void onMissionSuccess(string level) => OnActivity("onMissionSuccess", level);

    public static void onMissionFaild(string level, string type) => OnActivity("onMissionFaild", level, type);

    public static void showMobileToast(string str) => OnContext("showToast", str);

    public static void Rate() => OnContext("Rate");

    public static void toWeb(string url) => OnContext("toWebView", url);

    public static void showProgress() => OnContext("showProgress", "loading...");

    /// <summary>True exactly when the host answers 1; every other answer, and no host, reads as not ready.</summary>
    public static bool isAdsReady(string platom) => Context()?.CallStaticInt("canShowVedioAds", platom) == 1;

    public static void showVideoAsd(string platom) => OnContext("showAds", platom);

    public static void DisProgress() => OnContext("dissMissProgress");

    private static IHostObject? Activity() => HostBridge.Current?.CurrentActivity;

    private static IHostObject? Context() => HostBridge.Current?.GetStaticObject(MainActivity, ContextField);

    private static void OnActivity(string method, params ReadOnlySpan<object> args) => Activity()?.CallStatic(method, args);

    private static void OnContext(string method, params ReadOnlySpan<object> args) => Context()?.CallStatic(method, args);
}
