/*
 * Checks a cache of zero-ended UTF-8 text layouts from outside: what a layout holds after a fill,
 * which one a full cache gives up, and that lookups allocate nothing. Lines decodes a layout back
 * into strings, so the tests compare text and not bytes. Allocation is read as the growth of the
 * current thread's byte counter, so the caches and most strings are built before the first
 * reading.
 */
using System.Text;
using TumbleCrate.Desktop.Rendering;

namespace TumbleCrate.Desktop.Tests;

public sealed class TextLayoutsTests
{
    private static string[] Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            var start = layout.LineStart(i);
            // The search starts at the line's own offset and stops at the first zero, so bytes
            // left behind it by a longer earlier fill are not read.
            var end = Array.IndexOf(layout.Utf8, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(layout.Utf8, start, end - start);
        }
        return lines;
    }

    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("Top:1234", new[] { "Top:1234" })]
    [InlineData("a\nbé\n\nc★", new[] { "a", "bé", "", "c★" })]
    [InlineData("ends\n", new[] { "ends", "" })]
    public void A_layout_holds_each_line_zero_ended_also_when_refilled_over_a_longer_text(string text, string[] lines)
    {
        Assert.Equal(lines, Lines(new TextLayout(text)));
        var reused = new TextLayout("a much longer text\nwith\nmany\nlines\nthan\nany case");
        reused.Fill(text);
        Assert.Equal(lines, Lines(reused));
        Assert.Equal(text, reused.Text);
    }

    [Fact]
    public void A_text_seen_before_gets_its_layout_back_and_new_texts_past_the_capacity_take_over_the_least_recently_used()
    {
        var cache = new TextLayouts();
        var fresh = GC.GetAllocatedBytesForCurrentThread();
        var kept = cache.Get("Score");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - fresh); // the layouts are made with the cache
        for (var i = 0; i < TextLayouts.Capacity * 3; i++)
        {
            var number = cache.Get(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), number.Text);
            // Drawn every frame, the label stays while the numbers come and go.
            Assert.Same(kept, cache.Get("Score"));
            Assert.True(cache.Count <= TextLayouts.Capacity);
        }
        Assert.Equal(new[] { "Score" }, Lines(kept));

        // Once full, a new text allocates nothing: it refills the layout used longest ago. The strings are made
        // beforehand, as the game's number texts are.
        var numbers = Enumerable.Range(10_000, 300).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        cache.Get("warm 1");
        var round = 0;
        var allocated = Allocations.LeastOf(3, () => () =>
        {
            // Each run takes the next hundred numbers (0-99, 100-199, 200-299), so it does not ask
            // for texts an earlier run has cached. The 300 numbers cover three runs; a fourth
            // would make AsSpan throw.
            foreach (var number in numbers.AsSpan(100 * round++, 100)) cache.Get(number);
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_text_past_the_capacity_allocates_nothing()
    {
        var texts = Enumerable.Range(0, TextLayouts.Capacity + 1).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Another cache taken over once: what the runtime makes at a first take-over is made.
        var other = new TextLayouts();
        foreach (var text in texts) other.Get(text);
        var cache = new TextLayouts();
        // Fills the cache exactly to its capacity, which leaves texts[^1] as the first text that
        // has to take over a layout.
        foreach (var text in texts.AsSpan(0, TextLayouts.Capacity)) cache.Get(text);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var taken = cache.Get(texts[^1]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(texts[^1], taken.Text);
        Assert.Equal(TextLayouts.Capacity, cache.Count);
        Assert.Equal(0, allocated);
    }
}
