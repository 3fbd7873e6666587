using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// A rasterised font face kept on disk between starts: glyph metrics, their places in the atlas and
/// the atlas with its mip chain, as <see cref="UiFontCache"/> makes them. The file is named after the
/// build that wrote it and carries the size and checksum of the font file it was made from and a
/// checksum of its own; a file that does not match in every byte is not used, and the face is made
/// afresh.
/// </summary>
internal static unsafe class KeptFontAtlas
{
    private const ulong Magic = 0x3141464B4E52424B; // "KBRNKFA1"
    private const int HeaderBytes = 64, GlyphBytes = 32, TrailerBytes = 8;
    private const int MaxGlyphs = 1 << 16, MaxSide = 1 << 14;

    /// <summary>What a face is made of once rasterised; the memory is raylib's, freed as a loaded font's is.</summary>
    public struct Face
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int glyphCount;
        public Image atlas;
    }

    /// <summary>The file for the face of <paramref name="fontPath"/> made by this build, in <paramref name="directory"/>.</summary>
    public static string PathFor(string directory, string fontPath) =>
        Path.Combine(directory, $"font-{Path.GetFileNameWithoutExtension(fontPath)}-{typeof(KeptFontAtlas).Module.ModuleVersionId:N}.atlas");

    /// <summary>The checksum a kept face records of the font file it was rasterised from.</summary>
    public static ulong FontChecksum(ReadOnlySpan<byte> fontBytes) => Checksum(Seed, fontBytes);

    /// <summary>
    /// The kept face, when the file was written by this build from a font file of this length and
    /// checksum at this size, and is whole; null otherwise (nothing is left allocated then).
    /// </summary>
    public static Face? TryRead(string path, long fontLength, ulong fontChecksum, int baseSize, int padding)
    {
        byte[] bytes;
        try
        {
            if (!RegularFile.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var all = bytes.AsSpan();
        if (all.Length < HeaderBytes + TrailerBytes) return null;
        var body = all[..^TrailerBytes];
        if (BinaryPrimitives.ReadUInt64LittleEndian(all[^TrailerBytes..]) != Checksum(Seed, body)) return null;

        var h = body[..HeaderBytes];
        int count = BinaryPrimitives.ReadInt32LittleEndian(h[24..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(h[28..]), height = BinaryPrimitives.ReadInt32LittleEndian(h[32..]);
        int mipmaps = BinaryPrimitives.ReadInt32LittleEndian(h[36..]), format = BinaryPrimitives.ReadInt32LittleEndian(h[40..]);
        long dataLength = BinaryPrimitives.ReadInt64LittleEndian(h[44..]);
        if (BinaryPrimitives.ReadUInt64LittleEndian(h) != Magic
            || BinaryPrimitives.ReadInt64LittleEndian(h[8..]) != fontLength
            || BinaryPrimitives.ReadUInt64LittleEndian(h[16..]) != fontChecksum
            || BinaryPrimitives.ReadInt32LittleEndian(h[52..]) != baseSize
            || BinaryPrimitives.ReadInt32LittleEndian(h[56..]) != padding
            || count <= 0 || count > MaxGlyphs
            || width <= 0 || width > MaxSide || height <= 0 || height > MaxSide || mipmaps <= 0 || mipmaps > 16
            || format != (int)PixelFormat.UncompressedGrayAlpha
            || dataLength != AtlasBytes(width, height, mipmaps)
            || body.Length != HeaderBytes + (long)count * GlyphBytes + dataLength) return null;

        var face = new Face
        {
            glyphCount = count,
            glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo))),
            recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle))),
            atlas = new Image { Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc((uint)dataLength) },
        };
        if (face.glyphs is null || face.recs is null || face.atlas.Data is null)
        {
            Free(face);
            return null;
        }
        var g = body.Slice(HeaderBytes, count * GlyphBytes);
        for (int i = 0; i < count; i++, g = g[GlyphBytes..])
        {
            // The glyphs' own bitmaps are only an input to the atlas: drawing reads the atlas.
            face.glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(g),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(g[4..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(g[8..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(g[12..]),
            };
            face.recs[i] = new Rectangle(
                BinaryPrimitives.ReadSingleLittleEndian(g[16..]), BinaryPrimitives.ReadSingleLittleEndian(g[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(g[24..]), BinaryPrimitives.ReadSingleLittleEndian(g[28..]));
        }
        body[^(int)dataLength..].CopyTo(new Span<byte>(face.atlas.Data, (int)dataLength));
        return face;
    }

    /// <summary>
    /// Keeps <paramref name="face"/> for the next start, replacing the file whole, and removes what
    /// other builds kept for the same font. Only a grey-alpha atlas is kept (what the fonts are
    /// rasterised to); a directory that cannot be written only means the next start rasterises again.
    /// </summary>
    public static void Write(string path, long fontLength, ulong fontChecksum, int baseSize, int padding, in Face face)
    {
        var a = face.atlas;
        if (face.glyphs is null || face.recs is null || a.Data is null || face.glyphCount <= 0 || face.glyphCount > MaxGlyphs
            || a.Format != PixelFormat.UncompressedGrayAlpha || a.Width <= 0 || a.Width > MaxSide || a.Height <= 0 || a.Height > MaxSide
            || a.Mipmaps <= 0 || a.Mipmaps > 16) return;
        long dataLength = AtlasBytes(a.Width, a.Height, a.Mipmaps);
        var bytes = new byte[HeaderBytes + face.glyphCount * GlyphBytes + dataLength + TrailerBytes];
        var s = bytes.AsSpan();
        BinaryPrimitives.WriteUInt64LittleEndian(s, Magic);
        BinaryPrimitives.WriteInt64LittleEndian(s[8..], fontLength);
        BinaryPrimitives.WriteUInt64LittleEndian(s[16..], fontChecksum);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], face.glyphCount);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], a.Width);
        BinaryPrimitives.WriteInt32LittleEndian(s[32..], a.Height);
        BinaryPrimitives.WriteInt32LittleEndian(s[36..], a.Mipmaps);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], (int)a.Format);
        BinaryPrimitives.WriteInt64LittleEndian(s[44..], dataLength);
        BinaryPrimitives.WriteInt32LittleEndian(s[52..], baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(s[56..], padding);
        var g = s[HeaderBytes..];
        for (int i = 0; i < face.glyphCount; i++, g = g[GlyphBytes..])
        {
            var glyph = face.glyphs[i];
            var rec = face.recs[i];
            BinaryPrimitives.WriteInt32LittleEndian(g, glyph.Value);
            BinaryPrimitives.WriteInt32LittleEndian(g[4..], glyph.OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(g[8..], glyph.OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(g[12..], glyph.AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(g[16..], rec.X);
            BinaryPrimitives.WriteSingleLittleEndian(g[20..], rec.Y);
            BinaryPrimitives.WriteSingleLittleEndian(g[24..], rec.Width);
            BinaryPrimitives.WriteSingleLittleEndian(g[28..], rec.Height);
        }
        new ReadOnlySpan<byte>(a.Data, (int)dataLength).CopyTo(s.Slice(bytes.Length - TrailerBytes - (int)dataLength));
        BinaryPrimitives.WriteUInt64LittleEndian(s[^TrailerBytes..], Checksum(Seed, s[..^TrailerBytes]));
        try
        {
            var directory = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(directory);
            // No flush to disk: a torn file fails its checksum and is made again.
            var tmp = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            var name = Path.GetFileName(path);
            var stem = name[..(name.LastIndexOf('-') + 1)];
            foreach (var old in Directory.EnumerateFiles(directory, stem + "*.atlas"))
                if (!string.Equals(Path.GetFileName(old), name, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Kubrino: cannot keep {Path.GetFileName(path)} for the next start ({e.Message})");
        }
    }

    /// <summary>Frees a face read by <see cref="TryRead"/> that is not going to be used.</summary>
    public static void Free(in Face face)
    {
        if (face.glyphs is not null) Raylib.MemFree(face.glyphs);
        if (face.recs is not null) Raylib.MemFree(face.recs);
        if (face.atlas.Data is not null) Raylib.MemFree(face.atlas.Data);
    }

    private static long AtlasBytes(int width, int height, int mipmaps)
    {
        long total = 0;
        for (int level = 0, w = width, h = height; level < mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 2;
        return total;
    }

    private const ulong Seed = 0xCBF29CE484222325;

    /// <summary>A 64-bit FNV-1a over 8-byte words (a tail byte by byte): cheap on megabytes, and any changed byte shows.</summary>
    private static ulong Checksum(ulong h, ReadOnlySpan<byte> bytes)
    {
        const ulong Prime = 0x100000001B3;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) h = (h ^ w) * Prime;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h;
    }
}
