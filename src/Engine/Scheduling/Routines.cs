using System.Collections;

namespace TumbleCrate.Engine.Scheduling;

/// <summary>Yield this from a routine to wait the given game seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal float Wait;
    internal Func<bool>? Until;
    internal Component Owner = null!;

    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine before its next step.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>
/// Frame-stepped routines. Each yields null (next frame), a <see cref="WaitSeconds"/>, a <see cref="WaitUntil"/>
/// or a nested <see cref="IEnumerator"/>. Like a direct call, a routine runs up to its first wait inside the call
/// that started it; from then on it takes one step per routine pass, stands still while its owner's clock does,
/// and stops when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly List<Routine> running = new();

    internal Routines() { }

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator routine)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(routine);
        // Like a direct call, the routine runs up to its first wait before Start returns.
        Advance(r);
        if (!r.IsDone) running.Add(r);
        return r;
    }

    internal void StopAll(GameObject obj)
    {
        foreach (var r in running)
            if (r.Owner.owner == obj) r.IsDone = true;
    }

    internal void Step(float dt)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (r.Owner.owner?.ClockStopped == true) continue;
            if (r.Wait > 0) { r.Wait -= dt; if (r.Wait > 0) continue; }
            if (r.Until is not null) { if (!r.Until()) continue; r.Until = null; }
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    private static void Advance(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext()) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case WaitSeconds w: r.Wait = w.Seconds; return;
                case WaitUntil u: r.Until = u.Condition; return;
                default: return;
            }
        }
        r.IsDone = true;
    }
}
