using System.Globalization;

namespace TumbleCrate.TimeServer;

/// <summary>
/// The body of the server-time reply: <c>unix seconds,ISO-8601 UTC date-time,day number,server version</c>,
/// for example <c>1766361600,2025-12-22T00:00:00Z,20444,tumble-time/1</c>. The game reads only the third
/// field, so that field keeps its place whatever is added after the last one.
/// </summary>
public static class ServerTimeReply
{
    public const string ServerVersion = "tumble-time/1";

    /// <summary>Whole UTC days since 1970-01-01; instants before the epoch give negative days.</summary>
    public static long DayNumber(DateTimeOffset now) =>
        DateOnly.FromDateTime(now.UtcDateTime).DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    /// <summary>Formats the reply for <paramref name="now"/>, whatever its offset, in UTC.</summary>
    public static string Format(DateTimeOffset now) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{now.ToUnixTimeSeconds()},{now.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'},{DayNumber(now)},{ServerVersion}");
}
