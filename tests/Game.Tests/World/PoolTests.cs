/*
 * Pins down the contract of the object pool kept by MapLayer: seeding, taking with getObject,
 * handing back with recycleObject at once or after a delay, and clearing. Each test starts a
 * one-tile map through StartPool, takes objects, hands them back and then looks at queue counts,
 * identity, active state and destruction. A queue belongs to a key derived from the object's name,
 * and whether that key exists decides if a returned object is kept or destroyed. Frames are
 * stepped where a result depends on delays, tweens or destruction.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.World.GridFixture;

namespace TumbleCrate.Game.Tests.World;

public sealed class PoolTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly GameObject coin = Piece("coin", "gold");

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The single tile draws from a block that lists no content, so the queue counts come from the
    /// seeds and the test's own calls.
    /// </summary>
    private MapLayer StartPool(params MapLayer.prefabCachData[] seeds) =>
        h.Start(MapTemplate(1, 1, [new tileTemplate()], [Wave((0, 99))], seeds: seeds));

    /// <summary>Runs an action in the per-frame step of an object created before (or after) the map.</summary>
    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// May stay null; the update then does nothing.
        /// </summary>
        public Action? Step;
        protected override void OnUpdate() => Step?.Invoke();
    }

    [Fact]
    public void Creation_registers_the_map_and_resets_the_grid_counters()
    {
        // These counters are static and outlive a map, so they are set to non-zero values here to
        // make the reset visible.
        Tile.m_frontIdx = 5;
        Tile.m_horizontalIdx = -3;
        TileLayer.m_LogicDataIdx = 2;
        var map = StartPool();
        Assert.Same(map, Global.m_mapLayer);
        Assert.Equal((0, 0, 0), (Tile.m_frontIdx, Tile.m_horizontalIdx, TileLayer.m_LogicDataIdx));
    }

    [Fact]
    public void Seeding_a_repeated_template_name_makes_instances_only_for_the_first_entry()
    {
        // A different object with the same name, hence the same key: its count of 5 is ignored and
        // the total stays 3, not 8. A count of 0 still creates the key, with an empty queue.
        var twin = Piece("coin", "gold");
        var map = StartPool(Seeded(coin, 3), Seeded(twin, 5), Seeded(Piece("rock"), 0));
        Assert.Equal(3, map.QueuedCount("coin"));
        Assert.True(map.ContainsPrefabs("rock"));
        Assert.Equal(0, map.QueuedCount("rock"));
        var seeded = h.Engine.RootObjects.Where(o => o.Name == "coin(Clone)").ToList();
        Assert.Equal(3, seeded.Count);
        Assert.All(seeded, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Reuse_is_first_in_first_out_and_keeps_the_placement_it_was_handed_back_with()
    {
        var map = StartPool(Seeded(coin, 3));
        // Takes all three seeds. They come out inactive, so whoever takes a pooled object has to
        // switch it on.
        var taken = new[] { map.getObject(coin), map.getObject(coin), map.getObject(coin) };
        Assert.All(taken, o => Assert.False(o.ActiveSelf));
        var parent = h.Engine.CreateObject("holder");
        taken[2].Transform.SetParent(parent.Transform);
        taken[2].Transform.Position = new Vector3(1, 2, 3);
        taken[2].Transform.LocalScale = new Vector3(0.25f);
        taken[2].Transform.EulerAngles = new Vector3(0, 90, 0);

        // The order 2, 0, 1 differs from the order of taking, so the result shows a queue: a stack
        // would return 1, 0, 2. Since nothing resets parent, position, scale or rotation, the
        // taker must set whatever it relies on.
        map.recycleObject(taken[2]);
        map.recycleObject(taken[0]);
        map.recycleObject(taken[1]);

        var first = map.getObject(coin);
        Assert.Same(taken[2], first);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(0.25f), first.Transform.LocalScale);
        Assert.Equal(90f, first.Transform.EulerAngles.Y, 3);
        Assert.Same(taken[0], map.getObject(coin));
        Assert.Same(taken[1], map.getObject(coin));
    }

    [Fact]
    public void An_empty_queue_falls_back_to_a_new_instance_that_joins_the_queue_when_handed_back()
    {
        var map = StartPool(Seeded(coin, 1));
        var seeded = map.getObject(coin);
        // The only seed is out, so this call instantiates. Unlike a queued object, the new one
        // arrives active and without a parent.
        var extra = map.getObject(coin);
        Assert.NotSame(seeded, extra);
        Assert.True(extra.ActiveSelf);
        Assert.Null(extra.Transform.Parent);
        Assert.Equal("coin(Clone)", extra.Name);

        map.recycleObject(seeded);
        map.recycleObject(extra);
        Assert.Equal(2, map.QueuedCount("coin"));
        Assert.False(extra.ActiveSelf);
    }

    [Fact]
    public void Objects_of_a_template_that_was_never_seeded_are_new_each_time_and_destroyed_when_handed_back()
    {
        // Without seeds there is no "stray" key, and neither taking nor handing back creates one.
        var map = StartPool();
        var stray = Piece("stray");
        var a = map.getObject(stray);
        var b = map.getObject(stray);
        Assert.NotSame(a, b);
        map.recycleObject(a);
        h.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(map.ContainsPrefabs("stray"));
    }

    [Fact]
    public void Handing_back_twice_leaves_one_copy_in_the_queue()
    {
        var map = StartPool(Seeded(coin, 1));
        var o = map.getObject(coin);
        map.recycleObject(o);
        // A second entry for the same object would let two takers hold it at once. The two takes
        // below prove there is none: the first returns o, the second finds the queue empty and
        // gets a new instance.
        map.recycleObject(o);
        Assert.Equal(1, map.QueuedCount("coin"));
        Assert.Same(o, map.getObject(coin));
        Assert.NotSame(o, map.getObject(coin));
        // Taken out again, it may be handed back again (once).
        map.recycleObject(o);
        map.recycleObject(o);
        Assert.Equal(1, map.QueuedCount("coin"));
        // A deleted key's objects were destroyed; a new key of the same name starts with none of them.
        map.DeletePrefab("coin");
        map.addPrefab(coin, 0);
        var fresh = map.getObject(coin);
        map.recycleObject(fresh);
        Assert.Equal(1, map.QueuedCount("coin"));
    }

    [Theory]
    [InlineData("coin(Clone)", true)]
    [InlineData("coin(Clone)(Clone)", true)]
    [InlineData("coin(7)", true)]
    [InlineData("coin", true)]
    [InlineData("coin (1)", false)]
    [InlineData("coins(Clone)", false)]
    [InlineData("(Clone)", false)]
    public void The_pool_key_is_the_name_up_to_the_first_parenthesis(string name, bool queued)
    {
        // Count 0 creates the key without instances, so a count of 1 can come only from o. "coin
        // (1)" fails because the cut leaves "coin " with its trailing space, and "coins(Clone)"
        // because the whole key must match, not its beginning.
        var map = StartPool(Seeded(coin, 0));
        var o = h.Engine.CreateObject(name);
        map.recycleObject(o);
        h.Step();
        Assert.Equal(queued ? 1 : 0, map.QueuedCount("coin"));
        Assert.Equal(!queued, o.IsDestroyed);
    }

    [Fact]
    public void Handing_back_nothing_or_a_destroyed_object_does_nothing()
    {
        // The "coin" key exists, so a destroyed object that was wrongly accepted would show up in
        // the count.
        var map = StartPool(Seeded(coin, 0));
        var gone = map.getObject(coin);
        h.Engine.Destroy(gone);
        h.Step();
        map.recycleObject(null);
        map.recycleObject(gone);
        Assert.Equal(0, map.QueuedCount("coin"));
    }

    [Fact]
    public void Handing_back_kills_the_tweens_of_the_transform_without_completing_them()
    {
        var map = StartPool(Seeded(coin, 1));
        var o = map.getObject(coin);
        o.SetActive(true);
        var completed = false;
        // The tween lasts 1 s and is handed back after 10 frames. The later wait of 2 s runs well
        // past its end, so a surviving tween would have moved the object and called OnComplete.
        h.Engine.Tweens.Move(o.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        h.Step(10);
        map.recycleObject(o);
        var at = o.Transform.Position;
        h.StepSeconds(2f);
        Assert.False(completed);
        Assert.False(h.Engine.Tweens.IsTweening(o.Transform));
        Assert.Equal(at, o.Transform.Position);
    }

    [Fact]
    public void A_delayed_hand_back_leaves_the_object_alone_until_its_delay_has_run_out()
    {
        var map = StartPool(Seeded(coin, 1));
        var o = map.getObject(coin);
        o.SetActive(true);
        map.recycleObject(o, 0.5f);
        // The 0.5 s must run out after frame 29 and by frame 31; the frame in between is left
        // open. Until then the object stays active and outside the queue.
        h.Step(29);
        Assert.True(o.ActiveSelf);
        Assert.Equal(0, map.QueuedCount("coin"));
        h.Step(2);
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, map.QueuedCount("coin"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zero_delay_is_never_handed_back_in_the_frame_it_was_added(bool adderRunsBeforeTheMap)
    {
        // Declared ahead of the probe because its lambda captures both variables. They are filled
        // in before the third frame, when the lambda first reads them.
        GameObject? o = null;
        var map = default(MapLayer);
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        var frame = 0;
        probe.Step = () =>
        {
            if (++frame != 3) return;
            map!.recycleObject(o!, 0f);
        };
        // The spawn order puts the probe's update before or after the map's. If it runs first, the
        // map could meet the new entry in the same frame, and even then it must wait for the next
        // one.
        if (adderRunsBeforeTheMap) h.Engine.Spawn(probe.GameObject);
        map = StartPool(Seeded(coin, 1));
        if (!adderRunsBeforeTheMap) h.Engine.Spawn(probe.GameObject);
        o = map.getObject(coin);
        o.SetActive(true);

        while (frame < 3) h.Step();
        Assert.True(o.ActiveSelf);
        h.Step();
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, map.QueuedCount("coin"));
    }

    [Fact]
    public void Entries_falling_due_in_one_frame_reach_the_queue_latest_first()
    {
        var map = StartPool(Seeded(coin, 3));
        var given = new[] { map.getObject(coin), map.getObject(coin), map.getObject(coin) };
        // Added as 0, 1, 2 with equal delays, they enter the queue as 2, 1, 0, and later takes
        // follow that order.
        foreach (var o in given) map.recycleObject(o, 0.1f);
        h.StepSeconds(0.2f);
        Assert.Equal(new[] { given[2], given[1], given[0] }, new[] { map.getObject(coin), map.getObject(coin), map.getObject(coin) });
    }

    [Fact]
    public void A_delayed_hand_back_is_not_cancelled_by_an_earlier_hand_back_and_reuse()
    {
        var map = StartPool(Seeded(coin, 1));
        var o = map.getObject(coin);
        // The delayed entry is tied to the object, not to the current loan. After the immediate
        // hand-back and the new take, it still fires at 0.5 s and takes the object from its new
        // user, so a delay should be started only when nothing else will return the object
        // earlier.
        map.recycleObject(o, 0.5f);
        map.recycleObject(o);
        var again = map.getObject(coin);
        Assert.Same(o, again);
        again.SetActive(true);
        h.StepSeconds(0.6f);
        Assert.False(again.ActiveSelf);
        Assert.Equal(1, map.QueuedCount("coin"));
    }

    [Fact]
    public void ClearCach_destroys_the_queued_instances_and_leaves_taken_ones_alone()
    {
        var map = StartPool(Seeded(coin, 2), Seeded(Piece("rock"), 1));
        var taken = map.getObject(coin);
        var queued = map.getObject(coin);
        map.recycleObject(queued);
        map.ClearCach();
        h.Step();
        Assert.True(queued.IsDestroyed);
        Assert.False(taken.IsDestroyed);
        Assert.False(map.ContainsPrefabs("coin"));
        Assert.False(map.ContainsPrefabs("rock"));
        // Its key went with ClearCach, so the object is now treated like one that was never seeded
        // and is destroyed.
        map.recycleObject(taken);
        h.Step();
        Assert.True(taken.IsDestroyed);
    }

    [Fact]
    public void DeletePrefab_destroys_one_key_and_ignores_an_unknown_one()
    {
        var rock = Piece("rock");
        var map = StartPool(Seeded(coin, 2), Seeded(rock, 1));
        // An unknown key must neither throw nor disturb the other queues.
        map.DeletePrefab("nothing");
        map.DeletePrefab("coin");
        Assert.False(map.ContainsPrefabs("coin"));
        Assert.Equal(1, map.QueuedCount("rock"));
    }

    [Fact]
    public void Destroying_the_map_destroys_its_queue_but_not_objects_out_of_it_and_drops_delayed_entries()
    {
        // The three seeds end in three states: one out, one out with a delayed hand-back pending,
        // and one queued. The map is destroyed before the 0.1 s are over, and the waiting object
        // is still active 0.5 s later because nobody is left to process its entry.
        var map = StartPool(Seeded(coin, 3));
        var outside = map.getObject(coin);
        var waiting = map.getObject(coin);
        waiting.SetActive(true);
        map.recycleObject(waiting, 0.1f);
        var queued = map.getObject(coin);
        map.recycleObject(queued);
        h.Engine.Destroy(map.GameObject);
        h.Step();
        Assert.True(queued.IsDestroyed);
        Assert.False(outside.IsDestroyed);
        h.StepSeconds(0.5f);
        Assert.True(waiting.ActiveSelf);
    }

    [Fact]
    public void A_seed_list_can_be_empty()
    {
        var map = StartPool();
        var o = map.getObject(coin);
        Assert.Equal("coin(Clone)", o.Name);
    }
}
