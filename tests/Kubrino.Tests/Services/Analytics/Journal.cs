using System.Globalization;
using System.Text.Json;
using Kubrino.Platform.Sdk;

namespace Kubrino.Tests.Services.Analytics;

/// <summary>Reads what reached the local analytics services, in a compact comparable form.</summary>
internal static class Journal
{
    public static IReadOnlyList<AnalyticsRecord> Firebase(string name) => AnalyticsRecorder.Events(AnalyticsSink.Firebase, name);
    public static IReadOnlyList<AnalyticsRecord> AppsFlyer(string name) => AnalyticsRecorder.Events(AnalyticsSink.AppsFlyer, name);

    public static IReadOnlyList<string> EventNames(AnalyticsSink sink) =>
        AnalyticsRecorder.Records.Where(r => r.Sink == sink && r.Kind == AnalyticsRecordKind.Event).Select(r => r.Name).ToList();

    /// <summary>"name:type=value" for every parameter, joined with "|".</summary>
    public static string Describe(AnalyticsRecord record) =>
        string.Join("|", record.Parameters.Select(p => $"{p.Name}:{p.TypeName}={Format(p.Value)}"));

    private static string Format(object? value) => value switch
    {
        null => "null",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The "event" member of every event line of a journal file, in file order.</summary>
    public static IReadOnlyList<string> FileEvents(AnalyticsSink sink)
    {
        var path = AnalyticsRecorder.JournalPath(sink);
        if (!File.Exists(path)) return Array.Empty<string>();
        return File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
    }
}
