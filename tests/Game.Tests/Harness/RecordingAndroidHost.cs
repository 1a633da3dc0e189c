namespace TumbleCrate.Game.Tests.Harness;

/// <summary>
/// An Android host that records every class-level call with its anchor, method and arguments. Either anchor can
/// be taken away, and "canShowVedioAds" answers <see cref="AdsAnswer"/>.
/// </summary>
public sealed class RecordingAndroidHost : IAndroidHost
{
    public const string MainActivity = "com.zendary.tap.tumblecrate.direr.free.MainActivity";

    public sealed record Call(string Anchor, string Method, object[] Args);

    public List<Call> Calls { get; } = new();
    public bool HasActivity { get; set; } = true;
    public bool HasContext { get; set; } = true;
    public int AdsAnswer { get; set; }

    /// <summary>How many times the bridge looked an anchor up.</summary>
    public int Lookups { get; private set; }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public IHostObject? CurrentActivity
    {
        get
        {
            Lookups++;
            return HasActivity ? new Anchor(this, "activity") : null;
        }
    }

    public IHostObject? GetStaticObject(string className, string fieldName)
    {
        Lookups++;
        return HasContext && className == MainActivity && fieldName == "sContext" ? new Anchor(this, "context") : null;
    }

    private sealed class Anchor(RecordingAndroidHost host, string name) : IHostObject
    {
        public void CallStatic(string method, params object[] args) => host.Calls.Add(new Call(name, method, args));

        public int CallStaticInt(string method, params object[] args)
        {
            host.Calls.Add(new Call(name, method, args));
            return host.AdsAnswer;
        }
    }
}
