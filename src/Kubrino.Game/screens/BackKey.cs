namespace Kubrino.Game;

/// <summary>
/// The back key a phone has, on Esc: it closes the pop-up on top as its close button would, opens
/// the pause pop-up during play, and does nothing on the main screen or over a result. It never
/// quits the game.
/// </summary>
public class BackKey : MonoBehaviour
{
    /// <summary>Front-end key codes of Esc and of a device's back key.</summary>
    public const int EscapeKey = 256, DeviceBackKey = 4;

    public UIManager? ui;

    protected override void Update()
    {
        if (Input.GetKeyDown(EscapeKey) || Input.GetKeyDown(DeviceBackKey)) Back();
    }

    /// <summary>What one press of the back key does; false when it does nothing here.</summary>
    public bool Back()
    {
        if (ui == null) return false;
        // Topmost first: the later a screen is in the canvas, the higher it draws.
        if (Shown(ui.limitLevelScreen) is LimitLevelScreen limit) limit.OKClick();
        else if (Shown(ui.ratingScreen) is UIRatingScreen rating) rating.CloseClick();
        else if (Shown(ui.privacyScreen) is UIPrivacyScreen privacy) privacy.CloseClick();
        else if (Shown(ui.controlsScreen) is UIControlsScreen controls) controls.CloseClick();
        else if (Shown(ui.settingScreen) is UISettingScreen settings) settings.BackClick();
        else if (Shown(ui.skinningScreen) is UISkinningScreen skins) skins.BackClick();
        else if (Shown(ui.levelSelectionScreen) is UILevelSelection levels) levels.BackClick();
        else if (InPlay()) ui.PauseClick();
        else return false;
        return true;
    }

    private bool InPlay() => PlayIsUp(ui!);

    /// <summary>
    /// Play is on: the HUD is up, with no pop-up over it, over a level that is neither won nor lost
    /// nor starting, and no full-screen ad has the game paused.
    /// </summary>
    public static bool PlayIsUp(UIManager ui)
    {
        var session = GamePlayManager.HasInstance ? GamePlayManager.Instance : null;
        return session != null && session.IsPlaying && session.IsDoneLoadLevel && !session.IsDone && !session.onPauseGame
            && Shown(ui.gameplayScreen) != null && Shown(ui.noInternetScreen) == null && Shown(ui.mainScreen) == null
            && Shown(ui.winPopup) == null && Shown(ui.loseScreen) == null && Shown(ui.breakSessionScreen) == null
            && Shown(ui.limitLevelScreen) == null && Shown(ui.ratingScreen) == null && Shown(ui.privacyScreen) == null
            && Shown(ui.settingScreen) == null && Shown(ui.skinningScreen) == null && Shown(ui.levelSelectionScreen) == null;
    }

    private static ScreenBase? Shown(ScreenBase? screen) => screen != null && screen.gameObject.activeInHierarchy ? screen : null;
}
