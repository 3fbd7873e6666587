namespace Kubrino.Game;

/// <summary>How a skin entry is unlocked.</summary>
public enum UnlockType
{
    /// <summary>Bought for its coin price.</summary>
    Coin = 0,
    /// <summary>Won by chance: the shop's random purchase or, for cube skins, the win screen's skin box.</summary>
    Random = 1,
}
