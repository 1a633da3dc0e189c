/*
 * Checks the order of phases inside one Tick by letting each phase add a line to a shared log. The
 * first Tick gets the start hook out of the way; the second is loaded with one piece of work per
 * phase, and the log must then match the expected sequence. Drawing is logged too, to show that it
 * happens on Draw and not on Tick.
 */
using System.Collections;
using System.Numerics;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Engine.Tests;

/// <summary>One logic step runs its phases in the documented order, and drawing is the host's own call.</summary>
public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public GameObject Doomed = null!;
        /// <summary>
        /// Keeps the first step's update out of the log, so that step shows "start" alone.
        /// </summary>
        public bool Armed;

        protected internal override void OnStart() => Log.Add("start");

        protected internal override void OnUpdate()
        {
            if (!Armed) return;
            Log.Add(World.Input.GetKeyDown(Key.Space) ? "update saw the key" : "update without the key");
        }

        public void Called() => Log.Add("timed call");

        public IEnumerator Waiting()
        {
            yield return null;
            // Logged after the yield, so the line comes from the routine phase and not from
            // StartRoutine.
            Log.Add("routine");
        }

        protected internal override void OnContactBegin(in Contact contact) =>
            Log.Add(Doomed.IsDestroyed ? "contact after destruction" : "contact");
    }

    [Fact]
    public void A_step_runs_queue_input_starts_updates_calls_routines_tweens_physics_then_destruction_and_never_draws()
    {
        var e = new GameEngine();
        var log = new List<string>();
        var draws = 0;
        e.Present = _ => { draws++; log.Add(e.RootObjects.Any(o => o.Name == "doomed") ? "draw before destruction" : "draw"); };
        var doomed = e.CreateObject("doomed");
        var cube = e.CreateObject("cube");
        cube.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        cube.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
        var wall = e.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var recorder = cube.AddComponent<Recorder>();
        recorder.Log = log;
        recorder.Doomed = doomed;
        e.Tick(1 / 60f);
        Assert.Equal(new[] { "start" }, log);
        log.Clear();

        recorder.Armed = true;
        e.MainThread.Post(() => log.Add("queue"));
        e.Input.ReportKey(Key.Space, true);
        recorder.Invoke(nameof(Recorder.Called), 0f);
        recorder.StartRoutine(recorder.Waiting());
        // Shorter than a 1/60 s step, so the tween completes within the step under test.
        e.Tweens.MoveAxis(doomed.Transform, Axis.X, 1, 0.001f).OnComplete(() => log.Add("tween"));
        // The boxes are 0.5 deep and now 0.2 apart at their centres, so they overlap; from 0 to 3
        // they were clear, which makes this a new contact.
        cube.Transform.Position = new Vector3(0, 0, 2.8f);
        // Requested before the step, yet the object's tween still completes and the contact still
        // finds it undestroyed.
        e.Destroy(doomed);
        e.Tick(1 / 60f);

        Assert.Equal(new[] { "queue", "update saw the key", "timed call", "routine", "tween", "contact" }, log);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(0, draws);
        e.Draw();
        Assert.Equal("draw", log[^1]);
        Assert.Equal(1, draws);
    }
}
