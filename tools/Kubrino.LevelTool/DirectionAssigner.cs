namespace Kubrino.LevelTool;

/// <summary>
/// Gives every cell of a shape a direction by peeling: repeatedly take a remaining block that has
/// a clear path to the edge of the grid past the remaining blocks, point it along that path and
/// take it away. The peeling order is a valid order of taps, so every result can be cleared. The
/// blocks already peeled that lie on the chosen path are the ones the block will wait for in
/// play; <c>chainBias</c> near 1 prefers paths through the most recently freed blocks (long
/// chains), near 0 prefers paths that are clear from the start.
/// </summary>
internal static class DirectionAssigner
{
    private static readonly Direction[] Directions =
        { Direction.down, Direction.up, Direction.backward, Direction.forward, Direction.left, Direction.right };

    public static List<BlockData> Assign(Shape shape, double chainBias, Random rng)
    {
        int w = shape.Width, h = shape.Height, d = shape.Depth;
        var remaining = shape.Cells().ToList();
        var present = new bool[w * h * d];
        foreach (var p in remaining) present[shape.Index(p.x, p.y, p.z)] = true;
        // The removal round each peeled block will be free in (1 = free at the start).
        var round = new int[w * h * d];
        var result = new List<BlockData>(remaining.Count);
        var options = new List<(int index, Direction dir, int round)>();

        while (remaining.Count > 0)
        {
            options.Clear();
            // Look at a few random blocks; the more chain-minded the level, the more we look at.
            int looks = 1 + (int)Math.Round(chainBias * 6);
            for (int t = 0; t < looks; t++) AddOptions(rng.Next(remaining.Count));
            if (options.Count == 0)
                for (int i = 0; i < remaining.Count; i++) AddOptions(i);
            if (options.Count == 0) throw new InvalidOperationException("no block can be peeled; the grid walk is broken");

            var pick = Choose(options, chainBias, rng);
            var cell = remaining[pick.index];
            result.Add(new BlockData(cell, pick.dir));
            present[shape.Index(cell.x, cell.y, cell.z)] = false;
            round[shape.Index(cell.x, cell.y, cell.z)] = pick.round;
            remaining[pick.index] = remaining[^1];
            remaining.RemoveAt(remaining.Count - 1);
        }
        return result;

        void AddOptions(int i)
        {
            var c = remaining[i];
            foreach (var dir in Directions)
            {
                var step = dir.Step();
                int r = 1;
                bool clear = true;
                for (var p = c + step; shape.Inside(p.x, p.y, p.z); p += step)
                {
                    int k = shape.Index(p.x, p.y, p.z);
                    if (present[k]) { clear = false; break; }
                    if (round[k] > 0) r = Math.Max(r, round[k] + 1);
                }
                if (clear) options.Add((i, dir, r));
            }
        }
    }

    private static (int index, Direction dir, int round) Choose(List<(int index, Direction dir, int round)> options, double chainBias, Random rng)
    {
        bool longest = rng.NextDouble() < chainBias;
        int best = longest ? options.Max(o => o.round) : options.Min(o => o.round);
        var pool = options.Where(o => o.round == best).ToList();
        // A little plain chance keeps directions varied inside one level.
        if (rng.NextDouble() < 0.15) pool = options;
        return pool[rng.Next(pool.Count)];
    }
}
