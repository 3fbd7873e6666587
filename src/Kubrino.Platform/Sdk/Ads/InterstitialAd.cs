namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A full-screen ad for one ad unit. Load it, wait for <see cref="FullScreenAd.Loaded"/>, show it
/// once; a new load makes it usable again. Every event is raised on the SDK thread.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(AdFormat.Interstitial, adUnitId) { }

    public override void Show() => AdScreen.ShowFullScreen(_slot, this, FullScreenAdKind.Interstitial, null);

    public override string ToString() => $"InterstitialAd({_slot.AdUnitId})";
}
