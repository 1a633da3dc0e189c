/*
 * Turns float samples into a complete WAV file in memory: a fixed 44-byte header, then two bytes
 * per sample, with the numbers little-endian as RIFF requires.
 */
using System.Buffers.Binary;

namespace TumbleCrate.AssetGen.Audio;

/// <summary>Writes RIFF/WAVE files: PCM, 16-bit, mono, at <see cref="Dsp.Rate"/> Hz.</summary>
public static class WavWriter
{
    public static byte[] Encode(float[] samples)
    {
        const int headerSize = 44;
        int dataSize = samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        Span<byte> span = bytes;
        "RIFF"u8.CopyTo(span);
        // RIFF counts the bytes after this field, so the first 8 are left out: 36 plus the data,
        // or 236 for 100 samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], headerSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Dsp.Rate);
        // Bytes per second, then bytes per sample frame; both follow from 16-bit mono and must
        // change with it.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Dsp.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps an over-loud sample from wrapping to the opposite sign in the
            // cast to short; 1.5 becomes 32767, and -1 becomes -32767.
            int value = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], (short)value);
        }

        return bytes;
    }
}
