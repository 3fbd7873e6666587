namespace Kubrino.Platform.Sdk.Ads;

/// <summary>A scripted answer to one load, for the deterministic mode.</summary>
public sealed record AdLoadOutcome
{
    public AdLoadOutcomeKind Kind { get; init; }
    /// <summary>For <see cref="AdLoadOutcomeKind.Error"/>; the other failures use the settings' codes.</summary>
    public int ErrorCode { get; init; }
    public string Message { get; init; } = "";
    /// <summary>Fill only: the adapter that fills, else <see cref="AdNetwork.AdapterClassName"/>.</summary>
    public string? AdapterClassName { get; init; }
    /// <summary>Fill only: the impression's value in micros, else the format's usual value.</summary>
    public long? ValueMicros { get; init; }

    public static AdLoadOutcome Fill(string? adapterClassName = null, long? valueMicros = null) =>
        new() { Kind = AdLoadOutcomeKind.Fill, AdapterClassName = adapterClassName, ValueMicros = valueMicros };

    public static AdLoadOutcome NoFill() => new() { Kind = AdLoadOutcomeKind.NoFill };

    public static AdLoadOutcome NetworkError() => new() { Kind = AdLoadOutcomeKind.NetworkError };

    public static AdLoadOutcome Error(int code, string message) => new() { Kind = AdLoadOutcomeKind.Error, ErrorCode = code, Message = message };
}
