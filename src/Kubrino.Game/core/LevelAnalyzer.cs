namespace Kubrino.Game;

/// <summary>
/// Checks level lines: format, block count, and whether the board can be emptied. A block can
/// leave once no remaining block lies on its path (the cells along its direction to the edge of
/// the grid); removing a block never blocks another, so removing free blocks greedily empties
/// the board exactly when some order of taps does.
/// </summary>
/// <remarks>
/// This path is the board's ray on a board at rest: both step along
/// <see cref="DirectionExtensions.Step"/> and every block fills its one-unit cell, so a ray from a
/// block's centre meets exactly the blocks in the cells of its path. The tap's ray
/// (<see cref="BlockView.Move"/>) has no end, like the path here; <see cref="BlockView.CheckMoveable"/>
/// stops at 30 units, more than any shipped board is across (at most 10), so on a wider board a
/// block further away would count here and not there. In play the ray also meets the place-holder
/// of a block away on a slide, which still owns its cell here, and no longer meets blocks that have
/// left.
/// </remarks>
public static class LevelAnalyzer
{
    /// <summary>Boards larger than this are refused before any cell is read.</summary>
    public const int MaxCells = 1_000_000;

    /// <summary>Checks one level line.</summary>
    public static LevelReport Analyze(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return new LevelReport { error = "empty line" };
        var grid = KubrinoDataParser.ReadGrid(line, MaxCells);
        int width = grid.width, height = grid.height, depth = grid.depth;
        if (grid.cells is not { } cells)
            return new LevelReport { error = grid.error, width = width, height = height, depth = depth };
        foreach (var c in cells)
        {
            if (c.direction != Direction.none && (int)c.direction is < 1 or > 6)
                return new LevelReport { error = $"cell {c.position} has value {(int)c.direction}; cells are -1 or 1 to 6", width = width, height = height, depth = depth };
        }
        return Analyze(cells, width, height, depth);
    }

    /// <summary>Checks a board given as cell records inside a W x H x D grid.</summary>
    public static LevelReport Analyze(IReadOnlyList<BlockData> cells, int width, int height, int depth)
    {
        // Index of the block in each grid cell, -1 when empty.
        var grid = new int[width * height * depth];
        Array.Fill(grid, -1);
        var blocks = new List<BlockData>();
        foreach (var c in cells)
        {
            if (c.direction == Direction.none) continue;
            var q = c.position;
            if (q.x < 0 || q.x >= width || q.y < 0 || q.y >= height || q.z < 0 || q.z >= depth)
                throw new ArgumentOutOfRangeException(nameof(cells), $"cell {q} is outside the {width}x{height}x{depth} grid");
            grid[Index(c.position, width, depth)] = blocks.Count;
            blocks.Add(c);
        }

        // Every block waits for the blocks on its path; count them and remember who waits on whom.
        var waitingOn = new int[blocks.Count];
        var waiters = new List<int>[blocks.Count];
        long blockerSum = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var step = blocks[i].direction.Step();
            var p = blocks[i].position + step;
            while (p.x >= 0 && p.x < width && p.y >= 0 && p.y < height && p.z >= 0 && p.z < depth)
            {
                int other = grid[Index(p, width, depth)];
                if (other >= 0)
                {
                    waitingOn[i]++;
                    (waiters[other] ??= new List<int>()).Add(i);
                }
                p += step;
            }
            blockerSum += waitingOn[i];
        }

        // Remove free blocks round by round.
        var round = new List<int>();
        for (int i = 0; i < blocks.Count; i++) if (waitingOn[i] == 0) round.Add(i);
        int freeAtStart = round.Count, removed = 0, rounds = 0;
        while (round.Count > 0)
        {
            rounds++;
            removed += round.Count;
            var next = new List<int>();
            foreach (var b in round)
            {
                if (waiters[b] is null) continue;
                foreach (var w in waiters[b])
                    if (--waitingOn[w] == 0) next.Add(w);
            }
            round = next;
        }

        return new LevelReport
        {
            width = width,
            height = height,
            depth = depth,
            blocks = blocks.Count,
            stuckBlocks = blocks.Count - removed,
            rounds = rounds,
            freeAtStart = freeAtStart,
            meanBlockers = blocks.Count == 0 ? 0 : (double)blockerSum / blocks.Count,
        };
    }

    private static int Index(Vector3Int p, int width, int depth) => (p.y * width + p.x) * depth + p.z;
}
