/*
 * Pins down the text form of a level line, depth, width and height followed by one integer per
 * cell, and the splitting of a level text into lines. Most tests call the parser's Parse on a line
 * directly, while those of the side cap go through Readings, so that the list-filling overload is
 * held to the same rule. ReadGrid has tests of its own because it returns its complaint in error
 * where Parse throws. The last tests cover LevelText, which cuts the text into lines and clamps a
 * level index to them.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public class LevelParserTests
{
    /// <summary>
    /// One parser serves all the tests, so they also rely on Parse carrying nothing over from one
    /// line to the next.
    /// </summary>
    private static readonly KubrinoDataParser Parser = new();

    private static Vector3Int P(int x, int y, int z) => new(x, y, z);

    // The split reading and the in-place one the game's rebuilds use: a size rule holds for both.
    // Without the cap a header of billions of rows loops for ages, so each reading has a few seconds.
    private static readonly (string Name, Func<string, List<BlockData>> Read)[] Readings =
    [
        ("split", line => Bounded(() => Parser.Parse(line))),
        ("in place", line => Bounded(() => { var blocks = new List<BlockData>(); Parser.Parse(line, blocks); return blocks; })),
    ];

    /// <summary>
    /// Runs a reading on another thread so that the test can give up on it. A reading that times
    /// out is not cancelled and goes on in the background.
    /// </summary>
    private static List<BlockData> Bounded(Func<List<BlockData>> read)
    {
        var task = Task.Run(read);
        // Waiting on the handle only signals the end. Task.Wait would throw an AggregateException
        // for a failed reading, and Assert.Throws needs the exact FormatException that GetResult
        // rethrows.
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "the reading did not end within 10 s");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void SingleCellLine()
    {
        var records = Parser.Parse("1|1|1|6");
        Assert.Equal([new BlockData(P(0, 0, 0), Direction.right)], records);
    }

    [Fact]
    public void HeaderIsDepthWidthHeightAndCellsRunYThenXThenZ()
    {
        // Each cell holds its own 0-based number, so the record order and positions can be checked
        // against k -> (x, y, z) for a box whose three extents all differ.
        const int d = 2, w = 3, h = 4;
        var line = $"{d}|{w}|{h}|" + string.Join("|", Enumerable.Range(0, d * w * h));
        var records = Parser.Parse(line);
        Assert.Equal(d * w * h, records.Count);
        for (int k = 0; k < records.Count; k++)
        {
            Assert.Equal(k, (int)records[k].direction);
            // z runs fastest, then x, then y. With d = 2 and w = 3, k = 9 gives x = 4 % 3 = 1, y =
            // 9 / 6 = 1 and z = 1.
            Assert.Equal(P(k / d % w, k / (w * d), k % d), records[k].position);
        }
    }

    [Fact]
    public void DepthTwoWidthThreeHeightOneOrder()
    {
        var records = Parser.Parse("2|3|1|1|2|3|4|5|6");
        Assert.Equal([P(0, 0, 0), P(0, 0, 1), P(1, 0, 0), P(1, 0, 1), P(2, 0, 0), P(2, 0, 1)], records.Select(r => r.position));
    }

    [Fact]
    public void EmptyCellsAreKeptAsNone()
    {
        var records = Parser.Parse("2|1|1|4|-1");
        Assert.Equal([new BlockData(P(0, 0, 0), Direction.forward), new BlockData(P(0, 0, 1), Direction.none)], records);

        // Empty cells still take a record each, so the count stays the product of the extents,
        // here 8.
        var allEmpty = Parser.Parse("2|2|2|-1|-1|-1|-1|-1|-1|-1|-1");
        Assert.Equal(8, allEmpty.Count);
        Assert.All(allEmpty, r => Assert.Equal(Direction.none, r.direction));
    }

    [Fact]
    public void WhiteSpaceAroundFieldsAndTrailingFieldsAreTolerated()
    {
        // The header asks for 1 * 2 * 1 = 2 cells, so 99 and junk are never converted; if they
        // were, junk would be a format error.
        var records = Parser.Parse(" 1 | 2 |1| 5 |\t6\t|99|junk");
        Assert.Equal([new BlockData(P(0, 0, 0), Direction.left), new BlockData(P(1, 0, 0), Direction.right)], records);
    }

    [Theory]
    [InlineData("0|3|3")]
    [InlineData("3|0|3|1|2")]
    [InlineData("3|3|-2")]
    public void ZeroOrNegativeExtentGivesAnEmptyBoard(string line) => Assert.Empty(Parser.Parse(line));

    /// <summary>
    /// An empty field counts as a field that is no integer. So "1|1|1|" fails here, while "1|1|1"
    /// without the last bar lacks the field and is an index error.
    /// </summary>
    [Theory]
    [InlineData("1|1|1|x")]
    [InlineData("a|1|1|6")]
    [InlineData("1|1|1|6.0")]
    [InlineData("1|1|1|")]
    [InlineData("")]
    [InlineData("1|1|1|+-6")]
    public void NonIntegerFieldIsAFormatError(string line) => Assert.Throws<FormatException>(() => Parser.Parse(line));

    /// <summary>
    /// The row starting with -1 shows that the cap is checked on all sides even when another side
    /// would make the board empty.
    /// </summary>
    [Theory]
    [InlineData("33|1|1")]
    [InlineData("1|33|1")]
    [InlineData("1|1|33")]
    [InlineData("2147483647|2147483647|2147483647")]
    [InlineData("-1|2147483647|2147483647")]
    public void SideLongerThanTheCapIsAFormatErrorBeforeAnyCellIsRead(string header)
    {
        foreach (var (name, read) in Readings)
        {
            var e = Assert.Throws<FormatException>(() => read(header + "|6"));
            // A non-integer field also throws FormatException, so the message is what proves that
            // the cap refused the line.
            Assert.True(e.Message.Contains($"larger than {KubrinoDataParser.MaxSide} a side"), $"{name}: {e.Message}");
        }
    }

    /// <summary>
    /// A width of 1 keeps the line at side * side cells while depth and height both reach the cap.
    /// The last cell then lies at (0, side - 1, side - 1).
    /// </summary>
    [Fact]
    public void SideAtTheCapParses()
    {
        int side = KubrinoDataParser.MaxSide;
        foreach (var (_, read) in Readings)
        {
            var records = read($"{side}|1|{side}|" + string.Join("|", Enumerable.Repeat("6", side * side)));
            Assert.Equal(side * side, records.Count);
            Assert.Equal(new BlockData(P(0, side - 1, side - 1), Direction.right), records[^1]);
        }
    }

    /// <summary>
    /// The second line needs 2 * 2 * 2 = 8 cells and has 7.
    /// </summary>
    [Theory]
    [InlineData("1|1")]
    [InlineData("2|2|2|1|2|3|4|5|6|1")]
    [InlineData("1|1|1")]
    public void MissingFieldIsAnIndexError(string line) => Assert.Throws<IndexOutOfRangeException>(() => Parser.Parse(line));

    [Theory]
    [InlineData("1000|1000|1000|1")]  // 10^9 cells: no board-sized allocation up front
    [InlineData("2000|2000|2000|1")]  // 8 * 10^9 cells overflow an int
    public void AHugeHeaderOnAShortLineIsRefusedByTheSizeCapBeforeAnyCellIsRead(string line)
    {
        foreach (var (name, read) in Readings)
        {
            var e = Assert.Throws<FormatException>(() => read(line));
            Assert.True(e.Message.Contains($"larger than {KubrinoDataParser.MaxSide} a side"), $"{name}: {e.Message}");
        }
    }

    [Fact]
    public void ReadGridGivesTheHeaderAndTheCellsInOnePass()
    {
        // The second argument limits the number of cells; the 2 * 3 * 1 = 6 here are well within
        // 100.
        var grid = KubrinoDataParser.ReadGrid("2|3|1|1|2|3|4|5|-1", 100);

        Assert.Null(grid.error);
        Assert.Equal((2, 3, 1), (grid.depth, grid.width, grid.height));
        Assert.Equal(Parser.Parse("2|3|1|1|2|3|4|5|-1"), grid.cells);
    }

    /// <summary>
    /// With a limit of 4, the 8 cells of "2|2|2" are too many. The first line fits the limit but
    /// has 4 cell fields where its header asks for 2. The extents are filled in even when cells is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(" 1 | 2 |1| 5 |\t6\t|99|junk", "4 cell fields", 1, 2, 1)]  // the game ignores what follows the cells; a check does not
    [InlineData("2|2|2|1", "more than 4", 2, 2, 2)]                          // refused on its header alone
    [InlineData("1|1|1|x", "not an integer", 1, 1, 1)]
    public void ReadGridReportsWhatIsWrongWithTheHeaderItRead(string line, string errorPart, int depth, int width, int height)
    {
        var grid = KubrinoDataParser.ReadGrid(line, 4);

        Assert.Null(grid.cells);
        Assert.Contains(errorPart, grid.error);
        Assert.Equal((depth, width, height), (grid.depth, grid.width, grid.height));
    }

    /// <summary>
    /// "\r\n" is one break but "\n\r" is two, which is why the last text also has an empty line
    /// between b and c.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n\nc")]
    [InlineData("a\r\nb\r\n\r\nc")]
    [InlineData("a\rb\r\rc")]
    [InlineData("a\r\nb\n\rc")]
    public void EveryLineBreakFormSplitsTheSameWay(string text) =>
        Assert.Equal(["a", "b", "", "c"], LevelText.SplitLines(text));

    [Fact]
    public void TrailingLineBreakGivesAnEmptyLastLine() =>
        Assert.Equal(["1|1|1|6", ""], LevelText.SplitLines("1|1|1|6\r\n"));

    /// <summary>
    /// The last valid index is lines - 1, so with 3 lines both 3 and 500 give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 2)]
    [InlineData(500, 3, 2)]
    public void IndexPastTheLastLineUsesTheLastLine(int index, int lines, int expected) =>
        Assert.Equal(expected, LevelText.ClampIndex(index, lines));
}
