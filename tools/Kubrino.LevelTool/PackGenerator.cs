namespace Kubrino.LevelTool;

/// <summary>
/// Builds a level pack from a seed: the hand-made first levels, then generated ones along a
/// difficulty curve: growing boards, a breather every fifth level, longer dependency chains
/// later on, and full 10x10x10 boards near the end.
/// </summary>
internal static class PackGenerator
{
    /// <summary>The level shown in screenshots: a plain 5x5x5 cube.</summary>
    public const int ScreenshotLevel = 18;

    public static List<GeneratedLevel> Generate(int seed, int count)
    {
        if (count < HandMadeLevels.Lines.Length + 1) throw new ArgumentOutOfRangeException(nameof(count), $"a pack needs more than {HandMadeLevels.Lines.Length} levels");
        var rng = new Random(seed);
        var levels = new List<GeneratedLevel>(count);
        for (int i = 0; i < HandMadeLevels.Lines.Length; i++)
            levels.Add(new GeneratedLevel(i + 1, HandMadeLevels.Lines[i], "hand-made", LevelAnalyzer.Analyze(HandMadeLevels.Lines[i])));

        var recent = new Queue<string>();
        for (int n = HandMadeLevels.Lines.Length + 1; n <= count; n++)
        {
            var shape = PickShape(n, count, rng, recent);
            var blocks = DirectionAssigner.Assign(shape, ChainBias(n, count), rng);
            var line = LevelLine.Write(shape.Width, shape.Height, shape.Depth, blocks);
            var report = LevelAnalyzer.Analyze(line);
            if (!report.clearable) throw new InvalidOperationException($"level {n} ({shape}) came out unclearable: {report.error}");
            levels.Add(new GeneratedLevel(n, line, shape.ToString(), report));
            recent.Enqueue(Family(shape.Name));
            if (recent.Count > 6) recent.Dequeue();
        }
        return levels;
    }

    /// <summary>Progress through the generated part of the pack, 0 to 1.</summary>
    public static double Progress(int n, int count) => Math.Clamp((n - 11.0) / Math.Max(1, count - 11), 0, 1);

    /// <summary>The block count a level aims for.</summary>
    public static int TargetBlocks(int n, int count)
    {
        if (n <= 18)
            return n switch { 11 => 24, 12 => 40, 13 => 54, 14 => 64, 15 => 80, 16 => 100, 17 => 110, _ => 125 };
        double p = Math.Clamp((n - 19.0) / Math.Max(1, count - 19), 0, 1);
        double target = 110 + 890 * Math.Pow(p, 1.5);
        if (n % 5 == 0) target = Math.Max(100, target * 0.6);  // a breather
        else if (n % 10 == 7) target *= 1.2;                  // a peak before it
        return (int)Math.Min(1000, target);
    }

    /// <summary>Full 10x10x10 boards: every twentieth level from 240 on, and the last one.</summary>
    public static bool IsFullBoard(int n, int count) => n == count || (n >= 240 && n % 20 == 0 && n < count);

    /// <summary>How strongly the peeling prefers long chains: gentle early, demanding late.</summary>
    public static double ChainBias(int n, int count)
    {
        double bias = 0.12 + 0.73 * Progress(n, count);
        if (n % 5 == 0) bias -= 0.2;
        return Math.Clamp(bias, 0.05, 0.9);
    }

    private static Shape PickShape(int n, int count, Random rng, Queue<string> recent)
    {
        if (n == ScreenshotLevel) return ShapeLibrary.Box(5, 5, 5);
        if (IsFullBoard(n, count)) return ShapeLibrary.Box(10, 10, 10);
        int target = TargetBlocks(n, count);
        double jitter = 1 + (rng.NextDouble() - 0.5) * 0.2;
        int aim = n <= 18 ? target : (int)(target * jitter);
        // Close to the aim, from a family not seen in the last few levels when possible.
        double tolerance = n <= 18 ? 0.12 : 0.15;
        var near = ShapeLibrary.Variants.Where(s => Math.Abs(s.Count - aim) <= aim * tolerance && s.Count <= 1000).ToList();
        if (n >= 12) near = near.Where(s => s.Count >= 100 || target < 100).ToList();
        var fresh = near.Where(s => !recent.Contains(Family(s.Name))).ToList();
        var pool = fresh.Count > 0 ? fresh : near;
        if (pool.Count == 0) pool = ShapeLibrary.Variants.OrderBy(s => Math.Abs(s.Count - aim)).Take(5).ToList();
        // Pick a family first so that families with many sizes (boxes) do not crowd out the rest.
        var families = pool.Select(s => Family(s.Name)).Distinct().OrderBy(f => f, StringComparer.Ordinal).ToList();
        var family = families[rng.Next(families.Count)];
        var choices = pool.Where(s => Family(s.Name) == family).ToList();
        return choices[rng.Next(choices.Count)];
    }

    private static string Family(string name) => name.StartsWith("letter ", StringComparison.Ordinal) ? "letter" : name.Replace(" (flat)", "");
}
