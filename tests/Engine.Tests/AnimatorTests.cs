/*
 * Checks that animation clips call methods on an object's components and pose its named child
 * parts, and that both run without allocating once warmed up. Each test builds an engine with a
 * fixed seed and steps it by hand at 1/60 s, so 60 ticks are one second of play. The allocation
 * tests keep one order: warm up, measure, then check that the events or poses really came, since a
 * clip that did nothing would allocate nothing either. Looping builds the scene for the plain
 * event tests, with Listener as the receiver.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class AnimatorTests
{
    private sealed class Listener : Component
    {
        /// <summary>
        /// Carried counts the calls apart from LastCarried, so that a call with a null argument
        /// would still show.
        /// </summary>
        public int Beats, Carried, Counted;
        public object? LastCarried;

        public void beat() => Beats++;

        public void carry(object? what)
        {
            Carried++;
            LastCarried = what;
        }

        // Takes a value type: not a receiver.
        public void count(int n) => Counted += n;
    }

    /// <summary>
    /// Puts the listener on the same object as the animator, whose 0.5 s clip loops from the start.
    /// One second of ticks is two loops, so each event given here fires twice.
    /// </summary>
    private static (GameEngine Engine, Listener Listener) Looping(params AnimationEvent[] events)
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var clip = new AnimationClip("tick", 0.5f) { Loop = true };
        clip.Events.AddRange(events);
        var o = e.CreateObject("drum");
        var listener = o.AddComponent<Listener>();
        var animator = o.AddComponent<Animator>();
        animator.Clips.Add(clip);
        animator.PlayOnStart = true;
        return (e, listener);
    }

    /// <summary>
    /// The three events cover a method with no parameter, one with a reference parameter and one
    /// with an int. Counted stays 0 instead of reaching 6 (3 in each of two loops), so count is
    /// passed over even though the event's argument is an int.
    /// </summary>
    [Fact]
    public void Events_call_their_method_with_the_argument_when_it_takes_one_and_skip_value_type_parameters()
    {
        var (e, listener) = Looping(new AnimationEvent(0.1f, "beat"), new AnimationEvent(0.2f, "carry", "egg"), new AnimationEvent(0.3f, "count", 3));

        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);

        Assert.Equal(2, listener.Beats);
        Assert.Equal(2, listener.Carried);
        Assert.Equal("egg", listener.LastCarried);
        Assert.Equal(0, listener.Counted);
    }

    [Fact]
    public void Firing_events_allocates_nothing_once_the_receivers_are_known()
    {
        var (e, listener) = Looping(new AnimationEvent(0.1f, "beat"), new AnimationEvent(0.2f, "carry", "egg"));
        // One second of play comes first, so that finding the receivers falls outside the measured
        // windows.
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);

        // Three windows of 200 steps, each firing both events six times or more.
        var least = Allocations.LeastOf(3, () => () =>
        {
            for (var i = 0; i < 200; i++) e.Tick(1 / 60f);
        });

        // 60 warm-up steps and three windows of 200 make 660 steps, or 11 s: 22 loops of 0.5 s
        // with one carry in each.
        Assert.Equal(22, listener.Carried);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Switching_clips_moves_each_clips_own_parts_allocating_nothing_and_finds_a_replaced_part_again()
    {
        // "up" also names a part the cube lacks, which is looked for again at each switch in case it has come.
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var o = new GameObject("cube");
        var body = new GameObject("body");
        body.Transform.SetParent(o.Transform, keepWorld: false);
        var hat = new GameObject("hat");
        hat.Transform.SetParent(body.Transform, keepWorld: false);
        var up = new AnimationClip("up", 0.1f);
        up.Curves.Add(new AnimationCurve("body/hat", AnimatedProperty.LocalPosition, new Keyframe(0, new Vector3(0, 1, 0))));
        up.Curves.Add(new AnimationCurve("body/feather", AnimatedProperty.LocalScale, new Keyframe(0, new Vector3(5))));
        var wide = new AnimationClip("wide", 0.1f);
        wide.Curves.Add(new AnimationCurve("body", AnimatedProperty.LocalScale, new Keyframe(0, new Vector3(2))));
        var animator = o.AddComponent<Animator>();
        animator.Clips.AddRange([up, wide]);
        e.Spawn(o);
        e.Tick(1 / 60f);
        // Each clip is played once before measuring, so that the first search for its parts is not
        // counted.
        animator.Play("up");
        animator.Play("wide");

        var allocated = Allocations.LeastOf(3, () => () =>
        {
            for (var i = 0; i < 50; i++)
            {
                animator.Play("up");
                animator.Play("wide");
            }
        });
        Assert.Equal(0, allocated);
        // Play sets the pose at once, with no tick in between. The hat keeps what "up" gave it
        // although "wide" played last, because "wide" has no curve for it.
        Assert.Equal(new Vector3(0, 1, 0), hat.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), body.Transform.LocalScale);

        // The new hat takes the path of the destroyed one. The current clip is "wide", so playing
        // "up" is a switch; a part remembered from before would leave the new hat where it was.
        e.Destroy(hat);
        var newHat = new GameObject("hat");
        newHat.Transform.SetParent(body.Transform, keepWorld: false);
        e.Tick(1 / 60f);
        animator.Play("up");
        Assert.Equal(new Vector3(0, 1, 0), newHat.Transform.LocalPosition);

        var feather = new GameObject("feather");
        feather.Transform.SetParent(body.Transform, keepWorld: false);
        e.Tick(1 / 60f);
        // "up" is already the current clip, so "wide" goes in between to make the next Play a
        // switch, which is when a missing part is looked for.
        animator.Play("wide");
        animator.Play("up");
        Assert.Equal(new Vector3(5), feather.Transform.LocalScale);
    }

    [Fact]
    public void A_first_play_finds_no_parts_in_its_frame_they_were_found_as_the_object_was_made()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var coin = new GameObject("coin");
        var model = new GameObject("model");
        model.Transform.SetParent(coin.Transform, keepWorld: false);
        var spin = new AnimationClip("spin", 0.5f);
        spin.Curves.Add(new AnimationCurve("model", AnimatedProperty.LocalScale, new Keyframe(0, new Vector3(3))));
        coin.AddComponent<Animator>().Clips.Add(spin);
        // Another copy plays first, so that what a first play makes once per process is made; then, each round, a
        // copy's first play.
        e.Instantiate(coin).GetComponent<Animator>()!.Play();
        GameObject copy = null!;
        var allocated = Allocations.LeastOf(3, () =>
        {
            // Instantiating and the tick belong to the setup, which is not measured. The delegate
            // returned is made there too, so only the call of Play itself counts.
            copy = e.Instantiate(coin);
            e.Tick(1 / 60f);
            return copy.GetComponent<Animator>()!.Play;
        });

        Assert.Equal(0, allocated);
        // No tick follows Play, so the scale shows that the measured call did its work and did not
        // put it off.
        Assert.Equal(new Vector3(3), copy.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void Events_to_a_receiver_added_in_play_allocate_nothing_from_the_first_once_the_component_types_are_prepared()
    {
        Assert.Equal(0, FirstUses.Run(typeof(AnimatorTests), nameof(FirstEventsToAReceiverAddedInPlay)));
    }

    // The creature a template holds, as a spider's template holds its behaviour; its assembly is the receiver's.
    private sealed class Creature : Component;

    // Run on a fresh load: a spider's body, whose receiver of its clip's events is added in play and held by no template.
    private static long FirstEventsToAReceiverAddedInPlay()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        var template = new GameObject("spider");
        template.AddComponent<Creature>();
        var clip = new AnimationClip("body", 0.5f) { Loop = true };
        clip.Events.Add(new AnimationEvent(0.25f, "carry", "shot"));
        var animator = template.AddComponent<Animator>();
        animator.Clips.Add(clip);
        animator.PlayOnStart = true;
        // Neither call is given the listener: the template holds only Creature and the animator,
        // so the listener's type can be reached only through the assembly it shares with Creature.
        GameEngine.PrepareCopies(template);
        GameEngine.PrepareComponentTypes([template]);
        var spider = e.Instantiate(template);
        // A second of play: what the world's own steps grow once is grown (Jitter's, for one).
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);
        // Made before the first reading, so that its own bytes are left out. Adding it to the
        // spider is counted.
        var listener = new Listener();

        var before = GC.GetAllocatedBytesForCurrentThread();
        spider.AddComponent(listener);
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One second holds two loops, and the event at 0.25 s falls once in each. Events from the
        // second before the listener came are not kept for it.
        Assert.Equal(2, listener.Carried);
        Assert.Equal("shot", listener.LastCarried);
        return allocated;
    }
}
