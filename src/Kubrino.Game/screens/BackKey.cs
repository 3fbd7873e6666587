namespace Kubrino.Game;

/// <summary>
/// The back key a phone has, on Esc: it closes the pop-up on top as its close button would, opens
/// the pause pop-up during play, and does nothing on the main screen or over a result. It never
/// quits the game.
/// </summary>
public class BackKey : MonoBehaviour
{
    /// <summary>Esc, and a device's own back key.</summary>
    public const Key EscapeKey = Key.Escape, DeviceBackKey = Key.Back;

    public UIManager? ui;
    /// <summary>The canvas the screens are built under; its sibling order is the order they stack in.</summary>
    public Transform? canvas;

    protected override void Update()
    {
        if (Input.GetKeyDown(EscapeKey) || Input.GetKeyDown(DeviceBackKey)) Back();
    }

    /// <summary>What one press of the back key does; false when it does nothing here.</summary>
    public bool Back()
    {
        if (ui == null) return false;
        // Topmost first: the later a screen is in the canvas, the higher it draws. A shown screen
        // that takes no part in the back key (the HUD, a result) lets the key look further down.
        if (canvas != null)
        {
            var screens = canvas.GetComponentsInChildren<ScreenBase>(includeInactive: true);
            for (int i = screens.Length - 1; i >= 0; i--)
                if (Shown(screens[i]) != null && screens[i].OnBack()) return true;
        }
        if (!InPlay()) return false;
        ui.PauseClick();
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
