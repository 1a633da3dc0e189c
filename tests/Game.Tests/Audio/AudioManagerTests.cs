/*
 * Checks the rules of the static AudioManager: the separate sound and music switches, the cache of
 * clips by name, and how music starts, pauses and stops on a player. Clips are registered with the
 * harness engine's resources, and the harness records what starts playing, so tests compare that
 * record, the cache and the player's state. AudioManager's state is shared by the whole process:
 * each test gets a new harness and shared player, and counts on starting with both switches on and
 * an empty cache.
 */
using TumbleCrate.Engine.Audio;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameHarness h = new();
    /// <summary>
    /// Times each clip's factory has run. A name that was not loaded has no entry at all, so an
    /// empty dictionary means no loading.
    /// </summary>
    private readonly Dictionary<string, int> loads = new();
    private readonly AudioPlayer player;
    private readonly AudioClip music = new("music", "audios/music", 30f);

    public AudioManagerTests()
    {
        foreach (var name in new[] { "Click", "die", "coin_gold" }) RegisterClip(name);
        // Registered as a finished object, not a factory, so tests can compare it by reference and
        // it does not show up in loads.
        h.Engine.Resources.Register("audios/music", music);
        player = h.Engine.CreateObject("Main Camera").AddComponent<AudioPlayer>();
        player.Clip = music;
        AudioManager.m_commonPlayer = player;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The clip is made only when the factory runs, which is what lets a test tell a load from a
    /// mere registration.
    /// </summary>
    private void RegisterClip(string name) => h.Engine.Resources.Register("audios/" + name, () =>
    {
        loads[name] = loads.GetValueOrDefault(name) + 1;
        return new AudioClip(name, "audios/" + name, 0.3f);
    });

    /// <summary>
    /// Clears the record after starting, so a test sees only what it starts itself while the music
    /// goes on playing.
    /// </summary>
    private void StartMusic()
    {
        AudioManager.playMusic(player);
        h.Audio.Clear();
    }

    [Fact]
    public void With_sound_off_a_named_sound_neither_plays_nor_loads()
    {
        AudioManager.m_soundEnable = false;

        AudioManager.playAudio(player, "Click");

        Assert.Empty(h.Played);
        Assert.Empty(loads);
        // Not even an empty entry may be left: the switch has to be tested before the name is
        // looked up.
        Assert.Empty(AudioManager.mDicAudio);
    }

    [Fact]
    public void A_name_is_loaded_once_and_played_every_time()
    {
        AudioManager.playAudio(player, "die");
        AudioManager.playAudio(player, "die");

        Assert.Equal(["die", "die"], h.Played);
        Assert.Equal(1, loads["die"]);
        // Asking for the clip by name afterwards hands back the cached object.
        Assert.Same(AudioManager.addClip("die"), AudioManager.mDicAudio["die"]);
    }

    [Fact]
    public void A_name_without_a_clip_is_remembered_as_missing_and_stays_silent()
    {
        AudioManager.playAudio(player, "trumpet");
        AudioManager.playAudio(player, "trumpet");

        Assert.Empty(h.Played);
        // A key with a null value marks a failed lookup. TryGetValue is needed to tell that from a
        // name that was not asked for.
        Assert.True(AudioManager.mDicAudio.TryGetValue("trumpet", out var clip));
        Assert.Null(clip);
    }

    [Fact]
    public void Sounds_play_once_over_the_music_and_leave_it_as_it_was()
    {
        StartMusic();

        AudioManager.playAudio(player, "coin_gold");
        AudioManager.playAudio(player, AudioManager.addClip("Click"));
        // The cast picks the clip overload, as a bare null would fit the string one too. A null
        // clip is passed over without a sound.
        AudioManager.playAudio(player, (AudioClip?)null);

        Assert.Equal([new PlayedSound("coin_gold", false, 1f), new PlayedSound("Click", false, 1f)], h.Audio.Played);
        Assert.True(player.IsPlaying);
        Assert.Same(music, player.Clip);
        Assert.True(player.Loop);
    }

    [Fact]
    public void Turning_music_off_stops_it_and_on_again_restarts_it_looping()
    {
        StartMusic();

        AudioManager.m_musicEnable = false;
        // The stop is asked for explicitly after the switch is cleared, and the restart below
        // likewise needs its own call once the switch is back on.
        AudioManager.stopMusic(player);
        Assert.False(player.IsPlaying);

        AudioManager.m_musicEnable = true;
        AudioManager.playMusic(player);
        Assert.True(player.IsPlaying);
        Assert.Equal([new PlayedSound("music", true, 1f)], h.Audio.Played);
    }

    [Fact]
    public void With_music_off_no_music_starts_even_on_a_silent_player()
    {
        AudioManager.m_musicEnable = false;

        // All three ways to name the music obey the switch: the player's own clip, a given clip
        // and a name.
        AudioManager.playMusic(player);
        AudioManager.playMusic(player, music);
        AudioManager.playMusic(player, "music");

        Assert.False(player.IsPlaying);
        Assert.Empty(h.Played);
    }

    [Fact]
    public void Music_and_sound_switches_are_apart()
    {
        AudioManager.m_musicEnable = false;
        AudioManager.playAudio(player, "die");
        Assert.Equal(["die"], h.Played);

        AudioManager.m_musicEnable = true;
        AudioManager.m_soundEnable = false;
        AudioManager.playMusic(player);
        AudioManager.playAudio(player, "die");
        // Playing the player itself goes by the sound switch, even though its clip is the music.
        // With sound off, neither this call nor the one above adds to the record.
        AudioManager.playAudio(player);
        Assert.Equal(["die", "music"], h.Played);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Playing_the_player_itself_starts_its_own_clip_from_the_start()
    {
        // With looping off beforehand, the false in the record shows that playAudio leaves it off,
        // where playMusic would turn it on.
        player.Loop = false;

        AudioManager.playAudio(player);

        Assert.Equal([new PlayedSound("music", false, 1f)], h.Audio.Played);
    }

    [Fact]
    public void Music_by_clip_or_name_replaces_what_plays_and_loops_without_the_cache()
    {
        StartMusic();

        AudioManager.playMusic(player, "die");
        Assert.Equal("die", player.Clip?.Name);
        AudioManager.playMusic(player, music);

        Assert.Equal([new PlayedSound("die", true, 1f), new PlayedSound("music", true, 1f)], h.Audio.Played);
        // Three pieces have been started on this player, so a single live voice shows that each
        // new one ended the one before.
        Assert.Equal(1, h.Audio.LiveVoices);
        // "die" was asked for by name, yet music does not pass through the sound cache.
        Assert.Empty(AudioManager.mDicAudio);
    }

    [Fact]
    public void Pause_resume_and_stop_act_whatever_the_switches_say()
    {
        StartMusic();
        // The switches govern starting only. Clearing them after the music has begun must not
        // block the three calls below.
        AudioManager.m_musicEnable = false;
        AudioManager.m_soundEnable = false;

        AudioManager.pauseMusic(player);
        Assert.True(player.IsPaused);
        AudioManager.resumeMusic(player);
        Assert.True(player.IsPlaying);
        AudioManager.stopMusic(player);
        Assert.False(player.IsPlaying || player.IsPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_clips_empties_the_cache_and_unloads_only_when_asked(bool destory)
    {
        var unloaded = new List<object>();
        h.Engine.Resources.Unloading += unloaded.Add;
        var die = AudioManager.addClip("die")!;
        var click = AudioManager.addClip("Click")!;
        // Cached as null, so removeAll meets an entry with nothing to unload.
        AudioManager.addClip("trumpet");

        AudioManager.RemoveClip("die", destory);
        // Removing an unknown name does nothing, with or without unloading.
        AudioManager.RemoveClip("never cached", destory);
        Assert.Equal(["Click", "trumpet"], AudioManager.mDicAudio.Keys.Order());
        AudioManager.removeAll(destory);

        Assert.Empty(AudioManager.mDicAudio);
        // "die" comes first because RemoveClip unloaded it before removeAll got to "Click"; the
        // null entry adds nothing.
        Assert.Equal(destory ? [die, click] : [], unloaded);
    }

    [Fact]
    public void Without_a_shared_player_nothing_is_loaded_or_cached()
    {
        AudioManager.m_commonPlayer = null;

        Assert.Null(AudioManager.addClip("die"));
        // A refused request must not be cached: a null entry would make the name count as missing,
        // as "trumpet" does above, and the retry below would fail.
        Assert.Empty(AudioManager.mDicAudio);
        AudioManager.m_commonPlayer = player;
        Assert.NotNull(AudioManager.addClip("die"));
    }
}
