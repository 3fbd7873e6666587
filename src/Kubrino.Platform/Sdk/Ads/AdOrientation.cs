/*
 * Passed to AppOpenAd.Load, which keeps it on the ad without forwarding it to the load.
 */
namespace Kubrino.Platform.Sdk.Ads;

public enum AdOrientation
{
    Portrait = 0,
    Landscape = 1,
}
