/*
 * Checks that sound files in a folder are registered as clips with the right length, and that a
 * file which is not a WAV stops the registration. Wav builds small files in memory, the tests
 * write them to a temporary folder, and PackagedAssets.Register reads that folder into an engine's
 * resources.
 */
using System.Buffers.Binary;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;

namespace TumbleCrate.Game.Tests.Content;

public sealed class PackagedClipTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tc-clips-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A 16-bit mono WAV at 8000 Hz with optional chunks before the samples.
    private static byte[] Wav(int samples, params (string Id, int Size)[] before)
    {
        using var m = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); m.Write(b); }
        void Id(string s) => m.Write(System.Text.Encoding.ASCII.GetBytes(s));
        // The RIFF size is left at 0, so the tests pass only if the reader does not depend on it.
        Id("RIFF"); U32(0); Id("WAVE");
        // Pairs of 16-bit fields are packed into one 32-bit write, low half first: format 1 with
        // one channel, then 2 bytes per sample frame with 16 bits per sample.
        Id("fmt "); U32(16); U32(1 | (1u << 16)); U32(8000); U32(16000); U32(2 | (16u << 16));
        // RIFF chunks are padded to an even length that the size field leaves out: the 7-byte LIST
        // chunk takes 8 bytes, and a reader that skipped only 7 would miss the next chunk.
        foreach (var (id, size) in before) { Id(id); U32((uint)size); m.Write(new byte[size + (size & 1)]); }
        Id("data"); U32((uint)(samples * 2)); m.Write(new byte[samples * 2]);
        return m.ToArray();
    }

    [Theory]
    [InlineData(8000, 1.0f)]
    [InlineData(4000, 0.5f)]
    public void Clip_length_comes_from_the_data_chunk_past_other_chunks(int samples, float seconds)
    {
        Directory.CreateDirectory(Path.Combine(dir, "audios"));
        File.WriteAllBytes(Path.Combine(dir, "audios", "plain.wav"), Wav(samples));
        File.WriteAllBytes(Path.Combine(dir, "audios", "tagged.wav"), Wav(samples, ("LIST", 7), ("junk", 30)));
        var engine = new GameEngine();
        Assert.Equal(2, PackagedAssets.Register(engine.Resources, dir));
        // 8000 samples are 16000 bytes, and at 16000 bytes a second that is 1 second. The clip is
        // loaded by its path under the folder, without the extension.
        Assert.Equal(seconds, engine.Resources.Load<AudioClip>("audios/plain")!.LengthSeconds, 4);
        Assert.Equal(seconds, engine.Resources.Load<AudioClip>("audios/tagged")!.LengthSeconds, 4);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused_by_name()
    {
        File.WriteAllText(Path.Combine(dir, "bad.wav"), "not a sound at all");
        var e = Assert.Throws<InvalidDataException>(() => PackagedAssets.Register(new GameEngine().Resources, dir));
        Assert.Contains("bad.wav", e.Message);
    }
}
