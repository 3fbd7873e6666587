namespace Kubrino.LevelTool;

/// <summary>
/// Configuration rows for a pack: the hand-made levels are free play, level 11 is the first
/// move-limited level (it teaches the extra-moves booster), 12 and 13 limit moves and 14 the
/// time, and later levels mix free, move-limited and timed play. A move limit is the blocks plus
/// a slack that shrinks along the pack, so a perfect player always wins and a careless one can
/// lose; a time limit comes from the measured pace of the scripted player on that board.
/// </summary>
internal static class ConfigBuilder
{
    /// <summary>Timed boards above this size would ask for a very long sitting.</summary>
    public const int MaxTimedBlocks = 500;

    /// <summary>Moves over the blocks on the lesson board of level 11 (36 moves for 24 blocks).</summary>
    public const int LessonSlack = 12;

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
            var mode = n switch
            {
                <= 10 => GameMode.Normal,
                11 or 12 or 13 or 17 => GameMode.LimitMove,
                14 => GameMode.LimitTime,
                15 or 16 => GameMode.Normal,
                _ => PickMode(rng, blocks, previous),
            };
            if (PackGenerator.IsFullBoard(n, count) || n == PackGenerator.ScreenshotLevel) mode = GameMode.Normal;
            // One limit per row serves as both the moves and the seconds, as a sheet row does; a
            // level resumes only while both are above 0, so free levels carry one too.
            int limit = mode == GameMode.LimitTime ? (int)Seconds(n, count, level.Line) : Moves(n, count, blocks);
            asset.levelConfigs.Add(new LevelConfig(n, mode, limit, limit));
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

    /// <summary>Moves over the blocks: 12 at level 12 down to 4 on the last level, never growing.</summary>
    public static int Slack(int n, int count) => n <= 11 ? LessonSlack : Math.Max(4, (int)Math.Round(LessonSlack - 8 * PackGenerator.Progress(n, count)));

    /// <summary>A free lesson board (1 to 10) carries half its blocks again, at least 5, as its resume guard.</summary>
    public static int Moves(int n, int count, int blocks) => n <= 10 ? blocks + Math.Max(5, (blocks + 1) / 2) : blocks + Slack(n, count);

    /// <summary>How many times the scripted player's time a level allows: 2 early down to 1.4 late.</summary>
    public static double Allowance(int n, int count) => 2.0 - 0.6 * PackGenerator.Progress(n, count);

    /// <summary>10 s to take in the board plus the scripted player's time times the allowance, rounded up to 5 s.</summary>
    public static float Seconds(int n, int count, string line)
    {
        var run = ScriptedPlayer.Play(line);
        return (float)(Math.Ceiling((10 + run.Seconds * Allowance(n, count)) / 5) * 5);
    }
}
