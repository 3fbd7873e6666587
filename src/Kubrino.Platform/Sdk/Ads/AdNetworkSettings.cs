namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// How the local network behaves. Read when each load or show happens, so changes apply to the
/// next one. Reset to these defaults by every engine reset.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds from a load request to its answer (real-time mode).</summary>
    public float LatencySeconds { get; set; } = 1f;
    /// <summary>Seconds from <see cref="AdNetwork.Initialize"/> to its completion (real-time mode).</summary>
    public float InitializationSeconds { get; set; } = 0.3f;
    /// <summary>Share of loads that fill, 0..1.</summary>
    public float FillRate { get; set; } = 1f;
    public int NoFillErrorCode { get; set; } = AdErrorCode.NoFill;
    /// <summary>Reported by loads that complete while <see cref="Network.Reachability"/> is NotReachable.</summary>
    public int NetworkErrorCode { get; set; } = AdErrorCode.NetworkError;
    /// <summary>Share of shows of a loaded full-screen ad that fail, 0..1.</summary>
    public float ShowFailureRate { get; set; }
    public int ShowFailureErrorCode { get; set; } = AdErrorCode.ShowFailed;
    /// <summary>Unscaled seconds before a full-screen ad's close button appears.</summary>
    public float CloseButtonDelaySeconds { get; set; } = 3f;
    /// <summary>Unscaled seconds a rewarded video plays; the reward comes only at its end.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;
    public string CurrencyCode { get; set; } = "USD";
    public AdPrecision Precision { get; set; } = AdPrecision.Estimated;
}
