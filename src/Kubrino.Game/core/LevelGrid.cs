namespace Kubrino.Game;

/// <summary>
/// A level line read in one pass by <see cref="KubrinoDataParser.ReadGrid"/>: its header and, when
/// the line is well formed, every cell (empty ones included). The header values are those read
/// before the first fault, zero where none was read.
/// </summary>
public sealed class LevelGrid
{
    public int depth { get; init; }
    public int width { get; init; }
    public int height { get; init; }

    /// <summary>Cells with y outermost, then x, then z; null when the line is malformed.</summary>
    public List<BlockData>? cells { get; init; }

    /// <summary>Null when the line is well formed; otherwise what is wrong with it.</summary>
    public string? error { get; init; }
}
