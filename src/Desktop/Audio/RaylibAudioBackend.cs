using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. One-shots play on aliases of a clip's decoded sound, so the same clip
/// overlaps itself; looping voices stream from the file. Short clips are decoded off the main thread as the game
/// starts and kept, so that a first play does not stall its frame. Without a device every call is silent (said once).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further start takes over the oldest.</summary>
    private const int VoicesPerClip = 8;

    /// <summary>Clips longer than this are music: they are streamed, not decoded ahead.</summary>
    public const float DecodedUpToSeconds = 10f;

    private readonly ILogger log;
    private readonly Dictionary<string, ClipSounds?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private readonly List<int> heldVoices = new();
    private readonly ConcurrentQueue<(AudioClip Clip, Wave Wave)> decoded = new();
    private Task decoding = Task.CompletedTask;
    private int lastVoice;

    public RaylibAudioBackend(ILogger log)
    {
        this.log = log;
        // Without a sound card the one warning below says it all.
        AlsaErrors.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = IsAudioDeviceReady();
        if (!IsReady) log.LogWarning("No audio device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    /// <summary>
    /// Frees a clip's decoded samples when the world unloads it. Clips are otherwise kept once decoded (the game's
    /// audio manager says when one goes): decoding again when it next plays would stall that frame.
    /// </summary>
    public void Follow(ResourceRegistry resources) => resources.Unloading += OnUnloading;

    private void OnUnloading(object asset)
    {
        if (asset is AudioClip clip) UnloadClip(clip.Path);
    }

    /// <summary>
    /// Decodes every registered clip of up to <see cref="DecodedUpToSeconds"/> on a worker thread; <see cref="Update"/>
    /// hands the samples to the device as they come. A clip played before its turn is decoded where it plays.
    /// </summary>
    public void Preload(ResourceRegistry resources)
    {
        if (!IsReady) return;
        var files = resources.Loaded<AudioClip>().Where(c => c.File is not null && c.LengthSeconds <= DecodedUpToSeconds).ToArray();
        decoding = Task.Run(() =>
        {
            foreach (var clip in files) decoded.Enqueue((clip, LoadWave(clip.File!)));
        });
    }

    // On the main thread: raylib's device list of sounds is not to be changed from elsewhere.
    private void TakeDecoded()
    {
        while (decoded.TryDequeue(out var d))
        {
            if (!clips.ContainsKey(d.Clip.Path)) Keep(d.Clip, d.Clip.File!, LoadSoundFromWave(d.Wave));
            UnloadWave(d.Wave);
        }
    }

    /// <summary>Stops the clip's voices and frees its samples; the next start decodes it again.</summary>
    private void UnloadClip(string path)
    {
        if (!clips.Remove(path, out var sounds) || sounds is null) return;
        for (var i = 0; i < sounds.Count; i++)
            if (sounds.Owners[i] != 0) Stop(sounds.Owners[i]);
        Unload(sounds);
    }

    private static void Unload(ClipSounds sounds)
    {
        // Aliases go before the sound they share samples with.
        for (var i = sounds.Count - 1; i > 0; i--) UnloadSoundAlias(sounds.Copies[i]);
        UnloadSound(sounds.Source);
    }

    /// <summary>Voices now sounding or paused.</summary>
    public int LiveVoices => voices.Count;

    private sealed class ClipSounds(Sound source)
    {
        public readonly Sound[] Copies = new Sound[VoicesPerClip];
        public readonly int[] Owners = new int[VoicesPerClip];
        public int Count;
        public int Next;
        public Sound Source = source;
    }

    private readonly record struct Voice(ClipSounds? Clip, int Copy, Music Music, bool Paused)
    {
        public bool IsStream => Clip is null;
    }

    public int Start(AudioClip clip, bool loop, float volume)
    {
        var id = ++lastVoice;
        if (!IsReady || clip.File is not { } file) return id;
        if (loop)
        {
            var music = LoadMusicStream(file);
            if (!IsMusicValid(music))
            {
                Report(clip, file);
                return id;
            }
            music.Looping = true;
            SetMusicVolume(music, volume);
            PlayMusicStream(music);
            voices[id] = new Voice(null, 0, music, false);
            return id;
        }
        if (Sounds(clip, file) is not { } sounds) return id;
        var copy = Acquire(sounds);
        var sound = sounds.Copies[copy];
        sounds.Owners[copy] = id;
        SetSoundVolume(sound, volume);
        PlaySound(sound);
        voices[id] = new Voice(sounds, copy, default, false);
        return id;
    }

    private ClipSounds? Sounds(AudioClip clip, string file)
    {
        if (clips.TryGetValue(clip.Path, out var known)) return known;
        return Keep(clip, file, LoadSound(file));
    }

    private ClipSounds? Keep(AudioClip clip, string file, Sound sound)
    {
        ClipSounds? sounds = null;
        if (IsSoundValid(sound))
        {
            sounds = new ClipSounds(sound);
            sounds.Copies[0] = sound;
            sounds.Count = 1;
        }
        else Report(clip, file);
        clips[clip.Path] = sounds;
        return sounds;
    }

    /// <summary>A copy that is free, a new alias while there is room, else the copy started longest ago.</summary>
    private int Acquire(ClipSounds sounds)
    {
        for (var i = 0; i < sounds.Count; i++)
            if (sounds.Owners[i] == 0) return i;
        if (sounds.Count < VoicesPerClip)
        {
            sounds.Copies[sounds.Count] = LoadSoundAlias(sounds.Source);
            return sounds.Count++;
        }
        var oldest = sounds.Next;
        sounds.Next = (sounds.Next + 1) % VoicesPerClip;
        Stop(sounds.Owners[oldest]);
        return oldest;
    }

    private void Report(AudioClip clip, string file) =>
        log.LogWarning("The sound '{Clip}' could not be loaded from {File}; it stays silent.", clip.Path, file);

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            return;
        }
        StopSound(v.Clip!.Copies[v.Copy]);
        v.Clip.Owners[v.Copy] = 0;
    }

    public void Pause(int voice) => SetPaused(voice, true);
    public void Resume(int voice) => SetPaused(voice, false);

    private void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        if (v.IsStream)
        {
            if (paused) PauseMusicStream(v.Music);
            else ResumeMusicStream(v.Music);
        }
        else if (paused) PauseSound(v.Clip!.Copies[v.Copy]);
        else ResumeSound(v.Clip!.Copies[v.Copy]);
        voices[voice] = v with { Paused = paused };
    }

    /// <summary>Pauses every sounding voice (true) or resumes those this paused (false), leaving the game's own pauses alone.</summary>
    public void Hold(bool held)
    {
        if (held)
        {
            foreach (var (id, v) in voices)
                if (!v.Paused) heldVoices.Add(id);
            foreach (var id in heldVoices) Pause(id);
            return;
        }
        foreach (var id in heldVoices) Resume(id);
        heldVoices.Clear();
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) SetMusicVolume(v.Music, volume);
        else SetSoundVolume(v.Clip!.Copies[v.Copy], volume);
    }

    /// <summary>Once a frame: takes in decoded clips, feeds the streams and frees the copies whose sound has ended.</summary>
    public void Update()
    {
        if (!decoded.IsEmpty) TakeDecoded();
        foreach (var (id, v) in voices)
        {
            if (v.IsStream) UpdateMusicStream(v.Music);
            else if (!v.Paused && !IsSoundPlaying(v.Clip!.Copies[v.Copy])) ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
        ended.Clear();
    }

    public void Dispose()
    {
        decoding.Wait();
        while (decoded.TryDequeue(out var d)) UnloadWave(d.Wave);
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var sounds in clips.Values)
            if (sounds is not null) Unload(sounds);
        clips.Clear();
        if (IsReady) CloseAudioDevice();
    }
}
