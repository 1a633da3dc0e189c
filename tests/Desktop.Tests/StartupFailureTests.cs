/*
 * Checks the messages shown when packaged content cannot be used. Damaged files are written to a
 * temporary folder and registered, and the exception this raises goes to
 * DesktopHost.PackagedFileProblem, which turns it into one line or returns null. Map and font
 * problems are passed in as ready-made exceptions.
 */
using TumbleCrate.Content;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Tests.Support;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Desktop.Tests;

/// <summary>A packaged file that cannot be used stops the start with one line that names it.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds the 8-byte signature and a 25-byte IHDR chunk, with the width at byte 16 and the
    /// height at byte 20. The other fields and the checksum stay zero, and no pixel data follows,
    /// so the size is what gets the picture refused.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The RIFF row has the right opening tags but no chunks after them; the three-byte file is too
    /// short even for the tags.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedAssets => new()
    {
        { "UITexture/coin.png", "not a picture"u8.ToArray(), "is not a PNG picture" },
        { "UITexture/huge.png", PngHeader(4096, 4096), "is 4096 × 4096: a picture must be between 1 and 2048" },
        { "audios/roll.wav", "RIFF....WAVE"u8.ToArray(), "has no readable format or data chunk" },
        { "audios/die.wav", new byte[3], "is not a WAV sound" },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void A_damaged_picture_or_sound_is_named_in_one_line(string name, byte[] bytes, string reason)
    {
        var file = folder.File(name);
        // The asset names contain a subfolder, which must exist before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // ThrowsAny accepts derived exception types, where Throws would demand exactly Exception.
        var e = Assert.ThrowsAny<Exception>(() => PackagedAssets.Register(new GameEngine().Resources, folder.Path));
        var line = DesktopHost.PackagedFileProblem(e);
        Assert.NotNull(line);
        Assert.Contains(file, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void Map_problems_fonts_and_other_faults_give_one_line_or_none()
    {
        MapProblem Problem(int line) => new("maps/a.map", line, "b", 2, "unknown character 'q'");
        Assert.Equal("maps/a.map:3: block \"b\", row 2: unknown character 'q'", DesktopHost.PackagedFileProblem(new MapFileException([Problem(3)])));
        // Only the first problem is spelled out and the rest are counted: three problems give "2
        // more".
        Assert.Equal("maps/a.map:3: block \"b\", row 2: unknown character 'q' (and 2 more; --check-content lists them all)",
            DesktopHost.PackagedFileProblem(new MapFileException([Problem(3), Problem(4), Problem(5)])));
        Assert.Equal("A packaged font is missing. /x/DejaVuSans.ttf",
            DesktopHost.PackagedFileProblem(new FileNotFoundException("A packaged font is missing.", "/x/DejaVuSans.ttf")));
        // A fault of the program itself is not a setup problem: it goes the way of every crash.
        Assert.Null(DesktopHost.PackagedFileProblem(new NullReferenceException()));
    }
}
