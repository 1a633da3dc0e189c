using System.Collections.Concurrent;
using System.Reflection;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Engine;

/// <summary>
/// Drives the component hooks of one world: attachment, activation changes, the start queue, the per-frame
/// order (creation order) and end-of-frame destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    private static readonly ConcurrentDictionary<Type, bool> HasUpdate = new();

    // Room from the start for a retry's frame, which holds the old map and the new one: growing a list of this size
    // in play is a frame's largest allocation.
    private const int ComponentRoom = 16384;

    private readonly List<Component> ordered = new(ComponentRoom);
    // The components whose type has a per-frame step, in creation order: most (renderers, colliders, UI) have none.
    private readonly List<Component> updating = new(ComponentRoom / 2);
    private readonly List<Component> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<GameObject> roots = new();
    private bool orderedDirty;

    // Torn-down recyclable copies by template, oldest first, each template's list made with its first copy; and those
    // torn down in the flush under way.
    private readonly Dictionary<GameObject, List<GameObject>> spares = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> tornCopies = new(SpareRoom);

    // Torn-down copies of one template waiting at once, most often (a shot or two, a map).
    private const int SpareRoom = 4;

    public Lifecycle(GameEngine engine) => this.engine = engine;

    public IReadOnlyList<GameObject> Roots => roots;
    public int LiveComponentCount => ordered.Count;
    public int LiveObjectCount { get; private set; }

    /// <summary>Brings a loose hierarchy into the world in place and runs the hooks it is due.</summary>
    public void Adopt(GameObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException("Only a root object can enter the world.");
        if (root.Engine is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world.");
        roots.Add(root);
        Bind(root);
        Refresh(root);
    }

    private long trackedCount;

    private void Bind(GameObject obj)
    {
        obj.Engine = engine;
        LiveObjectCount++;
        foreach (var c in obj.components) Track(c);
        foreach (var child in obj.Transform.children) Bind(child.GameObject);
    }

    private void Track(Component c)
    {
        c.order = ++trackedCount;
        ordered.Add(c);
        if (UpdatesEveryFrame(c.GetType())) updating.Add(c);
    }

    /// <summary>Whether components of <paramref name="type"/> have a per-frame step: found by reflection once per type.</summary>
    public static bool UpdatesEveryFrame(Type type) => HasUpdate.TryGetValue(type, out var has) ? has : HasUpdate.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.OnUpdate), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Component));

    public void Attach(Component component)
    {
        Track(component);
        if (component.owner!.activeInHierarchy) Activate(component);
    }

    public void Reparented(GameObject obj, GameEngine? newParentWorld)
    {
        if (newParentWorld is not null && newParentWorld != engine)
            throw new InvalidOperationException("Objects cannot move between worlds.");
        var isRoot = obj.Transform.Parent is null;
        if (isRoot && !roots.Contains(obj)) roots.Add(obj);
        else if (!isRoot) roots.Remove(obj);
        Refresh(obj);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and fires enable/disable where it changed.</summary>
    public void Refresh(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        var parentActive = parent is null || parent.GameObject.activeInHierarchy;
        Apply(obj, parentActive);
    }

    private void Apply(GameObject obj, bool parentActive)
    {
        var now = parentActive && obj.activeSelf && !obj.destroyed;
        if (now != obj.activeInHierarchy)
        {
            obj.activeInHierarchy = now;
            if (!now) engine.OnObjectDeactivated(obj);
            // Iterate by index: a hook may add components to this object.
            for (var i = 0; i < obj.components.Count; i++)
            {
                var c = obj.components[i];
                if (c.destroyMarked) continue;
                if (now) Activate(c);
                else Deactivate(c);
            }
        }
        for (var i = 0; i < obj.Transform.children.Count; i++)
            Apply(obj.Transform.children[i].GameObject, now);
    }

    private void Activate(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            c.OnCreate();
            QueueStart(c);
            // The creation hook may have deactivated its own object.
            if (!c.owner!.activeInHierarchy || c.destroyMarked) return;
        }
        else if (!c.started) QueueStart(c);
        if (c.enabledNow) return;
        c.enabledNow = true;
        c.OnEnable();
    }

    private static void Deactivate(Component c)
    {
        if (!c.enabledNow) return;
        c.enabledNow = false;
        c.OnDisable();
    }

    private void QueueStart(Component c)
    {
        if (c.queuedToStart) return;
        c.queuedToStart = true;
        startQueue.Add(c);
    }

    /// <summary>
    /// Runs due start hooks; components created by those hooks start in the same pass. A component whose object went
    /// inactive before its start leaves the queue and comes back when its object is active again.
    /// </summary>
    public void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedToStart = false;
            if (c.destroyMarked || c.started || !c.owner!.activeInHierarchy) continue;
            c.started = true;
            c.OnStart();
        }
        startQueue.Clear();
    }

    public void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (c.started && c.enabledNow && !c.destroyMarked) c.OnUpdate();
        }
    }

    public void ForEachActive(Action<Component> action)
    {
        var count = ordered.Count;
        for (var i = 0; i < count; i++)
        {
            var c = ordered[i];
            if (c.enabledNow && !c.destroyMarked) action(c);
        }
    }

    /// <summary>The pictures of every live component whose object is not on its way out.</summary>
    public void CollectPictures(ISet<string> into)
    {
        foreach (var c in ordered)
            if (!c.destroyMarked && c.owner is { } owner && !Leaving(owner)) ResourceRegistry.AddPicture(c, into);
    }

    private static bool Leaving(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.destroyMarked || t.GameObject.destroyed) return true;
        return false;
    }

    public void MarkDestroy(GameObject obj)
    {
        if (obj.destroyMarked || obj.destroyed) return;
        obj.destroyMarked = true;
        destroyQueue.Add(obj);
    }

    public void MarkDestroy(Component c)
    {
        if (c.destroyMarked || c.removed) return;
        componentDestroyQueue.Add(c);
        // Marked only at the end of the frame so that the component still runs this frame, as objects do.
    }

    public void FlushDestroyed()
    {
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.removed) continue;
            c.destroyMarked = true;
            Deactivate(c);
            if (c.created) c.OnDestroy();
            c.removed = true;
            c.owner?.components.Remove(c);
            orderedDirty = true;
        }
        componentDestroyQueue.Clear();

        // Destroy hooks may destroy more objects: keep going until the queue stays empty.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.destroyed) continue;
            obj.Transform.Parent?.children.Remove(obj.Transform);
            roots.Remove(obj);
            TearDown(obj);
        }
        destroyQueue.Clear();
        KeepTornCopies();
        if (orderedDirty)
        {
            ordered.RemoveAll(static c => c.removed);
            updating.RemoveAll(static c => c.removed);
            orderedDirty = false;
        }
    }

    private void TearDown(GameObject obj)
    {
        for (var i = 0; i < obj.Transform.children.Count; i++) TearDown(obj.Transform.children[i].GameObject);
        if (obj.activeInHierarchy)
        {
            obj.activeInHierarchy = false;
            engine.OnObjectDeactivated(obj);
            foreach (var c in obj.components) Deactivate(c);
        }
        foreach (var c in obj.components)
        {
            c.destroyMarked = true;
            if (c.created) c.OnDestroy();
            c.removed = true;
        }
        obj.destroyed = true;
        obj.destroyMarked = true;
        LiveObjectCount--;
        orderedDirty = true;
        if (obj.recycleTemplate is not null) tornCopies.Add(obj);
    }

    // A copy is kept whole or not at all: one of its objects still alive elsewhere makes it unfit.
    private void KeepTornCopies()
    {
        foreach (var root in tornCopies)
        {
            if (!AllTornDown(root.copyParts!.Objects)) continue;
            root.freedInFrame = engine.Time.FrameCount;
            spares[root.recycleTemplate!].Add(root);
        }
        tornCopies.Clear();
    }

    private static bool AllTornDown(GameObject[] objects)
    {
        foreach (var o in objects)
            if (!o.destroyed) return false;
        return true;
    }

    /// <summary>Makes room for torn-down copies of <paramref name="template"/> as its first copy is made, a frame that allocates anyway.</summary>
    public void ExpectSpares(GameObject template)
    {
        if (!spares.ContainsKey(template)) spares.Add(template, new List<GameObject>(SpareRoom));
    }

    /// <summary>
    /// What a torn-down copy of <paramref name="template"/> was made of, to make a new copy into, or null. A copy waits
    /// one whole step after its tear-down: the timed calls, routines and tweens still aimed at its objects notice
    /// they are gone in the step after, and must not find them alive again.
    /// </summary>
    public CopyParts? TakeSpare(GameObject template)
    {
        if (!spares.TryGetValue(template, out var kept)) return null;
        var ready = engine.Time.FrameCount - 2;
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            var root = kept[i];
            if (root.freedInFrame > ready) continue;
            kept.RemoveAt(i);
            return root.copyParts;
        }
        return null;
    }

    /// <summary>Forgets every torn-down copy (a scene load starts the world over).</summary>
    public void DropSpares()
    {
        foreach (var kept in spares.Values) kept.Clear();
    }
}
