/*
 * Finds the characters a font can draw by walking its big-endian 'cmap' table. ReadCodepoints
 * locates the table, ranks its subtables and passes the best one to the format 4 or format 12
 * reader, and both add to one sorted set. U16 and U32 slice the data, and a slice past its end
 * throws ArgumentOutOfRangeException, which ReadCodepoints catches so that the characters gathered
 * before that point still come back.
 */
using System.Buffers.Binary;

namespace Kubrino.Desktop;

/// <summary>
/// Reads which characters an OpenType/TrueType font file maps to glyphs (its 'cmap' table, formats
/// 4 and 12), so that the font is loaded with exactly the characters it holds.
/// </summary>
internal static class UiFontFile
{
    /// <summary>The mapped code points (glyph 0, "missing", excluded), ascending; empty when the file is not a font.</summary>
    public static int[] ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var set = new SortedSet<int>();
        try
        {
            int cmap = FindTable(font, "cmap");
            if (cmap < 0) return [];
            int count = U16(font, cmap + 2);
            int best = -1, bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(font, rec), encoding = U16(font, rec + 2);
                int sub = cmap + (int)U32(font, rec + 4);
                int format = U16(font, sub);
                // Format 12 outranks format 4 because it reaches past U+FFFF. A pair not listed
                // ranks 0 and cannot beat the starting bestRank, and on a tie the earlier record
                // stays.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) => 4, (0, _, 12) => 3, (3, 1, 4) => 2, (0, _, 4) => 1, _ => 0,
                };
                if (rank > bestRank) { best = sub; bestRank = rank; }
            }
            if (best < 0) return [];
            if (U16(font, best) == 12) ReadFormat12(font, best, set);
            else ReadFormat4(font, best, set);
        }
        catch (ArgumentOutOfRangeException)
        {
            // a truncated or damaged table: keep what was read
        }
        return set.ToArray();
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
                return (int)U32(font, rec + 8);
        }
        return -1;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int sub, SortedSet<int> set)
    {
        int segCount = U16(font, sub + 6) / 2;
        // The four arrays lie back to back, with a 2-byte pad after the end codes. For 3 segments
        // they start at sub + 14, + 22, + 28 and + 34.
        int ends = sub + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(font, rangeAt);
            // 0xFFFF closes the segment list and is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : GlyphFromRange(font, rangeAt, range, c - start, delta);
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static int GlyphFromRange(ReadOnlySpan<byte> font, int rangeAt, int range, int index, int delta)
    {
        // The range offset counts from the address of its own entry, which is why rangeAt is
        // passed in.
        int g = U16(font, rangeAt + range + index * 2);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int sub, SortedSet<int> set)
    {
        long groups = U32(font, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = sub + 16 + (int)g * 12;
            long start = U32(font, at), end = U32(font, at + 4), glyph = U32(font, at + 8);
            // Skipping groups beyond the last Unicode code point also bounds the loop below and
            // keeps the cast to int lossless.
            if (end < start || end > 0x10FFFF) continue;
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
