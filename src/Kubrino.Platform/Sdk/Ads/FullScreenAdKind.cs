/*
 * Selects the view's texts and whether it runs a video.
 */
namespace Kubrino.Platform.Sdk.Ads;

public enum FullScreenAdKind
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
}
