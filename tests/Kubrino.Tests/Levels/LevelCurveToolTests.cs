using Kubrino.Game;
using Kubrino.LevelTool;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

/// <summary>The level tool's measures, its scripted player and the curve page it writes.</summary>
public sealed class LevelCurveToolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-curve-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    // Two blocks flying apart: one wave, all free.
    [InlineData("1|2|1|5|6", 2, 1, 1.0)]
    // A column of three pointing up: the top leaves first, then the next: three waves, a third free.
    [InlineData("1|1|3|2|2|2", 3, 3, 1 / 3.0)]
    // Two blocks facing each other can never leave: no wave frees them.
    [InlineData("1|2|1|6|5", 2, 0, 0.0)]
    public void Waves_and_free_share_come_from_peeling_the_board(string line, int blocks, int waves, double free)
    {
        var m = LevelMeasures.Of(line);

        Assert.Equal((blocks, waves), (m.Blocks, m.Waves));
        Assert.Equal(free, m.FreeShare, 3);
    }

    [Fact]
    public void Difficulty_grows_with_waves_with_blocked_blocks_and_with_size()
    {
        var easy = new LevelMeasures(100, 4, 0.6, false);

        Assert.True(easy with { Waves = 9 } is var deeper && deeper.Difficulty > easy.Difficulty);
        Assert.True((easy with { FreeShare = 0.3 }).Difficulty > easy.Difficulty);
        Assert.True((easy with { Blocks = 400 }).Difficulty > easy.Difficulty);
        Assert.Equal(Math.Sqrt(4) * 1.4 * Math.Log2(101), easy.Difficulty, 6);
    }

    [Fact]
    public void The_scripted_player_turns_the_board_when_no_free_block_shows()
    {
        // Two blocks side by side, both free: both seen from the first corner, tapped without a turn.
        var open = ScriptedPlayer.Play("1|2|1|5|6");
        Assert.Equal((2, 0), (open.Taps, open.Turns));
        Assert.Equal((2 * ScriptedPlayer.TapSeconds + 2 * ScriptedPlayer.LookSeconds) / 2, open.Pace, 6);

        // A 2x2x2 cube whose one free block, pointing down, is the corner facing away from the
        // first view: the blocks in view are all blocked, so the player must turn to find it.
        var hidden = ScriptedPlayer.Play("2|2|2|1|3|5|5|1|1|5|5");
        Assert.Equal(1, LevelAnalyzer.Analyze("2|2|2|1|3|5|5|1|1|5|5").freeAtStart);
        Assert.Equal(8, hidden.Taps);
        Assert.True(hidden.Turns >= 1, $"{hidden.Turns} turns");
        Assert.True(hidden.Pace > open.Pace);
    }

    [Fact]
    public void The_curve_command_writes_the_page_and_plot_of_the_shipped_pack_as_committed()
    {
        Directory.CreateDirectory(_dir);
        var doc = Path.Combine(_dir, "levels.md");
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent!;
        var assets = Path.Combine(root.FullName, "assets");

        int code = LevelToolCommands.Run(["curve", Path.Combine(assets, "levels.txt"), "--config", Path.Combine(assets, "level_config.json"), "--doc", doc]);

        Assert.Equal(0, code);
        var page = File.ReadAllText(doc);
        Assert.DoesNotContain("not met", page);
        Assert.Contains("| 41–50 |", page);
        var svg = File.ReadAllText(Path.Combine(_dir, "levels-curve.svg"));
        var lines = LevelText.SplitLines(File.ReadAllText(Path.Combine(assets, "levels.txt")));
        var plots = System.Text.RegularExpressions.Regex.Matches(svg, "<polyline[^>]*points=\"([^\"]*)\"");
        Assert.Equal(3, plots.Count);
        Assert.All(plots, p => Assert.Equal(lines.Length, p.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length));
        // The committed page is what the command makes of the shipped pack now.
        var docs = Path.Combine(root.FullName, "docs");
        Assert.Equal(File.ReadAllText(Path.Combine(docs, "levels.md")), page);
        Assert.Equal(File.ReadAllText(Path.Combine(docs, "levels-curve.svg")), svg);
    }
}
