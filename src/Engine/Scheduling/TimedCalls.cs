using System.Reflection;

namespace TumbleCrate.Engine.Scheduling;

/// <summary>Calls of a component's parameterless method by name after a delay in seconds of its object's clock.</summary>
public sealed class TimedCalls
{
    private readonly GameEngine engine;
    private readonly List<Entry> entries = new(Room);
    // Entries handed back once called or cancelled, their target let go, so that a call scheduled again allocates nothing.
    private readonly Stack<Entry> free = new(Room);

    // Calls waiting at once, most ever in play by far: made with the world, so that more waiting than ever before does
    // not make an entry in play.
    private const int Room = 32;
    private static readonly Dictionary<(Type, string), MethodInfo> Methods = new();

    internal TimedCalls(GameEngine engine)
    {
        this.engine = engine;
        for (var i = 0; i < Room; i++) free.Push(new Entry());
    }

    private sealed class Entry
    {
        public Component Target = null!;
        public string Method = "";
        public Action<Component> Call = null!;
        public float Remaining;
        public bool Cancelled;
    }

    public int Pending => entries.Count;

    public void Schedule(Component target, string methodName, float delaySeconds)
    {
        var call = MethodCallers.Of(Resolve(target.GetType(), methodName));
        var entry = free.Count > 0 ? free.Pop() : new Entry();
        entry.Target = target;
        entry.Method = methodName;
        entry.Remaining = delaySeconds;
        entry.Call = call;
        entry.Cancelled = false;
        entries.Add(entry);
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

    /// <summary>
    /// Looks up and compiles ahead (a warm-up) every call by name that components of <paramref name="type"/> could
    /// schedule, each of their parameterless methods that is not one of the engine's hooks, so that a first call in play
    /// (the end of a run that has no revive left) finds it made.
    /// </summary>
    internal static void Prepare(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.IsSpecialName || m.ContainsGenericParameters || m.GetParameters().Length > 0) continue;
            var declaredBy = m.GetBaseDefinition().DeclaringType!;
            if (declaredBy == typeof(Component) || !declaredBy.IsSubclassOf(typeof(Component))) continue;
            MethodCallers.Of(Resolve(type, m.Name));
        }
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
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Target.owner?.ClockStopped == true) continue;
            e.Remaining -= dt;
            if (e.Remaining > 0) continue;
            e.Cancelled = true;
            e.Call(e.Target);
        }
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled)
            {
                entries[kept++] = e;
                continue;
            }
            e.Target = null!;
            e.Call = null!;
            free.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
