using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;

/// <summary>
/// The game's audio service: clips cached by name, the sound and music switches, and one shared player that every
/// sound is played on. Never instantiated; lives for the process. Operations without a player argument load and
/// unload through the shared player's world.
/// </summary>
public static class AudioManager
{
    public const string ClipFolder = "audios/";

    internal static readonly Dictionary<string, AudioClip?> mDicAudio = new(StringComparer.Ordinal);
    public static AudioPlayer? m_commonPlayer;
    public static bool m_musicEnable = true;
    public static bool m_soundEnable = true;

    public static AudioClip? addClip(string audioName) => addClip(audioName, m_commonPlayer?.Engine?.Resources);

    /// <summary>
    /// Looks up every clip the resources hold under <see cref="ClipFolder"/>, so that a sound first played in a run
    /// makes no path to look it up by.
    /// </summary>
    public static void addClips(ResourceRegistry resources)
    {
        foreach (var path in resources.Paths)
            if (path.StartsWith(ClipFolder, StringComparison.Ordinal)) addClip(path[ClipFolder.Length..], resources);
    }

    public static void playAudio(AudioPlayer ads, string clipName)
    {
        if (!m_soundEnable) return;
        ads.PlayOneShot(addClip(clipName, ads.Engine?.Resources));
    }

    public static void playAudio(AudioPlayer ads, AudioClip? clip)
    {
        if (!m_soundEnable || clip is null) return;
        ads.PlayOneShot(clip);
    }

    /// <summary>As <see cref="playAudio(AudioPlayer, AudioClip?)"/>, at a share of the player's volume.</summary>
    public static void playAudio(AudioPlayer ads, AudioClip? clip, float volumeScale)
    {
        if (!m_soundEnable || clip is null) return;
        ads.PlayOneShot(clip, volumeScale);
    }

    public static void playAudio(AudioPlayer ads)
    {
        if (!m_soundEnable) return;
        ads.Play();
    }

    public static void RemoveClip(string clipName, bool destory)
    {
        if (!mDicAudio.Remove(clipName, out var clip)) return;
        if (destory) unload(clip);
    }

    public static void removeAll(bool destory)
    {
        if (destory)
            foreach (var clip in mDicAudio.Values) unload(clip);
        mDicAudio.Clear();
    }

    public static void playMusic(AudioPlayer ads)
    {
        if (!m_musicEnable || ads.IsPlaying) return;
        ads.Loop = true;
        ads.Play();
    }

    public static void playMusic(AudioPlayer ads, AudioClip? clip)
    {
        if (!m_musicEnable) return;
        startLooping(ads, clip);
    }

    public static void playMusic(AudioPlayer ads, string str)
    {
        if (!m_musicEnable) return;
        startLooping(ads, ads.Engine?.Resources.Load<AudioClip>(ClipFolder + str));
    }

    public static void pauseMusic(AudioPlayer ads)
    {
        if (ads.IsPlaying) ads.Pause();
    }

    public static void resumeMusic(AudioPlayer ads)
    {
        if (!ads.IsPlaying) ads.UnPause();
    }

    public static void stopMusic(AudioPlayer ads) => ads.Stop();

    /// <summary>Back to the state of a fresh process: empty cache, no shared player, both switches on.</summary>
    public static void ResetToClassDefaults()
    {
        mDicAudio.Clear();
        m_commonPlayer = null;
        m_musicEnable = true;
        m_soundEnable = true;
    }

    // A name is looked up in the resources once; a miss is cached too, so it stays silent without asking again.
    // Without a world to load from nothing is cached, so the name is tried again once there is one.
    private static AudioClip? addClip(string audioName, ResourceRegistry? resources)
    {
        if (mDicAudio.TryGetValue(audioName, out var cached)) return cached;
        if (resources is null) return null;
        var clip = resources.Load<AudioClip>(ClipFolder + audioName);
        mDicAudio[audioName] = clip;
        return clip;
    }

    // The player reads its loop flag when it starts, so the flag is set first.
    private static void startLooping(AudioPlayer ads, AudioClip? clip)
    {
        if (ads.IsPlaying) ads.Stop();
        ads.Clip = clip;
        ads.Loop = true;
        ads.Play();
    }

    private static void unload(AudioClip? clip)
    {
        if (clip is not null) m_commonPlayer?.Engine?.Resources.Unload(clip);
    }
}
