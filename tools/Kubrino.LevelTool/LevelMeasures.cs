namespace Kubrino.LevelTool;

/// <summary>
/// What a level asks of a player, from the analyser's peel of its board: its blocks; its waves
/// (rounds of removing every block whose path to the grid's edge is clear, so the depth of the
/// chain of blocked blocks); and the share of blocks free before any tap.
/// </summary>
internal sealed record LevelMeasures(int Blocks, int Waves, double FreeShare, bool FullBox)
{
    public static LevelMeasures Of(LevelReport r) =>
        new(r.blocks, r.rounds, r.blocks == 0 ? 0 : (double)r.freeAtStart / r.blocks, r.blocks > 0 && r.blocks == r.width * r.height * r.depth);

    public static LevelMeasures Of(string line) => Of(LevelAnalyzer.Analyze(line));

    /// <summary>
    /// Difficulty = sqrt(waves) x (2 - free share) x log2(1 + blocks). Depth of the chain is what
    /// makes a player think, so it leads (square root: the tenth wave adds less than the second);
    /// a board where few blocks can leave at first doubles it at most (a board all free counts
    /// once); size adds work to find each free block, by its logarithm.
    /// </summary>
    public double Difficulty => Blocks == 0 ? 0 : Math.Sqrt(Waves) * (2 - FreeShare) * Math.Log2(1 + Blocks);

    public const string Formula = "difficulty = sqrt(waves) x (2 - free share) x log2(1 + blocks)";
}
