namespace TumbleCrate.Engine.Audio;

/// <summary>
/// Where sound actually goes. Voices are handles the backend hands out; a voice plays one clip once or looped.
/// The engine tracks play positions itself, so a backend only has to make noise.
/// </summary>
public interface IAudioBackend
{
    int Start(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
}
