using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Scheduling;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine;

/// <summary>Everything a world needs from its host. Unset members get headless defaults.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public ILoggerFactory? LoggerFactory { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public bool IsEditor { get; init; }
    public int ScreenWidth { get; init; } = Screen.LogicalWidth;
    public int ScreenHeight { get; init; } = Screen.LogicalHeight;

    /// <summary>
    /// Physics bodies made with the world and parked, so that play does not make one when more colliders than ever take
    /// part at once. A parked body costs a step nothing; each takes about 1 KB.
    /// </summary>
    public int ReservedBodies { get; init; }
}

/// <summary>
/// One world: its objects and the services its components reach through <see cref="Component.Engine"/>.
/// Single-threaded: every member but <see cref="MainThread"/>'s Post is called on the main thread.
/// </summary>
public sealed class GameEngine
{
    internal readonly Lifecycle Lifecycle;
    private readonly ILoggerFactory loggerFactory;
    private string? pendingScene;
    private readonly List<Camera> cameras = new();

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        loggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = loggerFactory.CreateLogger("TumbleCrate");
        Lifecycle = new Lifecycle(this);
        Random = new RandomSource(options.Seed);
        CosmeticRandom = new RandomSource(options.Seed ^ 0x5EED);
        TimedCalls = new TimedCalls(this);
        Routines = new Routines();
        Tweens = new TweenService();
        Physics = new PhysicsWorld(this, options.ReservedBodies);
        Ui = new UiEvents(this);
        Audio = options.Audio ?? new HeadlessAudioBackend();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Resources = new ResourceRegistry(into => Lifecycle.CollectPictures(into));
        Scenes = new SceneRegistry();
        Application = new ApplicationInfo(options.Platform, options.IsEditor, options.ScreenWidth, options.ScreenHeight);
        GameClock = CreateClock("game");
    }

    /// <summary>A new clock on this world's frame time, for a group of objects to stop and resume together.</summary>
    public Clock CreateClock(string name) => new(name, Time);

    /// <summary>The clock of play (the run's objects); menus and panels stay on the frame time.</summary>
    public Clock GameClock { get; }

    public ILogger Log { get; }
    public ILogger CreateLogger(string category) => loggerFactory.CreateLogger(category);
    public FrameTime Time { get; } = new();
    /// <summary>The random source of what play depends on: a recorded run replays from its state.</summary>
    public RandomSource Random { get; }

    /// <summary>The random source of looks alone (particles): drawing from it never changes how a run goes.</summary>
    public RandomSource CosmeticRandom { get; }
    public TimedCalls TimedCalls { get; }
    public Routines Routines { get; }
    public MainThreadQueue MainThread { get; } = new();
    public TweenService Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public UiEvents Ui { get; }
    public IAudioBackend Audio { get; }
    public IPreferenceStore Preferences { get; }
    public ResourceRegistry Resources { get; }
    public SceneRegistry Scenes { get; }
    public ApplicationInfo Application { get; }
    public string? ActiveSceneName { get; private set; }

    /// <summary>What the game above keeps for this world: its settings and outside-service clients. The engine never reads it.</summary>
    public object? Services { get; set; }

    /// <summary>Draws the world as it stands; called by <see cref="Draw"/>, once per displayed frame.</summary>
    public Action<GameEngine>? Present { get; set; }

    public IReadOnlyList<GameObject> RootObjects => Lifecycle.Roots;
    public int LiveObjectCount => Lifecycle.LiveObjectCount;

    /// <summary>The first active camera marked as main, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsMain && c.GameObject.ActiveInHierarchy) return c;
            return null;
        }
    }

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Creates an empty active object at the top level of the world.</summary>
    public GameObject CreateObject(string name) => Spawn(new GameObject(name));

    /// <summary>Brings a loose (never spawned) root object and its hierarchy into the world as it is.</summary>
    public GameObject Spawn(GameObject root)
    {
        Lifecycle.Adopt(root);
        return root;
    }

    /// <summary>Copies a template (or a live object) into the world at the top level, named "name(Clone)".</summary>
    public GameObject Instantiate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Cloner.Copy(template);
        copy.Name = CloneName(template);
        return Spawn(copy);
    }

    /// <summary>
    /// <see cref="Instantiate"/> for copies made and thrown away again and again (a map remade for every run, the
    /// pieces of its pool): once such a copy is destroyed and a step has passed, a later call for the same template
    /// makes its new copy into the old one's objects instead of new ones. The copy is then in every way a new one,
    /// made at this call, except that it is the same objects: whoever keeps a reference to a destroyed copy of the
    /// template must not read it again. A copy whose objects were taken from or kept alive, or lost a component, is
    /// not reused; components added to its objects in play are dropped.
    /// </summary>
    public GameObject InstantiateRecyclable(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject copy;
        var parts = Lifecycle.TakeSpare(template);
        if (parts is not null && parts.Objects[0].Name is var oldName && Cloner.TryCopyInto(template, parts))
        {
            copy = parts.Objects[0];
            // The name it had is kept while it is still the one it would get: no new string for each copy.
            copy.Name = IsCloneName(oldName, template.Name) ? oldName : CloneName(template);
        }
        else
        {
            copy = Cloner.Copy(template, out parts);
            copy.Name = CloneName(template);
            Lifecycle.ExpectSpares(template);
        }
        copy.recycleTemplate = template;
        copy.copyParts = parts;
        return Spawn(copy);
    }

    private const string CloneSuffix = "(Clone)";

    private static string CloneName(GameObject template) => template.Name + CloneSuffix;

    private static bool IsCloneName(string name, string templateName) =>
        name.Length == templateName.Length + CloneSuffix.Length && name.StartsWith(templateName, StringComparison.Ordinal)
        && name.EndsWith(CloneSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Copies <paramref name="template"/> once, loose, makes a second copy into the first as a recyclable copy would be
    /// made again, and drops it: the first copy of each kind of part compiles how it is copied, and the first remake how
    /// it is set back, which a template's first <see cref="Instantiate"/> or remake would otherwise wait for.
    /// </summary>
    public static void PrepareCopies(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Cloner.Copy(template, out var parts);
        foreach (var part in parts.Objects) part.destroyed = true;
        Cloner.TryCopyInto(template, parts);
    }

    /// <summary>
    /// Looks up ahead what the engine finds by reflection at a component type's first use in play: whether it has a
    /// per-frame step, the methods a timed call could name, and which take the animation events of
    /// <paramref name="templates"/>. Every
    /// component type of the templates' assemblies is looked at, so those only added in play (a spider's event
    /// receiver), which no template holds, are too.
    /// </summary>
    public static void PrepareComponentTypes(IEnumerable<GameObject> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var assemblies = new HashSet<System.Reflection.Assembly>();
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var template in templates) Collect(template, assemblies, events);
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.ContainsGenericParameters) continue;
                Lifecycle.UpdatesEveryFrame(type);
                TimedCalls.Prepare(type);
                foreach (var name in events) Animator.PrepareReceiver(type, name);
            }

        static void Collect(GameObject obj, HashSet<System.Reflection.Assembly> assemblies, HashSet<string> events)
        {
            foreach (var c in obj.components)
            {
                assemblies.Add(c.GetType().Assembly);
                if (c is Animator animator) events.UnionWith(animator.EventNames());
            }
            foreach (var child in obj.Transform.children) Collect(child.GameObject, assemblies, events);
        }
    }

    /// <summary>Marks the object (with its children) for removal at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj.Engine is null) { obj.destroyed = true; return; }
        Lifecycle.MarkDestroy(obj);
    }

    /// <summary>Removes one component at the end of this frame; its object stays.</summary>
    public void Destroy(Component? component)
    {
        if (component?.owner is null) return;
        Lifecycle.MarkDestroy(component);
    }

    /// <summary>Loads a registered scene at the end of this frame: every root object not marked to survive is destroyed.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        pendingScene = name;
    }

    /// <summary>Loads a scene at once; for hosts and tests before the first frame.</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = null;
        ReplaceScene(name);
    }

    /// <summary>
    /// Reports the application losing or regaining the foreground to every active component at once: a host
    /// that stops ticking the world while it is in the background still delivers the notice before it stops.
    /// Main thread only, between frames.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        Application.IsPaused = paused;
        HostEventApplied?.Invoke(new HostEvent(paused ? HostEventKind.FocusLost : HostEventKind.FocusGained));
        Lifecycle.ForEachActive(c => c.OnApplicationPause(paused));
    }

    /// <summary>Told of every key, pointer and focus report as a step takes it in (a run recorder listens here).</summary>
    public Action<HostEvent>? HostEventApplied
    {
        get => Input.Applied;
        set => Input.Applied = value;
    }

    /// <summary>Reports <paramref name="e"/> as the host would; it takes effect in the next step.</summary>
    public void Report(in HostEvent e)
    {
        switch (e.Kind)
        {
            case HostEventKind.KeyDown: Input.ReportKey(e.Key, true, e.Source); break;
            case HostEventKind.KeyUp: Input.ReportKey(e.Key, false, e.Source); break;
            case HostEventKind.PointerDown: Input.ReportPointerDown(e.Position); break;
            case HostEventKind.PointerMove: Input.ReportPointerMove(e.Position); break;
            case HostEventKind.PointerUp: Input.ReportPointerUp(e.Position); break;
            case HostEventKind.FocusLost: SetApplicationPaused(true); break;
            case HostEventKind.FocusGained: SetApplicationPaused(false); break;
        }
    }

    /// <summary>
    /// One logic step, in this order: main-thread queue; input and UI pointer events; due creation and first-frame
    /// hooks; per-frame steps; timed calls and routines; tweens; physics step and contact events; end-of-frame
    /// destruction and a pending scene load. Drawing is not part of it: the host calls <see cref="Draw"/> once per
    /// displayed frame, after however many steps that frame was due.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        MainThread.Drain();
        Input.BeginFrame();
        Ui.ProcessPointer();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        TimedCalls.Step(Time.DeltaTime);
        Routines.Step(Time.DeltaTime);
        Tweens.Step(Time.DeltaTime);
        Physics.Step(Time.DeltaTime);
        Lifecycle.FlushDestroyed();
        if (pendingScene is not null)
        {
            var name = pendingScene;
            pendingScene = null;
            ReplaceScene(name);
            Lifecycle.FlushDestroyed();
        }
    }

    /// <summary>Draws the world through <see cref="Present"/>; the objects destroyed by the last step are gone.</summary>
    public void Draw() => Present?.Invoke(this);

    private void ReplaceScene(string name)
    {
        for (var i = Lifecycle.Roots.Count - 1; i >= 0; i--)
        {
            var root = Lifecycle.Roots[i];
            if (!root.SurvivesSceneLoad) Destroy(root);
        }
        Lifecycle.FlushDestroyed();
        Lifecycle.DropSpares();
        ActiveSceneName = name;
        Scenes.Build(name, this);
    }

    internal void OnObjectDeactivated(GameObject obj) => Routines.StopAll(obj);
}
