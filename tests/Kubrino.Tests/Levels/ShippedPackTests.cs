/*
 * Checks the shipped level pack and its configuration asset against each other, then the asset
 * loader against bad input. Levels are read from levels.txt and analysed afresh in each test;
 * configuration rows are matched to them by a level number that starts at 1. The last two tests
 * feed in broken or missing JSON and look for defaults and log lines. Their log handler hangs on a
 * static event, so it is removed in a finally block even when an assertion fails.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

/// <summary>The level pack and its configuration asset as shipped in the assets folder.</summary>
public sealed class ShippedPackTests
{
    /// <summary>
    /// The array keeps the order of the lines in the file, so index i holds level i + 1.
    /// </summary>
    private static LevelReport[] Pack() =>
        LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt"))).Select(LevelAnalyzer.Analyze).ToArray();

    [Fact]
    public void Every_shipped_level_is_valid_and_clearable()
    {
        var lines = LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt")));

        Assert.True(lines.Length >= 300, $"the pack has {lines.Length} levels");
        // A level that fails is described by its error text if it has one, otherwise by its count
        // of stuck blocks.
        var bad = lines.Select((line, i) => (level: i + 1, report: LevelAnalyzer.Analyze(line)))
            .Where(x => !x.report.clearable)
            .Select(x => $"level {x.level}: {x.report.error ?? $"{x.report.stuckBlocks} stuck blocks"}")
            .ToList();
        Assert.Empty(bad);
    }

    [Fact]
    public void The_pack_climbs_from_two_blocks_to_full_ten_cube_boards()
    {
        var pack = Pack();

        Assert.Equal(2, pack[0].blocks);
        Assert.All(pack.Take(10), r => Assert.InRange(r.blocks, 1, 10));
        // 1000 blocks in a 10 by 10 by 10 board means that every cell is filled.
        Assert.Contains(pack, r => r.blocks == 1000 && (r.width, r.height, r.depth) == (10, 10, 10));
        // Skipping 14 and taking 11 covers levels 15 to 25, where a full 5 by 5 by 5 board (125
        // blocks) must turn up.
        Assert.Contains(pack.Skip(14).Take(11), r => (r.width, r.height, r.depth, r.blocks) == (5, 5, 5, 125));
        // Skipping 11 starts at level 12.
        var fromTwelve = pack.Skip(11).ToArray();
        // Multiplying before the integer division keeps the bound close to three quarters: 300
        // levels leave 289 here, and 867 / 4 gives 216.
        Assert.True(fromTwelve.Count(r => r.blocks >= 100) >= fromTwelve.Length * 3 / 4, "too few levels of 100 blocks or more");
    }

    [Fact]
    public void Every_level_has_a_configuration_row_with_a_limit_that_can_be_met()
    {
        using var host = new GameHost();
        var pack = Pack();
        var asset = LevelConfigAsset.Load();

        // Compares whole sequences, so a gap, a duplicate or a row out of order fails. This also
        // keeps the index row.level - 1 below within the pack.
        Assert.Equal(Enumerable.Range(1, pack.Length), asset.levelConfigs.Select(r => r.level));
        Assert.Equal(pack.Length, asset.maxLevel);
        Assert.True(1 < asset.mediumLevel && asset.mediumLevel < asset.hardLevel && asset.hardLevel < asset.maxLevel);
        Assert.Equal(GameMode.LimitMove, asset.GetConfig(asset.tut_booster_move).mode);
        Assert.Equal((4, 5, 6, 11), (asset.tut_rotate_cube_level, asset.tut_zoom_cube_level, asset.tut_booster_boom, asset.tut_booster_move));
        Assert.NotEmpty(asset.tutorialLevel);
        foreach (var mode in new[] { GameMode.Normal, GameMode.LimitMove, GameMode.LimitTime })
            Assert.Contains(asset.levelConfigs, r => r.mode == mode);
        foreach (var row in asset.levelConfigs)
        {
            int blocks = pack[row.level - 1].blocks;
            // Both values above 0, or a paused level could never be resumed.
            Assert.True(row.moves > 0 && row.time > 0 && row.time == row.moves, $"level {row.level}: the one limit must fill both values ({row.moves} moves, {row.time} s)");
            // A level of 40 blocks needs at least 41 moves, so that one tap per block still leaves
            // a spare.
            if (row.mode == GameMode.LimitMove) Assert.True(row.moves > blocks, $"level {row.level}: {row.moves} moves for {blocks} blocks");
            // At 1.5 seconds a block, 40 blocks need at least 60 seconds.
            if (row.mode == GameMode.LimitTime) Assert.True(row.time >= blocks * 1.5f, $"level {row.level}: {row.time} s for {blocks} blocks");
        }
        Assert.Equal("https", asset.spreadsheetScheme);
        Assert.False(string.IsNullOrWhiteSpace(asset.spreadsheetHost));
    }

    /// <summary>
    /// The rows cover text that does not parse, a JSON null, null members, and a number given as a
    /// string. The last one holds a row for level 3 only, so asking for level 1 must still give
    /// Normal. A null logPart means the log is not checked.
    /// </summary>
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
        Debug.messageLogged += OnLog;
        try
        {
            var asset = LevelConfigAsset.FromJson(json);

            Assert.Equal(rows, asset.levelConfigs.Count);
            Assert.NotNull(asset.tutorialLevel);
            Assert.Equal("", asset.publicKey);
            Assert.Equal(GameMode.Normal, asset.GetConfig(1).mode);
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
            Assert.Empty(asset.levelConfigs);
            Assert.Contains(log, l => l.Contains("\"no_such_config.json\" is missing"));
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }
    }
}
