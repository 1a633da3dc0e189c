using System.Collections.Concurrent;

namespace TumbleCrate.Engine.Scheduling;

/// <summary>Completions posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Thread-safe. The action runs during the next <see cref="GameEngine.Tick"/>.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame: an action that posts again runs next frame.
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action)) action();
    }
}
