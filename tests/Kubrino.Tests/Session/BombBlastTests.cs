using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Session;

/// <summary>The bomb's blast as a table: its cells and the blocks it takes.</summary>
public sealed class BombBlastTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 5, 1)]
    [InlineData(-1, 0, 3)]
    public void The_blast_lists_the_target_then_its_cube_of_27_x_outermost(int x, int y, int z)
    {
        var target = new Vector3Int(x, y, z);
        var cells = BombBlast.Cells(target);

        Assert.Equal(28, cells.Count);
        Assert.Equal(target, cells[0]);
        Assert.Equal(new Vector3Int(x - 1, y - 1, z - 1), cells[1]);
        Assert.Equal(new Vector3Int(x - 1, y - 1, z), cells[2]);
        Assert.Equal(new Vector3Int(x - 1, y, z - 1), cells[4]);
        Assert.Equal(new Vector3Int(x, y - 1, z - 1), cells[10]);
        Assert.Equal(target, cells[14]);
        Assert.Equal(new Vector3Int(x + 1, y + 1, z + 1), cells[27]);
        Assert.Equal(27, cells.Distinct().Count());
    }

    // Blocks as "x,y,z" cells separated by ";"; the target is at (1,1,1). Hits are indices into the list.
    [Theory]
    [InlineData("1,1,1", "0")]                                      // a lone target
    [InlineData("1,1,1;2,1,1;0,1,1", "0,2,1")]                      // cell order, not list order
    [InlineData("1,1,1;3,1,1;1,-1,1;1,1,4", "0")]                   // two steps away on each axis is out
    [InlineData("0,0,0;2,2,2;0,2,0;2,0,2;1,1,1", "4,0,2,3,1")]      // corners are in; the target first
    [InlineData("2,1,1;1,2,1;1,1,2", "2,1,0")]                      // the target tapped away: its neighbours still go
    [InlineData("", "")]                                           // nothing left to blow up
    public void The_blast_takes_each_block_of_the_cube_once_in_cell_order(string blocks, string hits)
    {
        var cells = blocks.Length == 0 ? new List<Vector3Int>() : blocks.Split(';').Select(Cell).ToList();
        var expected = hits.Length == 0 ? new List<int>() : hits.Split(',').Select(int.Parse).ToList();
        Assert.Equal(expected, BombBlast.Hits(new Vector3Int(1, 1, 1), cells));
    }

    [Fact]
    public void A_full_cube_around_the_target_is_taken_whole_and_the_target_once()
    {
        var cube = new List<Vector3Int>();
        for (int x = 4; x <= 6; x++)
            for (int y = 0; y <= 2; y++)
                for (int z = 0; z <= 2; z++)
                    cube.Add(new Vector3Int(x, y, z));
        cube.Add(new Vector3Int(7, 1, 1));

        var hits = BombBlast.Hits(new Vector3Int(5, 1, 1), cube);

        Assert.Equal(27, hits.Count);
        Assert.Equal(cube.IndexOf(new Vector3Int(5, 1, 1)), hits[0]);
        Assert.DoesNotContain(27, hits);
    }

    private static Vector3Int Cell(string text)
    {
        var p = text.Split(',').Select(int.Parse).ToArray();
        return new Vector3Int(p[0], p[1], p[2]);
    }
}
