using TumbleCrate.Engine.Audio;

namespace TumbleCrate.Runs;

/// <summary>Plays nothing and remembers nothing: a long run's sounds must not pile up anywhere.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private int next;

    public int Start(AudioClip clip, bool loop, float volume) => ++next;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
}
