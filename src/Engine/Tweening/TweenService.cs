using System.Numerics;

namespace TumbleCrate.Engine.Tweening;

/// <summary>
/// Runs tweens and sequences each frame after the routines. A tween captures its start value when its delay
/// has passed. Finished and killed tweens are removed after the frame's pass; completions run during it.
/// Handles are pooled and must not be kept past completion.
/// </summary>
public sealed class TweenService
{
    private readonly List<TweenHandle> active = new();
    private readonly Stack<Tween> freeTweens = new();
    private readonly Stack<Sequence> freeSequences = new();

    // The live top-level tweens of each target, so that asking about or killing one target's tweens does not scan
    // them all. Lists of targets that have none left go back to a pool: the index holds only targets in motion.
    private readonly Dictionary<object, List<Tween>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> freeLists = new();

    // Tweens on one target at once, most often: each target's list is made with room for them.
    private const int TargetRoom = 4;
    private int tweensMade, sequencesMade;

    internal TweenService() { }

    public int ActiveCount => active.Count;

    /// <summary>
    /// Makes tweens and sequences ahead until at least <paramref name="tweens"/> and <paramref name="sequences"/> have
    /// been made, with room for them in the lists that hold them, so that play with more in motion at once than ever
    /// before allocates nothing up to those numbers.
    /// </summary>
    public void Reserve(int tweens, int sequences)
    {
        for (; tweensMade < tweens; tweensMade++)
        {
            freeTweens.Push(new Tween());
            freeLists.Push(new List<Tween>(TargetRoom));
        }
        for (; sequencesMade < sequences; sequencesMade++) freeSequences.Push(new Sequence());
        active.EnsureCapacity(tweens + sequences);
        byTarget.EnsureCapacity(tweens);
    }

    public Tween Move(Transform t, Vector3 to, float duration) => Make(TweenKind.Position, t, new Vector4(to, 0), duration);
    public Tween MoveLocal(Transform t, Vector3 to, float duration) => Make(TweenKind.LocalPosition, t, new Vector4(to, 0), duration);

    public Tween MoveAxis(Transform t, Axis axis, float to, float duration, bool local = false)
    {
        var tw = Make(local ? TweenKind.LocalPositionAxis : TweenKind.PositionAxis, t, new Vector4(to, 0, 0, 0), duration);
        tw.axis = axis;
        return tw;
    }

    public Tween Rotate(Transform t, Quaternion to, float duration, bool local = false)
    {
        var tw = Make(local ? TweenKind.LocalRotation : TweenKind.Rotation, t, default, duration);
        tw.toRotation = Quaternion.Normalize(to);
        return tw;
    }

    public Tween Scale(Transform t, Vector3 to, float duration) => Make(TweenKind.LocalScale, t, new Vector4(to, 0), duration);

    public Tween ScaleAxis(Transform t, Axis axis, float to, float duration)
    {
        var tw = Make(TweenKind.LocalScaleAxis, t, new Vector4(to, 0, 0, 0), duration);
        tw.axis = axis;
        return tw;
    }

    public Tween Fade(IFadable target, float alpha, float duration)
    {
        var tw = Rent();
        tw.kind = TweenKind.Fade;
        tw.fadable = target;
        tw.to = new Vector4(alpha, 0, 0, 0);
        tw.duration = duration;
        Activate(tw);
        return tw;
    }

    public Sequence Sequence()
    {
        if (!freeSequences.TryPop(out var s))
        {
            s = new Sequence();
            sequencesMade++;
        }
        s.Reset();
        s.Bind(this);
        active.Add(s);
        return s;
    }

    /// <summary>Stops every live tween on <paramref name="target"/> where it stands: no end value, no completion.</summary>
    public void Kill(object target)
    {
        if (!byTarget.Remove(target, out var tweens)) return;
        foreach (var t in tweens) t.killed = true;
        tweens.Clear();
        freeLists.Push(tweens);
    }

    /// <summary>Whether a live tween (not a sequence member) is on <paramref name="target"/>.</summary>
    public bool IsTweening(object target) => byTarget.ContainsKey(target);

    internal void Adopt(Tween tween)
    {
        RemoveSame(active, tween);
        Unindex(tween);
        tween.inSequence = true;
    }

    private void Activate(Tween tween)
    {
        active.Add(tween);
        if (tween.Target is not { } target) return;
        if (!byTarget.TryGetValue(target, out var tweens))
        {
            tweens = freeLists.Count > 0 ? freeLists.Pop() : new List<Tween>(TargetRoom);
            byTarget.Add(target, tweens);
        }
        tweens.Add(tween);
    }

    private void Unindex(Tween tween)
    {
        if (tween.Target is not { } target || !byTarget.TryGetValue(target, out var tweens) || !RemoveSame(tweens, tween)) return;
        if (tweens.Count > 0) return;
        byTarget.Remove(target);
        freeLists.Push(tweens);
    }

    // By reference from the end, where a tween just made stands: List.Remove would compare through the runtime's default
    // comparer of the list's type, which it makes at that type's first use (a first sequence in play).
    private static bool RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Ends a tween's life: it leaves the index now and the active list after the pass.</summary>
    private void Retire(TweenHandle t)
    {
        t.killed = true;
        if (t is Tween tween) Unindex(tween);
    }

    private Tween Make(TweenKind kind, Transform t, Vector4 to, float duration)
    {
        var tw = Rent();
        tw.kind = kind;
        tw.transform = t;
        tw.to = to;
        tw.duration = duration;
        Activate(tw);
        return tw;
    }

    private Tween Rent()
    {
        if (!freeTweens.TryPop(out var tw))
        {
            tw = new Tween();
            tweensMade++;
        }
        tw.Reset();
        return tw;
    }

    internal void Step(float dt)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.killed) continue;
            // A destroyed object's moves end with it, uncompleted; a sequence's with its members' object.
            if (t.Target is Transform { GameObject.IsDestroyed: true } || t is Sequence { ClockOwner.IsDestroyed: true }) { Retire(t); continue; }
            if (t.ClockOwner?.ClockStopped == true) continue;
            if (t.Advance(dt) < 0) continue;
            Retire(t);
            t.onComplete?.Invoke();
        }
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var t = active[i];
            if (!t.killed) continue;
            active.RemoveAt(i);
            Recycle(t);
        }
    }

    private void Recycle(TweenHandle t)
    {
        if (t is Sequence s)
        {
            // Reset as they go back: a pooled tween that kept its target would keep that object's whole tree alive
            // (a destroyed map's, say) until the tween was used again.
            foreach (var m in s.members)
            {
                m.Reset();
                freeTweens.Push(m);
            }
            s.Reset();
            freeSequences.Push(s);
        }
        else if (t is Tween tw)
        {
            tw.Reset();
            freeTweens.Push(tw);
        }
    }
}
