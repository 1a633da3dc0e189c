namespace TumbleCrate.Engine.Audio;

/// <summary>One thing a headless backend heard.</summary>
public readonly record struct PlayedSound(string Clip, bool Loop, float Volume);

/// <summary>Makes no sound; remembers every start so tests can read what played.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> played = new();
    private readonly HashSet<int> live = new();
    private int next;

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveVoices => live.Count;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        played.Add(new PlayedSound(clip.Name, loop, volume));
        live.Add(++next);
        return next;
    }

    public void Stop(int voice) => live.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }

    public void Clear() => played.Clear();
}
