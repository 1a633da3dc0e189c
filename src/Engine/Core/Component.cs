using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Scheduling;

namespace TumbleCrate.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the world (at instantiation if active,
/// else at its first activation);</item>
/// <item><see cref="OnEnable"/> at every activation (directly after <see cref="OnCreate"/> the first time);</item>
/// <item><see cref="OnStart"/> once, in the first frame after creation, before the first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnUpdate"/> every frame while the object is active in the hierarchy;</item>
/// <item><see cref="OnDisable"/> when the object stops being active in the hierarchy;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object (or component) was destroyed,
/// only if <see cref="OnCreate"/> ran.</item>
/// </list>
/// Components of templates never receive hooks. All hooks run on the main thread.
/// A component needs a public parameterless constructor: instances are made by copying fields into a new one.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool created;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool queuedToStart;
    [NonSerialized] internal bool enabledNow;
    [NonSerialized] internal bool destroyMarked;
    [NonSerialized] internal bool removed;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine running this component; null for template components.</summary>
    public GameEngine? Engine => owner?.Engine;

    /// <summary>The engine of a live component; throws for a template.</summary>
    /// <summary>The frame's duration on this object's clock (<see cref="GameObject.RunningClock"/>); 0 while it stands still.</summary>
    protected float DeltaTime => GameObject.RunningClock is { } clock ? clock.DeltaTime : World.Time.DeltaTime;

    protected GameEngine World => Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not in a world.");

    /// <summary>True once the component has been removed at the end of a frame, or its object destroyed.</summary>
    public bool IsDestroyed => removed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A physics contact of this object's collider began (delivered after the physics step).</summary>
    protected internal virtual void OnContactBegin(in Contact contact) { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after a delay.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.TimedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending timed call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Engine?.TimedCalls.Cancel(this, methodName);

    /// <summary>Starts a frame-stepped routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);
}
