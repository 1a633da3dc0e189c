/*
 * Checks how long the runner objects live that Coroutiner creates for iterators handed to it. Each
 * test starts an iterator through Coroutiner.StartCoroutine on the harness engine, steps the
 * frames by hand, and compares what the iterator wrote into a list with the number of runners
 * still alive. Exact step counts matter, because a routine runs up to its first yield inside
 * StartCoroutine and goes on only as frames are stepped.
 */
using System.Collections;
using TumbleCrate.Engine.Scheduling;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>Routines of class-level code: one "Coroutiner" object each, kept across scene loads, gone when the routine ends.</summary>
public sealed class CoroutinerTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private int Runners => h.Engine.RootObjects.Count(o => o.Name == Coroutiner.ObjectName && !o.IsDestroyed);

    /// <summary>
    /// Records before it yields, so 3 frames take four resumptions: 0 inside StartCoroutine, 1 and
    /// 2 in the next two steps, and a last one that only leaves the loop and ends the routine.
    /// </summary>
    private static IEnumerator CountFrames(int frames, List<int> seen)
    {
        for (var i = 0; i < frames; i++)
        {
            seen.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_on_its_own_object_until_it_ends_and_the_object_is_then_destroyed()
    {
        var seen = new List<int>();
        var routine = Coroutiner.StartCoroutine(h.Engine, CountFrames(3, seen));

        var runner = h.Root(Coroutiner.ObjectName)!;
        Assert.NotNull(runner.GetComponent<CoroutinerInstance>());
        Assert.True(runner.SurvivesSceneLoad);
        Assert.Equal([0], seen);

        h.Step(2);
        Assert.Equal([0, 1, 2], seen);
        Assert.False(routine.IsDone);
        Assert.Equal(1, Runners);

        h.Step();
        Assert.True(routine.IsDone);
        Assert.True(runner.IsDestroyed, "the runner destroys its object at the end of the frame its routine ended in");
        Assert.Equal(0, Runners);
    }

    [Fact]
    public void A_routine_that_ends_at_once_leaves_nothing_after_the_frame()
    {
        // With 0 frames the iterator never yields, so the routine is already done when
        // StartCoroutine returns.
        var routine = Coroutiner.StartCoroutine(h.Engine, CountFrames(0, new List<int>()));

        Assert.True(routine.IsDone);
        h.Step();
        Assert.Equal(0, Runners);
    }

    [Fact]
    public void Each_routine_gets_its_own_runner_and_a_scene_load_stops_none_of_them()
    {
        h.Engine.Scenes.Register("Other", e => e.CreateObject("Scenery"));
        var shortSeen = new List<int>();
        var longSeen = new List<int>();
        Coroutiner.StartCoroutine(h.Engine, CountFrames(2, shortSeen));
        var waiting = Coroutiner.StartCoroutine(h.Engine, WaitThen(0.5f, longSeen));
        Assert.Equal(2, Runners);

        h.Engine.LoadScene("Other");
        h.Step();
        Assert.Equal("Other", h.Engine.ActiveSceneName);
        Assert.Equal(2, Runners);

        // Takes the two-frame routine past its last yield, so its runner goes while the waiting
        // one stays.
        h.Step();
        Assert.Equal([0, 1], shortSeen);
        Assert.Equal(1, Runners);

        h.StepSeconds(0.5f);
        Assert.True(waiting.IsDone);
        Assert.Equal([1], longSeen);
        Assert.Equal(0, Runners);
    }

    private static IEnumerator WaitThen(float seconds, List<int> seen)
    {
        yield return new WaitSeconds(seconds);
        seen.Add(1);
    }
}
