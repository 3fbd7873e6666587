namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Where a banner view sits: centred horizontally at the top or bottom edge.</summary>
public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}
