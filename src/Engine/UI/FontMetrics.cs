using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>Text measurement supplied by the host (the real font); headless runs use <see cref="FixedFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, in canvas units.</summary>
    Vector2 Measure(string text, int fontSize, bool bold);
}

/// <summary>Deterministic metrics: every character is 0.55 × the size wide (0.6 bold), lines are 1.2 × the size high.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public Vector2 Measure(string text, int fontSize, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, fontSize * 1.2f);
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * fontSize * (bold ? 0.6f : 0.55f), lines * fontSize * 1.2f);
    }
}
