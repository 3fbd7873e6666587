namespace Kubrino.Platform.Sdk.Ads;

/// <summary>The revenue of one impression, in millionths of <see cref="CurrencyCode"/>.</summary>
public sealed class AdPaidValue(long valueMicros, AdPrecision precision, string currencyCode)
{
    public long ValueMicros { get; } = valueMicros;
    public AdPrecision Precision { get; } = precision;
    public string CurrencyCode { get; } = currencyCode;

    public override string ToString() => $"{ValueMicros} micro {CurrencyCode} ({Precision})";
}
