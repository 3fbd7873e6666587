namespace Kubrino.Game;

/// <summary>The rating prompt; this issue needs only whether it was opened automatically.</summary>
public class UIRatingScreen : ScreenBase
{
    public bool isAutoOpen;
}
