using System.Reflection;
using System.Runtime.Loader;

namespace TumbleCrate.Tests;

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

    /// <summary>Calls the static method <paramref name="scenario"/> of <paramref name="type"/> in a fresh load; it returns the bytes it measured.</summary>
    public static long Run(Type type, string scenario)
    {
        var fresh = new FreshLoad().LoadFromAssemblyPath(type.Assembly.Location);
        var method = fresh.GetType(type.FullName!, throwOnError: true)!.GetMethod(scenario, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        return (long)method.Invoke(null, null)!;
    }
}
