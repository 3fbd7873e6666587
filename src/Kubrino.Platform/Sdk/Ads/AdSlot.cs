namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The network-side state of one ad object. Guarded by <see cref="AdCore.Gate"/>. Every load and
/// destroy bumps <see cref="Generation"/>, so an answer to an older load is dropped.
/// </summary>
internal sealed class AdSlot(AdFormat format, string? adUnitId)
{
    public readonly AdFormat Format = format;
    public readonly string AdUnitId = adUnitId ?? "";
    public readonly int Epoch = AdCore.Epoch;

    public int Generation;
    public bool Loading, Loaded, Destroyed, Impressed;
    public ResponseInfo? Response;
    public long ValueMicros;

    /// <summary>Not destroyed, and made since the last engine reset.</summary>
    public bool Live => !Destroyed && Epoch == AdCore.Epoch;

    public bool IsLoaded
    {
        get { lock (AdCore.Gate) return Live && Loaded; }
    }

    public ResponseInfo? CurrentResponse
    {
        get { lock (AdCore.Gate) return Response; }
    }

    public AdPaidValue PaidValue() => new(ValueMicros, AdCore.Settings.Precision, AdCore.Settings.CurrencyCode);

    public string ShortId => AdUnitId.Length <= 6 ? AdUnitId : AdUnitId[^6..];
}
