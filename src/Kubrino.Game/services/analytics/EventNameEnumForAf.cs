namespace Kubrino.Game;

/// <summary>AppsFlyer event names; each enumerator's name is the name sent.</summary>
public enum EventNameEnumForAf
{
    af_ad_view = 0,
    video_rewarded = 1,
    show_interstitial = 2,
    show_video = 3,
}
