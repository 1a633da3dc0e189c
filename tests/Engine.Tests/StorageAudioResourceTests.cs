/*
 * Exercises the file-backed preference store, the audio player and the resource table. The store
 * tests share one path inside a temporary directory; xUnit makes a new class instance for each
 * test case and disposes it afterwards, so cases never see each other's files. They prove what
 * reached the disk by opening a second store on the same path. The audio test needs no sound
 * device: it advances the engine by hand and reads the headless backend's record.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Engine.Tests;

public sealed class StorageAudioResourceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tc-prefs-").FullName;
    private string File1 => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void File_store_round_trips_and_keeps_kinds_apart()
    {
        var store = new FilePreferenceStore(File1, NullLogger.Instance);
        store.SetInt("gold", 3000);
        store.SetString("roles2", "1,0,0");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();
        var again = new FilePreferenceStore(File1, NullLogger.Instance);
        Assert.Equal(3000, again.GetInt("gold"));
        Assert.Equal("1,0,0", again.GetString("roles2"));
        // The key holds a string, so reading it as an int gives the caller's fallback, 7, instead
        // of an attempt to parse "1,0,0".
        Assert.Equal(7, again.GetInt("roles2", 7));
        Assert.False(again.HasKey("gone"));
        Assert.False(File.Exists(File1 + ".tmp"));
    }

    /// <summary>
    /// The cases are JSON cut off midway, valid JSON whose root is an array instead of an object,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"gold\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\0\0\0")]
    public void Damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(File1, content);
        var store = new FilePreferenceStore(File1, NullLogger.Instance);
        Assert.False(store.HasKey("gold"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        store.SetInt("gold", 5);
        store.Save();
        Assert.Equal(5, new FilePreferenceStore(File1, NullLogger.Instance).GetInt("gold"));
    }

    [Fact]
    public void Interrupted_save_leaves_the_previous_file_whole()
    {
        var store = new FilePreferenceStore(File1, NullLogger.Instance);
        store.SetInt("gold", 10);
        store.Save();
        File.WriteAllText(File1 + ".tmp", "{\"ints\":{\"gold\":"); // a save cut off before its rename
        Assert.Equal(10, new FilePreferenceStore(File1, NullLogger.Instance).GetInt("gold"));
    }

    [Fact]
    public void Player_tracks_main_voice_and_overlapping_one_shots()
    {
        var backend = new HeadlessAudioBackend();
        var e = new GameEngine(new EngineOptions { Audio = backend });
        var player = e.CreateObject("a").AddComponent<AudioPlayer>();
        var music = new AudioClip("music", "audios/music", 1f);
        var coin = new AudioClip("coin_gold", "audios/coin_gold", 0.2f);
        player.Clip = music;
        player.Loop = true;
        player.Play();
        player.PlayOneShot(coin);
        player.PlayOneShot(coin);
        Assert.Equal(3, backend.LiveVoices);
        // Thirty ticks make 0.5 s: both 0.2 s coins have run out, while the looping music keeps
        // its voice, so 3 live voices become 1.
        for (var i = 0; i < 30; i++) e.Tick(1 / 60f);
        Assert.Equal(1, backend.LiveVoices);
        Assert.True(player.IsPlaying);
        player.Pause();
        Assert.False(player.IsPlaying);
        player.UnPause();
        player.Loop = false;
        player.Play();
        // Seventy ticks make about 1.17 s, past the 1 s clip, so playback ends by itself once Loop
        // is off.
        for (var i = 0; i < 70; i++) e.Tick(1 / 60f);
        Assert.False(player.IsPlaying);
        // The second "music" comes from the second Play; pausing and unpausing add no entry.
        Assert.Equal(new[] { "music", "coin_gold", "coin_gold", "music" }, backend.Played.Select(p => p.Clip));
    }

    [Fact]
    public void Resources_load_by_path_and_kind_and_build_factories_once()
    {
        var e = new GameEngine();
        var builds = 0;
        e.Resources.Register("audios/roll", new AudioClip("roll", "audios/roll", 0.1f));
        e.Resources.Register("maps/one", () => { builds++; return new GameObject("one"); });
        // Only the path registered with a factory is listed; the clip was handed over ready-made.
        Assert.Equal(["maps/one"], e.Resources.Unbuilt);
        Assert.Null(e.Resources.Load<GameObject>("audios/roll"));
        Assert.Equal("roll", e.Resources.Load<AudioClip>("audios/roll")!.Name);
        Assert.Same(e.Resources.Load<GameObject>("maps/one"), e.Resources.Load<GameObject>("maps/one"));
        Assert.Equal(1, builds);
        Assert.Empty(e.Resources.Unbuilt);
        Assert.Null(e.Resources.Load<GameObject>("maps/none"));
    }
}
