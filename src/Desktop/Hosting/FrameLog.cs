using System.Diagnostics;
using System.Text.Unicode;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Writes one line per frame (interval, logic, draw and present times, bytes allocated, draw calls, then the time
/// spent waiting for the frame's turn, which the interval includes and the logic does not) and ends the
/// file with the summary of <see cref="FrameStats"/>. A frame's interval runs from its start to the next frame's,
/// so its line is written when the next one begins. Lines are formatted into a reused buffer: the log itself
/// allocates nothing per frame.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private const string Header = "# frame interval_ms logic_ms draw_ms present_ms allocated_bytes draw_calls wait_ms\n";

    private readonly FileStream file;
    private readonly byte[] line = new byte[160];
    private int frame;
    private long frameStart, allocatedAtStart;
    private FrameCost pending;
    private long pendingWait;

    public FrameLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        file.Write(System.Text.Encoding.ASCII.GetBytes(Header));
    }

    public FrameStats Stats { get; } = new();

    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frame > 0) Finish(now, allocated);
        frame++;
        frameStart = now;
        allocatedAtStart = allocated;
    }

    /// <summary>
    /// The frame's drawing and presenting, measured by the renderer, and the Stopwatch ticks it then waited for the next
    /// frame's turn; the rest of the frame counts as logic.
    /// </summary>
    public void EndFrame(in FrameCost cost, long waitTicks)
    {
        pending = cost;
        pendingWait = waitTicks;
    }

    private void Finish(long now, long allocated)
    {
        var interval = Milliseconds(now - frameStart);
        var draw = Milliseconds(pending.DrawTicks);
        var present = Milliseconds(pending.PresentTicks);
        var wait = Milliseconds(pendingWait);
        var sample = new FrameSample(interval, Math.Max(0, interval - draw - present - wait), draw, present, allocated - allocatedAtStart, pending.DrawCalls);
        Stats.Add(frame, sample);
        Utf8.TryWrite(line, $"{frame} {sample.IntervalMs:F3} {sample.LogicMs:F3} {sample.DrawMs:F3} {sample.PresentMs:F3} {sample.AllocatedBytes} {sample.DrawCalls} {wait:F3}\n", out var written);
        file.Write(line, 0, written);
        pending = default;
        pendingWait = 0;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Closes the last frame and writes the summary, which it returns.</summary>
    public string Close()
    {
        if (frame > 0) Finish(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
        frame = 0;
        var summary = Stats.Summary();
        file.Write(System.Text.Encoding.UTF8.GetBytes($"# {summary}\n"));
        file.Flush();
        return summary;
    }

    public void Dispose() => file.Dispose();
}

/// <summary>The renderer's share of one frame: Stopwatch ticks spent drawing and presenting, and draw calls issued.</summary>
public readonly record struct FrameCost(long DrawTicks, long PresentTicks, int DrawCalls);
