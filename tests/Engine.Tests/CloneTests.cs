/*
 * Checks that instantiating a template gives an independent copy: arrays, lists and records are
 * duplicated, references to objects inside the template lead to their counterparts in the copy,
 * and references to objects outside it stay as they are. Holder carries the kinds of field to be
 * copied, with Record and Based supplying nested and inherited values. Another test checks that
 * preparing a template for copying runs no hooks and does not change it.
 */
namespace TumbleCrate.Engine.Tests;

public class CloneTests
{
    /// <summary>
    /// Each copy gets records of its own, and a GameObject held in one is remapped just like a
    /// field of the component itself.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public int Weight;
        public GameObject? Target;
    }

    /// <summary>
    /// Holder cannot reach hidden directly, so copying has to take in private fields declared by a
    /// base class too. Hidden only lets the test set and read it.
    /// </summary>
    public abstract class Based : Component
    {
        private int hidden;
        public int Hidden { get => hidden; set => hidden = value; }
    }

    private sealed class Holder : Based
    {
        public System.Numerics.Vector3 Spot;
        public string Label = "";
        public GameObject?[] Objects = [];
        public Record[] RecordArray = [];
        public List<int> Counts = new();
        public readonly List<int> Fixed = new();
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Holder? Peer;
        public GameObject? Outside;
        public List<Record> Records = new();
        public int[] Numbers = [];
        /// <summary>
        /// Left out of the copy because of its attribute: 9 on the template becomes the default 0
        /// on the instance.
        /// </summary>
        [NonSerialized] public int Runtime;
    }

    // Counts every creation hook in the process: a dropped copy's would be seen nowhere else. Only the test below uses it.
    private sealed class Counted : Component
    {
        public static int Created;
        protected internal override void OnCreate() => Interlocked.Increment(ref Created);
    }

    /// <summary>
    /// The tick after preparing gives any copy left in the world its chance to run OnCreate, so a
    /// count of 0 means none was left. The real instance then brings the count to 2, one for the
    /// root and one for the child, which shows that the hook does count.
    /// </summary>
    [Fact]
    public void Preparing_copies_of_a_template_runs_no_hook_and_leaves_the_template_as_it_was()
    {
        var engine = new GameEngine();
        var template = new GameObject("root");
        template.AddComponent<Counted>();
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<Counted>();

        GameEngine.PrepareCopies(template);
        engine.Tick(1 / 60f);
        Assert.Equal(0, Counted.Created);
        Assert.True(template.IsTemplate);
        Assert.Same(child.Transform, Assert.Single(template.Transform.Children));

        var copy = engine.Instantiate(template);
        engine.Tick(1 / 60f);
        Assert.Equal(2, Counted.Created);
        Assert.Same(engine, copy.Engine);
    }

    [Fact]
    public void Instance_remaps_inner_references_and_keeps_outer_ones()
    {
        var engine = new GameEngine();
        var outside = new GameObject("other template");
        var template = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var peer = child.AddComponent<Holder>();
        var holder = template.AddComponent<Holder>();
        holder.Inside = child;
        holder.InsideTransform = child.Transform;
        holder.Peer = peer;
        holder.Outside = outside;
        holder.Records.Add(new Record { Weight = 3, Target = child });
        holder.Numbers = [1, 2];
        holder.Runtime = 9;
        holder.Spot = new System.Numerics.Vector3(1, 2, 3);
        holder.Label = "label";
        holder.Hidden = 7;
        // One entry for each case: the inner object is remapped, the outer one is kept and null
        // stays null.
        holder.Objects = [child, outside, null];
        holder.RecordArray = [new Record { Weight = 5, Target = outside }];
        holder.Counts = [4, 5];
        holder.Fixed.Add(1);

        var copy = engine.Instantiate(template).GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.GameObject;

        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copy.Inside);
        Assert.Same(copiedChild.Transform, copy.InsideTransform);
        Assert.Same(copiedChild.GetComponent<Holder>(), copy.Peer);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(holder.Records, copy.Records);
        // A new list alone would not be enough: with shared records, changing a Weight on the copy
        // would change the template as well.
        Assert.NotSame(holder.Records[0], copy.Records[0]);
        Assert.Equal(3, copy.Records[0].Weight);
        Assert.Same(copiedChild, copy.Records[0].Target);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        Assert.Equal([1, 2], copy.Numbers);
        Assert.Equal(0, copy.Runtime);
        Assert.Equal(holder.Spot, copy.Spot);
        Assert.Equal("label", copy.Label);
        Assert.Equal(7, copy.Hidden);
        Assert.NotSame(holder.Objects, copy.Objects);
        Assert.Equal([copiedChild, outside, null], copy.Objects);
        Assert.NotSame(holder.RecordArray[0], copy.RecordArray[0]);
        Assert.Equal(5, copy.RecordArray[0].Weight);
        Assert.Same(outside, copy.RecordArray[0].Target);
        Assert.NotSame(holder.Counts, copy.Counts);
        Assert.Equal([4, 5], copy.Counts);
        Assert.Empty(copy.Fixed); // a readonly field is the new instance's own
        // The template is left as it was.
        Assert.Same(child, holder.Objects[0]);
        // Remapping must write to the copy's records only. Done on shared ones, it would have
        // pointed the template at the copied child.
        Assert.Same(child, holder.Records[0].Target);
        Assert.Null(copy.Transform.Parent);
        Assert.True(template.IsTemplate);
    }
}
