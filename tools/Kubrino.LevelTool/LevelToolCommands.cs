/*
 * Runs the level tool from its arguments: Run picks a command by the first word and hands it the
 * rest. Generate builds a pack with PackGenerator and writes it, while Validate, Stats and Curve
 * read a pack back as lines and report on it. The commands share no mutable state and meet only
 * through the files they read and write. Their return values are exit codes: 0 for success, 1 when
 * a pack was read but fails its checks, 2 through Fail for bad arguments or unreadable input.
 */
using System.Globalization;

namespace Kubrino.LevelTool;

/// <summary>The command line: generate, validate and stats.</summary>
internal static class LevelToolCommands
{
    public const int DefaultSeed = 4;
    /// <summary>
    /// The count shapes the curve as well as the length: PackGenerator scales progress by it and
    /// makes the last level a full board. A pack of 200 is therefore not the first 200 levels of a
    /// pack of 320.
    /// </summary>
    public const int DefaultCount = 320;

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so moving them shifts the
    /// printed text.
    /// </summary>
    private const string Usage = """
        usage:
          generate [--seed N] [--count N] --out LEVELS.txt [--config LEVEL_CONFIG.json]
              writes a level pack (and its configuration rows; the spreadsheet settings of an
              existing configuration file are kept)
          validate LEVELS.txt
              checks every line: format, block count, and that the board can be cleared
          stats LEVELS.txt [--levels]
              size, blocks and difficulty per level range (--levels: one line per level)
          curve LEVELS.txt [--config LEVEL_CONFIG.json] [--doc DOC.md]
              the difficulty curve per ten levels, its checks, and the pace behind every timed
              level; --doc also writes the page and its plot (DOC's name with "-curve.svg")
        """;

    /// <summary>The one command that remakes docs/levels.md from the shipped pack.</summary>
    public const string CurveCommand = "dotnet run --project tools/Kubrino.LevelTool -- curve assets/levels.txt --config assets/level_config.json --doc docs/levels.md";

    public static int Run(string[] args)
    {
        if (args.Length == 0) return Fail(Usage);
        try
        {
            return args[0] switch
            {
                "generate" => Generate(args[1..]),
                "validate" => args.Length == 2 ? Validate(args[1]) : Fail(Usage),
                "stats" => args.Length >= 2 ? Stats(args[1], args.Contains("--levels")) : Fail(Usage),
                "curve" => args.Length >= 2 ? Curve(args[1], args[2..]) : Fail(Usage),
                "help" or "--help" or "-h" => Print(Usage),
                _ => Fail($"unknown command \"{args[0]}\"\n{Usage}"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException)
        {
            // Covers missing or locked files, numbers that do not parse or fit an int, and options
            // without a value. InvalidOperationException is not in the filter, so a broken
            // internal promise, such as a board that comes out unclearable, leaves Run as an
            // exception.
            return Fail(e.Message);
        }
    }

    private static int Generate(string[] args)
    {
        int seed = DefaultSeed, count = DefaultCount;
        string? outPath = null, configPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read again as an option: with "--seed
            // 7 --out a.txt", i goes from 0 to 1 here and the loop moves on to 2. At the end of
            // the arguments i stays put, so the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--count": count = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--out": outPath = Value(); break;
                case "--config": configPath = Value(); break;
                default: return Fail($"unknown option \"{args[i]}\"\n{Usage}");
            }
        }
        if (outPath is null) return Fail("generate needs --out\n" + Usage);

        // Throws for a count below 12, because the eleven hand-made levels must be followed by at
        // least one generated level. Nothing has been written by then.
        var levels = PackGenerator.Generate(seed, count);
        // No line break after the last level: a trailing one would read as an extra, empty level.
        File.WriteAllText(outPath, string.Join('\n', levels.Select(l => l.Line)));
        foreach (var l in levels)
        {
            var m = LevelMeasures.Of(l.Report);
            // Progress goes to the error stream, which keeps standard output to the summary lines.
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0,3}: {1}, waves {2}, free {3:0.00}, difficulty {4:0.0}", l.Number, l.Shape, m.Waves, m.FreeShare, m.Difficulty));
        }
        Console.WriteLine($"wrote {levels.Count} levels (seed {seed}) to {outPath}");

        if (configPath is not null)
        {
            // Must be read before the write below replaces the same file, or the settings to keep
            // would be lost.
            LevelConfigSO? settings = File.Exists(configPath) ? LevelConfigAsset.FromJson(File.ReadAllText(configPath), configPath) : null;
            var asset = ConfigBuilder.Build(levels, seed, settings);
            var json = ConfigFile.Write(asset);
            // Parses the new JSON back and compares row counts before touching the file, so a
            // failed round trip leaves an existing configuration as it was. The level pack has
            // already been written at this point.
            var check = LevelConfigAsset.FromJson(json);
            if (check.levelConfigs.Count != levels.Count) throw new InvalidOperationException("the configuration did not read back");
            File.WriteAllText(configPath, json);
            var modes = asset.levelConfigs.GroupBy(r => r.mode).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}");
            Console.WriteLine($"wrote {asset.levelConfigs.Count} configuration rows ({string.Join(", ", modes)}) to {configPath}");
        }
        return 0;
    }

    private static int Validate(string path)
    {
        var lines = LevelText.SplitLines(File.ReadAllText(path));
        int bad = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var report = LevelAnalyzer.Analyze(lines[i]);
            if (report.clearable) continue;
            bad++;
            // The analyzer's own error comes first; without one, the line was readable but holds
            // no blocks or has blocks that never get free.
            string why = report.error ?? (report.blocks == 0 ? "no blocks" : $"cannot be cleared: {report.stuckBlocks} of {report.blocks} blocks block each other");
            // Matches the analyzer's exact wording, so changing that text there silently drops
            // this hint.
            if (report.error == "empty line" && i == lines.Length - 1) why += " (the file ends with a line break)";
            Console.WriteLine($"level {i + 1}: {why}");
        }
        if (bad == 0)
        {
            Console.WriteLine($"{lines.Length} levels: all valid and clearable");
            return 0;
        }
        Console.WriteLine($"{bad} of {lines.Length} levels are invalid or cannot be cleared");
        return 1;
    }

    private static int Curve(string path, string[] args)
    {
        string? configPath = null, docPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--config": configPath = Value(); break;
                case "--doc": docPath = Value(); break;
                default: return Fail($"unknown option \"{args[i]}\"\n{Usage}");
            }
        }
        var lines = LevelText.SplitLines(File.ReadAllText(path));
        // Without a configuration the report gets null, and the moves and timed sections below are
        // skipped.
        var config = configPath is null ? null : LevelConfigAsset.FromJson(File.ReadAllText(configPath), configPath);
        var report = new CurveReport(lines, config);
        Console.WriteLine(LevelMeasures.Formula);
        Console.WriteLine();
        Console.Write(report.Table());
        Console.WriteLine();
        var checks = report.Checks();
        // A null failure means the goal is met; otherwise it holds the reason.
        foreach (var (goal, failure) in checks)
            Console.WriteLine(failure is null ? $"met: {goal}" : $"NOT MET: {goal}: {failure}");
        if (config is not null)
        {
            Console.WriteLine();
            Console.Write(report.MovesSummary());
            Console.WriteLine();
            Console.WriteLine($"pace: {ScriptedPlayer.TapSeconds} s a tap, {ScriptedPlayer.LookSeconds} s a look, {ScriptedPlayer.TurnSeconds} s a turn of the board");
            Console.Write(report.TimedTable());
        }
        if (docPath is not null)
        {
            // The full path is taken first so that a bare "levels.md" still has a directory.
            // "docs/levels.md" gives "levels-curve.svg" in the same docs directory, which is why
            // the page needs only the file name.
            string svgPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(docPath))!, Path.GetFileNameWithoutExtension(docPath) + "-curve.svg");
            File.WriteAllText(svgPath, report.Svg());
            File.WriteAllText(docPath, report.Markdown(Path.GetFileName(svgPath), CurveCommand));
            Console.WriteLine($"wrote {docPath} and {svgPath}");
        }
        // Unmet goals change only the exit code; the page and plot are written either way.
        return checks.All(c => c.failure is null) ? 0 : 1;
    }

    private static int Stats(string path, bool perLevel)
    {
        var lines = LevelText.SplitLines(File.ReadAllText(path));
        var reports = lines.Select(LevelAnalyzer.Analyze).ToList();
        var inv = CultureInfo.InvariantCulture;
        if (perLevel)
        {
            Console.WriteLine("level  size      blocks  rounds  blocked  blockers  difficulty");
            for (int i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                // An invalid line still takes up its number, so later rows keep their level
                // numbers.
                if (!r.valid) { Console.WriteLine($"{i + 1,5}  invalid: {r.error}"); continue; }
                Console.WriteLine(string.Format(inv, "{0,5}  {1,-8}  {2,6}  {3,6}  {4,6:P0}  {5,8:F2}  {6,10:F2}",
                    i + 1, $"{r.width}x{r.height}x{r.depth}", r.blocks, r.rounds, r.blockedAtStart, r.meanBlockers, r.difficulty));
            }
            Console.WriteLine();
        }

        Console.WriteLine("levels     count  blocks min  median   max  >=100  rounds (mean)  blocked (mean)  difficulty (mean)");
        foreach (var (from, to) in Ranges(reports.Count))
        {
            // Both ends are 1-based and inclusive: 12 to 25 skips 11 reports and takes 14.
            var slice = reports.Skip(from - 1).Take(to - from + 1).Where(r => r.valid).ToList();
            // A range with no valid level would make the indexing and averages below throw.
            if (slice.Count == 0) continue;
            // Sorted so that the first is the minimum and the last the maximum. For an even count
            // the median is the upper middle one: of 14, index 7, the eighth.
            var blocks = slice.Select(r => r.blocks).OrderBy(b => b).ToList();
            Console.WriteLine(string.Format(inv, "{0,-9}  {1,5}  {2,10}  {3,6}  {4,4}  {5,5}  {6,13:F1}  {7,14:P0}  {8,17:F2}",
                $"{from}-{to}", slice.Count, blocks[0], blocks[blocks.Count / 2], blocks[^1], blocks.Count(b => b >= 100),
                slice.Average(r => r.rounds), slice.Average(r => r.blockedAtStart), slice.Average(r => r.difficulty)));
        }
        // Counts by clearable, as Validate does, while the block total takes in valid boards that
        // cannot be cleared.
        int invalid = reports.Count(r => !r.clearable);
        Console.WriteLine($"{reports.Count} levels, {reports.Where(r => r.valid).Sum(r => r.blocks)} blocks in all, {invalid} invalid or uncleared");
        return invalid == 0 ? 0 : 1;
    }

    private static IEnumerable<(int from, int to)> Ranges(int count)
    {
        // Each number starts a range that ends just before the next. Level 11, the last hand-made
        // one, stands alone, and generated levels start at 12.
        int[] edges = { 1, 11, 12, 26, 51, 101, 151, 201, 251, 301 };
        for (int i = 0; i < edges.Length && edges[i] <= count; i++)
        {
            // The last range is cut at the count: 30 levels give 1-10, 11-11, 12-25 and 26-30, and
            // the loop stops at 51.
            int to = i + 1 < edges.Length ? Math.Min(count, edges[i + 1] - 1) : count;
            yield return (edges[i], to);
        }
    }

    private static int Print(string text)
    {
        Console.WriteLine(text);
        return 0;
    }

    private static int Fail(string text)
    {
        Console.Error.WriteLine(text);
        return 2;
    }
}
