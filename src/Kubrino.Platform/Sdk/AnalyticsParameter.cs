namespace Kubrino.Platform.Sdk;

/// <summary>
/// One parameter as sent: <see cref="Value"/> is a string, a long or a double, or null for an
/// attribution map entry without a value.
/// </summary>
public readonly record struct AnalyticsParameter(string Name, object? Value)
{
    /// <summary>"string", "long", "double" or "null": the type written to the journal.</summary>
    public string TypeName => Value switch
    {
        null => "null",
        string => "string",
        long => "long",
        double => "double",
        _ => Value.GetType().Name,
    };

    public override string ToString() => $"{Name}={Value ?? "null"}";
}
