/*
 * Runs component methods, found by name, once their delay has run down. Schedule binds the method
 * to its target and adds an entry; Step counts entries down and calls those due. Cancel only marks
 * entries, and Step removes them at its end, so a call may cancel others mid-pass.
 */
using System.Reflection;

namespace TumbleCrate.Engine.Scheduling;

/// <summary>Calls of a component's parameterless method by name after a delay in seconds of its object's clock.</summary>
public sealed class TimedCalls
{
    private readonly GameEngine engine;
    private readonly List<Entry> entries = new();
    private static readonly Dictionary<(Type, string), MethodInfo> Methods = new();

    internal TimedCalls(GameEngine engine) => this.engine = engine;

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required Action Call;
        public float Remaining;
        public bool Cancelled;
    }

    public int Pending => entries.Count;

    public void Schedule(Component target, string methodName, float delaySeconds)
    {
        var method = Resolve(target.GetType(), methodName);
        entries.Add(new Entry
        {
            Target = target,
            Method = methodName,
            Remaining = delaySeconds,
            Call = method.CreateDelegate<Action>(target),
        });
    }

    public void Cancel(Component target, string methodName)
    {
        foreach (var e in entries)
            if (e.Target == target && e.Method == methodName) e.Cancelled = true;
    }

    public bool IsScheduled(Component target, string methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Target == target && e.Method == methodName) return true;
        return false;
    }

    internal static MethodInfo Resolve(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            // The search misses private methods declared in a base class; a miss throws before
            // anything is cached.
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, name);
            Methods[(type, name)] = m;
            return m;
        }
    }

    internal void Step(float dt)
    {
        // Entries added by a call lie past this count and wait for the next pass, so a method
        // rescheduling itself with zero delay cannot loop here.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Target.owner?.ClockStopped == true) continue;
            // A delay of 0.05 with passes of 0.02 leaves 0.03, 0.01, then -0.01: the third pass
            // calls.
            e.Remaining -= dt;
            if (e.Remaining > 0) continue;
            // Marked before the call, so IsScheduled ignores this entry inside it and an exception
            // cannot make it run twice.
            e.Cancelled = true;
            e.Call();
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
