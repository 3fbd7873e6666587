/*
 * Decodes a PNG held in memory into a flat RGBA byte array. Decode checks the signature, walks the
 * chunks to take the size and channel count from IHDR and gather the IDAT bytes, inflates these as
 * one stream, then undoes the row filters from top to bottom. Each row is rebuilt from the
 * finished row above it, so rows cannot be decoded out of order. Instances come only from Decode,
 * directly or through Load, and are read through Pixel or Rgba.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kubrino.Tests.Display;

/// <summary>
/// A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced, any of the five row
/// filters. Pixels come out as RGBA, top row first.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        // Four bytes per pixel, row after row: with Width 4, pixel (1, 2) starts at (2 * 4 + 1) *
        // 4 = 36.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        // The length test runs first because slicing eight bytes from a shorter array would throw
        // a different exception.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // pos sits on a chunk's length field at the start of each pass; eight bytes must remain
        // for the length and type.
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // 12 is the chunk's overhead: four bytes each for length, type and CRC. Checking
            // before the slice turns a truncated chunk into InvalidDataException.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colourType is not (2 or 6))
                    throw new NotSupportedException($"only 8-bit RGB/RGBA without interlacing (depth {depth}, type {colourType}, interlace {interlace})");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        // channels is still 0 if no IHDR was met, so this covers a missing header as well as a
        // non-positive size.
        if (channels == 0 || width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        int stride = width * channels;
        // Each row carries one leading filter byte: 3 pixels of RGB over 2 rows need 2 * (9 + 1) =
        // 20 bytes. ReadExactly throws if the inflated data is shorter.
        var raw = new byte[height * (stride + 1)];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            for (int i = 0; i < stride; i++)
            {
                // Filters look back a whole pixel, not one byte, so red is predicted from red; the
                // first pixel has zero to its left.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"row {y} has filter type {filter}"),
                };
                // The sum wraps modulo 256: a stored 250 with predictor 10 gives 260, kept as 4.
                current[i] = (byte)(raw[rowStart + 1 + i] + predictor);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, ties going to a, then b. For 10, 20, 15
    /// the estimate is 15 and the distances are 5, 5, 0, so c is returned.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
