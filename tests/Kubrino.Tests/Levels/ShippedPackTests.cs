/*
 * Checks shipped data: it reads levels.txt and the level configuration from the assets folder and
 * measures them with LevelAnalyzer, LevelMeasures and ScriptedPlayer. Pack() gives a report for
 * each line and Lines() the raw text, in the same order, so index i in either one is level i + 1.
 * Both read the file again on each call, so the tests share no state and can run in any order.
 * Tests that load a configuration hold a GameHost for their whole length, and the last two listen
 * to Debug.messageLogged while loading broken or missing input.
 */
using Kubrino.Game;
using Kubrino.LevelTool;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

/// <summary>The level pack and its configuration asset as shipped in the assets folder.</summary>
public sealed class ShippedPackTests
{
    private static LevelReport[] Pack() =>
        LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt"))).Select(LevelAnalyzer.Analyze).ToArray();

    [Fact]
    public void Every_shipped_level_is_valid_and_clearable()
    {
        var lines = LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt")));

        Assert.True(lines.Length >= 300, $"the pack has {lines.Length} levels");
        // A malformed line is reported with clearable false too, so this one filter catches both
        // kinds of bad level. The message takes the parse error first and falls back to the count
        // of stuck blocks. Collecting before asserting lets one run name several levels.
        var bad = lines.Select((line, i) => (level: i + 1, report: LevelAnalyzer.Analyze(line)))
            .Where(x => !x.report.clearable)
            .Select(x => $"level {x.level}: {x.report.error ?? $"{x.report.stuckBlocks} stuck blocks"}")
            .ToList();
        Assert.Empty(bad);
    }

    private static string[] Lines() => LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt")));

    /// <summary>
    /// The cast comes before the division; in integers, 1 free block of 3 would give 0 instead of
    /// 0.33.
    /// </summary>
    private static double Free(LevelReport r) => (double)r.freeAtStart / r.blocks;

    /// <summary>
    /// Needs at least one value, since an empty sequence would index before the array. An even
    /// count takes the mean of the middle two: 1, 3, 4, 10 gives (3 + 4) / 2 = 3.5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [Fact]
    public void The_pack_climbs_from_two_blocks_to_full_ten_cube_boards()
    {
        var pack = Pack();

        Assert.Equal(2, pack[0].blocks);
        Assert.All(pack.Take(10), r => Assert.InRange(r.blocks, 1, 10));
        Assert.All(pack, r => Assert.InRange(r.blocks, 1, 1000));
        // Benchmarks and tests play the first full 10x10x10 board at 240 and another at 300, and draw a solid 5x5x5 one.
        Assert.Equal(239, Array.FindIndex(pack, r => r.blocks == 1000));
        // Index 299 is level 300; 1000 blocks in 10 x 10 x 10 cells means no cell is empty.
        Assert.Equal((10, 10, 10, 1000), (pack[299].width, pack[299].height, pack[299].depth, pack[299].blocks));
        Assert.Contains(pack, r => (r.width, r.height, r.depth, r.blocks) == (5, 5, 5, 125));
        // From 15 on every level counts for the rank, which takes boards of 100 blocks or more.
        var small = pack.Select((r, i) => (level: i + 1, r.blocks)).Where(x => x.level >= 15 && x.blocks < 100).ToList();
        Assert.Empty(small);
    }

    [Fact]
    public void From_level_eleven_the_boards_ask_for_thought_and_every_ten_levels_end_on_a_peak_and_a_breather()
    {
        var pack = Pack();
        var lines = Lines();
        Assert.True(pack.Length >= 320, $"the pack has {pack.Length} levels");
        // Windows run 11-20, 21-30 and so on, and a short last window is left out: with 325 levels
        // the last one checked is 311-320.
        for (int from = 11; from + 9 <= pack.Length; from += 10)
        {
            var ten = pack.Skip(from - 1).Take(10).ToArray();
            // Medians, so that a single breather or peak does not decide for its whole window.
            double free = Median(ten.Select(Free)), waves = Median(ten.Select(r => (double)r.rounds));
            Assert.True(free <= (from >= 41 ? 0.45 : 0.60), $"levels {from}-{from + 9}: median free share {free:0.00}");
            if (from >= 41) Assert.True(waves >= 6, $"levels {from}-{from + 9}: median waves {waves}");

            var difficulty = ten.Select(r => LevelMeasures.Of(r).Difficulty).ToArray();
            // Counted from 0 within the window, the first one on a tie, so 7 or more means the
            // eighth, ninth or tenth level. With from = 41 and hardest = 8, the peak is level 49
            // and next = 49 is the index of level 50.
            int hardest = Array.IndexOf(difficulty, difficulty.Max());
            Assert.True(hardest >= 7, $"levels {from}-{from + 9}: the hardest is level {from + hardest}, not near the end");
            int next = from + hardest; // 0-based index of the level after the hardest
            // A peak on the pack's last level has no level after it to compare.
            if (next < pack.Length)
            {
                double after = LevelMeasures.Of(pack[next]).Difficulty;
                Assert.True(after <= difficulty[hardest] * 0.7, $"level {next + 1} ({after:0.0}) is not clearly easier than level {next} ({difficulty[hardest]:0.0})");
            }
        }
        // Starts at level 11, whose occupancy is compared with that of level 10.
        for (int i = 10; i < pack.Length; i++)
        {
            // As many blocks as cells means a solid box, which is allowed only from level 100 on.
            if (i < 99) Assert.False(pack[i].blocks == pack[i].width * pack[i].height * pack[i].depth, $"level {i + 1} is a plain box");
            Assert.NotEqual(PackGenerator.Occupancy(lines[i - 1]), PackGenerator.Occupancy(lines[i]));
        }
    }

    [Fact]
    public void Every_level_has_a_configuration_row_with_a_limit_that_can_be_met()
    {
        using var host = new GameHost();
        var pack = Pack();
        var asset = LevelConfigAsset.Load();

        // Rows must run 1, 2, 3 without gap or repeat, which also keeps pack[row.level - 1] below
        // in range.
        Assert.Equal(Enumerable.Range(1, pack.Length), asset.levelConfigs.Select(r => r.level));
        Assert.Equal(pack.Length, asset.maxLevel);
        Assert.True(1 < asset.mediumLevel && asset.mediumLevel < asset.hardLevel && asset.hardLevel < asset.maxLevel);
        Assert.Equal(GameMode.LimitMove, asset.GetConfig(asset.tut_booster_move).mode);
        Assert.Equal((4, 5, 6, 11), (asset.tut_rotate_cube_level, asset.tut_zoom_cube_level, asset.tut_booster_boom, asset.tut_booster_move));
        Assert.NotEmpty(asset.tutorialLevel);
        foreach (var mode in new[] { GameMode.Normal, GameMode.LimitMove, GameMode.LimitTime })
            Assert.Contains(asset.levelConfigs, r => r.mode == mode);
        var lines = Lines();
        // Starts at the maximum so that the first limited-moves row passes with any slack.
        int slack = int.MaxValue;
        foreach (var row in asset.levelConfigs)
        {
            int blocks = pack[row.level - 1].blocks;
            // Both values above 0, or a paused level could never be resumed.
            Assert.True(row.moves > 0 && row.time > 0 && row.time == row.moves, $"level {row.level}: the one limit must fill both values ({row.moves} moves, {row.time} s)");
            if (row.mode == GameMode.LimitMove)
            {
                // A player who never taps a blocked block wins; the room for mistakes only narrows.
                Assert.True(row.moves >= blocks, $"level {row.level}: {row.moves} moves for {blocks} blocks");
                // Equal slack is accepted: after 25 moves for 20 blocks, the next such level may
                // leave 5 spare moves or fewer, not 6.
                Assert.True(row.moves - blocks <= slack, $"level {row.level}: a slack of {row.moves - blocks} after {slack}");
                slack = row.moves - blocks;
            }
            if (row.mode == GameMode.LimitTime)
            {
                var run = ScriptedPlayer.Play(lines[row.level - 1]);
                // A scripted run of 100 s asks for at least 10 + 140 = 150 s.
                Assert.True(row.time >= 10 + run.Seconds * 1.4, $"level {row.level}: {row.time} s where the scripted player needs {run.Seconds:0} s");
            }
        }
        // Equal slacks pass the loop, so this demands a real drop by the last row. It also fails
        // if no limited-moves row was met, as slack is then still the maximum.
        Assert.True(slack < ConfigBuilder.LessonSlack, "the slack of the limited-moves levels never shrank");
        Assert.Equal("https", asset.spreadsheetScheme);
        Assert.False(string.IsNullOrWhiteSpace(asset.spreadsheetHost));
    }

    [Theory]
    [InlineData("{ not json", 0, "not valid JSON")]
    [InlineData("null", 0, null)]
    [InlineData("{ \"levelConfigs\": null, \"tutorialLevel\": null, \"publicKey\": null }", 0, null)]
    [InlineData("{ \"levelConfigs\": [ { \"level\": 3, \"mode\": 1, \"moves\": 20 } ], \"maxLevel\": \"9\" }", 1, null)]
    public void A_broken_asset_gives_usable_defaults(string json, int rows, string? logPart)
    {
        using var host = new GameHost();
        var log = new List<string>();
        void OnLog(string text, LogLevel level) => log.Add(text);
        // The event is static, so the handler must come off in the finally block, even after a
        // failed assertion, or it would go on collecting other tests' messages.
        Debug.messageLogged += OnLog;
        try
        {
            var asset = LevelConfigAsset.FromJson(json);

            Assert.Equal(rows, asset.levelConfigs.Count);
            Assert.NotNull(asset.tutorialLevel);
            Assert.Equal("", asset.publicKey);
            // No case has a row for level 1, so this reads the fallback mode.
            Assert.Equal(GameMode.Normal, asset.GetConfig(1).mode);
            // A null logPart leaves the log unchecked; it does not claim that nothing was logged.
            if (logPart is not null) Assert.Contains(log, l => l.Contains(logPart));
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }
    }

    [Fact]
    public void A_missing_asset_is_logged_and_every_level_plays_without_limits()
    {
        using var host = new GameHost();
        var log = new List<string>();
        void OnLog(string text, LogLevel level) => log.Add(text);
        Debug.messageLogged += OnLog;
        try
        {
            var asset = LevelConfigAsset.Load("no_such_config.json");
            // A missing file gives an asset with an empty list, not null or an exception.
            Assert.Empty(asset.levelConfigs);
            Assert.Contains(log, l => l.Contains("\"no_such_config.json\" is missing"));
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }
    }
}
