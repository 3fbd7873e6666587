namespace Kubrino.Game;

/// <summary>Who opened the rating prompt.</summary>
public enum ShowRateOpenBy
{
    user = 0,
    auto = 1,
}
