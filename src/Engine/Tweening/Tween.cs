using System.Numerics;

namespace TumbleCrate.Engine.Tweening;

/// <summary>Something whose opacity can be tweened (UI text and pictures).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

public enum Axis { X, Y, Z }

public enum TweenKind { Position, LocalPosition, PositionAxis, LocalPositionAxis, Rotation, LocalRotation, LocalScale, LocalScaleAxis, Fade }

/// <summary>
/// A tween or a sequence as the service drives it. Handles are pooled: one stays valid until it completes or is
/// killed, so configure it right after creation and do not keep it.
/// </summary>
public abstract class TweenHandle
{
    internal float delay;
    internal float elapsed;
    internal Action? onComplete;
    internal bool killed;
    internal bool inSequence;

    public float Delay => delay;

    /// <summary>The object the tween is "on" (a transform or a fadable); null for sequences.</summary>
    public abstract object? Target { get; }

    /// <summary>The object whose clock drives this tween; null for the frame time.</summary>
    internal abstract GameObject? ClockOwner { get; }

    /// <summary>Advances by dt; returns the time left over once finished, or a negative number while running.</summary>
    internal abstract float Advance(float dt);

    internal virtual void Reset()
    {
        delay = 0;
        elapsed = 0;
        onComplete = null;
        killed = false;
        inSequence = false;
    }
}

/// <summary>One value moving from where it is when the tween starts (after its delay) to an end value.</summary>
public sealed class Tween : TweenHandle
{
    internal TweenKind kind;
    internal Transform? transform;
    internal IFadable? fadable;
    internal Axis axis;
    internal float duration;
    internal Ease ease;
    internal Vector4 to;
    internal Quaternion toRotation;
    private Vector4 from;
    private Quaternion fromRotation;
    private bool begun;

    public override object? Target => (object?)transform ?? fadable;

    internal override GameObject? ClockOwner => transform?.GameObject ?? (fadable as Component)?.owner;
    public TweenKind Kind => kind;
    public float Duration => duration;

    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Runs once when the tween reaches its end; never after a kill.</summary>
    public Tween OnComplete(Action? action) { onComplete = action; return this; }

    internal override void Reset()
    {
        base.Reset();
        transform = null;
        fadable = null;
        ease = Ease.OutQuad;
        begun = false;
    }

    internal override float Advance(float dt)
    {
        elapsed += dt;
        if (elapsed < delay) return -1;
        if (!begun) { Capture(); begun = true; }
        var run = elapsed - delay;
        var t = duration <= 0 ? 1f : MathF.Min(1f, run / duration);
        Apply(Easing.Evaluate(ease, t), t >= 1f);
        return t >= 1f ? run - duration : -1;
    }

    private void Capture()
    {
        var tr = transform;
        switch (kind)
        {
            case TweenKind.Position: from = new Vector4(tr!.Position, 0); break;
            case TweenKind.LocalPosition: from = new Vector4(tr!.LocalPosition, 0); break;
            case TweenKind.PositionAxis: from = new Vector4(Pick(tr!.Position), 0, 0, 0); break;
            case TweenKind.LocalPositionAxis: from = new Vector4(Pick(tr!.LocalPosition), 0, 0, 0); break;
            case TweenKind.Rotation: fromRotation = tr!.Rotation; break;
            case TweenKind.LocalRotation: fromRotation = tr!.LocalRotation; break;
            case TweenKind.LocalScale: from = new Vector4(tr!.LocalScale, 0); break;
            case TweenKind.LocalScaleAxis: from = new Vector4(Pick(tr!.LocalScale), 0, 0, 0); break;
            case TweenKind.Fade: from = new Vector4(fadable!.Alpha, 0, 0, 0); break;
        }
    }

    private float Pick(Vector3 v) => axis switch { Axis.X => v.X, Axis.Y => v.Y, _ => v.Z };

    private Vector3 With(Vector3 v, float value) => axis switch
    {
        Axis.X => v with { X = value },
        Axis.Y => v with { Y = value },
        _ => v with { Z = value },
    };

    private void Apply(float k, bool end)
    {
        var v = end ? to : from + (to - from) * k;
        var tr = transform;
        switch (kind)
        {
            case TweenKind.Position: tr!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: tr!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.PositionAxis: tr!.Position = With(tr.Position, v.X); break;
            case TweenKind.LocalPositionAxis: tr!.LocalPosition = With(tr.LocalPosition, v.X); break;
            case TweenKind.Rotation: tr!.Rotation = end ? toRotation : Quaternion.Slerp(fromRotation, toRotation, k); break;
            case TweenKind.LocalRotation: tr!.LocalRotation = end ? toRotation : Quaternion.Slerp(fromRotation, toRotation, k); break;
            case TweenKind.LocalScale: tr!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScaleAxis: tr!.LocalScale = With(tr.LocalScale, v.X); break;
            case TweenKind.Fade: fadable!.Alpha = v.X; break;
        }
    }
}

/// <summary>Tweens run one after another. A sequence has its own identity: it is not a tween on its members' targets.</summary>
public sealed class Sequence : TweenHandle
{
    // Room for the few steps a sequence has, made with it, so that a pooled sequence's first use does not grow it.
    internal readonly List<Tween> members = new(4);
    private int current;
    private TweenService? service;

    public override object? Target => null;

    // A sequence runs on the clock of what it moves.
    internal override GameObject? ClockOwner => members.Count > 0 ? members[0].ClockOwner : null;

    internal void Bind(TweenService owner) => service = owner;

    /// <summary>Moves <paramref name="tween"/> into this sequence, after the members already there.</summary>
    public Sequence Append(Tween tween)
    {
        service!.Adopt(tween);
        members.Add(tween);
        return this;
    }

    public Sequence SetDelay(float seconds) { delay = seconds; return this; }
    public Sequence OnComplete(Action? action) { onComplete = action; return this; }

    internal override void Reset()
    {
        base.Reset();
        members.Clear();
        current = 0;
    }

    internal override float Advance(float dt)
    {
        elapsed += dt;
        if (elapsed < delay) return -1;
        var left = MathF.Min(dt, elapsed - delay);
        while (current < members.Count)
        {
            var m = members[current];
            var rest = m.Advance(left);
            if (rest < 0) return -1;
            var done = m.onComplete;
            current++;
            done?.Invoke();
            left = rest;
        }
        return left;
    }
}
