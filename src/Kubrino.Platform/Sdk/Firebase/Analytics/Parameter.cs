namespace Kubrino.Platform.Sdk.Firebase.Analytics;

/// <summary>A typed event parameter: text, 64-bit integer or double.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
    {
        Name = name ?? "";
        Value = value ?? "";
    }

    public Parameter(string name, long value)
    {
        Name = name ?? "";
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name ?? "";
        Value = value;
    }

    public string Name { get; }

    /// <summary>A string, a long or a double.</summary>
    public object Value { get; }

    internal AnalyticsParameter ToRecord() => new(Name, Value);

    public override string ToString() => $"{Name}={Value}";
}
