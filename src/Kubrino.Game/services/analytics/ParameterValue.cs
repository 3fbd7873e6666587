namespace Kubrino.Game;

/// <summary>Fixed placement and screen names.</summary>
public enum ParameterValue
{
    IntersAds = 0,
    RewardedAds = 1,
    ad_break = 2,
}
