using System.Reflection;

namespace TumbleCrate.Game.Tests.Harness;

/// <summary>The values of every <see cref="GameSettings"/> property, to put back after a test changed them.</summary>
public sealed class SettingsSnapshot
{
    private readonly List<(PropertyInfo Property, object? Value)> values = new();

    public static SettingsSnapshot Take()
    {
        var snapshot = new SettingsSnapshot();
        foreach (var p in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (p.CanWrite) snapshot.values.Add((p, p.GetValue(null)));
        return snapshot;
    }

    public void Restore()
    {
        foreach (var (property, value) in values) property.SetValue(null, value);
    }
}
