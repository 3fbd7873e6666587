namespace Kubrino.Platform.Sdk.Ads;

/// <summary>The kinds of ad the local network serves; scripted load outcomes can target one.</summary>
public enum AdFormat
{
    Banner = 0,
    /// <summary>A banner view of the 300 × 250 size.</summary>
    MediumRectangle = 1,
    Interstitial = 2,
    Rewarded = 3,
    AppOpen = 4,
    Native = 5,
}
