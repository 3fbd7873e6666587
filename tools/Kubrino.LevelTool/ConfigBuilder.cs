namespace Kubrino.LevelTool;

/// <summary>
/// Configuration rows for a pack: the hand-made levels are free play, level 11 is the first
/// move-limited level (it teaches the extra-moves booster), later levels mix free, move-limited
/// and timed play. Move limits leave a slack that shrinks with difficulty; time limits allow a
/// few seconds per block, fewer as the player gets better.
/// </summary>
internal static class ConfigBuilder
{
    /// <summary>Timed boards above this size would ask for a very long sitting.</summary>
    public const int MaxTimedBlocks = 500;

    public static LevelConfigSO Build(IReadOnlyList<GeneratedLevel> levels, int seed, LevelConfigSO? settings)
    {
        var rng = new Random(unchecked(seed * 31 + 7));
        int count = levels.Count;
        var asset = new LevelConfigSO
        {
            // Spreadsheet settings live in the asset file and are carried over as they are.
            spreadsheetScheme = settings?.spreadsheetScheme ?? "https",
            spreadsheetHost = settings?.spreadsheetHost ?? "",
            publicKey = settings?.publicKey ?? "",
            tutorialLevel = new List<int> { 1, 2, 3 },
            tut_rotate_cube_level = 4,
            tut_zoom_cube_level = 5,
            tut_booster_boom = 6,
            tut_booster_time = 9,
            tut_booster_move = 11,
            // The bomb button first appears with its own tutorial.
            startBoomLevel = 4,
            startBoosterMoveLevel = 11,
            mediumLevel = Math.Max(12, count / 5),
            hardLevel = Math.Max(13, count * 3 / 5),
            maxLevel = count,
        };

        GameMode previous = GameMode.Normal;
        foreach (var level in levels)
        {
            int n = level.Number, blocks = level.Report.blocks;
            var mode = n <= 10 ? GameMode.Normal : n == 11 ? GameMode.LimitMove : PickMode(rng, blocks, previous);
            if (PackGenerator.IsFullBoard(n, count) || n == PackGenerator.ScreenshotLevel) mode = GameMode.Normal;
            // One limit per row serves as both the moves and the seconds, as a sheet row does; a
            // level resumes only while both are above 0, so free levels carry one too.
            int limit = mode == GameMode.LimitTime ? (int)Seconds(n, count, blocks) : Moves(n, count, blocks);
            var row = new LevelConfig(n, mode, limit, limit);
            asset.levelConfigs.Add(row);
            previous = mode;
        }
        return asset;
    }

    private static GameMode PickMode(Random rng, int blocks, GameMode previous)
    {
        double r = rng.NextDouble();
        if (r < 0.30) return GameMode.LimitMove;
        // Never two timed levels in a row.
        if (r < 0.45 && blocks <= MaxTimedBlocks && previous != GameMode.LimitTime) return GameMode.LimitTime;
        return GameMode.Normal;
    }

    /// <summary>Blocks plus a slack from half the blocks early down to a twelfth late, never less than 5.</summary>
    public static int Moves(int n, int count, int blocks)
    {
        double slack = 0.5 - 0.42 * PackGenerator.Progress(n, count);
        return blocks + Math.Max(5, (int)Math.Ceiling(blocks * slack));
    }

    /// <summary>15 s plus 3 s a block early down to 1.5 s a block late, rounded up to 5 s.</summary>
    public static float Seconds(int n, int count, int blocks)
    {
        double perBlock = 3.0 - 1.5 * PackGenerator.Progress(n, count);
        return (float)(Math.Ceiling((15 + blocks * perBlock) / 5) * 5);
    }
}
