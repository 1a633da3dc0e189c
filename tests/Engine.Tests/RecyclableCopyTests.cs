/*
 * Checks that a copy made by InstantiateRecyclable can be destroyed, torn down and later made into
 * a copy again without carrying anything over. Most tests follow one path: build a template,
 * instantiate it, use or change the copy, destroy it, step the engine UntilReady times and
 * instantiate again. Reference identity then tells whether the old objects were taken up, and
 * field values tell whether they were properly set back. Other tests cover copies that must not be
 * reused, tweens still running at destruction, and the memory needed by remaking, tear-down and
 * activation.
 */
using System.Numerics;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Engine.Tests;

public class RecyclableCopyTests
{
    private const float Step = 1 / 60f;

    /// <summary>
    /// A reference type, so a copy needs entries of its own: if it shared them with the template,
    /// changing a weight on the copy would change the template as well.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public int Weight;
        public GameObject? Target;
    }

    // Fields of every kind a copy treats differently, and hooks that tell how often it was made.
    private sealed class Piece : Component
    {
        /// <summary>
        /// Static, so it gathers updates from all Piece instances in the order they ran, across
        /// engines and tests; clear it before reading an order from it.
        /// </summary>
        public static readonly List<string> Updates = new();
        public string Label = "";
        public Vector3 Spot;
        public int[] Numbers = [];
        public List<Entry> Entries = new();
        public Entry[] EntryArray = [];
        public GameObject? Inside;
        public GameObject? Outside;
        /// <summary>
        /// Filled only by its initializer and by play, so a remade copy must show it empty again.
        /// </summary>
        public readonly List<int> Own = new();
        [NonSerialized] public int Runtime;
        /// <summary>
        /// Has to be back at 0 before OnCreate runs on a remade copy. The expected value is then 1;
        /// a count carried over from the first use would give 2.
        /// </summary>
        [NonSerialized] public int Created;
        [NonSerialized] public float Speed = 2f;

        protected internal override void OnCreate() => Created++;
        protected internal override void OnUpdate() => Updates.Add(Label);
    }

    // Set back from an instance made once: a copy made into an old one of these needs no new memory at all.
    private sealed class Plain : Component
    {
        public int[] Numbers = [];
        public List<Entry> Entries = new();
        /// <summary>
        /// Neither copied from the template nor replaceable from outside, so entries left from
        /// earlier use show up in Seen unless the remake clears them.
        /// </summary>
        [NonSerialized] private readonly Dictionary<string, int> seen = new();
        public int Seen => seen.Count;
        public void See(string name) => seen[name] = 1;
        public GameObject? Inside;
    }

    // A constructor that hands out the instance itself: only running it again makes such a component new.
    private sealed class Bound : Component
    {
        /// <summary>
        /// The closure holds the instance whose constructor made it. A delegate taken from another
        /// instance would return that one, which the identity check on Self() catches.
        /// </summary>
        public readonly Func<Bound> Self;
        public Bound() => Self = () => this;
    }

    /// <summary>
    /// The references point both ways on purpose: Inside and the first entry's Target lie within
    /// the template's own tree and must lead to the copy's child, while Outside must stay the same
    /// object. The template is built with new and is not spawned, so its Piece takes no part in the
    /// updates.
    /// </summary>
    private static (GameObject Template, GameObject Child, GameObject Outside) Template()
    {
        var outside = new GameObject("elsewhere");
        var template = new GameObject("crate") { Tag = "box" };
        var child = new GameObject("lid");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<Bound>();
        var piece = template.AddComponent<Piece>();
        piece.Label = "crate";
        piece.Spot = new Vector3(1, 2, 3);
        piece.Numbers = [1, 2];
        piece.Entries.Add(new Entry { Weight = 3, Target = child });
        piece.EntryArray = [new Entry { Weight = 5, Target = outside }];
        piece.Inside = child;
        piece.Outside = outside;
        return (template, child, outside);
    }

    // Destroyed between steps, a copy is torn down at the end of the next one, and may be made into once a whole
    // step has passed after that.
    private const int UntilReady = 3;

    private static void Steps(GameEngine engine, int count)
    {
        for (var i = 0; i < count; i++) engine.Tick(Step);
    }

    [Fact]
    public void A_copy_made_into_a_torn_down_one_is_its_template_afresh_and_steps_as_a_new_copy()
    {
        var engine = new GameEngine();
        var (template, _, outside) = Template();
        var first = engine.InstantiateRecyclable(template);
        Steps(engine, 1);

        // Play changes everything a copy holds, and parks something of its own under it.
        var used = first.GetComponent<Piece>()!;
        // Each change below has a matching check after the remake. They cover plain values, array
        // and list contents, a replaced array, unserialized fields, a cleared reference and the
        // state of the child.
        used.Label = "worn";
        used.Numbers[0] = 99;
        used.Entries[0].Weight = 40;
        used.Entries.Add(new Entry());
        used.EntryArray = [];
        used.Own.Add(7);
        used.Runtime = 5;
        used.Speed = 9f;
        used.Inside = null;
        first.Tag = "worn";
        first.Transform.Position = new Vector3(5, 5, 5);
        var lid = first.Transform.Find("lid")!;
        lid.LocalPosition = new Vector3(3, 3, 3);
        lid.GameObject.SetActive(false);
        // An extra component the template lacks; the child must later hold Bound alone.
        lid.GameObject.AddComponent<Plain>();
        var cargo = engine.CreateObject("cargo");
        // Parented under the copy, so it is destroyed along with it and must not turn up among the
        // children of the remade one.
        cargo.Transform.SetParent(first.Transform);
        engine.Destroy(first);
        Steps(engine, UntilReady);

        // Made after the tear-down but before the remake, so creation order and object age
        // disagree: the reused objects are older, yet the copy has to update after this one.
        var earlier = engine.CreateObject("earlier");
        earlier.AddComponent<Piece>().Label = "earlier";
        var again = engine.InstantiateRecyclable(template);
        var piece = again.GetComponent<Piece>()!;

        // Identity comes first: without it, the value checks below would also pass for a brand-new
        // copy and prove nothing about reuse.
        Assert.Same(first, again);
        Assert.Same(used, piece);
        Assert.False(again.IsDestroyed);
        Assert.Equal("crate(Clone)", again.Name);
        Assert.Equal("box", again.Tag);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        var child = Assert.Single(again.Transform.Children);
        Assert.Same(lid, child);
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), child.LocalPosition);
        Assert.True(cargo.IsDestroyed);
        Assert.Equal("crate", piece.Label);
        Assert.Equal([1, 2], piece.Numbers);
        var entry = Assert.Single(piece.Entries);
        Assert.Equal(3, entry.Weight);
        Assert.Same(child.GameObject, entry.Target);
        Assert.Equal(5, Assert.Single(piece.EntryArray).Weight);
        Assert.Same(child.GameObject, piece.Inside);
        Assert.Same(outside, piece.Outside);
        Assert.Empty(piece.Own);
        Assert.Equal(0, piece.Runtime);
        Assert.Equal(2f, piece.Speed);
        Assert.Equal(1, piece.Created);
        var bound = Assert.IsType<Bound>(Assert.Single(child.GameObject.Components));
        Assert.Same(bound, bound.Self());
        // The template is left as it was.
        var source = template.GetComponent<Piece>()!;
        Assert.Equal(3, source.Entries[0].Weight);
        Assert.Equal([1, 2], source.Numbers);

        // It steps after what was made before it, as a new copy would.
        Piece.Updates.Clear();
        // Two steps show that the order holds from one step to the next. Two labels per step also
        // show that each Piece updates once and is not registered twice.
        Steps(engine, 2);
        Assert.Equal(["earlier", "crate", "earlier", "crate"], Piece.Updates);
    }

    public static TheoryData<string> Unfit => new() { "too soon", "a part taken away", "a part kept alive" };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_torn_down_copy_that_may_still_be_seen_or_no_longer_fits_is_left_for_new_objects(string change)
    {
        var engine = new GameEngine();
        var (template, _, _) = Template();
        var first = engine.InstantiateRecyclable(template);
        Steps(engine, 1);
        var lid = first.Transform.Find("lid")!.GameObject;
        // "too soon" has no case here because its copy stays intact; only the number of steps
        // after Destroy differs.
        switch (change)
        {
            case "a part taken away": engine.Destroy(first.GetComponent<Piece>()); break;
            case "a part kept alive": lid.Transform.SetParent(null); break;
        }
        // Lets the removal or the reparenting settle in a step of its own before the whole copy is
        // destroyed.
        Steps(engine, 1);
        engine.Destroy(first);
        Steps(engine, change == "too soon" ? UntilReady - 1 : UntilReady);

        var again = engine.InstantiateRecyclable(template);

        Assert.NotSame(first, again);
        Assert.Equal("crate", again.GetComponent<Piece>()!.Label);
        // Only the lid moved out of the tree outlives the copy; in the other cases it is destroyed
        // with its parent.
        Assert.Equal(change == "a part kept alive", !lid.IsDestroyed);
        // Once a step has passed, a copy in time is taken.
        if (change != "too soon") return;
        // The refused copy was still waiting, not discarded: the object made in between was new,
        // and this third step makes the first one available.
        Steps(engine, 1);
        Assert.Same(first, engine.InstantiateRecyclable(template));
    }

    [Fact]
    public void A_sequence_under_way_on_a_destroyed_copy_ends_there_and_never_moves_the_copy_made_into_it()
    {
        var engine = new GameEngine();
        var (template, _, _) = Template();
        var first = engine.InstantiateRecyclable(template);
        Steps(engine, 1);
        var completed = false;
        // Delay and move need 1.05 s together, and the 90 steps after the remake last 1.5 s. A
        // sequence that survived would therefore have moved the reused transform to 4 and set the
        // flag.
        engine.Tweens.Sequence().SetDelay(0.05f)
            .Append(engine.Tweens.MoveAxis(first.Transform, Axis.Y, 4f, 1f))
            .OnComplete(() => completed = true);
        engine.Destroy(first);
        Steps(engine, UntilReady);

        var again = engine.InstantiateRecyclable(template);
        Steps(engine, 90);

        Assert.Same(first, again);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.False(completed);
    }

    [Fact]
    public void Making_a_copy_into_a_torn_down_one_needs_no_new_memory()
    {
        var engine = new GameEngine();
        var template = new GameObject("plain");
        var child = new GameObject("inner");
        child.Transform.SetParent(template.Transform);
        var plain = template.AddComponent<Plain>();
        plain.Numbers = [1, 2, 3];
        plain.Entries.Add(new Entry { Weight = 1, Target = child });
        plain.Inside = child;
        child.AddComponent<Plain>();
        var copy = engine.InstantiateRecyclable(template);
        // Unmeasured rounds first, so that whatever grows during the first few remakes has grown
        // before the measurement.
        for (var i = 0; i < 3; i++)
        {
            engine.Destroy(copy);
            Steps(engine, UntilReady);
            copy = engine.InstantiateRecyclable(template);
        }

        // Each round makes a copy into the one before it, used and torn down.
        var allocated = Allocations.LeastOf(3, () =>
        {
            copy.GetComponent<Plain>()!.See("used");
            engine.Destroy(copy);
            Steps(engine, UntilReady);
            return () => copy = engine.InstantiateRecyclable(template);
        });

        Assert.Equal(0, allocated);
        Assert.Same(copy.Transform.Find("inner")!.GameObject, copy.GetComponent<Plain>()!.Inside);
        Assert.Equal([1, 2, 3], copy.GetComponent<Plain>()!.Numbers);
        // The name was added to the previous use of this same copy, so zero means the dictionary
        // was emptied.
        Assert.Equal(0, copy.GetComponent<Plain>()!.Seen);
    }

    [Fact]
    public void Tearing_down_the_first_copy_of_a_template_allocates_nothing()
    {
        // A copy of another template torn down first: what a first tear-down makes once per world or process is made.
        var engine = new GameEngine();
        var earlier = engine.InstantiateRecyclable(new GameObject("shot"));
        engine.Destroy(earlier);
        Steps(engine, UntilReady);
        var copy = engine.InstantiateRecyclable(new GameObject("blast"));
        Steps(engine, 2);

        // Destroy only marks the copy here; the tear-down happens within the next tick, which is
        // the part measured.
        engine.Destroy(copy);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick(Step);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_particle_effect_copy_has_its_buffer_as_it_is_made_and_a_remade_one_keeps_the_old_ones()
    {
        var engine = new GameEngine();
        // The template is inactive, so its copies start inactive too. This separates making a
        // copy, which may allocate, from showing it, which may not.
        GameObject Effect(string name)
        {
            var template = new GameObject(name);
            template.AddComponent<Rendering.ParticleEffect>().MaxParticles = 32;
            template.SetActive(false);
            return template;
        }
        // What the runtime makes once: an effect of another template shown first.
        engine.InstantiateRecyclable(Effect("warm")).SetActive(true);
        var template = Effect("poof");
        var shown = new long[2];
        // The first round shows a new copy; the second comes after that copy's waiting time, so it
        // can be made into the old one. Both must activate without allocating.
        for (var i = 0; i < shown.Length; i++)
        {
            var copy = engine.InstantiateRecyclable(template);
            var before = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            shown[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            var effect = copy.GetComponent<Rendering.ParticleEffect>()!;
            Assert.Equal(32, effect.Particles.Length);
            // The burst is already alive right after activation, with no tick in between.
            Assert.Equal(effect.Burst, effect.AliveCount);
            engine.Destroy(copy);
            Steps(engine, UntilReady);
        }

        Assert.Equal([0, 0], shown);
        Assert.Equal(0, template.GetComponent<Rendering.ParticleEffect>()!.AliveCount);
    }
}
