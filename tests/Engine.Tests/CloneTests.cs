namespace TumbleCrate.Engine.Tests;

public class CloneTests
{
    [Serializable]
    public sealed class Record
    {
        public int Weight;
        public GameObject? Target;
    }

    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Holder? Peer;
        public GameObject? Outside;
        public List<Record> Records = new();
        public int[] Numbers = [];
        [NonSerialized] public int Runtime;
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

        var copy = engine.Instantiate(template).GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.GameObject;

        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copy.Inside);
        Assert.Same(copiedChild.Transform, copy.InsideTransform);
        Assert.Same(copiedChild.GetComponent<Holder>(), copy.Peer);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(holder.Records, copy.Records);
        Assert.NotSame(holder.Records[0], copy.Records[0]);
        Assert.Equal(3, copy.Records[0].Weight);
        Assert.Same(copiedChild, copy.Records[0].Target);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        Assert.Equal([1, 2], copy.Numbers);
        Assert.Equal(0, copy.Runtime);
        Assert.Null(copy.Transform.Parent);
        Assert.True(template.IsTemplate);
    }
}
