using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Standins;

/// <summary>
/// Analytics events kept as JSON lines ({"time", "event", "param"}) appended to one file by a writer thread of its
/// own, so an event costs the frame no disk work. Past <see cref="MaxBytes"/> the file is set aside as "analytics.1.jsonl"
/// (replacing the one before) and a new one begun: the log never takes more than twice that.
/// </summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 1 << 20;

    /// <summary>Events waiting for the writer; beyond this the oldest are dropped rather than memory growing.</summary>
    private const int MaxWaiting = 4096;

    private readonly ILogger log;
    private readonly Channel<Event> waiting = Channel.CreateBounded<Event>(
        new BoundedChannelOptions(MaxWaiting) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    // The writer waits on this for events. It is a thread of its own, not the thread pool's: waking a pool that has let
    // its idle threads go makes a new thread on the game's, at an event in play.
    private readonly object gate = new();
    private int unwritten;

    private readonly record struct Event(DateTime Time, string Name, string Param);

    public AnalyticsLog(string path, ILogger log)
    {
        Path = path;
        this.log = log;
        // The queue makes its storage at its first event: made here, by an event taken straight back out before the
        // writer starts, and not by the first event sent in play.
        waiting.Writer.TryWrite(default);
        waiting.Reader.TryRead(out _);
        new Thread(WriteAll) { IsBackground = true, Name = "Analytics writer" }.Start();
    }

    public string Path { get; }

    /// <summary>The file set aside when the log grew past <see cref="MaxBytes"/>.</summary>
    public string OlderPath => System.IO.Path.ChangeExtension(Path, ".1.jsonl");

    public void Append(string eventName, string param)
    {
        Interlocked.Increment(ref unwritten);
        if (!waiting.Writer.TryWrite(new Event(DateTime.UtcNow, eventName, param)))
        {
            Interlocked.Decrement(ref unwritten);
            return;
        }
        lock (gate) Monitor.Pulse(gate);
    }

    /// <summary>Waits until every event appended so far is in the file (or dropped); false when the time ran out.</summary>
    public bool WaitWritten(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref unwritten) <= 0, timeout);

    private void WriteAll()
    {
        var reader = waiting.Reader;
        // The writer's own buffer and JSON writer, reused for every batch while the program runs.
        using var batch = new MemoryStream();
        using var json = new Utf8JsonWriter(batch);
        while (true)
        {
            lock (gate)
                while (!reader.TryPeek(out _)) Monitor.Wait(gate);
            batch.SetLength(0);
            var count = 0;
            var first = "";
            while (reader.TryRead(out var e))
            {
                if (count++ == 0) first = e.Name;
                json.WriteStartObject();
                json.WriteString("time", e.Time);
                json.WriteString("event", e.Name);
                json.WriteString("param", e.Param);
                json.WriteEndObject();
                json.Flush();
                batch.WriteByte((byte)'\n');
                json.Reset(batch);
            }
            Write(batch, first, count);
            Interlocked.Add(ref unwritten, -count);
        }
    }

    // The writer's file, kept open between batches; opened again after a rotation or a failure.
    private FileStream? file;

    private void Write(MemoryStream batch, string firstEvent, int count)
    {
        try
        {
            file ??= Open();
            if (file.Length > 0 && file.Length + batch.Length > MaxBytes)
            {
                file.Dispose();
                file = null;
                File.Move(Path, OlderPath, overwrite: true);
                file = Open();
            }
            batch.WriteTo(file);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            file = null;
            log.LogWarning("{Count} analytics event(s) from {Event} on could not be written to {Path}: {Reason}", count, firstEvent, Path, e.Message);
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }
}
