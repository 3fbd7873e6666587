/*
 * Drives one fuzz target from the command line until its time is up. Main finds the target, builds
 * the shared context and the seeds, then generates cases in batches, applies their edits and runs
 * the target on each result. Exceptions are reduced to a kind, which Keep counts in a dictionary
 * and saves to disk on first sight. The exit code is 0 for no findings, 1 for some and 2 for bad
 * arguments.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Kubrino.Fuzz;

/// <summary>
/// Runs one fuzz target for a bounded time: FsCheck generates cases (a shipped seed and a few
/// edits), the target's reader runs on each, and every exception it lets out or promise it breaks
/// is a finding, kept once per kind under fuzz/findings/TARGET/.
///
///   dotnet run --project fuzz/Kubrino.Fuzz -- TARGET SECONDS [--seed N]
/// </summary>
internal static class Program
{
    private const int BatchSize = 500;

    private static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out var seconds) || seconds <= 0)
            return Usage();
        var target = Targets.All.FirstOrDefault(t => t.Name == args[0]);
        if (target is null) return Usage();
        // Without a readable --seed the tick count is used. The start line prints the value, so
        // the same sequence of cases can be asked for again.
        ulong seed = args.Length >= 4 && args[2] == "--seed" && ulong.TryParse(args[3], out var s) ? s : (ulong)Environment.TickCount64;

        var root = RepoRoot();
        using var context = new FuzzContext(root);
        var seeds = target.Seeds(context);
        var findingsDir = Path.Combine(root, "fuzz", "findings", target.Name);
        var gen = Mutations.Cases(seeds.Count);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        long executions = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"fuzz: {target.Name} ({target.Reader}), {seeds.Count} seeds, {seconds} s, seed {seed}");

        for (ulong batch = 0; clock.Elapsed.TotalSeconds < seconds; batch++)
        {
            // The second number is odd and differs per batch (1, 3, 5 and so on), so batches draw
            // different cases while a given seed still repeats them.
            foreach (var c in gen.Sample(100, new Rnd(seed, 2 * batch + 1), BatchSize))
            {
                var input = Mutations.Apply(c, seeds);
                executions++;
                string? kind = null, detail = null;
                try
                {
                    target.Run(context, input);
                }
                catch (Finding f)
                {
                    kind = "finding: " + f.Kind;
                    detail = f.Message;
                }
                catch (Exception e)
                {
                    // Kind: the exception's type and the first frame of our own code it passed.
                    var frames = e.StackTrace?.Split('\n').Select(l => l.Trim()).ToArray() ?? [];
                    // Falls back to the topmost frame, then to an empty text, when no frame
                    // belongs to the project.
                    var frame = frames.FirstOrDefault(l => l.StartsWith("at Kubrino.", StringComparison.Ordinal) || l.StartsWith("at games.", StringComparison.Ordinal))
                                ?? frames.FirstOrDefault() ?? "";
                    // Cuts the source path and line number off the frame, so crashes of one type
                    // in one method count as a single kind.
                    int source = frame.IndexOf(" in ", StringComparison.Ordinal);
                    if (source > 0) frame = frame[..source];
                    kind = $"crash: {e.GetType().FullName} {frame}";
                    detail = e.ToString();
                }
                if (kind is not null && Keep(findingsDir, seen, kind, detail!, input))
                    Console.WriteLine($"fuzz: {target.Name}: new {kind}");
                // Checked after each case as well, so a slow target doesn't run a whole batch past
                // its time.
                if (clock.Elapsed.TotalSeconds >= seconds) break;
            }
            context.Tidy();
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"fuzz: {target.Name}: {executions} executions in {elapsed:F0} s ({executions / elapsed:F0}/s); "
                          + $"{seen.Count} kinds of finding, {seen.Values.Sum()} inputs" + (seen.Count > 0 ? $", kept in {findingsDir}" : ""));
        foreach (var (kind, count) in seen) Console.WriteLine($"fuzz:   {count,7} x {kind}");
        return seen.Count == 0 ? 0 : 1;
    }

    /// <summary>Counts a finding; keeps the first input of each kind. True when the kind is new.</summary>
    private static bool Keep(string dir, Dictionary<string, int> seen, string kind, string detail, byte[] input)
    {
        // Counts live for one run only; a later run that meets the same kind writes its files
        // again.
        if (seen.TryGetValue(kind, out var n))
        {
            seen[kind] = n + 1;
            return false;
        }
        seen[kind] = 1;
        Directory.CreateDirectory(dir);
        // A kind holds spaces, colons and signatures that don't suit a file name. Twelve hex
        // digits of its hash do, and the same kind gets the same name in every run.
        var name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(kind)))[..12].ToLowerInvariant();
        File.WriteAllBytes(Path.Combine(dir, name + ".input"), input);
        File.WriteAllText(Path.Combine(dir, name + ".txt"), kind + "\n\n" + detail + "\n");
        return true;
    }

    private static string RepoRoot()
    {
        // Searches upwards from the working directory first, then from the program's own folder,
        // so a start from elsewhere can still find the root.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kubrino.sln"))) return d.FullName;
        throw new InvalidOperationException("run inside the repository: Kubrino.sln not found");
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Kubrino.Fuzz TARGET SECONDS [--seed N]");
        Console.Error.WriteLine("targets:");
        foreach (var t in Targets.All) Console.Error.WriteLine($"  {t.Name,-18} {t.Reader}");
        return 2;
    }
}
