using System.Text;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// A text as raylib reads it: UTF-8 with each line ended by a zero byte, and where each line starts.
/// Cached by text so that drawing an unchanged string allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public TextLayout(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length - 1; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            bytes[i] = 0;
            starts.Add(i + 1);
        }
        Utf8 = bytes;
        LineStarts = starts.ToArray();
    }

    public byte[] Utf8 { get; }
    public int[] LineStarts { get; }
}

internal sealed class TextLayouts
{
    /// <summary>Texts kept before the cache starts over; far more than one screen shows.</summary>
    private const int Capacity = 1024;
    private readonly Dictionary<string, TextLayout> layouts = new(StringComparer.Ordinal);

    public TextLayout Get(string text)
    {
        if (layouts.TryGetValue(text, out var layout)) return layout;
        if (layouts.Count >= Capacity) layouts.Clear();
        layout = new TextLayout(text);
        layouts[text] = layout;
        return layout;
    }
}
