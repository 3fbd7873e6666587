using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// Level line "D|W|H|c0|c1|...": header depth, width, height; cells with y outermost, then x,
/// then z. Every cell is returned, empty ones (-1) included. A bad number throws
/// <see cref="FormatException"/>; a short line throws <see cref="IndexOutOfRangeException"/>.
/// </summary>
public sealed class KubrinoDataParser : IDataParser
{
    private const NumberStyles Integer = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    public List<BlockData> Parse(string input)
    {
        var fields = input.Split('|');
        int depth = ReadInt(fields, 0), width = ReadInt(fields, 1), height = ReadInt(fields, 2);
        var blocks = new List<BlockData>(Math.Max(0, depth) * Math.Max(0, width) * Math.Max(0, height));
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
        if (!int.TryParse(fields[index], Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"field {index} \"{fields[index]}\" is not an integer");
        return value;
    }
}
