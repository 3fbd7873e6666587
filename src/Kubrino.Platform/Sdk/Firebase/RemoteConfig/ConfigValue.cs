using System.Globalization;

namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>
/// One remote value. Every value travels as text; the typed readers convert it and say whether
/// that worked, so a value of the wrong type can be refused instead of read as zero.
/// </summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueTexts = { "1", "true", "t", "yes", "y", "on" };
    private static readonly string[] FalseTexts = { "0", "false", "f", "no", "n", "off", "" };

    public ConfigValue(string? text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    /// <summary>The value as an integer, or 0 when it is not one.</summary>
    public long LongValue => TryGetLong(out var v) ? v : 0;

    /// <summary>The value as a number, or 0 when it is not one.</summary>
    public double DoubleValue => TryGetDouble(out var v) ? v : 0;

    /// <summary>The value as a boolean, or false when it is not one.</summary>
    public bool BooleanValue => TryGetBoolean(out var v) && v;

    /// <summary>A decimal integer, or a number with no fractional part that fits in 64 bits.</summary>
    public bool TryGetLong(out long value)
    {
        var s = StringValue.Trim();
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758e18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetDouble(out double value)
    {
        var s = StringValue.Trim();
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>"1", "true", "t", "yes", "y", "on" or "0", "false", "f", "no", "n", "off", "" (any case).</summary>
    public bool TryGetBoolean(out bool value)
    {
        var s = StringValue.Trim();
        foreach (var t in TrueTexts)
            if (string.Equals(s, t, StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        foreach (var f in FalseTexts)
            if (string.Equals(s, f, StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    public override string ToString() => StringValue;
}
