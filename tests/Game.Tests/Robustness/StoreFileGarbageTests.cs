using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>
/// The preference store's file meeting garbage: it either reads as the file it claims to be or is set aside whole
/// and the game starts from defaults; the read never throws, and what the damaged file held is kept byte for byte.
/// </summary>
public sealed class StoreFileGarbageTests : IDisposable
{
    private const int Trials = 300;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] GoodFile(string path)
    {
        var store = new FilePreferenceStore(path, NullLogger.Instance);
        store.SetInt("maxscore", 120);
        store.SetInt("gold", 3400);
        store.SetInt("roles", 0b101);
        store.SetString("name", "Ann");
        store.Save();
        return File.ReadAllBytes(path);
    }

    public static TheoryData<string> Kinds => new() { "random bytes", "damaged file", "random text" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_garbage_file_is_read_whole_or_set_aside_unchanged_and_the_store_starts_empty(string kind)
    {
        var path = folder.File("prefs.json");
        var good = GoodFile(path);
        var random = new Random(kind.Length);
        for (var i = 0; i < Trials; i++)
        {
            foreach (var old in Directory.GetFiles(folder.Path)) File.Delete(old);
            var bytes = kind switch
            {
                "random bytes" => Garbage.Bytes(random, 400),
                "damaged file" => Garbage.Damage(random, good),
                _ => System.Text.Encoding.UTF8.GetBytes(Garbage.Damage(random, "{\"ints\":{\"gold\":3400,\"roles\":5},\"strings\":{\"name\":\"Ann\"}}")),
            };
            File.WriteAllBytes(path, bytes);

            var store = new FilePreferenceStore(path, NullLogger.Instance);

            if (store.SetAsidePath is { } aside)
            {
                Assert.False(File.Exists(path), "the damaged file should have been moved aside");
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.False(store.HasKey("gold") || store.HasKey("name"), "a set-aside file leaves the store empty");
                Assert.Equal(-1, store.GetInt("gold", -1));
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(path));
            }
            // Whatever was read, saving writes a file that reads back the same.
            store.SetInt("gold", 7);
            store.Save();
            var again = new FilePreferenceStore(path, NullLogger.Instance);
            Assert.Null(again.SetAsidePath);
            Assert.Equal(7, again.GetInt("gold", 0));
        }
    }
}
