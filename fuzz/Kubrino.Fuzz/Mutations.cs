using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Kubrino.Fuzz;

/// <summary>One edit of an input: what to do, where, how much, and with which token or byte.</summary>
internal readonly record struct Mutation(int Kind, int Position, int Length, int Argument);

/// <summary>A generated case: which seed to start from and the edits applied to it, in order.</summary>
internal readonly record struct FuzzCase(int Seed, Mutation[] Edits);

/// <summary>
/// Generation of fuzz cases with FsCheck: a seed drawn from the shipped files and a short list of
/// edits aimed at what readers trip on (bad UTF-8, lone surrogates, huge or negative numbers,
/// nulls, separators), besides plain bit flips, cuts and splices.
/// </summary>
internal static class Mutations
{
    private const int Kinds = 8;

    /// <summary>Tokens spliced into inputs: each is a value or byte some reader has to survive.</summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\\ud800", "\\udc00", "\\uD83D", "\\u0000", "\"\\ud800\"", "null", "[null]", "{}", "[]", "\"\"",
            "-1", "0", "-0", "7", "99", "-5", "65536", "2147483647", "-2147483648", "2147483648", "99999999999",
            "1e309", "-1e309", "NaN", "Infinity", "1.5", "1e2", "true", "false",
            "|", "||", ",", ",,", ":", "\"", "\\", "\n", "\r\n", "\r", " ", "\t", "{", "}", "[", "]",
            "\"direction\":0", "\"direction\":99", "\"mode\":7", "\"moves\":-3", "\"time\":-1",
            "\"currentCoin\":-40", "\"unlockedLevels\":[0,-2]", "\"blocks\":null", "\"playingData\":null",
            "5000|5000|5000", "2147483647|2|1", "33|1|1", "-1|-1|-1",
        }.Select(t => Encoding.UTF8.GetBytes(t)),
        [0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF0, 0x28, 0x8C, 0x28], [0xC0, 0xAF], [0x00], [0xEF, 0xBB, 0xBF],
        // little-endian float NaN, infinity and 1e30, and a size of 0xFFFFFFFF, for binary readers
        [0x00, 0x00, 0xC0, 0x7F], [0x00, 0x00, 0x80, 0x7F], [0xCA, 0xF2, 0x49, 0x71], [0xFF, 0xFF, 0xFF, 0xFF],
    ];

    /// <summary>Cases over <paramref name="seedCount"/> seeds, 1 to 8 edits each.</summary>
    public static Gen<FuzzCase> Cases(int seedCount)
    {
        var edit = from kind in Gen.Choose(0, Kinds - 1)
                   from position in Gen.Choose(0, int.MaxValue - 1)
                   from length in Gen.Frequency((6, Gen.Choose(1, 8)), (3, Gen.Choose(1, 64)), (1, Gen.Choose(1, 4096)))
                   from argument in Gen.Choose(0, int.MaxValue - 1)
                   select new Mutation(kind, position, length, argument);
        return from seed in Gen.Choose(0, seedCount - 1)
               from count in Gen.Frequency((5, Gen.Choose(1, 2)), (3, Gen.Choose(3, 5)), (1, Gen.Choose(6, 8)))
               from edits in Gen.ArrayOf(edit, count)
               select new FuzzCase(seed, edits);
    }

    /// <summary>The input of <paramref name="c"/>: its seed with every edit applied.</summary>
    public static byte[] Apply(FuzzCase c, IReadOnlyList<byte[]> seeds)
    {
        var data = new List<byte>(seeds[c.Seed]);
        foreach (var m in c.Edits) Apply(m, data, seeds);
        return data.ToArray();
    }

    private static void Apply(Mutation m, List<byte> data, IReadOnlyList<byte[]> seeds)
    {
        int at = data.Count == 0 ? 0 : m.Position % (data.Count + 1);
        int len = Math.Min(m.Length, data.Count - Math.Min(at, data.Count));
        switch (m.Kind)
        {
            case 0 when data.Count > 0: // flip one bit
                int bit = m.Position % data.Count;
                data[bit] ^= (byte)(1 << (m.Argument % 8));
                break;
            case 1: // insert a token
                data.InsertRange(at, Tokens[m.Argument % Tokens.Length]);
                break;
            case 2: // replace a stretch with a token
                data.RemoveRange(at, len);
                data.InsertRange(at, Tokens[m.Argument % Tokens.Length]);
                break;
            case 3: // cut a stretch out
                data.RemoveRange(at, len);
                break;
            case 4 when data.Count > 0: // copy a stretch elsewhere
                var piece = data.GetRange(at, len);
                data.InsertRange(m.Argument % (data.Count + 1), piece);
                break;
            case 5: // replace the next number with a token
                int start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                if (start < 0) break;
                int end = start;
                while (end < data.Count && data[end] is >= (byte)'0' and <= (byte)'9') end++;
                data.RemoveRange(start, end - start);
                data.InsertRange(start, Tokens[m.Argument % Tokens.Length]);
                break;
            case 6: // splice in a stretch of another seed
                var other = seeds[m.Argument % seeds.Count];
                if (other.Length == 0) break;
                int from = m.Position % other.Length;
                data.InsertRange(at, other.Skip(from).Take(m.Length));
                break;
            case 7: // truncate
                data.RemoveRange(at, data.Count - at);
                break;
        }
    }
}
