using System.Numerics;
using System.Text;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// A text as raylib reads it: UTF-8 with each line ended by a zero byte, and where each line starts. Its buffers
/// are kept when it is filled with another text, so a layout reused for a text of similar length allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private const int MinimumBytes = 32;

    private byte[] utf8 = [];
    private int[] lineStarts = new int[1];

    public TextLayout(string text) => Fill(text);

    private TextLayout() => utf8 = new byte[MinimumBytes];

    /// <summary>A layout to be filled, with room for a short text already.</summary>
    public static TextLayout Blank() => new();

    /// <summary>The text the layout holds now.</summary>
    public string Text { get; private set; } = "";
    public byte[] Utf8 => utf8;
    public int LineCount { get; private set; }
    public long LastUsed { get; set; }

    /// <summary>Where line <paramref name="line"/> starts in <see cref="Utf8"/>.</summary>
    public int LineStart(int line) => lineStarts[line];

    public void Fill(string text)
    {
        Text = text;
        var length = Encoding.UTF8.GetByteCount(text);
        // Room for any short text, so that a layout taken over by another label or number keeps its buffer.
        if (utf8.Length < length + 1) utf8 = new byte[Math.Max(MinimumBytes, (int)BitOperations.RoundUpToPowerOf2((uint)length + 1))];
        Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        LineCount = 1;
        lineStarts[0] = 0;
        for (var i = 0; i < length; i++)
        {
            if (utf8[i] != (byte)'\n') continue;
            utf8[i] = 0;
            if (LineCount == lineStarts.Length) Array.Resize(ref lineStarts, LineCount * 2);
            lineStarts[LineCount++] = i + 1;
        }
    }
}

/// <summary>
/// Layouts by text, so that drawing an unchanged string allocates nothing. All <see cref="Capacity"/> layouts are
/// made up front; once they are in use a new text takes over the one used longest ago (its buffers with it), so
/// texts that keep changing (a score, a countdown) neither grow the cache nor allocate.
/// </summary>
internal sealed class TextLayouts
{
    /// <summary>Far more than one screen shows.</summary>
    public const int Capacity = 256;

    private readonly Dictionary<string, TextLayout> layouts = new(Capacity, StringComparer.Ordinal);
    private readonly Stack<TextLayout> blank = new(Capacity);
    private long uses;

    public TextLayouts()
    {
        for (var i = 0; i < Capacity; i++) blank.Push(TextLayout.Blank());
    }

    public int Count => layouts.Count;

    public TextLayout Get(string text)
    {
        uses++;
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = blank.TryPop(out var unused) ? unused : TakeOldest();
            layout.Fill(text);
            layouts.Add(text, layout);
        }
        layout.LastUsed = uses;
        return layout;
    }

    private TextLayout TakeOldest()
    {
        TextLayout? oldest = null;
        // The dictionary's own enumerator: its Values view is an object made at its first use.
        foreach (var (_, layout) in layouts)
            if (oldest is null || layout.LastUsed < oldest.LastUsed) oldest = layout;
        layouts.Remove(oldest!.Text);
        return oldest;
    }
}
