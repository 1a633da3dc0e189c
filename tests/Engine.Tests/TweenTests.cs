/*
 * Drives the tween system in fixed steps of 0.1 s, so that expected positions follow from counting
 * ticks. The engine tests start tweens through e.Tweens, advance them with Tick or Run, then read
 * the transform, the graphic or IsTweening; the easing curves are checked directly, without an
 * engine. The later tests look at what outlives a tween: references kept by the pool, reused
 * handles and bytes allocated after a reserve.
 */
using System.Numerics;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine.Tests;

public class TweenTests
{
    private const float Dt = 0.1f;

    private static void Run(GameEngine e, int frames)
    {
        for (var i = 0; i < frames; i++) e.Tick(Dt);
    }

    /// <summary>
    /// Expected values come from the usual curves at t = 0.5, compared to 3 decimals: OutQuad is 1
    /// - 0.5² = 0.75, InSine is 1 - cos 45° = 0.29289. OutBack exceeds 1 because it passes the end
    /// value before settling.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    public void Eases_at_half_time(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 3);

    [Fact]
    public void Out_back_overshoots_then_lands_exactly()
    {
        var e = new GameEngine();
        var t = e.CreateObject("x").Transform;
        var done = 0;
        e.Tweens.MoveAxis(t, Axis.X, 10, 1f).SetEase(Ease.OutBack).OnComplete(() => done++);
        var max = 0f;
        // Twelve ticks cover 1.2 s of a 1 s tween; the spare ticks show that the value stays at 10
        // and that completion fires once, not on each later tick.
        for (var i = 0; i < 12; i++) { e.Tick(Dt); max = MathF.Max(max, t.Position.X); }
        Assert.True(max > 10.5f);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(1, done);
        Assert.False(e.Tweens.IsTweening(t));
    }

    [Fact]
    public void Delay_captures_the_start_value_when_it_ends()
    {
        var e = new GameEngine();
        var t = e.CreateObject("x").Transform;
        e.Tweens.Move(t, new Vector3(4, 0, 0), 0.4f).SetDelay(0.2f).SetEase(Ease.Linear);
        e.Tick(Dt);
        t.Position = new Vector3(2, 0, 0); // moved by someone else during the delay
        // With the first tick this makes 0.4 s: 0.2 s of delay, then half of the 0.4 s move.
        // Halfway from 2 to 4 is 3; a start value captured at creation, 0, would give 2.
        Run(e, 3);
        Assert.Equal(3f, t.Position.X, 3);
    }

    [Fact]
    public void Kill_drops_end_value_and_completion()
    {
        var e = new GameEngine();
        var t = e.CreateObject("x").Transform;
        var done = false;
        e.Tweens.Scale(t, new Vector3(3), 1f).OnComplete(() => done = true);
        Run(e, 2);
        var mid = t.LocalScale;
        e.Tweens.Kill(t);
        // Two more seconds would have finished the 1 s tween, so an unchanged scale and an unset
        // flag show that the kill neither jumps to the end nor completes.
        Run(e, 20);
        Assert.Equal(mid, t.LocalScale);
        Assert.False(done);
        Assert.False(e.Tweens.IsTweening(t));
    }

    [Fact]
    public void Sequence_runs_members_in_turn_and_is_not_a_tween_on_their_target()
    {
        var e = new GameEngine();
        var t = e.CreateObject("x").Transform;
        var order = new List<string>();
        e.Tweens.Sequence()
            .Append(e.Tweens.MoveAxis(t, Axis.Y, 1, 0.2f).OnComplete(() => order.Add("up")))
            .Append(e.Tweens.MoveAxis(t, Axis.Y, 0, 0.2f).OnComplete(() => order.Add("down")))
            .OnComplete(() => order.Add("sequence"));
        Assert.False(e.Tweens.IsTweening(t));
        // Must have no effect: members belong to their sequence, so killing by target does not
        // reach them, and the steps below still run to the end.
        e.Tweens.Kill(t);
        Run(e, 2);
        Assert.Equal(1f, t.Position.Y, 3);
        // The second member needs two ticks; the third is spare, so that rounding in the summed
        // steps cannot leave the sequence unfinished.
        Run(e, 3);
        Assert.Equal(new[] { "up", "down", "sequence" }, order);
        Assert.Equal(0f, t.Position.Y, 3);
    }

    [Fact]
    public void A_finished_sequence_lets_go_of_the_object_it_moved()
    {
        var e = new GameEngine();
        var moved = MoveInSequenceAndDestroy(e);
        Run(e, 3);
        GC.Collect();
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // hence a collection on each side of this wait.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(moved.IsAlive, "the tween pool still holds the destroyed object");
    }

    // Out of line, so that no local of the test keeps the object alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MoveInSequenceAndDestroy(GameEngine e)
    {
        var o = e.CreateObject("moved");
        e.Tweens.Sequence()
            .Append(e.Tweens.MoveAxis(o.Transform, Axis.Y, 1, 0.2f))
            .Append(e.Tweens.MoveAxis(o.Transform, Axis.Y, 0, 0.2f));
        Run(e, 6);
        Assert.Equal(0f, o.Transform.Position.Y, 3);
        e.Destroy(o);
        // A weak reference lets the caller ask whether the object survives without keeping it
        // alive itself.
        return new WeakReference(o);
    }

    [Fact]
    public void Fade_reaches_the_alpha_of_a_graphic()
    {
        var e = new GameEngine();
        var image = e.CreateObject("img").AddComponent<UiImage>();
        e.Tweens.Fade(image, 0f, 0.3f);
        Run(e, 4);
        Assert.Equal(0f, image.Color.W);
    }

    [Fact]
    public void Each_target_is_tweening_until_its_own_last_tween_ends()
    {
        var e = new GameEngine();
        var a = e.CreateObject("a").Transform;
        var b = e.CreateObject("b").Transform;
        var image = e.CreateObject("img").AddComponent<UiImage>();
        e.Tweens.MoveAxis(a, Axis.X, 1, 0.15f);
        // A tween begun by another's completion on the same target keeps the target moving.
        e.Tweens.MoveAxis(a, Axis.Y, 1, 0.35f).OnComplete(() => e.Tweens.MoveAxis(a, Axis.Z, 1, 0.2f));
        e.Tweens.Scale(b, new Vector3(2), 1f);
        e.Tweens.Fade(image, 0f, 1f);
        var doomed = e.CreateObject("doomed");
        e.Tweens.Move(doomed.Transform, Vector3.One, 1f);

        // At 0.2 s the X tween (0.15 s) is over but Y (0.35 s) still runs. Y ends on the fourth
        // tick and its completion starts Z, so the target is never idle until Z's 0.2 s are done,
        // within the seven ticks run in all.
        Run(e, 2);
        Assert.True(e.Tweens.IsTweening(a));
        e.Tweens.Kill(b);
        Assert.False(e.Tweens.IsTweening(b));
        Assert.True(e.Tweens.IsTweening(a));
        Assert.True(e.Tweens.IsTweening(image));
        e.Destroy(doomed);
        Run(e, 2);
        Assert.False(e.Tweens.IsTweening(doomed.Transform));
        Assert.True(e.Tweens.IsTweening(a));
        Run(e, 3);
        Assert.False(e.Tweens.IsTweening(a));
        Assert.Equal(new Vector3(1), a.Position);
        Assert.True(e.Tweens.IsTweening(image));
        e.Tweens.Kill(image);
        Assert.False(e.Tweens.IsTweening(image));
        Run(e, 1);
        Assert.Equal(0, e.Tweens.ActiveCount);

        // Handles come back from the pool without their old targets: a reused one is on its new target only.
        e.Tweens.Scale(b, new Vector3(3), 0.1f);
        Assert.True(e.Tweens.IsTweening(b));
        Assert.False(e.Tweens.IsTweening(a));
    }

    [Fact]
    public void Reserved_tweens_and_sequences_set_more_in_motion_than_ever_allocating_nothing()
    {
        const int targets = 30;
        GameEngine e = null!;
        Transform[] moved = [];

        // A hop's worth: tweens of its own and a sequence of two.
        void Hop(Transform t)
        {
            e.Tweens.MoveAxis(t, Axis.X, 1, 0.3f);
            e.Tweens.MoveAxis(t, Axis.Z, 1, 0.3f).SetDelay(0.1f);
            e.Tweens.Sequence().Append(e.Tweens.ScaleAxis(t, Axis.Y, 0.5f, 0.1f)).Append(e.Tweens.ScaleAxis(t, Axis.Y, 1f, 0.1f));
        }

        // Each round a world of its own, so that each starts from its reserve.
        var allocated = Allocations.LeastOf(3, () =>
        {
            e = new GameEngine();
            // A hop uses four tweens, two alone and two in its sequence, plus one sequence; for 30
            // targets that is 120 tweens and 30 sequences. Adding a tween to Hop means raising
            // this reserve.
            e.Tweens.Reserve(4 * targets, targets);
            e.Tweens.Reserve(4, 1); // a smaller reserve later keeps the larger
            moved = new Transform[targets];
            for (var i = 0; i < targets; i++) moved[i] = e.CreateObject("x").Transform;
            // One hop first, so that the world's first steps, and what they make once, come before the measuring.
            Hop(e.CreateObject("warm").Transform);
            // Five ticks are 0.5 s, while a hop lasts at most 0.4 s (0.1 s delay plus 0.3 s move).
            // The warm hop's handles are therefore free again before the measured hops need the
            // whole reserve.
            Run(e, 5);
            return () =>
            {
                foreach (var t in moved) Hop(t);
                Run(e, 5);
            };
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0, e.Tweens.ActiveCount);
        Assert.All(moved, t => Assert.Equal(new Vector3(1, 0, 1), t.Position));
        Assert.All(moved, t => Assert.Equal(Vector3.One, t.LocalScale));
    }

    [Fact]
    public void The_first_sequence_a_process_makes_allocates_nothing_once_tweens_are_reserved()
    {
        Assert.Equal(0, FirstUses.Run(typeof(TweenTests), nameof(FirstSequence)));
    }

    // Run on a fresh load: the first sequence ever, as a monkey's first hop makes it.
    private static long FirstSequence()
    {
        var e = new GameEngine(new EngineOptions { Seed = 1 });
        e.Tweens.Reserve(8, 2);
        var t = e.CreateObject("monkey").Transform;
        Run(e, 2);

        // The counter covers this thread only. The engine, the object and two ticks come before it
        // is read, so the difference holds just the building of the sequence and its two tweens,
        // well within the reserve of 8 and 2.
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Tweens.Sequence().Append(e.Tweens.ScaleAxis(t, Axis.Y, 0.5f, 0.1f)).Append(e.Tweens.ScaleAxis(t, Axis.Y, 1f, 0.1f));
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
