namespace Kubrino.Game;

/// <summary>The game's ad format of a paid impression.</summary>
public enum AdType
{
    inter = 0,
    banner = 1,
    video = 2,
    native = 3,
}
