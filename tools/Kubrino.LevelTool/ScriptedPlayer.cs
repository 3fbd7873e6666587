namespace Kubrino.LevelTool;

/// <summary>
/// A scripted player for the pace of a timed level. It looks at the board from one of the eight
/// corner views the camera can be turned to, taps every block it sees whose path is clear (one
/// tap each, after looking over the blocks in view to find it), and when it sees none turns the
/// board to the view that shows the most, costing a turn. Its pace is the seconds per block this
/// takes: a board where few blocks in view are free costs more looking, one that hides its free
/// blocks more turning. A block is seen when the line from its middle towards the
/// eye crosses no other block's cell, as the game's own hint decides.
/// </summary>
internal static class ScriptedPlayer
{
    /// <summary>Finding and tapping one block that is in view.</summary>
    public const double TapSeconds = 0.7;
    /// <summary>Turning the board to another side and looking it over.</summary>
    public const double TurnSeconds = 1.5;
    /// <summary>Looking at one block in view to see whether its path is clear.</summary>
    public const double LookSeconds = 0.15;

    private static readonly (int x, int y, int z)[] Views =
    {
        (1, 1, 1), (-1, 1, 1), (1, 1, -1), (-1, 1, -1), (1, -1, 1), (-1, -1, 1), (1, -1, -1), (-1, -1, -1),
    };

    /// <param name="Looks">Blocks looked at before finding the free ones: per tap, the blocks in view over the free ones in view.</param>
    public sealed record Run(int Blocks, int Taps, int Turns, double Looks)
    {
        public double Seconds => Taps * TapSeconds + Turns * TurnSeconds + Looks * LookSeconds;
        public double Pace => Blocks == 0 ? 0 : Seconds / Blocks;
    }

    public static Run Play(string line)
    {
        var grid = KubrinoDataParser.ReadGrid(line, LevelAnalyzer.MaxCells);
        if (grid.cells is not { } cells) throw new FormatException(grid.error);
        int w = grid.width, h = grid.height, d = grid.depth;
        var dir = new Direction[w * h * d];
        Array.Fill(dir, Direction.none);
        var left = new List<Vector3Int>();
        foreach (var c in cells)
        {
            if (c.direction == Direction.none) continue;
            dir[Index(c.position)] = c.direction;
            left.Add(c.position);
        }
        int blocks = left.Count, turns = 0, taps = 0, view = 0;
        double looks = 0;
        while (left.Count > 0)
        {
            var tap = Tappable(view);
            if (tap.Count == 0)
            {
                int best = -1, most = 0;
                for (int v = 0; v < Views.Length; v++)
                {
                    if (v == view) continue;
                    int n = Tappable(v).Count;
                    if (n > most) (best, most) = (v, n);
                }
                if (best < 0)
                {
                    // Free blocks deep in a hollow show from no corner: found by turning around, then tapped.
                    tap = left.Where(Free).ToList();
                    if (tap.Count == 0) throw new InvalidOperationException("no block can leave; the board cannot be cleared");
                    turns += 2;
                }
                else
                {
                    view = best;
                    turns++;
                    continue;
                }
            }
            // Finding each of them means looking over the blocks in view: on average as many as
            // there are blocks in view for each free one among them.
            int seen = left.Count(p => Seen(p, Views[view]));
            looks += Math.Max(seen, tap.Count);
            foreach (var p in tap) dir[Index(p)] = Direction.none;
            taps += tap.Count;
            left.RemoveAll(p => dir[Index(p)] == Direction.none);
        }
        return new Run(blocks, taps, turns, looks);

        int Index(Vector3Int p) => (p.y * w + p.x) * d + p.z;
        bool Inside(Vector3Int p) => p.x >= 0 && p.x < w && p.y >= 0 && p.y < h && p.z >= 0 && p.z < d;

        List<Vector3Int> Tappable(int v)
        {
            var list = new List<Vector3Int>();
            foreach (var p in left)
                if (Free(p) && Seen(p, Views[v])) list.Add(p);
            return list;
        }

        bool Free(Vector3Int p)
        {
            var step = dir[Index(p)].Step();
            for (var q = p + step; Inside(q); q += step)
                if (dir[Index(q)] != Direction.none) return false;
            return true;
        }

        bool Seen(Vector3Int p, (int x, int y, int z) eye)
        {
            // March from the block's middle towards the eye in quarter steps of each axis.
            const double Step = 0.25;
            for (int k = 1; ; k++)
            {
                double x = p.x + 0.5 + eye.x * k * Step, y = p.y + 0.5 + eye.y * k * Step, z = p.z + 0.5 + eye.z * k * Step;
                var q = new Vector3Int((int)Math.Floor(x), (int)Math.Floor(y), (int)Math.Floor(z));
                if (!Inside(q)) return true;
                if (q != p && dir[Index(q)] != Direction.none) return false;
            }
        }
    }
}
