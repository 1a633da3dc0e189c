/*
 * Feeds generated PNG bytes to PngPicture.Check and expects either the picture's size or an
 * InvalidDataException. Whole pictures come from TestPng.Make with varied sides, colour types and
 * interlacing. The broken ones cover cut files, a changed header byte, a missing palette and image
 * data that does not match the declared size.
 */
namespace TumbleCrate.Game.Tests.Social;

/// <summary>Which downloaded bytes count as a picture the host can draw.</summary>
public sealed class PngPictureTests
{
    [Theory]
    [InlineData(1, 1, 6, false)]
    [InlineData(120, 120, 6, false)]
    [InlineData(33, 7, 2, false)]
    [InlineData(5, 9, 3, false)]
    [InlineData(13, 11, 6, true)]
    [InlineData(1, 1, 2, true)]
    public void Whole_pictures_are_read_with_their_size(int width, int height, byte colorType, bool interlaced) =>
        Assert.Equal((width, height), PngPicture.Check(TestPng.Make(width, height, colorType, interlaced: interlaced)));

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var whole = TestPng.Make(16, 16);
            var badChecksum = (byte[])whole.Clone();
            // Byte 20 is the first byte of the height, after 8 signature, 4 length, 4 type and 4
            // width bytes, so the stored IHDR checksum no longer matches.
            badChecksum[20] ^= 0xFF;
            // An IEND chunk has no body and takes 12 bytes: length, type and checksum.
            var noEnd = whole[..^12];
            var hugeSide = TestPng.Make(PngPicture.MaxSide + 1, 1);
            // One byte past the 16 * (1 + 16 * 4) = 1040 that the size needs.
            var moreData = TestPng.Make(16, 16, extraDataBytes: 1);
            return new()
            {
                { "empty", [] },
                { "text", "GIF89a and then some"u8.ToArray() },
                { "signature only", whole[..8] },
                { "bad checksum", badChecksum },
                { "no end chunk", noEnd },
                { "too wide", hugeSide },
                { "palette missing", TestPng.Make(4, 4, colorType: 3, palette: false) },
                { "image data longer than its size", moreData },
                { "image data cut", Splice(whole, TestPng.Make(16, 15)) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_pictures_are_refused(string why, byte[] bytes)
    {
        _ = why;
        Assert.Throws<InvalidDataException>(() => PngPicture.Check(bytes));
    }

    /// <summary>The header of <paramref name="header"/> with the image data of <paramref name="data"/>: a size the data does not fill.</summary>
    private static byte[] Splice(byte[] header, byte[] data) => [.. header[..33], .. data[33..]];
}
