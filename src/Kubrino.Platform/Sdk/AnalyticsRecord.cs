namespace Kubrino.Platform.Sdk;

/// <summary>One call that reached a local analytics service, as the journal keeps it.</summary>
public sealed record AnalyticsRecord(
    AnalyticsSink Sink,
    AnalyticsRecordKind Kind,
    string Name,
    string? Value,
    IReadOnlyList<AnalyticsParameter> Parameters,
    DateTime Time)
{
    /// <summary>The first parameter called <paramref name="name"/>, or null.</summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p;
        return null;
    }

    public override string ToString() =>
        Kind == AnalyticsRecordKind.Event
            ? $"{Sink} {Name}({string.Join(", ", Parameters)})"
            : $"{Sink} {Kind} {Name}={Value}";
}
