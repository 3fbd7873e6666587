using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// Level line "D|W|H|c0|c1|...": header depth, width, height; cells with y outermost, then x,
/// then z. Every cell is returned, empty ones (-1) included. A bad number throws
/// <see cref="FormatException"/>, as does a side longer than <see cref="MaxSide"/>; a short line
/// throws <see cref="IndexOutOfRangeException"/>.
/// </summary>
public sealed class KubrinoDataParser : IDataParser
{
    /// <summary>
    /// The longest side a board may have. The largest shipped board is 10 a side; a header past
    /// this is refused before anything is allocated for it.
    /// </summary>
    public const int MaxSide = 32;

    private const NumberStyles Integer = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>
    /// The game's reading: a board with a zero or negative extent is empty and fields past the
    /// last cell are ignored.
    /// </summary>
    public List<BlockData> Parse(string input)
    {
        var fields = input.Split('|');
        int depth = ReadInt(fields, 0), width = ReadInt(fields, 1), height = ReadInt(fields, 2);
        CheckSize(depth, width, height);
        return ReadCells(fields, depth, width, height);
    }

    /// <summary>
    /// The strict reading, for checking a line: the header and the cells in one pass, or what is
    /// wrong with the line. A well-formed line has three positive extents, at most
    /// <paramref name="maxCells"/> cells (larger boards are refused before any cell is read) and
    /// exactly one field per cell. Never throws.
    /// </summary>
    public static LevelGrid ReadGrid(string input, int maxCells)
    {
        var fields = input.Split('|');
        if (fields.Length < 3) return new LevelGrid { error = $"the line has {fields.Length} fields; it needs D|W|H and the cells" };
        if (!TryReadInt(fields[0], out int depth) || !TryReadInt(fields[1], out int width) || !TryReadInt(fields[2], out int height))
            return new LevelGrid { error = $"header \"{string.Join('|', fields.Take(3))}\" is not three integers D|W|H" };
        string? error = null;
        long cellCount = (long)width * height * depth;
        if (depth <= 0 || width <= 0 || height <= 0)
            error = $"size {width}x{height}x{depth} (W x H x D) has no cells";
        else if (cellCount > maxCells)
            error = $"size {width}x{height}x{depth} has {cellCount} cells, more than {maxCells}";
        else if (fields.Length - 3 != cellCount)
            error = $"{fields.Length - 3} cell fields for a {width}x{height}x{depth} grid of {cellCount} cells";
        if (error is null)
        {
            try
            {
                return new LevelGrid { depth = depth, width = width, height = height, cells = ReadCells(fields, depth, width, height) };
            }
            catch (FormatException e)
            {
                error = e.Message;
            }
        }
        return new LevelGrid { depth = depth, width = width, height = height, error = error };
    }

    private static List<BlockData> ReadCells(string[] fields, int depth, int width, int height)
    {
        // Sized by the fields present, not by the header alone: a short line with a huge header
        // must end in the missing-field error, not in an overflowing or enormous allocation.
        long cellCount = (long)Math.Max(0, depth) * Math.Max(0, width) * Math.Max(0, height);
        var blocks = new List<BlockData>((int)Math.Min(cellCount, Math.Max(0, fields.Length - 3)));
        int cursor = 3;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int z = 0; z < depth; z++)
                    blocks.Add(new BlockData(new Vector3Int(x, y, z), (Direction)ReadInt(fields, cursor++)));
        return blocks;
    }

    private static int ReadInt(string[] fields, int index)
    {
        if (index >= fields.Length) throw new IndexOutOfRangeException($"field {index} is missing (the line has {fields.Length})");
        if (!TryReadInt(fields[index], out var value))
            throw new FormatException($"field {index} \"{fields[index]}\" is not an integer");
        return value;
    }

    /// <summary>
    /// <see cref="Parse(string)"/> into <paramref name="blocks"/> (cleared first), reading the
    /// fields in place rather than splitting the line into strings: rebuilds reuse one list.
    /// </summary>
    public void Parse(string input, List<BlockData> blocks)
    {
        blocks.Clear();
        int next = 0, index = 0;
        int depth = ReadInt(input, ref next, index++), width = ReadInt(input, ref next, index++), height = ReadInt(input, ref next, index++);
        CheckSize(depth, width, height);
        long cellCount = (long)Math.Max(0, depth) * Math.Max(0, width) * Math.Max(0, height);
        int present = next < 0 ? 0 : input.AsSpan(next).Count('|') + 1;
        blocks.EnsureCapacity((int)Math.Min(cellCount, present));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int z = 0; z < depth; z++)
                    blocks.Add(new BlockData(new Vector3Int(x, y, z), (Direction)ReadInt(input, ref next, index++)));
    }

    /// <summary>Reads field <paramref name="index"/>, which starts at <paramref name="next"/> (-1 past the last field), and moves on.</summary>
    private static int ReadInt(string input, ref int next, int index)
    {
        if (next < 0) throw new IndexOutOfRangeException($"field {index} is missing (the line has {input.AsSpan().Count('|') + 1})");
        int bar = input.IndexOf('|', next);
        var field = bar < 0 ? input.AsSpan(next) : input.AsSpan(next, bar - next);
        next = bar < 0 ? -1 : bar + 1;
        if (!int.TryParse(field, Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"field {index} \"{field.ToString()}\" is not an integer");
        return value;
    }

    private static void CheckSize(int depth, int width, int height)
    {
        if (depth > MaxSide || width > MaxSide || height > MaxSide)
            throw new FormatException($"the board size {depth}|{width}|{height} (depth|width|height) is larger than {MaxSide} a side");
    }

    private static bool TryReadInt(string field, out int value) => int.TryParse(field, Integer, CultureInfo.InvariantCulture, out value);
}
