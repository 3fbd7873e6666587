/*
 * Checks PngImage by building PNG files in memory and decoding them again. Encode filters known
 * pixels row by row, compresses them and frames the result through Chunk; the test then compares
 * each decoded pixel with its source. Encode borrows PngImage.Paeth, so the round trip shows that
 * both sides agree on that predictor, not that the predictor itself is correct.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kubrino.Tests.Display;

/// <summary>The screenshot checks are only as good as the reader: round-trip every row filter.</summary>
public sealed class PngImageTests
{
    /// <summary>
    /// The cases cover RGB and RGBA; both heights are at least 5 so that the filter cycle
    /// completes.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 5)]
    [InlineData(4, 9, 6)]
    public void DecodesEveryRowFilter(int channels, int width, int height)
    {
        // The seed comes from the case's own arguments, so a failing case repeats with the same
        // pixels.
        var rng = new Random(width * 31 + channels);
        var pixels = new byte[width * height * channels];
        rng.NextBytes(pixels);
        // Rows take filters 0..4 in turn, so each appears at least once.
        var png = Encode(width, height, channels, pixels, y => (byte)(y % 5));

        var image = PngImage.Decode(png);

        Assert.Equal((width, height), (image.Width, image.Height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int s = (y * width + x) * channels;
                // RGB sources have no alpha, and the reader must fill in 255.
                var expected = (pixels[s], pixels[s + 1], pixels[s + 2], channels == 4 ? pixels[s + 3] : (byte)255);
                Assert.True(expected == image.Pixel(x, y), $"pixel ({x}, {y}): expected {expected}, got {image.Pixel(x, y)}");
            }
    }

    [Fact]
    public void RefusesWhatIsNotAPng()
    {
        // The text is longer than eight bytes, so it is the signature comparison that rejects it,
        // not the length test.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(Encoding.ASCII.GetBytes("GIF89a, not a png at all")));
    }

    /// <summary>Writes a PNG whose IDAT is split in two chunks, with the given filter per row.</summary>
    private static byte[] Encode(int width, int height, int channels, byte[] pixels, Func<int, byte> filterOfRow)
    {
        int stride = width * channels;
        var filtered = new byte[height * (stride + 1)];
        for (int y = 0; y < height; y++)
        {
            byte f = filterOfRow(y);
            filtered[y * (stride + 1)] = f;
            for (int i = 0; i < stride; i++)
            {
                int at = y * stride + i;
                // Predictors use the unfiltered pixels, since those are what the decoder has
                // already rebuilt when it reaches this byte. Neighbours outside the picture count
                // as zero.
                int left = i >= channels ? pixels[at - channels] : 0;
                int up = y > 0 ? pixels[at - stride] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[at - stride - channels] : 0;
                int predictor = f switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => PngImage.Paeth(left, up, upLeft), _ => 0 };
                // Wraps below zero: 5 - 10 is stored as 251, and the decoder's 251 + 10 wraps back
                // to 5.
                filtered[y * (stride + 1) + 1 + i] = (byte)(pixels[at] - predictor);
            }
        }
        using var zdata = new MemoryStream();
        // Disposing the compressor writes out the end of the stream, so it must happen before
        // ToArray.
        using (var z = new ZLibStream(zdata, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);
        var idat = zdata.ToArray();
        // The cut falls anywhere in the compressed stream, so neither half inflates alone and the
        // reader has to join them first.
        int half = idat.Length / 2;

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB; the bytes left at zero include the interlace flag,
        // which the reader requires to be 0.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat[..half]);
        Chunk(png, "IDAT", idat[half..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The reader does not check CRCs, so they are left zero.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts the data only, not the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
