/*
 * Checks when component hooks run as objects are created, switched on and off, copied and
 * destroyed, and when scenes change. A Recorder writes "label.hook" lines into a Journal shared by
 * the test's components, and the tests compare the whole list, so a missing, extra or misplaced
 * call fails. Activation hooks run at once inside SetActive, while start, update and destruction
 * wait for Tick.
 */
namespace TumbleCrate.Engine.Tests;

public class LifecycleTests
{
    // Not a List<string>: component lists are copied with their instances, a journal is shared.
    private sealed class Journal : List<string>;

    private sealed class Recorder : Component
    {
        public Journal? Log;
        public string Label = "";
        /// <summary>
        /// Does nothing while Log is null, which is why hooks that run inside
        /// AddComponent&lt;Recorder&gt;() leave no trace.
        /// </summary>
        private void Add(string what) => Log?.Add($"{Label}.{what}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnable() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnUpdate() => Add("update");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnDestroy() => Add("destroy");
    }

    private static (GameEngine, Journal) World() => (new GameEngine(new EngineOptions { Seed = 1 }), new Journal());

    [Fact]
    public void Hooks_run_in_order_across_frames_and_activation()
    {
        var (engine, log) = World();
        var obj = engine.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Log = log; r.Label = "a";
        Assert.Empty(log); // the component was attached before its log was set; creation already happened
        engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);
        obj.SetActive(false);
        engine.Tick(1 / 60f);
        obj.SetActive(true);
        engine.Tick(1 / 60f);
        // Takes effect at the end of the next Tick, so one more update is logged before disable
        // and destroy.
        engine.Destroy(obj);
        Assert.Contains("a.update", log);
        engine.Tick(1 / 60f);
        // "start" appears once: being enabled again does not repeat it.
        Assert.Equal(new[] { "a.start", "a.update", "a.update", "a.disable", "a.enable", "a.update", "a.update", "a.disable", "a.destroy" }, log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_component_whose_object_goes_inactive_before_its_first_frame_starts_once_when_it_is_active_again()
    {
        var (engine, log) = World();
        var obj = engine.CreateObject("pooled");
        var r = obj.AddComponent<Recorder>();
        r.Log = log; r.Label = "p";
        obj.SetActive(false); // as a pool parks a fresh instance
        engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);
        // The object was enabled when the component was added, so disable is logged although start
        // never ran; the two steps while inactive add nothing.
        Assert.Equal(new[] { "p.disable" }, log);

        obj.SetActive(true);
        engine.Tick(1 / 60f);
        obj.SetActive(false);
        obj.SetActive(true);
        engine.Tick(1 / 60f);
        // Start was held back until the first step with the object active, and the later off and
        // on does not bring it again.
        Assert.Equal(new[] { "p.disable", "p.enable", "p.start", "p.update", "p.disable", "p.enable", "p.update" }, log);
    }

    [Fact]
    public void Inactive_template_child_is_created_at_first_activation_only()
    {
        var (engine, log) = World();
        var template = new GameObject("t");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        child.SetActive(false);
        // Passing a ready instance sets Log before any hook can run, so unlike
        // AddComponent<Recorder>() this way can record "create".
        child.AddComponent(new Recorder { Log = log, Label = "c" });
        template.AddComponent(new Recorder { Log = log, Label = "t" });
        var copy = engine.Instantiate(template);
        Assert.Equal("t(Clone)", copy.Name);
        // The child is inactive in the copy, so it gets no hooks yet, not even create.
        Assert.Equal(new[] { "t.create", "t.enable" }, log);
        engine.Tick(1 / 60f);
        copy.Transform.Find("child")!.GameObject.SetActive(true);
        copy.Transform.Find("child")!.GameObject.SetActive(false);
        copy.Transform.Find("child")!.GameObject.SetActive(true);
        // The second activation logs enable without create. There is no "c.start" because no Tick
        // follows the activation.
        Assert.Equal(new[] { "t.create", "t.enable", "t.start", "t.update", "c.create", "c.enable", "c.disable", "c.enable" }, log);
        // Copying must not attach the template itself to the engine.
        Assert.DoesNotContain(template.Components, c => c.Engine is not null);
    }

    [Fact]
    public void Destroyed_object_stays_until_end_of_frame_and_updates_follow_creation_order()
    {
        var (engine, log) = World();
        // Deliberately not alphabetical, so sorting by name would give a different update order.
        var names = new[] { "c", "a", "b" };
        var objs = names.Select(n => engine.CreateObject(n)).ToArray();
        foreach (var o in objs) o.AddComponent(new Recorder { Log = log, Label = o.Name });
        engine.Tick(1 / 60f);
        log.Clear();
        engine.Destroy(objs[1]);
        Assert.False(objs[1].IsDestroyed);
        engine.Tick(1 / 60f);
        Assert.Equal(new[] { "c.update", "a.update", "b.update", "a.disable", "a.destroy" }, log);
        Assert.True(objs[1].IsDestroyed);
        log.Clear();
        // Activating or destroying an object that is already gone must neither throw nor call a
        // hook.
        objs[1].SetActive(true);
        engine.Destroy(objs[1]);
        engine.Tick(1 / 60f);
        Assert.Equal(new[] { "c.update", "b.update" }, log);
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_builds_the_new_scene_at_end_of_frame()
    {
        var (engine, _) = World();
        engine.Scenes.Register("one", e => e.CreateObject("first"));
        engine.Scenes.Register("two", e => e.CreateObject("second"));
        engine.LoadSceneNow("one");
        var keeper = engine.CreateObject("keeper");
        keeper.SurvivesSceneLoad = true;
        engine.LoadScene("two");
        // LoadScene just books the change, so the old scene's objects are still there until the
        // Tick ends.
        Assert.Contains(engine.RootObjects, o => o.Name == "first");
        engine.Tick(1 / 60f);
        // Sorted by name, so the test does not depend on whether survivors or new objects come
        // first.
        Assert.Equal(new[] { "keeper", "second" }, engine.RootObjects.Select(o => o.Name).OrderBy(n => n));
        // An unknown name is refused at the call itself, not later when the step ends.
        Assert.Throws<ArgumentException>(() => engine.LoadScene("missing"));
    }

    [Fact]
    public void Scene_names_keep_first_registration_order_when_a_scene_is_replaced()
    {
        var (engine, _) = World();
        engine.Scenes.Register("menu", _ => { });
        engine.Scenes.Register("game", _ => { });
        // Registering a name again swaps its builder but keeps its place, so "menu" stays ahead of
        // "game".
        engine.Scenes.Register("menu", e => e.CreateObject("new menu"));
        Assert.Equal(new[] { "menu", "game" }, engine.Scenes.Names);
        engine.LoadSceneNow("menu");
        // A single root object shows that the replacement builder ran and that it ran once.
        Assert.Equal("new menu", Assert.Single(engine.RootObjects).Name);
    }
}
