/*
 * Builds a catalogue of filled shapes when the class is first used. Each family method loops over
 * sizes up to N and gives Fill a test on x, y and z; Build joins the families and drops shapes of
 * fewer than two blocks. PackGenerator then filters Variants by Count and groups them by name, so
 * a name decides which family a shape belongs to. Order matters as well: a seeded random index
 * picks from the filtered list, so adding, removing or moving variants can change the pack a seed
 * gives.
 */
namespace Kubrino.LevelTool;

/// <summary>
/// Every shape the generator can use, grouped in families (boxes, pyramids, steps, rings, hollow
/// shapes, letters, pictures, height maps...). Variants are enumerated once so a level can ask for
/// the one closest to a block count.
/// </summary>
internal static class ShapeLibrary
{
    private const int N = Shape.MaxSide;

    /// <summary>
    /// The same Shape objects are handed out for each level, and a Shape can be changed through its
    /// indexer, so callers must only read them.
    /// </summary>
    public static IReadOnlyList<Shape> Variants { get; } = Build();

    private static List<Shape> Build()
    {
        var all = new List<Shape>();
        all.AddRange(Boxes());
        all.AddRange(HollowBoxes());
        all.AddRange(Pyramids());
        all.AddRange(Stairs());
        all.AddRange(Rings());
        all.AddRange(Balls());
        all.AddRange(Diamonds());
        all.AddRange(Crosses());
        all.AddRange(Cylinders());
        all.AddRange(Pictures());
        all.AddRange(Arches());
        all.AddRange(Frames());
        all.AddRange(Checkers());
        all.AddRange(Tunnels());
        all.AddRange(HeightMaps());
        all.AddRange(Trees());
        return all.Where(s => s.Count >= 2).ToList();
    }

    /// <summary>The one solid box of every size (reused for the screenshot and full-grid levels).</summary>
    public static Shape Box(int w, int h, int d) => new Shape("box", w, h, d).Fill((_, _, _) => true);

    private static IEnumerable<Shape> Boxes()
    {
        for (int w = 2; w <= N; w++)
            for (int h = 1; h <= N; h++)
                for (int d = 1; d <= N; d++)
                {
                    int lo = Math.Min(w, Math.Min(h, d)), hi = Math.Max(w, Math.Max(h, d));
                    // The longest side may be three times the shortest, but boxes of up to 12
                    // blocks pass at any ratio: 9x1x1 stays, while 10x2x1 with 20 blocks is left
                    // out.
                    if (hi <= 3 * lo || w * h * d <= 12) yield return Box(w, h, d);
                }
    }

    private static IEnumerable<Shape> HollowBoxes()
    {
        for (int w = 3; w <= N; w++)
            for (int h = 3; h <= N; h++)
                for (int d = 3; d <= N; d++)
                {
                    // The longest side may be at most twice the shortest: 3x6x4 stays, 3x7x4 goes.
                    if (Math.Max(w, Math.Max(h, d)) > 2 * Math.Min(w, Math.Min(h, d))) continue;
                    // A cell belongs to the shell when it lies on one of the six outer faces;
                    // 3x3x3 keeps 26 blocks and loses only its centre. The cup loses the inside of
                    // its top layer too, which leaves 25.
                    yield return new Shape("hollow box", w, h, d).Fill((x, y, z) => x == 0 || y == 0 || z == 0 || x == w - 1 || y == h - 1 || z == d - 1);
                    // A cup: the same shell without its lid.
                    yield return new Shape("cup", w, h, d).Fill((x, y, z) => (x == 0 || y == 0 || z == 0 || x == w - 1 || z == d - 1) && !(y == h - 1 && x > 0 && x < w - 1 && z > 0 && z < d - 1));
                }
    }

    private static IEnumerable<Shape> Pyramids()
    {
        for (int n = 3; n <= N; n++)
        {
            int h = (n + 1) / 2;
            // The distance to the nearest side must be at least y, so each layer is one cell
            // narrower all round. For n = 5 the three layers hold 25, 9 and 1 blocks.
            yield return new Shape("pyramid", n, h, n).Fill((x, y, z) => Math.Min(Math.Min(x, n - 1 - x), Math.Min(z, n - 1 - z)) >= y);
            // A stepped temple: each terrace two cells high.
            int th = Math.Min(N, 2 * h);
            // Integer division gives layers 0 and 1 the same limit, then 2 and 3, so n = 5 gives
            // layers of 25, 25, 9, 9, 1 and 1.
            yield return new Shape("temple", n, th, n).Fill((x, y, z) => Math.Min(Math.Min(x, n - 1 - x), Math.Min(z, n - 1 - z)) >= y / 2);
            // Upside down.
            yield return new Shape("funnel", n, h, n).Fill((x, y, z) => Math.Min(Math.Min(x, n - 1 - x), Math.Min(z, n - 1 - z)) >= h - 1 - y);
        }
    }

    private static IEnumerable<Shape> Stairs()
    {
        for (int w = 3; w <= N; w++)
            for (int h = 2; h <= N; h++)
                for (int d = 1; d <= N; d++)
                {
                    if (h > w + 2 || d > 2 * w) continue;
                    // Column x is (x + 1) * h / w high, rounded up by adding 1 when there is a
                    // remainder. For w = 4 and h = 3 the heights are 1, 2, 3 and 3, so no column
                    // is empty and the last one reaches the top.
                    yield return new Shape("stairs", w, h, d).Fill((x, y, z) => y < (x + 1) * h / w + ((x + 1) * h % w == 0 ? 0 : 1));
                    // The stairs' rounding run from both sides towards the middle; an odd width
                    // gives a single ridge column. For w = 5 and h = 3 the heights are 1, 2, 3, 2
                    // and 1.
                    if (w >= 5 && w % 2 == 1)
                        yield return new Shape("roof", w, h, d).Fill((x, y, z) => y <= (Math.Min(x, w - 1 - x) + 1) * h / ((w + 1) / 2) - 1 + ((Math.Min(x, w - 1 - x) + 1) * h % ((w + 1) / 2) == 0 ? 0 : 1));
                }
    }

    private static IEnumerable<Shape> Rings()
    {
        // t is the wall thickness, and its limit keeps the hole of the square ring at least two
        // cells wide: n = 10 allows t up to 4.
        for (int n = 4; n <= N; n++)
            for (int t = 1; t <= (n - 2) / 2; t++)
                for (int h = 1; h <= N; h++)
                {
                    if (h > 2 * n) continue;
                    yield return new Shape("square ring", n, h, n).Fill((x, y, z) => Math.Min(Math.Min(x, n - 1 - x), Math.Min(z, n - 1 - z)) < t);
                    // c is the centre in cell coordinates and falls between two cells when n is
                    // even. The round wall is a band t + 0.5 wide: n = 8 and t = 1 keep distances
                    // from 2.5 to 4 around c = 3.5.
                    double c = (n - 1) / 2.0, rOut = n / 2.0, rIn = n / 2.0 - t - 0.5;
                    yield return new Shape("ring", n, h, n).Fill((x, y, z) =>
                    {
                        double r = Math.Sqrt((x - c) * (x - c) + (z - c) * (z - c));
                        return r <= rOut && r >= rIn;
                    });
                    // Standing up, facing the camera.
                    yield return new Shape("wheel", n, n, Math.Min(h, 4)).Fill((x, y, z) =>
                    {
                        double r = Math.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                        return r <= rOut && r >= rIn;
                    });
                }
    }

    private static IEnumerable<Shape> Balls()
    {
        for (int n = 3; n <= N; n++)
        {
            // A cell counts when its centre lies within r of the middle. For n = 3 the limit is
            // 2.25, so the eight corners at squared distance 3 fall away and 19 blocks remain.
            double c = (n - 1) / 2.0, r = n / 2.0;
            yield return new Shape("ball", n, n, n).Fill((x, y, z) => (x - c) * (x - c) + (y - c) * (y - c) + (z - c) * (z - c) <= r * r);
            if (n >= 5)
                yield return new Shape("bubble", n, n, n).Fill((x, y, z) =>
                {
                    double q = (x - c) * (x - c) + (y - c) * (y - c) + (z - c) * (z - c);
                    // Comparing squares works only while r - 1.6 is not negative; n >= 5 makes it
                    // at least 0.9. At n = 5 just the centre cell is hollow.
                    return q <= r * r && q >= (r - 1.6) * (r - 1.6);
                });
            // Height is measured from the floor instead of the centre, so the widest layer is at
            // the bottom.
            if (n >= 4)
                yield return new Shape("dome", n, (n + 1) / 2, n).Fill((x, y, z) => (x - c) * (x - c) + y * y + (z - c) * (z - c) <= r * r);
        }
    }

    private static IEnumerable<Shape> Diamonds()
    {
        // Odd sizes only, so that there is a single middle cell c.
        for (int n = 3; n <= N; n += 2)
        {
            int c = n / 2;
            // Adding all three distances gives an eight-sided solid, 7 blocks for n = 3. The gem
            // takes the larger of the x and z distances, which makes its layers square: 1 + 9 + 1
            // = 11 blocks.
            yield return new Shape("diamond", n, n, n).Fill((x, y, z) => Math.Abs(x - c) + Math.Abs(y - c) + Math.Abs(z - c) <= c);
            yield return new Shape("gem", n, n, n).Fill((x, y, z) => Math.Max(Math.Abs(x - c), Math.Abs(z - c)) + Math.Abs(y - c) <= c);
        }
    }

    private static IEnumerable<Shape> Crosses()
    {
        for (int n = 3; n <= N; n++)
            for (int t = 1; t <= n / 2; t++)
            {
                // A band t cells wide around the middle. When n - t is odd it sits half a cell
                // low: n = 4 and t = 1 give only cell 1.
                int lo = (n - t) / 2, hi = lo + t - 1;
                bool In(int v) => v >= lo && v <= hi;
                // Two coordinates inside the band make a bar along the third axis, so the test
                // yields three bars crossing in the middle: 7 blocks for n = 3 and t = 1.
                yield return new Shape("cross", n, n, n).Fill((x, y, z) => (In(x) ? 1 : 0) + (In(y) ? 1 : 0) + (In(z) ? 1 : 0) >= 2);
                yield return new Shape("plus", n, n, Math.Max(1, t)).Fill((x, y, z) => In(x) || In(y));
            }
    }

    private static IEnumerable<Shape> Cylinders()
    {
        for (int n = 3; n <= N; n++)
            for (int h = 2; h <= N; h++)
            {
                double c = (n - 1) / 2.0, r = n / 2.0;
                yield return new Shape("tower", n, h, n).Fill((x, y, z) => (x - c) * (x - c) + (z - c) * (z - c) <= r * r);
                if (n >= 5)
                    yield return new Shape("chimney", n, h, n).Fill((x, y, z) =>
                    {
                        // The wall is 1.5 cells thick; at n = 5 it takes squared distances from 1
                        // to 6.25 and leaves one open column in the centre.
                        double q = (x - c) * (x - c) + (z - c) * (z - c);
                        return q <= r * r && q >= (r - 1.5) * (r - 1.5);
                    });
            }
    }

    private static IEnumerable<Shape> Pictures()
    {
        foreach (var (name, rows) in Glyphs.All)
        {
            // The first row sets the width, so the other rows must be at least as long or the
            // lookup below fails while the catalogue is built. Both sides must also fit
            // Shape.MaxSide.
            int h = rows.Length, w = rows[0].Length;
            for (int d = 1; d <= N; d++)
            {
                // PackGenerator.Family treats names starting with "letter " as one family and
                // strips " (flat)", so these wordings must match it.
                string label = name.Length == 1 ? $"letter {name}" : name;
                // Rows are listed from the top down while y grows upwards, hence h - 1 - y.
                yield return new Shape(label, w, h, d).Fill((x, y, z) => rows[h - 1 - y][x] == '#');
                // The same picture lying down, to be seen from above.
                if (d <= 4 && h <= N)
                    yield return new Shape(label + " (flat)", w, d, h).Fill((x, y, z) => rows[z][x] == '#');
            }
        }
    }

    private static IEnumerable<Shape> Arches()
    {
        for (int w = 5; w <= N; w++)
            for (int h = 4; h <= N; h++)
                for (int d = 1; d <= N; d++)
                {
                    if (d > w) continue;
                    double c = (w - 1) / 2.0, r = (w - 2) / 2.0;
                    // Cuts a half circle out of the floor, while y < h - 1 keeps the top layer
                    // whole even where the circle would reach it. For w = 5 and h = 4 the opening
                    // is 3 wide and 2 high, which leaves 14 blocks per slice.
                    yield return new Shape("arch", w, h, d).Fill((x, y, z) => !((x - c) * (x - c) + y * y < r * r && y < h - 1));
                }
    }

    private static IEnumerable<Shape> Frames()
    {
        for (int n = 3; n <= N; n++)
        {
            // Counts the directions in which a cell is on the outside: 1 on a face, 2 on an edge,
            // 3 at a corner. Asking for 2 keeps just the twelve edges, 20 blocks for n = 3.
            yield return new Shape("frame", n, n, n).Fill((x, y, z) => (x == 0 || x == n - 1 ? 1 : 0) + (y == 0 || y == n - 1 ? 1 : 0) + (z == 0 || z == n - 1 ? 1 : 0) >= 2);
            // With bars two cells thick, n = 4 would have no middle left and come out solid; from
            // 5 on there is a gap.
            if (n >= 5)
                yield return new Shape("thick frame", n, n, n).Fill((x, y, z) => (x <= 1 || x >= n - 2 ? 1 : 0) + (y <= 1 || y >= n - 2 ? 1 : 0) + (z <= 1 || z >= n - 2 ? 1 : 0) >= 2);
        }
    }

    private static IEnumerable<Shape> Checkers()
    {
        for (int n = 3; n <= N; n++)
            for (int h = 2; h <= N; h++)
            {
                if (h > n + 2) continue;
                // Blocks with an even coordinate sum never share a face.
                yield return new Shape("checkers", n, h, n).Fill((x, y, z) => (x + y + z) % 2 == 0);
                // && binds before ||, so this is pillars at even x and z under a full top plate: 4
                // + 9 = 13 blocks for n = 3 and h = 2.
                yield return new Shape("pillars", n, h, n).Fill((x, y, z) => x % 2 == 0 && z % 2 == 0 || y == h - 1);
            }
    }

    private static IEnumerable<Shape> Tunnels()
    {
        for (int n = 5; n <= N; n++)
        {
            int lo = n / 2 - 1;
            bool In(int v) => v >= lo && v <= lo + 1;
            // Removes the cells with at least two coordinates in the two-wide band, which bores a
            // tunnel along each axis. For n = 6 that takes 56 of 216 blocks and leaves 160.
            yield return new Shape("tunnel box", n, n, n).Fill((x, y, z) => (In(x) ? 1 : 0) + (In(y) ? 1 : 0) + (In(z) ? 1 : 0) < 2);
            // Cuts a fixed 3x3x3 corner, while the next shape's cut grows with n; at n = 6 both
            // remove the same 27 cells.
            yield return new Shape("notched box", n, n, n).Fill((x, y, z) => !(x >= n - 3 && y >= n - 3 && z < 3));
            yield return new Shape("corner box", n, n, n).Fill((x, y, z) => !(x >= n / 2 && y >= n / 2 && z < n / 2));
        }
    }

    private static IEnumerable<Shape> HeightMaps()
    {
        // Seeded per variant so the library is the same on every run.
        for (int seed = 1; seed <= 40; seed++)
        {
            // The order of the draws is part of the result: an added or moved call to rng changes
            // the shapes and with them the packs.
            var rng = new Random(seed * 7919);
            int w = rng.Next(5, N + 1), d = rng.Next(5, N + 1), h = rng.Next(4, N + 1);
            var heights = new int[w, d];
            bool city = seed % 2 == 0;
            // City heights start at 1, so no column is empty; the upper bound of Next is
            // exclusive, hence h + 1. Hills start at 0 here and get their heights below.
            for (int x = 0; x < w; x++)
                for (int z = 0; z < d; z++)
                    heights[x, z] = city ? rng.Next(1, h + 1) : 0;
            if (!city)
            {
                // Rolling hills: a few bumps summed.
                double fx = rng.NextDouble() * 0.6 + 0.3, fz = rng.NextDouble() * 0.6 + 0.3, px = rng.NextDouble() * 6, pz = rng.NextDouble() * 6;
                // The waves swing between 0.1 and 1.0 of h. For h = 4 the low end rounds to 0, and
                // the clamp lifts it to 1 so that each column keeps a block.
                for (int x = 0; x < w; x++)
                    for (int z = 0; z < d; z++)
                        heights[x, z] = Math.Clamp((int)Math.Round(h * (0.55 + 0.25 * Math.Sin(fx * x + px) + 0.2 * Math.Cos(fz * z + pz))), 1, h);
            }
            yield return new Shape(city ? "city" : "hills", w, h, d).Fill((x, y, z) => y < heights[x, z]);
        }
    }

    private static IEnumerable<Shape> Trees()
    {
        for (int n = 5; n <= N; n += 2)
            for (int trunk = 1; trunk <= 3; trunk++)
            {
                // The trunk fills layers 0 to trunk, one more than its number, and the crown takes
                // the layers above.
                int crown = (n + 1) / 2, h = Math.Min(N, crown + trunk + 1);
                int c = n / 2;
                yield return new Shape("tree", n, h, n).Fill((x, y, z) =>
                {
                    // The trunk is one cell wide, or three from n = 9 on.
                    if (y <= trunk) return Math.Abs(x - c) <= (n >= 9 ? 1 : 0) && Math.Abs(z - c) <= (n >= 9 ? 1 : 0);
                    int level = y - trunk - 1;
                    // The crown is a pyramid that narrows by one cell all round per layer. For n =
                    // 5 and trunk = 1, two trunk blocks carry layers of 25, 9 and 1, which makes
                    // 37 blocks.
                    return Math.Max(Math.Abs(x - c), Math.Abs(z - c)) <= crown - 1 - level;
                });
            }
    }
}
