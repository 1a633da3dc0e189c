/*
 * Checks that a stopped Clock freezes what runs on it and that nothing is lost or skipped when it
 * goes on. World builds a scene with many kinds of motion and returns a function that reads its
 * state as one string. The main test compares those strings, step by step, with a twin engine of
 * the same seed that never stops. The second test covers objects that have no clock.
 */
using System.Collections;
using System.Numerics;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Scheduling;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Engine.Tests;

public sealed class ClockTests
{
    private sealed class Busy : Component
    {
        public int Calls, RoutineSteps, Events;
        public float Walked;

        protected internal override void OnCreate()
        {
            // Called books itself again, so the timed call repeats every 0.5 s for as long as its
            // clock runs.
            Invoke(nameof(Called), 0.5f);
            StartRoutine(Steps());
        }

        protected internal override void OnUpdate() => Walked += DeltaTime;

        public void Called()
        {
            Calls++;
            Invoke(nameof(Called), 0.5f);
        }

        public void Beat() => Events++;

        private IEnumerator Steps()
        {
            while (true)
            {
                RoutineSteps++;
                // Odd steps wait 0.1 s and even ones a single frame, so both kinds of wait are
                // under way at some stop or restart.
                yield return RoutineSteps % 2 == 0 ? null : new WaitSeconds(0.1f);
            }
        }
    }

    // Everything on a clock that moves: per-frame time, timed calls, routines, a tween, a sequence, animation events,
    // particles and a simulated body. Returns a reading of all of it.
    private static Func<string> World(GameEngine e, Clock? clock)
    {
        var root = new GameObject("group");
        // The clock is set on the root alone; the child's components must stop with it through
        // their parent.
        root.Clock = clock;
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        var busy = child.AddComponent<Busy>();
        var clip = new AnimationClip("beat", 0.3f);
        clip.Events.Add(new AnimationEvent(0.1f, "Beat", null));
        var animator = child.AddComponent<Animator>();
        animator.Clips.Add(clip);
        animator.Loop = true;
        var sparks = child.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.Rate = 30;
        e.Spawn(root);
        animator.Play();
        e.Tweens.Move(root.Transform, new Vector3(10, 0, 0), 3f).SetEase(Ease.Linear);
        e.Tweens.Sequence().Append(e.Tweens.ScaleAxis(child.Transform, Axis.Y, 3f, 1f)).Append(e.Tweens.ScaleAxis(child.Transform, Axis.Y, 1f, 1f));
        var shot = e.CreateObject("shot");
        shot.Clock = clock;
        shot.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var body = shot.AddComponent<RigidBody>();
        // Without gravity and drag the body keeps its speed of 1 along Z, so a skipped or extra
        // step shows in its position.
        body.UseGravity = false;
        body.Drag = 0;
        body.Velocity = new Vector3(0, 0, 1);
        return () =>
        {
            var particles = 0f;
            foreach (var p in sparks.Particles) if (p.Alive) particles += p.Position.Length() + p.Age;
            return $"{busy.Walked:F4} {busy.Calls} {busy.RoutineSteps} {busy.Events} {animator.Time:F4} {root.Transform.Position.X:F4} " +
                   $"{child.Transform.LocalScale.Y:F4} {particles:F3} {shot.Transform.Position.Z:F4}";
        };
    }

    [Fact]
    public void Objects_on_a_stopped_clock_stand_still_and_go_on_exactly_where_they_stood()
    {
        // The stop after 45 steps (0.75 s) falls inside the 3 s move and the first 1 s scaling, so
        // both must resume halfway.
        const int Before = 45, Stopped = 50, After = 90;
        var twin = new GameEngine(new EngineOptions { Seed = 5 });
        var twinRead = World(twin, twin.GameClock);
        var twinSteps = new List<string>();
        for (var i = 0; i < Before + After; i++)
        {
            twin.Tick(1 / 60f);
            // Entry i holds the state after i + 1 steps, which is why 45 steps are compared with
            // entry Before - 1.
            twinSteps.Add(twinRead());
        }

        var e = new GameEngine(new EngineOptions { Seed = 5 });
        var stopped = false;
        e.GameClock.StoppedWhen = () => stopped;
        var read = World(e, e.GameClock);
        for (var i = 0; i < Before; i++) e.Tick(1 / 60f);
        Assert.Equal(twinSteps[Before - 1], read());

        stopped = true;
        var frozen = read();
        for (var i = 0; i < Stopped; i++)
        {
            e.Tick(1 / 60f);
            Assert.Equal(frozen, read());
        }
        stopped = false;
        for (var i = Before; i < Before + After; i++)
        {
            e.Tick(1 / 60f);
            // The index leaves out the 50 stopped steps: the first step after the restart must
            // match the twin's 46th.
            Assert.Equal(twinSteps[i], read());
        }
        // Guards against a world that never moves, which would pass the comparisons above.
        Assert.NotEqual(frozen, read());
    }

    [Fact]
    public void Objects_on_no_clock_run_on_the_frame_time_while_another_clock_stands_still()
    {
        var e = new GameEngine();
        e.GameClock.StoppedWhen = () => true;
        var menu = e.CreateObject("menu");
        var run = e.CreateObject("run");
        run.Clock = e.GameClock;
        e.Tweens.Move(menu.Transform, Vector3.One, 1f);
        e.Tweens.Move(run.Transform, Vector3.One, 1f);
        // Half of the one-second tweens, so the menu must be under way while the other object has
        // not left zero.
        for (var i = 0; i < 30; i++) e.Tick(1 / 60f);
        Assert.NotEqual(Vector3.Zero, menu.Transform.Position);
        Assert.Equal(Vector3.Zero, run.Transform.Position);
        // A copy runs on the very same Clock object as its source.
        Assert.Same(e.GameClock, e.Instantiate(run).Clock);
    }
}
