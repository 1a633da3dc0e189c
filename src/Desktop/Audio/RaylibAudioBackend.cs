using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device, called from the main thread only. One-shots play on aliases of a clip's
/// decoded sound, so the same clip overlaps itself; looping voices stream from the file, on streams kept loaded with
/// their clip and started again from the beginning. Short clips' files are read off the main thread as the game
/// starts and kept decoded, so that a first play does not stall its frame. Without a device every call is silent
/// (said once).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further start takes over the oldest.</summary>
    private const int VoicesPerClip = 8;

    /// <summary>Clips longer than this are music: they are streamed, not decoded ahead.</summary>
    public const float DecodedUpToSeconds = 10f;

    private readonly ILogger log;
    private readonly Dictionary<string, ClipSounds?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClipStreams?> streams = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private readonly List<int> heldVoices = new();
    private readonly ConcurrentQueue<(AudioClip Clip, byte[]? Bytes)> read = new();
    private Task reading = Task.CompletedTask;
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
    /// Frees a clip's decoded samples and streams when the world unloads it. Clips are otherwise kept once decoded or
    /// opened (the game's audio manager says when one goes): doing it again when it next plays would stall that frame.
    /// </summary>
    public void Follow(ResourceRegistry resources) => resources.Unloading += OnUnloading;

    private void OnUnloading(object asset)
    {
        if (asset is AudioClip clip) UnloadClip(clip.Path);
    }

    /// <summary>
    /// Reads every registered clip of up to <see cref="DecodedUpToSeconds"/> on a worker thread; <see cref="Update"/>
    /// decodes them for the device as they come. A clip played before its turn is decoded where it plays.
    /// </summary>
    public void Preload(ResourceRegistry resources)
    {
        if (!IsReady) return;
        var files = resources.Loaded<AudioClip>().Where(c => c.File is not null && c.LengthSeconds <= DecodedUpToSeconds).ToArray();
        reading = Task.Run(() =>
        {
            foreach (var clip in files) read.Enqueue((clip, ReadOrNull(clip.File!)));
        });
    }

    // A file that cannot be read is reported as a clip that cannot be loaded, where it is taken in.
    private static byte[]? ReadOrNull(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Raylib is not thread-safe: its decoding, as its device's list of sounds, is left to the main thread.
    private void TakeRead()
    {
        while (read.TryDequeue(out var r))
        {
            if (clips.ContainsKey(r.Clip.Path)) continue;
            var file = r.Clip.File!;
            var wave = r.Bytes is null ? default : LoadWaveFromMemory(Path.GetExtension(file), r.Bytes);
            Keep(r.Clip, file, LoadSoundFromWave(wave));
            UnloadWave(wave);
        }
    }

    /// <summary>Stops the clip's voices and frees its samples and streams; the next start loads it again.</summary>
    private void UnloadClip(string path)
    {
        if (clips.Remove(path, out var sounds) && sounds is not null) Unload(sounds);
        if (streams.Remove(path, out var looping) && looping is not null) Unload(looping);
    }

    // Each unload stops the voices playing what it frees first.
    private void Unload(ClipStreams looping)
    {
        for (var i = 0; i < looping.Music.Count; i++)
        {
            if (looping.Owners[i] != 0) Stop(looping.Owners[i]);
            UnloadMusicStream(looping.Music[i]);
        }
    }

    private void Unload(ClipSounds sounds)
    {
        for (var i = 0; i < sounds.Count; i++)
            if (sounds.Owners[i] != 0) Stop(sounds.Owners[i]);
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

    /// <summary>A looping clip's streams, each playing for one voice at a time or stopped at its beginning.</summary>
    private sealed class ClipStreams
    {
        public readonly List<Music> Music = new();
        public readonly List<int> Owners = new();
    }

    private readonly record struct Voice(ClipSounds? Clip, ClipStreams? Streams, int Copy, bool Paused)
    {
        public bool IsStream => Streams is not null;
        public Music Music => Streams!.Music[Copy];
    }

    public int Start(AudioClip clip, bool loop, float volume)
    {
        var id = ++lastVoice;
        if (!IsReady || clip.File is not { } file) return id;
        if (loop)
        {
            if (FreeStream(clip, file) is not { } free) return id;
            var (looping, stream) = free;
            looping.Owners[stream] = id;
            var music = looping.Music[stream];
            SetMusicVolume(music, volume);
            PlayMusicStream(music);
            voices[id] = new Voice(null, looping, stream, false);
            return id;
        }
        if (Sounds(clip, file) is not { } sounds) return id;
        var copy = Acquire(sounds);
        var sound = sounds.Copies[copy];
        sounds.Owners[copy] = id;
        SetSoundVolume(sound, volume);
        PlaySound(sound);
        voices[id] = new Voice(sounds, null, copy, false);
        return id;
    }

    /// <summary>A stream of the clip that no voice plays (stopped, so at its beginning), opened when there is none; null when the file cannot be streamed.</summary>
    private (ClipStreams Streams, int Index)? FreeStream(AudioClip clip, string file)
    {
        if (!streams.TryGetValue(clip.Path, out var looping))
        {
            looping = new ClipStreams();
            streams[clip.Path] = looping;
        }
        if (looping is null) return null;
        var free = looping.Owners.IndexOf(0);
        if (free >= 0) return (looping, free);
        var music = LoadMusicStream(file);
        if (!IsMusicValid(music))
        {
            // Said once: the clip stays silent from now on.
            if (looping.Music.Count == 0) streams[clip.Path] = null;
            Report(clip, file);
            return null;
        }
        music.Looping = true;
        looping.Music.Add(music);
        looping.Owners.Add(0);
        return (looping, looping.Music.Count - 1);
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
            // Stopping rewinds the stream: it stays open for the clip's next start.
            StopMusicStream(v.Music);
            v.Streams!.Owners[v.Copy] = 0;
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

    /// <summary>Once a frame: decodes the clips read ahead, feeds the streams and frees the copies whose sound has ended.</summary>
    public void Update()
    {
        if (!read.IsEmpty) TakeRead();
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
        reading.Wait();
        read.Clear();
        foreach (var sounds in clips.Values)
            if (sounds is not null) Unload(sounds);
        clips.Clear();
        foreach (var looping in streams.Values)
            if (looping is not null) Unload(looping);
        streams.Clear();
        if (IsReady) CloseAudioDevice();
    }
}
