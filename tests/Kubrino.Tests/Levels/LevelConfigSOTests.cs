/*
 * Checks how LevelConfigSO picks the settings for a level, builds its sheet address and copes with
 * bad asset files. A level number within the row count uses its own row, or plays as Normal if
 * that row is missing; a higher number borrows a random row. The address tests make sure a key
 * stays inside one path segment. The last tests load JSON and count the logged messages, so that
 * bad values are replaced and unreadable files give no rows.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

public sealed class LevelConfigSOTests
{
    /// <summary>Rows for levels 1..count; level n is LimitMove with n moves when n is odd, else LimitTime with 2n s.</summary>
    internal static LevelConfigSO Asset(int count, int medium = 50, int max = 200)
    {
        // hardLevel is the midpoint, 125 for the defaults of 50 and 200.
        var asset = new LevelConfigSO { mediumLevel = medium, hardLevel = (medium + max) / 2, maxLevel = max };
        for (int n = 1; n <= count; n++)
            asset.levelConfigs.Add(n % 2 == 1 ? new LevelConfig(n, GameMode.LimitMove, 0, n) : new LevelConfig(n, GameMode.LimitTime, 2 * n, 0));
        return asset;
    }

    [Theory]
    [InlineData(150, 150, GameMode.LimitTime, 300f, 0)]
    [InlineData(151, 151, GameMode.LimitMove, 0f, 151)]
    [InlineData(1, 1, GameMode.LimitMove, 0f, 1)]
    [InlineData(200, 200, GameMode.LimitTime, 400f, 0)]
    public void A_level_with_a_row_gets_that_row_with_its_own_number(int level, int rowLevel, GameMode mode, float time, int moves)
    {
        using var host = new GameHost();
        var config = Asset(200).GetConfig(level);

        Assert.Equal(rowLevel, config.level);
        // level tells which row was used, levelView which level the player sees. They differ only
        // when a row is borrowed.
        Assert.Equal(level, config.levelView);
        Assert.Equal(mode, config.mode);
        Assert.Equal(time, config.time);
        Assert.Equal(moves, config.moves);
    }

    [Fact]
    public void A_level_without_a_row_inside_the_row_count_is_normal_without_limits()
    {
        using var host = new GameHost();
        var asset = Asset(200);
        // 199 rows remain, and 120 is still within that count, so nothing is borrowed.
        asset.levelConfigs.RemoveAll(r => r.level == 120);

        var config = asset.GetConfig(120);

        Assert.Equal((120, 120, GameMode.Normal, 0f, 0), (config.level, config.levelView, config.mode, config.time, config.moves));
    }

    [Fact]
    public void A_level_past_the_rows_borrows_a_random_row_from_medium_to_before_max_and_keeps_its_number()
    {
        using var host = new GameHost();
        var asset = Asset(200, medium: 50, max: 200);
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            // Fixed seeds make the picks repeatable, so the counts below cannot vary from run to
            // run.
            GameRandom.InitState(seed);
            var config = asset.GetConfig(250);

            // maxLevel itself is excluded, so 199 is the highest row that can be borrowed.
            Assert.InRange(config.level, 50, 199);
            Assert.Equal(250, config.levelView);
            var row = asset.levelConfigs.Single(r => r.level == config.level);
            Assert.Equal((row.mode, row.time, row.moves), (config.mode, config.time, config.moves));
            seen.Add(config.level);
        }
        // 150 rows can be drawn in 400 tries; more than 100 different ones shows that the choice
        // spreads over the range.
        Assert.True(seen.Count > 100, $"only {seen.Count} different rows were borrowed");
        // Both ends must turn up, which catches a range that is one too narrow.
        Assert.Contains(50, seen);
        Assert.Contains(199, seen);
    }

    [Fact]
    public void The_row_count_not_the_highest_row_decides_when_a_level_borrows()
    {
        using var host = new GameHost();
        var asset = Asset(9, medium: 2, max: 9);
        // This makes ten rows. Level 500 is above ten, so it borrows from rows 2 to 8 although it
        // has a row of its own.
        asset.levelConfigs.Add(new LevelConfig(500, GameMode.LimitTime, 77, 0));

        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.InitState(seed);
            var config = asset.GetConfig(500);
            Assert.InRange(config.level, 2, 8);
            Assert.Equal(500, config.levelView);
        }
    }

    [Fact]
    public void With_no_rows_every_level_is_normal()
    {
        using var host = new GameHost();
        var config = new LevelConfigSO().GetConfig(3);
        Assert.Equal((3, 3, GameMode.Normal, 0), (config.level, config.levelView, config.mode, config.moves));
    }

    /// <summary>
    /// Characters that could end the segment or start a query are escaped. A percent sign is
    /// escaped too, so "%2F" becomes "%252F" and cannot turn back into a slash. "..x" stays as it
    /// is, since only a segment that is exactly "." or ".." has a special meaning.
    /// </summary>
    [Theory]
    [InlineData("1AbC_-9", "1AbC_-9")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("k?format=x", "k%3Fformat%3Dx")]
    [InlineData("k#frag", "k%23frag")]
    [InlineData("evil@other.host", "evil%40other.host")]
    [InlineData("a/../../x", "a%2F..%2F..%2Fx")]
    [InlineData("..x", "..x")]
    [InlineData("%2F", "%252F")]
    [InlineData("k:1", "k%3A1")]
    public void The_key_is_escaped_into_its_own_path_segment(string key, string segment)
    {
        var asset = new LevelConfigSO { spreadsheetHost = "sheets.example:8443", publicKey = key };

        Assert.Equal($"https://sheets.example:8443/spreadsheets/d/{segment}/export?format=csv", asset.xlsxURL);
        Assert.Null(asset.CheckSheetUrl());
        var uri = new Uri(asset.xlsxURL);
        Assert.Equal("sheets.example", uri.Host);
        Assert.Equal(8443, uri.Port);
        // The segments are "/", "spreadsheets/", "d/", the key and "export"; a key with a working
        // slash would add to them.
        Assert.Equal(5, uri.Segments.Length);
        Assert.Equal(("/", "spreadsheets/", "d/", "export"), (uri.Segments[0], uri.Segments[1], uri.Segments[2], uri.Segments[4]));
        // Unescaping must give back the exact key. Uri keeps the closing slash on a segment, so it
        // is trimmed first.
        Assert.Equal(key, Uri.UnescapeDataString(uri.Segments[3].TrimEnd('/')));
        Assert.Equal("?format=csv", uri.Query);
    }

    /// <summary>
    /// Escaping leaves "." and ".." alone and Uri would resolve them away, so they are refused. The
    /// host may hold neither a path nor a user part.
    /// </summary>
    [Theory]
    [InlineData("https", "sheets.example", "..", "path segment")]
    [InlineData("https", "sheets.example", ".", "path segment")]
    [InlineData("https", "sheets.example", "", "no spreadsheet key")]
    [InlineData("https", "", "key", "no spreadsheet host")]
    [InlineData("ftp", "sheets.example", "key", "not http or https")]
    [InlineData("https", "sheets.example/evil", "key", "plain host")]
    [InlineData("https", "user@sheets.example", "key", "plain host")]
    public void Addresses_that_would_leave_the_document_path_are_refused(string scheme, string host, string key, string problem)
    {
        var asset = new LevelConfigSO { spreadsheetScheme = scheme, spreadsheetHost = host, publicKey = key };
        Assert.Contains(problem, asset.CheckSheetUrl());
    }

    /// <summary>
    /// An unknown mode becomes Normal. A negative limit becomes 0, and the mode falls back to
    /// Normal only if it uses that limit: mode 1 with -4 moves does, while mode 2 with -1 moves
    /// stays LimitTime with its 30 seconds.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 3, \"mode\": 9, \"time\": 20, \"moves\": 20 }", GameMode.Normal, 20f, 20, "has the mode 9")]
    [InlineData("{ \"level\": 3, \"mode\": -1, \"time\": 20, \"moves\": 20 }", GameMode.Normal, 20f, 20, "has the mode -1")]
    [InlineData("{ \"level\": 3, \"mode\": 1, \"time\": 20, \"moves\": -4 }", GameMode.Normal, 20f, 0, "has the negative move limit -4")]
    [InlineData("{ \"level\": 3, \"mode\": 2, \"time\": -0.5, \"moves\": 20 }", GameMode.Normal, 0f, 20, "has the time limit -0.5")]
    [InlineData("{ \"level\": 3, \"mode\": 2, \"time\": 30, \"moves\": -1 }", GameMode.LimitTime, 30f, 0, "has the negative move limit -1")]
    public void An_asset_row_value_no_level_can_use_is_replaced_with_one_warning_and_the_rows_kept(string row, GameMode mode, float time, int moves, string reported)
    {
        var warnings = new List<string>();
        // Kept in a variable so that the same delegate can be removed again in the finally block.
        Action<string, LogLevel> sink = (text, level) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Debug.messageLogged += sink;
        try
        {
            // The good row in front shows that a bad one leaves its neighbour untouched.
            var asset = LevelConfigAsset.FromJson("{ \"levelConfigs\": [ { \"level\": 1, \"mode\": 1, \"time\": 9, \"moves\": 9 }, " + row + " ] }", "fixture.json");

            Assert.Equal(2, asset.levelConfigs.Count);
            Assert.Equal(new LevelConfig(1, GameMode.LimitMove, 9f, 9), asset.levelConfigs[0]);
            Assert.Equal(new LevelConfig(3, mode, time, moves), asset.levelConfigs[1]);
            var line = Assert.Single(warnings);
            Assert.Contains("fixture.json", line);
            Assert.Contains("level 3 " + reported, line);
        }
        finally
        {
            Debug.messageLogged -= sink;
        }
    }

    /// <summary>
    /// A lone surrogate in the key, a level too large for an int, and an object in place of the
    /// list. In the first case the rows themselves are fine, yet none are kept: an asset is read
    /// whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelConfigs\": [ { \"level\": 1, \"mode\": 1 } ], \"publicKey\": \"\\ud800\" }")]
    [InlineData("{ \"levelConfigs\": [ { \"level\": 99999999999 } ] }")]
    [InlineData("{ \"levelConfigs\": { \"level\": 1 } }")]
    public void An_asset_that_cannot_be_read_gives_no_rows_and_one_error(string json)
    {
        var errors = new List<string>();
        // Counts levels above Error as well, so a graver message would also break the single-error
        // check.
        Action<string, LogLevel> sink = (text, level) => { if (level >= LogLevel.Error) errors.Add(text); };
        Debug.messageLogged += sink;
        try
        {
            var asset = LevelConfigAsset.FromJson(json, "fixture.json");
            Assert.Empty(asset.levelConfigs);
            Assert.Contains("fixture.json", Assert.Single(errors));
        }
        finally
        {
            Debug.messageLogged -= sink;
        }
    }
}
