namespace Kubrino.LevelTool;

/// <summary>
/// Builds a level pack from a seed: the hand-made lessons, then generated boards along a designed
/// curve. The first limited boards (12 to 14) stay small; from 15 on every board has at least 100
/// blocks, so it counts for the rank. Within each ten levels the boards grow and deepen towards a
/// peak on the tenth, and the level after it is a clearly easier breather. The share of blocks
/// free at the start falls from about 0.55 to a third, so early levels already ask which block
/// goes first. Full 10x10x10 boards are the peaks of 240, 260, ... and the last level.
/// </summary>
internal static class PackGenerator
{
    /// <summary>A plain 5x5x5 cube, kept for pictures and drawing checks (boxes come only after level 100).</summary>
    public const int ScreenshotLevel = 118;

    /// <summary>A breather is at most this share of the peak before it, by difficulty.</summary>
    public const double BreatherShare = 0.7;

    /// <summary>What a level aims for.</summary>
    public sealed record Plan(int Blocks, double Free, int Waves, LevelRole Role);

    public static List<GeneratedLevel> Generate(int seed, int count)
    {
        if (count < HandMadeLevels.Lines.Length + 1) throw new ArgumentOutOfRangeException(nameof(count), $"a pack needs more than {HandMadeLevels.Lines.Length} levels");
        var rng = new Random(seed);
        var levels = new List<GeneratedLevel>(count);
        for (int i = 0; i < HandMadeLevels.Lines.Length; i++)
            levels.Add(new GeneratedLevel(i + 1, HandMadeLevels.Lines[i], "hand-made", LevelAnalyzer.Analyze(HandMadeLevels.Lines[i])));

        string previous = "hand-made", previousCells = "";
        for (int n = HandMadeLevels.Lines.Length + 1; n <= count; n++)
        {
            var plan = PlanFor(n, count);
            double decadeMax = levels.Where(l => l.Number > (n - 1) / 10 * 10 && l.Number < n).Select(l => LevelMeasures.Of(l.Report).Difficulty).DefaultIfEmpty(0).Max();
            double peakBefore = plan.Role == LevelRole.Breather ? LevelMeasures.Of(levels[n - 2].Report).Difficulty : double.PositiveInfinity;
            var pick = Pick(n, count, plan, previous, previousCells, decadeMax, peakBefore, rng);
            levels.Add(pick);
            previous = Family(pick.Shape);
            previousCells = Occupancy(pick.Line);
        }
        return levels;
    }

    /// <summary>Progress through the generated part of the pack, 0 to 1.</summary>
    public static double Progress(int n, int count) => Math.Clamp((n - 12.0) / Math.Max(1, count - 12), 0, 1);

    /// <summary>Full 10x10x10 boards: every twentieth level from 240 on, and the last one.</summary>
    public static bool IsFullBoard(int n, int count) => n == count || (n >= 240 && n % 20 == 0 && n < count);

    public static LevelRole RoleOf(int n) => n < 15 ? LevelRole.Lesson : n % 10 == 0 ? LevelRole.Peak : n % 10 == 1 && n > 20 ? LevelRole.Breather : LevelRole.Climb;

    public static Plan PlanFor(int n, int count)
    {
        switch (n)
        {
            // The first limited boards: a few dozen blocks, about half of them blocked.
            case 12: return new Plan(40, 0.55, 4, LevelRole.Lesson);
            case 13: return new Plan(52, 0.55, 4, LevelRole.Lesson);
            case 14: return new Plan(48, 0.6, 4, LevelRole.Lesson);
        }
        double p = Progress(n, count);
        double blocks = 110 + 700 * Math.Pow(p, 1.5);
        double free = 0.30 + 0.28 * Math.Exp(-(n - 15) / 40.0);
        int waves = 5 + (int)Math.Round(30 * Math.Pow(p, 0.7));
        var role = RoleOf(n);
        int pos = (n - 1) % 10; // 0 for the first of ten, 9 for the tenth
        switch (role)
        {
            case LevelRole.Peak:
                return new Plan((int)Math.Min(900, blocks * 1.25), Math.Max(0.15, free - 0.08), waves + 3, role);
            case LevelRole.Breather:
                return new Plan((int)Math.Max(100, blocks * 0.65), Math.Min(0.75, free + 0.12), Math.Max(4, waves / 2), role);
            default:
                return new Plan((int)Math.Max(105, blocks * (0.9 + 0.03 * pos)), free + 0.01 * (5 - pos), waves, role);
        }
    }

    /// <summary>A board's size and filled cells, without directions: two shapes of different names can be the same board.</summary>
    public static string Occupancy(string line)
    {
        var f = line.Split('|');
        return string.Join('|', f.Take(3)) + ":" + string.Concat(f.Skip(3).Select(c => c.Trim() == "-1" ? '.' : '#'));
    }

    private static string Occupancy(Shape s) =>
        $"{s.Depth}|{s.Width}|{s.Height}:" + string.Concat(Enumerable.Range(0, s.Width * s.Height * s.Depth).Select(k => s[k / s.Depth % s.Width, k / (s.Width * s.Depth), k % s.Depth] ? '#' : '.'));

    private static GeneratedLevel Pick(int n, int count, Plan plan, string previous, string previousCells, double decadeMax, double peakBefore, Random rng)
    {
        if (IsFullBoard(n, count))
            return Best(n, new[] { ShapeLibrary.Box(10, 10, 10) }, plan, decadeMax, peakBefore, rng, tries: 6);
        if (n == ScreenshotLevel) return Best(n, new[] { ShapeLibrary.Box(5, 5, 5) }, plan, decadeMax, peakBefore, rng, tries: 6);
        var shapes = ShapeLibrary.Variants
            .Where(s => Math.Abs(s.Count - plan.Blocks) <= plan.Blocks * 0.15 && s.Count < 1000)
            .Where(s => Family(s.Name) != previous && (n >= 100 || !s.IsFullBox))
            .Where(s => n < 15 || s.Count >= 100)
            .Where(s => Occupancy(s) != previousCells)
            .ToList();
        if (shapes.Count == 0) throw new InvalidOperationException($"level {n}: no shape near {plan.Blocks} blocks");
        // A few families, a few sizes of each: families with many sizes must not crowd out the rest.
        var families = shapes.Select(s => Family(s.Name)).Distinct().OrderBy(f => f, StringComparer.Ordinal).OrderBy(_ => rng.Next()).Take(6).ToList();
        var picks = families.SelectMany(f => shapes.Where(s => Family(s.Name) == f).OrderBy(_ => rng.Next()).Take(2)).ToList();
        return Best(n, picks, plan, decadeMax, peakBefore, rng, tries: 3);
    }

    private static GeneratedLevel Best(int n, IReadOnlyList<Shape> shapes, Plan plan, double decadeMax, double peakBefore, Random rng, int tries)
    {
        GeneratedLevel? best = null;
        double bestScore = double.MaxValue;
        foreach (var shape in shapes)
            for (int t = 0; t < tries; t++)
            {
                double bias = plan.Role is LevelRole.Breather or LevelRole.Lesson ? 0.15 + 0.2 * t : 0.5 + 0.15 * t;
                var blocks = DirectionAssigner.Assign(shape, Math.Min(0.98, bias), rng);
                var line = LevelLine.Write(shape.Width, shape.Height, shape.Depth, blocks);
                var report = LevelAnalyzer.Analyze(line);
                if (!report.clearable) throw new InvalidOperationException($"level {n} ({shape}) came out unclearable: {report.error}");
                var m = LevelMeasures.Of(report);
                double score = Math.Abs(m.FreeShare - plan.Free) / 0.04
                    + Math.Abs(m.Blocks - plan.Blocks) / (0.15 * plan.Blocks)
                    + Math.Abs(m.Waves - plan.Waves) / (0.25 * plan.Waves);
                // The peak tops its ten; the breather after it is clearly easier.
                if (plan.Role == LevelRole.Peak && m.Difficulty < decadeMax * 1.05) score += 20 + (decadeMax * 1.05 - m.Difficulty);
                if (plan.Role == LevelRole.Breather && m.Difficulty > peakBefore * BreatherShare) score += 20 + (m.Difficulty - peakBefore * BreatherShare);
                if (score < bestScore) (best, bestScore) = (new GeneratedLevel(n, line, shape.ToString(), report), score);
            }
        return best!;
    }

    public static string Family(string shape)
    {
        string name = shape.Split(' ', 2)[0] == "letter" ? "letter" : shape;
        int size = name.IndexOfAny("0123456789".ToCharArray());
        if (size > 0) name = name[..size].TrimEnd();
        return name.Replace(" (flat)", "");
    }
}

/// <summary>Where a level stands in the rhythm of its ten.</summary>
internal enum LevelRole { Lesson, Climb, Peak, Breather }
