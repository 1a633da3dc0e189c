namespace TumbleCrate.Engine.Audio;

/// <summary>
/// Plays a clip on its object: one main voice (play, stop, pause, resume, loop) and any number of one-shots
/// alongside it that run to their end. Positions are counted in frame time, so "is playing" is the same
/// headless and in the window.
/// </summary>
public sealed class AudioPlayer : Component
{
    private const int MaxOneShots = 16;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }
    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            if (voice != 0) Engine?.Audio.SetVolume(voice, value * voiceVolume);
        }
    }

    [NonSerialized] private int voice;
    [NonSerialized] private float position;
    [NonSerialized] private bool paused;
    [NonSerialized] private AudioClip? playing;
    [NonSerialized] private readonly int[] shotVoices = new int[MaxOneShots];
    [NonSerialized] private readonly float[] shotLeft = new float[MaxOneShots];

    private float voiceVolume = 1f;

    /// <summary>
    /// Share of <see cref="Volume"/> the main voice plays at, one-shots left alone: music ducks under a moment
    /// without the effects that mark it ducking too.
    /// </summary>
    public float VoiceVolume
    {
        get => voiceVolume;
        set
        {
            voiceVolume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Engine?.Audio.SetVolume(voice, volume * voiceVolume);
        }
    }

    public bool IsPlaying => voice != 0 && !paused;
    public bool IsPaused => voice != 0 && paused;

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Starts the clip from the beginning on the main voice (replacing what it played).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || Engine is not { } engine) return;
        playing = Clip;
        voice = engine.Audio.Start(Clip, Loop, Volume * voiceVolume);
        position = 0;
    }

    /// <summary>Plays a clip to its end alongside whatever else plays; overlapping shots are fine.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Engine is not { } engine) return;
        var slot = 0;
        for (var i = 0; i < MaxOneShots; i++)
        {
            if (shotVoices[i] == 0) { slot = i; break; }
            if (shotLeft[i] < shotLeft[slot]) slot = i;
        }
        if (shotVoices[slot] != 0) engine.Audio.Stop(shotVoices[slot]);
        shotVoices[slot] = engine.Audio.Start(clip, false, Volume * volumeScale);
        shotLeft[slot] = clip.LengthSeconds;
    }

    public void Stop()
    {
        StopMain();
        if (Engine is not { } engine) return;
        for (var i = 0; i < MaxOneShots; i++)
        {
            if (shotVoices[i] == 0) continue;
            engine.Audio.Stop(shotVoices[i]);
            shotVoices[i] = 0;
        }
    }

    public void Pause()
    {
        if (voice == 0 || paused) return;
        paused = true;
        Engine?.Audio.Pause(voice);
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        paused = false;
        Engine?.Audio.Resume(voice);
    }

    protected internal override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < MaxOneShots; i++)
        {
            if (shotVoices[i] == 0) continue;
            shotLeft[i] -= dt;
            if (shotLeft[i] <= 0) { World.Audio.Stop(shotVoices[i]); shotVoices[i] = 0; }
        }
        if (voice == 0 || paused || playing is null) return;
        position += dt;
        if (position < playing.LengthSeconds) return;
        if (Loop) position %= Math.Max(playing.LengthSeconds, 1e-3f);
        else StopMain();
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (voice != 0) Engine?.Audio.Stop(voice);
        voice = 0;
        paused = false;
        playing = null;
    }
}
