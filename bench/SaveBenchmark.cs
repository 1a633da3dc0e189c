using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Bench;

/// <summary>What one save point costs the frame it happens in: the game's saved values written durably to a real file.</summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private string folder = null!;
    private FilePreferenceStore store = null!;
    private int coins;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tumblecrate-bench-").FullName;
        store = new FilePreferenceStore(Path.Combine(folder, "prefs.json"), NullLogger.Instance);
        // About as many values as a player's progress holds: coins, best score, roles owned, settings.
        for (var i = 0; i < 24; i++) store.SetInt("role_" + i, i % 2);
        store.SetInt("MaxScore", 1234);
        store.SetString("name", "Player");
        store.Save();
    }

    [Benchmark]
    public void Save()
    {
        store.SetInt("coins", ++coins);
        store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
