using System.Reflection;
using System.Runtime.Loader;

namespace TumbleCrate.Testing;

/// <summary>
/// Runs a test's scenario on a fresh load of its test assembly and of our own assemblies, as a new process would: their
/// types, and what the runtime makes once for each type (a default comparer, a reflection cache, a class's statics), are
/// new there, so a first use in a scenario is a first use even when other tests have run before.
/// </summary>
internal static class FirstUses
{
    private sealed class FreshLoad() : AssemblyLoadContext("fresh", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is { } n && n.StartsWith("TumbleCrate.", StringComparison.Ordinal)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"))
                : null;
    }

    /// <summary>
    /// Calls the static method <paramref name="scenario"/> of <paramref name="type"/>, which returns the bytes it measured,
    /// in each of three fresh loads, and gives the least: a first use of ours shows in every load, while a one-off
    /// allocation from outside (the test runner's, the thread pool's) cannot fail a test.
    /// </summary>
    public static long Run(Type type, string scenario)
    {
        var least = long.MaxValue;
        for (var load = 0; load < 3; load++)
        {
            var fresh = new FreshLoad().LoadFromAssemblyPath(type.Assembly.Location);
            var method = fresh.GetType(type.FullName!, throwOnError: true)!.GetMethod(scenario, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
            least = Math.Min(least, (long)method.Invoke(null, null)!);
        }
        return least;
    }
}
