/*
 * Turns a finished run into bytes and back. Writing puts out a fixed header, the start values, the
 * result and then the events, while reading takes the fields in the same order, so a change to one
 * side needs the same change to the other. The reader checks each field as it arrives and builds
 * the record only after the last event has passed. Bytes it refuses, whether cut short, badly
 * encoded or out of range, surface as RunRecordFormatException. No state is kept between calls.
 */
using System.Numerics;
using System.Text;
using TumbleCrate.Engine;

/// <summary>A run record's bytes cannot be read: they are damaged, cut short, of an unknown format or out of range.</summary>
public sealed class RunRecordFormatException(string message) : FormatException(message);

/// <summary>
/// The run record's file format: "TCRN", a format byte, the start and the result, then the events as step
/// deltas. Pointer positions on a quarter of a logical pixel take four bytes, any other eight. Little-endian.
/// </summary>
public static class RunRecordCodec
{
    /// <summary>
    /// Read accepts this number alone, so a change to the layout needs a new one, or older bytes
    /// would be taken for the new layout.
    /// </summary>
    public const byte FormatVersion = 1;

    /// <summary>The longest run a record may hold: two hours of play.</summary>
    public const int MaxFrames = 2 * 60 * 60 * 60;

    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and checked when a text is read.
    /// </summary>
    private const int MaxText = 200;
    private static ReadOnlySpan<byte> Magic => "TCRN"u8;
    /// <summary>
    /// The top bit of an event's first byte, which leaves seven bits for the kind: kinds must stay
    /// below 128.
    /// </summary>
    private const byte CompactFlag = 0x80;
    // A key's byte holds the key below and the input source above.
    private const int SourceShift = 5;

    public static byte[] Write(RunRecord record)
    {
        using var stream = new MemoryStream();
        Write(record, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the record's bytes into <paramref name="stream"/> from where it stands.</summary>
    public static void Write(RunRecord record, Stream stream)
    {
        // The stream stays open for the caller; disposing the writer only flushes it.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            // A string goes out as its UTF-8 byte length in 7-bit groups, then the bytes, which is
            // the form Text reads.
            w.Write(record.GameVersion);
            w.Write(record.Map);
            w.Write7BitEncodedInt(record.Role);
            w.Write7BitEncodedInt(record.GoldAtStart);
            w.Write(record.ChaserSpeed);
            w.Write(record.RandomAtMap.Seed);
            w.Write7BitEncodedInt64(record.RandomAtMap.Draws);
            w.Write(record.RandomAfterStart.Seed);
            w.Write7BitEncodedInt64(record.RandomAfterStart.Draws);
            // Three switches share one byte: video available with a scene in the map gives 1 | 4 =
            // 5. With all set it is 7, the highest value ReadBody accepts.
            w.Write((byte)((record.VideoAvailable ? 1 : 0) | (record.VideoFailsToShow ? 2 : 0) | (record.MapWithScene ? 4 : 0)));
            w.Write(record.VideoSeconds);
            var r = record.Result;
            w.Write7BitEncodedInt(r.Score);
            w.Write7BitEncodedInt(r.Coins);
            w.Write((byte)r.Cause);
            w.Write7BitEncodedInt(r.GoldRevives);
            w.Write7BitEncodedInt(r.VideoRevives);
            w.Write7BitEncodedInt(r.Frames);
            w.Write7BitEncodedInt64(r.RandomDrawsAtEnd);
            // Nothing marks the end of the events, so the reader relies on this count.
            w.Write7BitEncodedInt(record.Events.Count);
            var frame = 0;
            foreach (var (at, e) in record.Events)
            {
                // Events must be in step order, as the reader refuses a negative delta. Steps 10,
                // 10 and 250 are stored as 10, 0 and 240; deltas below 128 take one byte.
                w.Write7BitEncodedInt(at - frame);
                frame = at;
                WriteEvent(w, e);
            }
        }
    }

    private static void WriteEvent(BinaryWriter w, HostEvent e)
    {
        if (e.IsKey)
        {
            w.Write((byte)e.Kind);
            // Key 3 from source 2 becomes 3 | 2 << 5 = 67, and ReadEvent gets them back as 67 & 31
            // = 3 and 67 >> 5 = 2. A key therefore has to stay below 32 and a source below 8, or
            // the two would mix.
            w.Write((byte)((byte)e.Key | (byte)e.Source << SourceShift));
            return;
        }
        if (!e.IsPointer)
        {
            w.Write((byte)e.Kind);
            return;
        }
        // Both coordinates must fit, since the one flag covers the pair; otherwise both are
        // written as floats.
        if (Quarter(e.Position.X) is { } x && Quarter(e.Position.Y) is { } y)
        {
            w.Write((byte)((byte)e.Kind | CompactFlag));
            w.Write(x);
            w.Write(y);
            return;
        }
        w.Write((byte)e.Kind);
        w.Write(e.Position.X);
        w.Write(e.Position.Y);
    }

    /// <summary>
    /// Gives the position in quarters, or null when that would lose something. 12.25 becomes 49,
    /// while 12.3 is no whole number of quarters. The range is -8192 to 8191.75; NaN fails the
    /// comparisons and so gives null too.
    /// </summary>
    private static short? Quarter(float v)
    {
        var q = v * 4f;
        return q >= short.MinValue && q <= short.MaxValue && q == MathF.Round(q) ? (short)q : null;
    }

    /// <exception cref="RunRecordFormatException">The bytes are not a run record this build can read.</exception>
    public static RunRecord Read(ReadOnlySpan<byte> bytes)
    {
        // The extra byte makes sure the format byte exists before it is looked at below.
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new RunRecordFormatException("This is not a run record.");
        if (bytes[Magic.Length] != FormatVersion)
            throw new RunRecordFormatException($"The run record's format {bytes[Magic.Length]} is unknown (this build reads format {FormatVersion}).");
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        stream.Position = Magic.Length + 1;
        try
        {
            var record = ReadBody(r);
            // Checked after the body, because only the event count tells where a record ends.
            if (stream.Position != stream.Length) throw new RunRecordFormatException("The run record has bytes after its end.");
            return record;
        }
        catch (EndOfStreamException)
        {
            throw new RunRecordFormatException("The run record is cut short.");
        }
        catch (FormatException e) when (e is not RunRecordFormatException)
        {
            // BinaryReader throws a plain FormatException for a malformed 7-bit number. The filter
            // lets this class's own exceptions through with their messages unchanged.
            throw new RunRecordFormatException($"The run record is damaged: {e.Message}");
        }
    }

    private static RunRecord ReadBody(BinaryReader r)
    {
        var version = Text(r, "game version");
        var map = Text(r, "map");
        var role = Count(r.Read7BitEncodedInt(), 63, "role");
        var gold = Count(r.Read7BitEncodedInt(), int.MaxValue, "coins at the start");
        var speed = r.ReadSingle();
        if (!float.IsFinite(speed) || speed < 0 || speed > 100) throw new RunRecordFormatException("The chaser's speed is out of range.");
        // Arguments are evaluated left to right, so the seed is read before the draws, as written.
        var random = new RandomState(r.ReadInt32(), r.Read7BitEncodedInt64());
        var afterStart = new RandomState(r.ReadInt32(), r.Read7BitEncodedInt64());
        if (random.Draws < 0 || afterStart.Draws < 0) throw new RunRecordFormatException("The random state is out of range.");
        var flags = r.ReadByte();
        if (flags > 7) throw new RunRecordFormatException("The run's settings are out of range.");
        var videoSeconds = r.ReadSingle();
        if (!float.IsFinite(videoSeconds) || videoSeconds < 0 || videoSeconds > 3600) throw new RunRecordFormatException("The video length is out of range.");
        var score = Count(r.Read7BitEncodedInt(), int.MaxValue, "score");
        var coins = Count(r.Read7BitEncodedInt(), int.MaxValue, "coins");
        var cause = r.ReadByte();
        if (cause > (byte)DeathCause.Chaser) throw new RunRecordFormatException("The cause of the end is unknown.");
        var goldRevives = Count(r.Read7BitEncodedInt(), 100, "revives");
        var videoRevives = Count(r.Read7BitEncodedInt(), 100, "revives");
        var frames = Count(r.Read7BitEncodedInt(), MaxFrames, "length");
        var drawsAtEnd = r.Read7BitEncodedInt64();
        if (drawsAtEnd < 0) throw new RunRecordFormatException("The random state at the end is out of range.");
        // No step takes in more than a few dozen events; a count beyond that is damage, not play.
        var count = Count(r.Read7BitEncodedInt(), (frames + 1) * 32, "event count");
        // The array is allocated before any event is read, so the bound on the count also limits
        // memory. At MaxFrames it is 432,001 * 32 = 13,824,032, well within an int.
        var events = new RunEvent[count];
        var frame = 0;
        for (var i = 0; i < count; i++)
        {
            // Both the running step and the delta are at most the run's length here, so the sum
            // cannot overflow before the next check.
            frame += Count(r.Read7BitEncodedInt(), frames, "event step");
            if (frame > frames) throw new RunRecordFormatException("An event lies after the run's end.");
            events[i] = new RunEvent(frame, ReadEvent(r));
        }
        return new RunRecord
        {
            GameVersion = version,
            Map = map,
            Role = role,
            GoldAtStart = gold,
            ChaserSpeed = speed,
            RandomAtMap = random,
            RandomAfterStart = afterStart,
            MapWithScene = (flags & 4) != 0,
            VideoAvailable = (flags & 1) != 0,
            VideoFailsToShow = (flags & 2) != 0,
            VideoSeconds = videoSeconds,
            Result = new RunOutcome(score, coins, (DeathCause)cause, goldRevives, videoRevives, frames, drawsAtEnd),
            Events = events,
        };
    }

    private static HostEvent ReadEvent(BinaryReader r)
    {
        var head = r.ReadByte();
        var kind = (HostEventKind)(head & ~CompactFlag);
        if (!Enum.IsDefined(kind)) throw new RunRecordFormatException($"An event of unknown kind {head} is in the record.");
        // The kind alone decides which bytes follow: one for a key, four or eight for a pointer,
        // none otherwise.
        var e = new HostEvent(kind);
        if (e.IsKey)
        {
            var b = r.ReadByte();
            var key = (Key)(b & ((1 << SourceShift) - 1));
            var source = (InputSource)(b >> SourceShift);
            if (!Enum.IsDefined(key) || !Enum.IsDefined(source)) throw new RunRecordFormatException("An event names an unknown key.");
            return e with { Key = key, Source = source };
        }
        if (!e.IsPointer) return e;
        Vector2 at = (head & CompactFlag) != 0 ? new Vector2(r.ReadInt16() / 4f, r.ReadInt16() / 4f) : new Vector2(r.ReadSingle(), r.ReadSingle());
        // Only the float form can fail this, since a short divided by four is finite.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) throw new RunRecordFormatException("A pointer event lies nowhere.");
        return e with { Position = at };
    }

    private static string Text(BinaryReader r, string what)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > MaxText) throw new RunRecordFormatException($"The {what} is too long.");
        var bytes = r.ReadBytes(length);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so the
        // shortfall is raised here and Read reports it as cut short.
        if (bytes.Length != length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Returns the value unchanged when it lies in 0 to max, both included. The lower check matters
    /// because a five-byte 7-bit number can decode to a negative int.
    /// </summary>
    private static int Count(int value, int max, string what) =>
        value < 0 || value > max ? throw new RunRecordFormatException($"The {what} is out of range.") : value;
}
