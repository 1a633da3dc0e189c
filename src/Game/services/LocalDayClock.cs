using System.Globalization;
using TumbleCrate.Engine.Scheduling;

/// <summary>
/// The desktop's stand-in for the time server when no address is configured: it answers from this computer's
/// clock, in the server's reply form, with the local calendar day counted from 1 January 1970, so the daily
/// count of coin videos still starts again each day.
/// </summary>
public sealed class LocalDayClock(MainThreadQueue mainThread, TimeProvider clock) : ITimeServerClient
{
    private static readonly int EpochDay = DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    /// <summary>The local calendar day of <paramref name="now"/> as a day number.</summary>
    public static int DayNumber(DateTimeOffset now) => DateOnly.FromDateTime(now.DateTime).DayNumber - EpochDay;

    public void RequestServerTime(Action<string> onReply)
    {
        ArgumentNullException.ThrowIfNull(onReply);
        var now = clock.GetLocalNow();
        var reply = string.Create(CultureInfo.InvariantCulture, $"{now.ToUnixTimeSeconds()},{now:yyyy-MM-dd'T'HH:mm:ssK},{DayNumber(now)}");
        // As a server's reply would, it reaches the game at the start of a later frame.
        mainThread.Post(() => onReply(reply));
    }
}
