using System.Diagnostics;

namespace TumbleCrate.TimeServer.Board;

/// <summary>
/// The board as this server answers it: a <see cref="BoardSnapshot"/> in memory, caught up with the store (which
/// stays the board's truth) by reading the bests changed since. It catches up at once after each run this server
/// accepts, and for what other servers write, whenever a read finds it older than
/// <see cref="BoardLimits.MaxStaleMilliseconds"/>; from half that age a read starts catching up in the background
/// and is answered without waiting, so a busy server's reads seldom wait for the store.
/// </summary>
public sealed class BoardRanking(BoardDatabase db, BoardLimits limits, ILogger<BoardRanking> log)
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly TimeSpan maxStale = TimeSpan.FromMilliseconds(limits.MaxStaleMilliseconds);
    private volatile Taken? current;
    private int renewing;

    /// <summary>A snapshot and when the read of the store that made it began.</summary>
    private sealed record Taken(BoardSnapshot Board, long At);

    /// <summary>A board that holds every change the store had <see cref="BoardLimits.MaxStaleMilliseconds"/> ago.</summary>
    public ValueTask<BoardSnapshot> ReadAsync()
    {
        if (current is { } taken)
        {
            var age = Stopwatch.GetElapsedTime(taken.At);
            if (age < maxStale / 2) return new(taken.Board);
            if (age < maxStale)
            {
                RenewInBackground();
                return new(taken.Board);
            }
        }
        return new(RefreshAsync());
    }

    /// <summary>A board that holds every change the store had when this was called.</summary>
    public async Task<BoardSnapshot> RefreshAsync()
    {
        var asked = Stopwatch.GetTimestamp();
        await gate.WaitAsync();
        try
        {
            // A read begun since the asking holds all that was committed before it: callers waiting together share one.
            if (current is { } last && last.At >= asked) return last.Board;
            var at = Stopwatch.GetTimestamp();
            var board = current?.Board ?? BoardSnapshot.Empty;
            board = board.With(await db.BestsChangedAfterAsync(board.Version));
            current = new Taken(board, at);
            return board;
        }
        finally
        {
            gate.Release();
        }
    }

    private void RenewInBackground()
    {
        if (Interlocked.Exchange(ref renewing, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await RefreshAsync();
            }
            catch (Exception e)
            {
                // The reads that find the board too old try again, and fail with the store's own error.
                log.LogWarning(e, "The board could not be read from the store");
            }
            finally
            {
                Volatile.Write(ref renewing, 0);
            }
        });
    }
}
