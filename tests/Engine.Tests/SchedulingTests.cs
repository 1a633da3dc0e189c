/*
 * Checks what runs later or in turn within an engine: calls by method name, routines, posts from
 * other threads and the seeded random source. The tests drive time by ticking in sixtieths of a
 * second, so the frame in which something happens can be worked out from its delay. Logs and call
 * counters on small components record what ran. The allocation tests warm up first, then compare
 * the current thread's allocated bytes around the calls.
 */
using System.Collections;
using TumbleCrate.Engine.Scheduling;

namespace TumbleCrate.Engine.Tests;

public class SchedulingTests
{
    private sealed class Caller : Component
    {
        public List<string> Log = new();
        public bool Gate;
        /// <summary>
        /// Reads the frame number when the call runs, not when it is requested.
        /// </summary>
        public void Ping() => Log.Add($"ping@{World.Time.FrameCount}");
        /// <summary>
        /// One wait of each kind, with a log entry between them, so the log shows how far the
        /// routine has come.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add("r0");
            yield return null;
            Log.Add("r1");
            yield return new WaitSeconds(0.05f);
            Log.Add("r2");
            yield return new WaitUntil(() => Gate);
            Log.Add("r3");
        }
    }

    private static (GameEngine, Caller) World()
    {
        var e = new GameEngine();
        return (e, e.CreateObject("c").AddComponent<Caller>());
    }

    [Fact]
    public void Timed_call_runs_after_its_delay_and_cancel_drops_it()
    {
        var (e, c) = World();
        c.Invoke(nameof(Caller.Ping), 0.04f);
        c.Invoke(nameof(Caller.Ping), 0.5f);
        // After three ticks 0.05 s have passed, the first total to reach 0.04 s, hence "ping@3".
        // The 0.5 s call is still waiting when it is cancelled, and the next 60 ticks run well
        // past its due time.
        for (var i = 0; i < 4; i++) e.Tick(1 / 60f);
        c.CancelInvoke(nameof(Caller.Ping));
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);
        Assert.Equal(new[] { "ping@3" }, c.Log);
        // An unknown name fails at the request itself, with no tick needed.
        Assert.ThrowsAny<Exception>(() => c.Invoke("NoSuchMethod", 1));
    }

    private sealed class Counter : Component
    {
        public int Calls;
        public void Count() => Calls++;
        public void Fail() => throw new InvalidOperationException("failed on purpose");
    }

    [Fact]
    public void Timed_calls_made_again_allocate_nothing_and_their_faults_come_through_as_thrown()
    {
        var e = new GameEngine();
        var counters = new[] { e.CreateObject("a").AddComponent<Counter>(), e.CreateObject("b").AddComponent<Counter>() };
        // A delay of 0.02 s falls due on the second tick (0.033 s), so three ticks leave nothing
        // pending for the next round.
        void Round()
        {
            foreach (var c in counters) c.Invoke(nameof(Counter.Count), 0.02f);
            for (var i = 0; i < 3; i++) e.Tick(1 / 60f);
        }
        Round();
        var allocated = Allocations.LeastOf(3, () => () =>
        {
            Round();
            Round();
        });
        Assert.Equal(0, allocated);
        // One warm-up round plus three measured attempts of two rounds each makes seven calls.
        Assert.All(counters, c => Assert.Equal(7, c.Calls));
        Assert.Equal(0, e.TimedCalls.Pending);

        counters[0].Invoke(nameof(Counter.Fail), 0f);
        // Assert.Throws accepts this exact type only, so an exception wrapped by reflection would
        // fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => e.Tick(1 / 60f));
        Assert.Equal("failed on purpose", thrown.Message);
    }

    [Fact]
    public void Routine_waits_a_frame_seconds_and_a_condition()
    {
        var (e, c) = World();
        c.StartRoutine(c.Steps());
        // Starting a routine runs it up to its first yield at once, before any tick.
        Assert.Equal(new[] { "r0" }, c.Log);
        // Ten ticks, about 0.17 s, cover the frame and the 0.05 s wait; the closed gate then holds
        // the routine before "r3".
        for (var i = 0; i < 10; i++) e.Tick(1 / 60f);
        Assert.Equal(new[] { "r0", "r1", "r2" }, c.Log);
        c.Gate = true;
        e.Tick(1 / 60f);
        Assert.Equal("r3", c.Log[^1]);
        Assert.Equal(0, e.Routines.Count);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated()
    {
        var (e, c) = World();
        c.StartRoutine(c.Steps());
        c.GameObject.SetActive(false);
        // Switching the object on again must not resume the routine, so the log stays at its first
        // entry.
        c.GameObject.SetActive(true);
        for (var i = 0; i < 10; i++) e.Tick(1 / 60f);
        Assert.Equal(new[] { "r0" }, c.Log);
    }

    [Fact]
    public void Main_thread_queue_runs_posts_from_other_threads_at_frame_start()
    {
        var (e, c) = World();
        var thread = new Thread(() => e.MainThread.Post(() => c.Log.Add($"posted@{e.Time.FrameCount}")));
        thread.Start();
        // Waiting for the thread makes sure the post is queued before the checks. The empty log
        // then shows that posting alone runs nothing.
        thread.Join();
        Assert.Empty(c.Log);
        e.Tick(1 / 60f);
        Assert.Equal(new[] { "posted@1" }, c.Log);
    }

    [Fact]
    public void Random_ranges_follow_their_bounds_and_repeat_for_a_seed()
    {
        var a = new GameEngine(new EngineOptions { Seed = 42 }).Random;
        var b = new GameEngine(new EngineOptions { Seed = 42 }).Random;
        for (var i = 0; i < 500; i++)
        {
            var n = a.Range(0, 3);
            // The upper bound of the whole-number range is exclusive, while the float check admits
            // both ends.
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(a.Range(1f, 2f), 1f, 2f);
            // The result is dropped, but the draw keeps both sources at the same point in their
            // sequences; without it the next comparison would be off by one draw.
            b.Range(1f, 2f);
        }
        // Equal bounds are allowed and give the bound itself.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void A_first_call_by_name_allocates_nothing_once_the_component_types_are_prepared()
    {
        // The method is found by name and its returned byte count is compared, so its asserts run
        // inside that load.
        Assert.Equal(0, FirstUses.Run(typeof(SchedulingTests), nameof(FirstCallByName)));
    }

    // Run on a fresh load: a method called by name for the first time in the process, as a run's end with no revive left
    // calls its results; another one of the type's has been called before.
    private static long FirstCallByName()
    {
        var e = new GameEngine();
        var template = new GameObject("counter");
        template.AddComponent<Counter>();
        GameEngine.PrepareComponentTypes([template]);
        var counter = e.Instantiate(template).GetComponent<Counter>()!;
        // Requesting and cancelling a different method exercises the path by name without running
        // Fail, which would throw. Count remains unused until the measurement.
        counter.Invoke(nameof(Counter.Fail), 0.02f);
        counter.CancelInvoke(nameof(Counter.Fail));
        for (var i = 0; i < 3; i++) e.Tick(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        counter.Invoke(nameof(Counter.Count), 0.02f);
        for (var i = 0; i < 3; i++) e.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, counter.Calls);
        return allocated;
    }

    [Fact]
    public void More_calls_waiting_at_once_than_ever_before_allocate_nothing()
    {
        var e = new GameEngine();
        // Twelve calls wait together below, where the warm-up had only one waiting, so any storage
        // that grew with the number of waiting calls would show as an allocation.
        var counters = Enumerable.Range(0, 12).Select(i => e.CreateObject("c" + i).AddComponent<Counter>()).ToArray();
        // One call first: what a method's first call makes once per process is made.
        counters[0].Invoke(nameof(Counter.Count), 0.02f);
        for (var i = 0; i < 3; i++) e.Tick(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in counters) c.Invoke(nameof(Counter.Count), 0.02f);
        for (var i = 0; i < 3; i++) e.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The first counter also made the warm-up call, so it stands one ahead of the others.
        Assert.Equal(2, counters[0].Calls);
        Assert.All(counters.Skip(1), c => Assert.Equal(1, c.Calls));
        Assert.Equal(0, allocated);
    }
}
