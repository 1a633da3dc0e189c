using System.Globalization;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// Decimal texts of whole numbers for displays that change often (a score, a coin balance): each number from 0
/// to <see cref="MaxCached"/> is formatted once per process and the same string is handed out afterwards, so a
/// display that keeps counting allocates nothing once its numbers have been seen. Others are formatted each time.
/// Safe from any thread: at worst two threads format the same number once each.
/// </summary>
public static class NumberText
{
    public const int MaxCached = PageSize * Pages - 1;

    private const int PageSize = 1024;
    private const int Pages = 1024;
    private static readonly string?[]?[] pages = new string?[]?[Pages];

    /// <summary>The number in plain decimal: no grouping, no leading zeros, a minus sign when negative.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value > MaxCached) return value.ToString(CultureInfo.InvariantCulture);
        var page = Page(value / PageSize);
        return page[value % PageSize] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Formats 0 to <paramref name="upTo"/> ahead (from a worker as the game starts), so that a score or a balance
    /// reaching a number for the first time in play allocates nothing.
    /// </summary>
    public static void Prepare(int upTo)
    {
        for (var value = 0; value <= Math.Min(upTo, MaxCached); value++) Of(value);
    }

    // Two threads making the same page keep one of them.
    private static string?[] Page(int index)
    {
        if (pages[index] is { } page) return page;
        Interlocked.CompareExchange(ref pages[index], new string?[PageSize], null);
        return pages[index]!;
    }
}
