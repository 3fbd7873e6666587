namespace Kubrino.Game;

/// <summary>The mediation platform an ad came through; the name is what revenue reports send.</summary>
public enum AdsPlatform
{
    applovinmax = 0,
    googleadmob = 1,
    ironsource = 2,
}
