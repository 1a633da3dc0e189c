using System.Runtime.ExceptionServices;
using TumbleCrate.Engine.Scheduling;

namespace TumbleCrate.Standins;

/// <summary>
/// Runs storage work off the main thread, one piece at a time in the order asked, and hands each result to its
/// completion on the main thread. Enqueued from the main thread only.
/// </summary>
internal sealed class StorageQueue(MainThreadQueue mainThread)
{
    private Task tail = Task.CompletedTask;

    /// <summary>Completes when all work asked for so far has run (its completions may still wait for the next frame).</summary>
    public Task Idle => tail;

    public void Run<T>(Func<T> work, Action<T> completion)
    {
        tail = tail.ContinueWith(_ =>
        {
            T result;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // A fault in the work itself is a bug: it surfaces on the main thread rather than vanishing here.
                var fault = ExceptionDispatchInfo.Capture(e);
                mainThread.Post(fault.Throw);
                return;
            }
            mainThread.Post(() => completion(result));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
