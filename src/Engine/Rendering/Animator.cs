using System.Collections.Concurrent;
using System.Reflection;

namespace TumbleCrate.Engine.Rendering;

/// <summary>
/// Plays named clips on its object's hierarchy. Events call a method by name on the components of the animated
/// object, passing the event's argument when the method takes one parameter.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimationClip> Clips = new();
    /// <summary>Name of the current clip; the first clip when null.</summary>
    public string? CurrentClipName;
    public bool PlayOnStart;
    /// <summary>Overrides the clip's own looping when set.</summary>
    public bool? Loop;
    public float Speed = 1f;

    [NonSerialized] private AnimationClip? playing;
    [NonSerialized] private float time;
    [NonSerialized] private Transform?[] targets = Array.Empty<Transform?>();
    [NonSerialized] private AnimationClip? targetsFor;
    // Each clip's targets, found once: an animator that switches between clips finds its parts again only when one
    // is missing or gone.
    [NonSerialized] private readonly Dictionary<AnimationClip, Transform?[]> targetsByClip = new(ReferenceEqualityComparer.Instance);
    // Read without a lock: a contended lock allocates, and worlds on other threads (replays, tests) fire events too.
    private static readonly ConcurrentDictionary<(Type, string), EventReceiver?> Receivers = new();

    public AnimationClip? CurrentClip
    {
        get
        {
            // With duplicate names the first match wins. A name that matches nothing gives null,
            // so playing it ends the current clip.
            if (CurrentClipName is null) return Clips.Count > 0 ? Clips[0] : null;
            foreach (var c in Clips) if (c.Name == CurrentClipName) return c;
            return null;
        }
    }

    public bool IsPlaying => playing is not null;
    public float Time => time;

    // The parts are found as the object is made, a frame that allocates anyway, and not by a first play in steady play
    // (a pooled coin's pick-up).
    protected internal override void OnCreate()
    {
        foreach (var clip in Clips) TargetsOf(clip);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays the current clip from its start.</summary>
    public void Play() => Begin(CurrentClip);

    public void Play(string clipName)
    {
        CurrentClipName = clipName;
        Begin(CurrentClip);
    }

    public void Stop() => playing = null;

    private void Begin(AnimationClip? clip)
    {
        playing = clip;
        time = 0;
        if (clip is not null) Sample(clip, 0);
    }

    protected internal override void OnUpdate()
    {
        var clip = playing;
        if (clip is null) return;
        var before = time;
        time += DeltaTime * Speed;
        var loop = Loop ?? clip.Loop;
        // Events go out before sampling, so receivers still see the previous pose.
        FireEvents(clip, before, MathF.Min(time, clip.Length));
        if (time >= clip.Length)
        {
            // A clip of zero length takes the other branch even when looping, since subtracting 0
            // would never end the loop below.
            if (loop && clip.Length > 0)
            {
                while (time >= clip.Length)
                {
                    time -= clip.Length;
                    // The slightly negative start lets events at time 0 fire after a wrap. With
                    // length 1, a step from 0.9 to 1.2 fires (0.9, 1] above, then 0 to 0.2 here.
                    if (time > 0) FireEvents(clip, -1e-6f, MathF.Min(time, clip.Length));
                }
            }
            else
            {
                Sample(clip, clip.Length);
                playing = null;
                return;
            }
        }
        // A receiver may have stopped playback or begun another clip, whose opening pose must not
        // be overwritten.
        if (playing == clip) Sample(clip, time);
    }

    private void FireEvents(AnimationClip clip, float after, float upTo)
    {
        // The range excludes its start and includes its end, so an event at 0.5 fires on the step
        // 0.4 to 0.5 and not again on 0.5 to 0.6.
        foreach (var e in clip.Events)
            if (e.Time > after && e.Time <= upTo) Send(e);
    }

    private void Send(AnimationEvent e)
    {
        var comps = GameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyMarked) continue;
            var receiver = Receiver(c.GetType(), e.Function);
            if (receiver is null) continue;
            if (receiver.WithArgument is { } call) call(c, e.Argument);
            else receiver.Plain!(c);
        }
    }

    // Found once per component type and name and called through a compiled caller, so events allocate nothing.
    private sealed record EventReceiver(Action<Component>? Plain, Action<Component, object?>? WithArgument);

    private static EventReceiver? Receiver(Type type, string name) =>
        Receivers.TryGetValue((type, name), out var found) ? found : Receivers.GetOrAdd((type, name), static key => Find(key.Item1, key.Item2));

    /// <summary>
    /// Finds ahead (a warm-up) whether components of <paramref name="type"/> take events named <paramref name="name"/>,
    /// which is otherwise looked up by reflection at the first such event in play.
    /// </summary>
    internal static void PrepareReceiver(Type type, string name) => Receiver(type, name);

    private static EventReceiver? Find(Type type, string name)
    {
        foreach (var member in type.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var candidate = (MethodInfo)member;
            var ps = candidate.GetParameters();
            if (ps.Length == 0) return new EventReceiver(MethodCallers.Of(candidate), null);
            if (ps.Length == 1 && !ps[0].ParameterType.IsValueType) return new EventReceiver(null, MethodCallers.WithArgument(candidate));
        }
        return null;
    }

    /// <summary>The names of the events of this animator's clips.</summary>
    internal IEnumerable<string> EventNames()
    {
        foreach (var clip in Clips)
            foreach (var e in clip.Events) yield return e.Function;
    }

    private void Sample(AnimationClip clip, float at)
    {
        if (targetsFor != clip)
        {
            targets = TargetsOf(clip);
            targetsFor = clip;
        }
        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t is null) continue;
            var curve = clip.Curves[i];
            var v = curve.Sample(at);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition: t.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: t.LocalRotation = Rotations.Euler(v); break;
                case AnimatedProperty.LocalScale: t.LocalScale = v; break;
            }
        }
    }

    private Transform?[] TargetsOf(AnimationClip clip)
    {
        if (!targetsByClip.TryGetValue(clip, out var found) || found.Length != clip.Curves.Count || Array.Exists(found, Gone))
        {
            // Looked for again in place: a part missing for good is looked for at every switch.
            if (found is null || found.Length != clip.Curves.Count) targetsByClip[clip] = found = new Transform?[clip.Curves.Count];
            for (var i = 0; i < found.Length; i++) found[i] = Resolve(clip.Curves[i].Path);
        }
        return found;
    }

    private static readonly Predicate<Transform?> Gone = static t => t is null || t.GameObject.IsDestroyed;

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        var parts = path.AsSpan();
        foreach (var part in parts.Split('/'))
        {
            t = t.Find(parts[part]);
            if (t is null) return null;
        }
        return t;
    }
}
