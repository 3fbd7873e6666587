using System.Globalization;
using System.Text;

namespace Kubrino.LevelTool;

/// <summary>
/// The pack's difficulty curve: measures per level and per ten levels, the checks the curve is
/// designed to pass, the pace behind every timed level, and a plot of it all against level number.
/// </summary>
internal sealed class CurveReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Level(int Number, LevelReport Report, LevelMeasures Measures, LevelConfig? Config, string Line);

    public IReadOnlyList<Level> Levels { get; }

    public CurveReport(IReadOnlyList<string> lines, LevelConfigSO? config)
    {
        Levels = lines.Select((line, i) =>
        {
            var r = LevelAnalyzer.Analyze(line);
            var row = config?.levelConfigs.FirstOrDefault(c => c.level == i + 1);
            return new Level(i + 1, r, LevelMeasures.Of(r), row, line);
        }).ToList();
    }

    /// <summary>Ranges of ten: 1-10, 11-20, ...</summary>
    public IEnumerable<IReadOnlyList<Level>> Tens()
    {
        for (int from = 0; from < Levels.Count; from += 10)
            yield return Levels.Skip(from).Take(10).ToList();
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| levels | blocks | waves | free at start | difficulty | hardest (difficulty) | next (difficulty) |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var ten in Tens())
        {
            var hardest = ten.MaxBy(l => l.Measures.Difficulty)!;
            var next = hardest.Number < Levels.Count ? Levels[hardest.Number] : null;
            sb.AppendLine(string.Format(Inv, "| {0}–{1} | {2:0.#} | {3:0.#} | {4:0.00} | {5:0.0} | {6} ({7:0.0}) | {8} |",
                ten[0].Number, ten[^1].Number,
                Median(ten.Select(l => (double)l.Measures.Blocks)), Median(ten.Select(l => (double)l.Measures.Waves)),
                Median(ten.Select(l => l.Measures.FreeShare)), Median(ten.Select(l => l.Measures.Difficulty)),
                hardest.Number, hardest.Measures.Difficulty,
                next is null ? "–" : string.Format(Inv, "{0} ({1:0.0})", next.Number, next.Measures.Difficulty)));
        }
        return sb.ToString();
    }

    /// <summary>Every goal of the curve with whether the pack meets it; an empty failure list means all do.</summary>
    public List<(string goal, string? failure)> Checks()
    {
        var checks = new List<(string, string?)>();
        void Check(string goal, IEnumerable<string> failures)
        {
            var f = failures.ToList();
            checks.Add((goal, f.Count == 0 ? null : string.Join("; ", f.Take(6)) + (f.Count > 6 ? $"; and {f.Count - 6} more" : "")));
        }

        Check($"at least 320 levels ({Levels.Count})", Levels.Count >= 320 ? [] : [$"{Levels.Count} levels"]);
        Check("every level valid and clearable", Levels.Where(l => !l.Report.clearable).Select(l => $"level {l.Number}: {l.Report.error ?? $"{l.Report.stuckBlocks} stuck"}"));
        Check("at most 1,000 blocks a level", Levels.Where(l => l.Measures.Blocks > 1000).Select(l => $"level {l.Number}: {l.Measures.Blocks}"));
        var tens = Tens().Where(t => t[0].Number >= 11).ToList();
        Check("from 11 on, every ten levels: median free share at most 0.60",
            tens.Where(t => Median(t.Select(l => l.Measures.FreeShare)) > 0.60).Select(t => $"{t[0].Number}–{t[^1].Number}"));
        Check("from 41 on, every ten levels: median free share at most 0.45 and median waves at least 6",
            tens.Where(t => t[0].Number >= 41 && (Median(t.Select(l => l.Measures.FreeShare)) > 0.45 || Median(t.Select(l => (double)l.Measures.Waves)) < 6))
                .Select(t => $"{t[0].Number}–{t[^1].Number}"));
        Check($"every ten levels from 11: the hardest is one of its last three, and the next level has at most {PackGenerator.BreatherShare:0%} of its difficulty",
            tens.SelectMany(t =>
            {
                var hardest = t.MaxBy(l => l.Measures.Difficulty)!;
                var problems = new List<string>();
                if (hardest.Number < t[^1].Number - 2) problems.Add($"{t[0].Number}–{t[^1].Number}: the hardest is level {hardest.Number}");
                if (hardest.Number < Levels.Count && Levels[hardest.Number].Measures.Difficulty > hardest.Measures.Difficulty * PackGenerator.BreatherShare)
                    problems.Add($"level {hardest.Number + 1} is not clearly easier than {hardest.Number}");
                return problems;
            }));
        Check("no plain box (every cell of the grid filled) from 11 to 99",
            Levels.Where(l => l.Number is >= 11 and < 100 && l.Measures.FullBox).Select(l => $"level {l.Number}"));
        Check("no two consecutive levels on the same board shape",
            Levels.Skip(1).Where(l => PackGenerator.Occupancy(l.Line) == PackGenerator.Occupancy(Levels[l.Number - 2].Line)).Select(l => $"levels {l.Number - 1} and {l.Number}"));
        Check($"from 15 on, at least {RankMinBlocks} blocks (every level counts for the rank)",
            Levels.Where(l => l.Number >= 15 && l.Measures.Blocks < RankMinBlocks).Select(l => $"level {l.Number}: {l.Measures.Blocks}"));
        if (Levels.Any(l => l.Config is not null))
        {
            var limited = Levels.Where(l => l.Config?.mode == GameMode.LimitMove).ToList();
            Check("every limited-moves level: moves at least its blocks",
                limited.Where(l => l.Config!.Value.moves < l.Measures.Blocks).Select(l => $"level {l.Number}: {l.Config!.Value.moves} for {l.Measures.Blocks}"));
            Check("the slack (moves - blocks) never grows along the pack",
                limited.Skip(1).Select((l, i) => (l, prev: limited[i])).Where(p => Slack(p.l) > Slack(p.prev))
                    .Select(p => $"level {p.l.Number}: slack {Slack(p.l)} after {Slack(p.prev)} on {p.prev.Number}"));
            Check("every timed level: time at least the scripted player's time",
                Timed().Where(t => t.config.time < t.run.Seconds).Select(t => $"level {t.level.Number}: {t.config.time} s for {t.run.Seconds:0} s"));
        }
        return checks;
    }

    /// <summary>The blocks from which a level counts for the rank (the shipped remote default).</summary>
    public const int RankMinBlocks = 100;

    private static int Slack(Level l) => l.Config!.Value.moves - l.Measures.Blocks;

    private List<(Level level, LevelConfig config, ScriptedPlayer.Run run)>? _timed;

    public List<(Level level, LevelConfig config, ScriptedPlayer.Run run)> Timed() =>
        _timed ??= Levels.Where(l => l.Config?.mode == GameMode.LimitTime && l.Report.clearable)
            .Select(l => (l, l.Config!.Value, ScriptedPlayer.Play(l.Line))).ToList();

    public string TimedTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | blocks | turns | looks | pace, s per block | scripted time, s | limit, s | limit / scripted |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var (level, config, run) in Timed())
            sb.AppendLine(string.Format(Inv, "| {0} | {1} | {2} | {3} | {4:0.00} | {5:0} | {6:0} | {7:0.00} |",
                level.Number, level.Measures.Blocks, run.Turns, Math.Round(run.Looks), run.Pace, run.Seconds, config.time, config.time / run.Seconds));
        return sb.ToString();
    }

    public string MovesSummary()
    {
        var limited = Levels.Where(l => l.Config?.mode == GameMode.LimitMove).ToList();
        if (limited.Count == 0) return "";
        var sb = new StringBuilder();
        sb.AppendLine("| levels | limited-moves levels | slack (moves - blocks) |");
        sb.AppendLine("|---|---|---|");
        foreach (var group in limited.GroupBy(l => (l.Number - 1) / 50))
        {
            var slacks = group.Select(Slack).ToList();
            sb.AppendLine(string.Format(Inv, "| {0}–{1} | {2} | {3}–{4} |", group.Key * 50 + 1, group.Key * 50 + 50, slacks.Count, slacks.Max(), slacks.Min()));
        }
        return sb.ToString();
    }

    /// <summary>Three panels over level number: difficulty, blocks and free share at the start.</summary>
    public string Svg()
    {
        const int W = 960, PanelH = 180, Left = 60, Right = 20, Top = 30, Gap = 40;
        int count = Levels.Count, height = Top + 3 * PanelH + 2 * Gap + 40;
        double X(int n) => Left + (W - Left - Right) * (n - 1.0) / Math.Max(1, count - 1);
        var sb = new StringBuilder();
        sb.Append(Inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{W}\" height=\"{height}\" viewBox=\"0 0 {W} {height}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        sb.Append(Inv, $"<rect width=\"{W}\" height=\"{height}\" fill=\"#ffffff\"/>\n");
        double maxDifficulty = Math.Ceiling(Levels.Max(l => l.Measures.Difficulty) / 20) * 20;
        var panels = new (string title, string colour, double max, string format, Func<Level, double> value)[]
        {
            ("difficulty", "#c0392b", maxDifficulty, "0", l => l.Measures.Difficulty),
            ("blocks", "#2c6fbb", 1000, "0", l => l.Measures.Blocks),
            ("free share at start", "#27885a", 1, "0.0", l => l.Measures.FreeShare),
        };
        for (int p = 0; p < panels.Length; p++)
        {
            var (title, colour, max, format, value) = panels[p];
            int top = Top + p * (PanelH + Gap), bottom = top + PanelH;
            double Y(double v) => bottom - PanelH * Math.Clamp(v / max, 0, 1);
            sb.Append(Inv, $"<text x=\"{Left}\" y=\"{top - 8}\" font-weight=\"bold\" fill=\"{colour}\">{title}</text>\n");
            for (int g = 0; g <= 4; g++)
            {
                double v = max * g / 4, y = Y(v);
                sb.Append(Inv, $"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{W - Right}\" y2=\"{y:0.#}\" stroke=\"#dddddd\"/>\n");
                sb.Append(Inv, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#555555\">{v.ToString(format, Inv)}</text>\n");
            }
            for (int n = 50; n <= count; n += 50)
                sb.Append(Inv, $"<line x1=\"{X(n):0.#}\" y1=\"{top}\" x2=\"{X(n):0.#}\" y2=\"{bottom}\" stroke=\"#eeeeee\"/>\n");
            sb.Append(Inv, $"<rect x=\"{Left}\" y=\"{top}\" width=\"{W - Left - Right}\" height=\"{PanelH}\" fill=\"none\" stroke=\"#888888\"/>\n");
            sb.Append("<polyline fill=\"none\" stroke=\"").Append(colour).Append("\" stroke-width=\"1.5\" points=\"");
            foreach (var l in Levels) sb.Append(Inv, $"{X(l.Number):0.#},{Y(value(l)):0.#} ");
            sb.Append("\"/>\n");
        }
        int axis = Top + 3 * PanelH + 2 * Gap;
        for (int n = 50; n <= count; n += 50)
            sb.Append(Inv, $"<text x=\"{X(n):0.#}\" y=\"{axis + 16}\" text-anchor=\"middle\" fill=\"#555555\">{n}</text>\n");
        sb.Append(Inv, $"<text x=\"{X(1):0.#}\" y=\"{axis + 16}\" text-anchor=\"middle\" fill=\"#555555\">1</text>\n");
        sb.Append(Inv, $"<text x=\"{W / 2}\" y=\"{axis + 34}\" text-anchor=\"middle\">level</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    public string Markdown(string svgName, string command)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# The level pack and its difficulty curve");
        sb.AppendLine();
        sb.AppendLine($"Made by the level tool from the shipped pack; regenerate it with `{command}`. Do not edit it by hand.");
        sb.AppendLine();
        sb.AppendLine("## Measures");
        sb.AppendLine();
        sb.AppendLine("- **blocks**: the cubes on the board.");
        sb.AppendLine("- **waves**: remove every block whose path to the grid's edge is clear, all at once, and again, until the board is empty; the number of rounds is how deep the chain of blocked blocks goes.");
        sb.AppendLine("- **free at start**: the share of blocks whose path is clear before any tap.");
        sb.AppendLine($"- **difficulty**: `{LevelMeasures.Formula}`. The depth of the chain leads (by its square root, so the tenth wave adds less than the second); a board where few blocks can leave at first counts up to twice a board that is all free; size adds by its logarithm, the work of finding each free block.");
        sb.AppendLine($"- **rhythm**: in every ten levels the hardest comes last (on the tenth, at worst one of the last three) and the level after it is *clearly easier*: at most {PackGenerator.BreatherShare:0%} of the hardest one's difficulty.");
        sb.AppendLine($"- **pace** of a timed level: a scripted player looks at the board from one of the eight corner views, taps every block it sees whose path is clear ({ScriptedPlayer.TapSeconds} s a tap, plus {ScriptedPlayer.LookSeconds} s for each block in view it looks at to find one: the blocks in view over the free ones in view) and, when it sees none, turns the board to the corner view that shows the most ({ScriptedPlayer.TurnSeconds} s a turn). A block is seen when the line from its middle towards the eye crosses no other block. The pace is its seconds per block; the time limit is 10 s plus its time times an allowance that falls from 2 at level 12 to 1.4 on the last level, rounded up to 5 s.");
        sb.AppendLine("- **moves** of a limited-moves level: its blocks plus a slack of 12 at level 11 falling to 4 on the last level, so a player who never taps a blocked block always wins.");
        sb.AppendLine();
        sb.AppendLine("Levels 1 to 10 and the extra-moves lesson on 11 are drawn by hand; 12 to 14 are the first limited boards (moves, moves, time) with a few dozen blocks; from 15 on every board has at least 100 blocks, so it counts for the rank. The generator never uses the same shape family twice in a row, and no plain box before level 100.");
        sb.AppendLine();
        sb.AppendLine($"![difficulty, blocks and free share against level number]({svgName})");
        sb.AppendLine();
        sb.AppendLine("## Per ten levels (medians)");
        sb.AppendLine();
        sb.Append(Table());
        sb.AppendLine();
        sb.AppendLine("## Checks");
        sb.AppendLine();
        foreach (var (goal, failure) in Checks())
            sb.AppendLine(failure is null ? $"- met: {goal}" : $"- **not met**: {goal}: {failure}");
        sb.AppendLine();
        sb.AppendLine("## Limited moves");
        sb.AppendLine();
        sb.Append(MovesSummary());
        sb.AppendLine();
        sb.AppendLine("## Timed levels");
        sb.AppendLine();
        sb.Append(TimedTable());
        return sb.ToString();
    }
}
