namespace Kubrino.LevelTool;

/// <summary>Writes a board as a level line "D|W|H|cells" (y outermost, then x, then z).</summary>
internal static class LevelLine
{
    public static string Write(int width, int height, int depth, IEnumerable<BlockData> blocks)
    {
        var cells = new int[width * height * depth];
        Array.Fill(cells, (int)Direction.none);
        foreach (var b in blocks) cells[(b.position.y * width + b.position.x) * depth + b.position.z] = (int)b.direction;
        return $"{depth}|{width}|{height}|" + string.Join('|', cells);
    }
}
