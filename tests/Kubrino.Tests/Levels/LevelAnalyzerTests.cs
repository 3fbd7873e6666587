using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Board;

namespace Kubrino.Tests.Levels;

public sealed class LevelAnalyzerTests
{
    [Theory]
    // line, blocks, stuck, rounds, free at start
    [InlineData("1|1|1|6", 1, 0, 1, 1)]
    [InlineData("1|2|1|6|5", 2, 2, 0, 0)]              // two blocks pointing at each other
    [InlineData("1|2|1|6|6", 2, 0, 2, 1)]              // the right one leaves first
    [InlineData("1|3|1|6|6|6", 3, 0, 3, 1)]            // a chain of three
    [InlineData("1|3|1|6|2|6", 3, 0, 2, 2)]            // the left one waits for both others
    [InlineData("2|1|1|4|-1", 1, 0, 1, 1)]             // empty cells do not block
    [InlineData("1|3|1|6|-1|5", 2, 2, 0, 0)]           // a cycle across a gap
    [InlineData("1|3|1|6|5|2", 3, 2, 1, 1)]            // the free block leaves, the pair stays
    [InlineData("1|1|3|2|2|1", 3, 3, 0, 0)]            // up, up, down: the top pair blocks itself and the bottom
    [InlineData("2|1|1|4|4", 2, 0, 2, 1)]              // along z: the front one leaves first
    [InlineData("2|1|1|4|3", 2, 2, 0, 0)]              // along z: forward into backward
    [InlineData("3|1|1|3|3|4", 3, 0, 2, 2)]            // along z: the middle one waits for the back one
    [InlineData("2|1|2|2|4|3|-1", 3, 0, 2, 2)]         // up into a block that leaves backward
    public void Greedy_removal_finds_cycles_chains_and_free_blocks(string line, int blocks, int stuck, int rounds, int free)
    {
        var report = LevelAnalyzer.Analyze(line);

        Assert.Null(report.error);
        Assert.Equal(blocks, report.blocks);
        Assert.Equal(stuck, report.stuckBlocks);
        Assert.Equal(rounds, report.rounds);
        Assert.Equal(free, report.freeAtStart);
        Assert.Equal(stuck == 0, report.clearable);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("1|1", "2 fields")]
    [InlineData("a|1|1|6", "not three integers")]
    [InlineData("0|1|1", "no cells")]
    [InlineData("1|2|1|6", "1 cell fields")]
    [InlineData("1|1|1|6|6", "2 cell fields")]
    [InlineData("1|1|1|x", "not an integer")]
    [InlineData("1|1|1|0", "value 0")]
    [InlineData("1|1|1|7", "value 7")]
    [InlineData("2000|2000|2000|1", "more than")]
    public void Malformed_lines_are_reported_not_thrown(string line, string errorPart)
    {
        var report = LevelAnalyzer.Analyze(line);

        Assert.False(report.valid);
        Assert.False(report.clearable);
        Assert.Contains(errorPart, report.error);
    }

    [Fact]
    public void A_board_of_only_empty_cells_is_well_formed_but_not_a_level()
    {
        var report = LevelAnalyzer.Analyze("1|2|1|-1|-1");
        Assert.True(report.valid);
        Assert.False(report.clearable);
    }

    public static TheoryData<string> RayBoards()
    {
        var data = new TheoryData<string>
        {
            "1|3|1|6|2|6",
            "3|1|1|3|3|4",
            "2|1|2|2|4|3|-1",
            "2|2|2|6|5|4|3|2|1|6|5",
        };
        // The first level, the first 5x5x5 board and the first full 10x10x10 board of the pack.
        var pack = LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt")));
        data.Add(pack[0]);
        data.Add(pack.First(l => l.StartsWith("5|5|5|", StringComparison.Ordinal)));
        data.Add(pack.First(l => l.StartsWith("10|10|10|", StringComparison.Ordinal) && !l.Contains("-1", StringComparison.Ordinal)));
        return data;
    }

    [Theory]
    [MemberData(nameof(RayBoards))]
    public void The_boards_ray_finds_as_many_free_blocks_as_the_analyser_however_the_board_is_turned(string line)
    {
        using var rig = new BoardRig(line);
        rig.Build();
        int free = LevelAnalyzer.Analyze(line).freeAtStart;

        Assert.Equal(free, rig.Blocks.Count(b => b.CheckMoveable()));
        // A quarter turn about two axes sends every board axis along another world axis; then any turn.
        foreach (var turn in new[] { Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, MathF.PI / 2, 0f), Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 0.25f) })
        {
            rig.Root.rotation = turn;
            Assert.Equal(free, rig.Blocks.Count(b => b.CheckMoveable()));
            // The tap asks the same ray without an end.
            Assert.Equal(free, rig.Blocks.Count(b => !Physics.Raycast(b.transform.position, b.RaycastDirection(b.dir), out _)));
        }
    }
}
