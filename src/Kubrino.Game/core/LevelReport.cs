namespace Kubrino.Game;

/// <summary>What <see cref="LevelAnalyzer"/> found out about one level line.</summary>
public sealed class LevelReport
{
    /// <summary>Null when the line is well formed; otherwise what is wrong with it.</summary>
    public string? error { get; init; }

    public int width { get; init; }
    public int height { get; init; }
    public int depth { get; init; }

    /// <summary>Non-empty cells.</summary>
    public int blocks { get; init; }

    /// <summary>Blocks that no order of taps can remove (they block each other in a cycle).</summary>
    public int stuckBlocks { get; init; }

    /// <summary>
    /// Removal rounds when every free block is removed at once each round: the length of the
    /// longest chain of blocks waiting on each other.
    /// </summary>
    public int rounds { get; init; }

    /// <summary>Blocks whose path is clear before any tap.</summary>
    public int freeAtStart { get; init; }

    /// <summary>Mean number of blocks on a block's path at the start.</summary>
    public double meanBlockers { get; init; }

    public bool valid => error is null;

    /// <summary>Well formed, has blocks, and can be emptied.</summary>
    public bool clearable => valid && blocks > 0 && stuckBlocks == 0;

    /// <summary>Share of blocks a first tap would find blocked.</summary>
    public double blockedAtStart => blocks == 0 ? 0 : 1.0 - (double)freeAtStart / blocks;

    /// <summary>
    /// A rough difficulty score: more blocks to find, longer chains and fewer free blocks to
    /// start from all make a level harder.
    /// </summary>
    public double difficulty => blocks == 0 ? 0 : Math.Round(Math.Log2(1 + blocks) * (1 + blockedAtStart) * Math.Sqrt(rounds), 2);
}
