namespace TumbleCrate.TimeServer;

/// <summary>
/// A clock stuck on one UTC day whose time of day still follows <paramref name="inner"/>, so that the
/// seconds in the reply keep moving while the day number stays where a tester put it.
/// </summary>
public sealed class FixedDayTimeProvider(long day, TimeProvider inner) : TimeProvider
{
    /// <summary>The last day whose midnight <see cref="DateTimeOffset"/> can still hold a full day after it.</summary>
    public static readonly long MaxDay = ServerTimeReply.DayNumber(DateTimeOffset.MaxValue);

    private readonly DateTimeOffset midnight = day is >= 0 && day <= MaxDay
        ? DateTimeOffset.UnixEpoch.AddDays(day)
        : throw new ArgumentOutOfRangeException(nameof(day), day, $"The fixed day must be between 0 and {MaxDay}.");

    public override DateTimeOffset GetUtcNow() => midnight + inner.GetUtcNow().UtcDateTime.TimeOfDay;
}
