namespace Kubrino.Game;

/// <summary>
/// The controls card over the settings: what the mouse and each key do, one row a control. Its
/// close button (or the back key) goes back to the settings.
/// </summary>
public class UIControlsScreen : ScreenBase
{
    /// <summary>The controls the card lists: the key (or mouse action) and what it does, both texts of the text table.</summary>
    public static readonly (string key, string action)[] MouseRows =
    [
        (GameTexts.ControlsClickKey, GameTexts.ControlsClickAction),
        (GameTexts.ControlsDragKey, GameTexts.ControlsTurnAction),
        (GameTexts.ControlsWheelKey, GameTexts.ControlsZoomAction),
    ];

    public static readonly (string key, string action)[] KeyRows =
    [
        (GameTexts.ControlsArrowKeys, GameTexts.ControlsTurnAction),
        (GameTexts.ControlsZoomKeys, GameTexts.ControlsZoomAction),
        (GameTexts.ControlsFocusKeys, GameTexts.ControlsFocusAction),
        (GameTexts.ControlsTapKeys, GameTexts.ControlsTapAction),
        (GameTexts.ControlsBombKeys, GameTexts.ControlsBombAction),
        (GameTexts.ControlsBoosterKeys, GameTexts.ControlsBoosterAction),
        (GameTexts.ControlsBackKey, GameTexts.ControlsBackAction),
        (GameTexts.ControlsFullScreenKeys, GameTexts.ControlsFullScreenAction),
        (GameTexts.ControlsScreenshotKey, GameTexts.ControlsScreenshotAction),
    ];

    public override bool OnBack()
    {
        CloseClick();
        return true;
    }

    public void CloseClick() => Hide();
}
