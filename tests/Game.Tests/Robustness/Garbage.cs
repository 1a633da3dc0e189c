using System.Text;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>Seeded garbage for the boundaries that read what comes from outside: random text and bytes, and damaged copies of good input.</summary>
public static class Garbage
{
    // Plain text, the characters formats give meaning to, and the ones that trip readers up.
    private const string Palette =
        "abcxyzXYZ0123456789 .,;:=-+_#/\\\"'{}[]()<>\t\r\n\0\u0001\u00e9\u00df\u4e2d\u200b\ufeff\ud83d\ude00\ud800";

    public static string Text(Random random, int maxLength)
    {
        var length = random.Next(maxLength + 1);
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++) text.Append(Palette[random.Next(Palette.Length)]);
        return text.ToString();
    }

    public static byte[] Bytes(Random random, int maxLength)
    {
        var bytes = new byte[random.Next(maxLength + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A damaged copy: a few spans deleted, repeated, overwritten or cut off, and garbage put in.</summary>
    public static string Damage(Random random, string good)
    {
        var text = new StringBuilder(good);
        for (var edits = random.Next(1, 6); edits > 0; edits--)
        {
            var at = random.Next(text.Length + 1);
            var span = Math.Min(random.Next(1, 40), text.Length - at);
            switch (random.Next(5))
            {
                case 0: text.Remove(at, span); break;
                case 1: text.Insert(at, text.ToString(at, span)); break;
                case 2: text.Insert(at, Text(random, 12)); break;
                case 3:
                    for (var i = 0; i < span; i++) text[at + i] = Palette[random.Next(Palette.Length)];
                    break;
                default: text.Length = at; break;
            }
        }
        return text.ToString();
    }

    /// <summary>A damaged copy of bytes: bytes flipped, spans dropped, or the end cut off.</summary>
    public static byte[] Damage(Random random, byte[] good)
    {
        var bytes = new List<byte>(good);
        for (var edits = random.Next(1, 6); edits > 0 && bytes.Count > 0; edits--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(3))
            {
                case 0: bytes[at] ^= (byte)random.Next(1, 256); break;
                case 1: bytes.RemoveRange(at, Math.Min(random.Next(1, 64), bytes.Count - at)); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }
}
