using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class AnimatorTests
{
    private sealed class Listener : Component
    {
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
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) e.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(22, listener.Carried);
        Assert.Equal(0, allocated);
    }
}
