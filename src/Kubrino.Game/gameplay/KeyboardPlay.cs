namespace Kubrino.Game;

/// <summary>
/// Play without a mouse. In play: the arrows (and A/D, W/S) turn the board as a drag would, + and
/// − zoom a wheel notch, Tab and Shift+Tab move the focus ring, Enter or Space taps the focused
/// block (or drops the armed bomb on it), B arms the bomb and 1–3 press the booster buttons shown
/// in the row, left to right. Over a pop-up only Enter acts, pressing that pop-up's main button;
/// Esc is <see cref="BackKey"/>'s. Nothing acts while a full-screen ad has the game paused or the
/// level is starting, won or lost (the desktop keeps every key from the game while a full-screen
/// ad shows, and gives Esc to the ad's close).
/// </summary>
public class KeyboardPlay : MonoBehaviour
{
    /// <summary>Pixels of drag a held arrow key makes in a second.</summary>
    public const float TurnPixelsPerSecond = 300f;
    /// <summary>The pinch of one wheel notch, in pixels (as the desktop's wheel makes it).</summary>
    public const float ZoomStepPixels = 250f;

    public GamePlayManager? session;
    public UIManager? ui;
    public CameraControl? zoom;
    public FocusRing? ring;
    /// <summary>The booster buttons as the row orders them (bomb, time, moves).</summary>
    public Button[] boosters = [];
    /// <summary>The bomb's own button, which B presses.</summary>
    public Button? bombButton;
    /// <summary>Each pop-up with its main buttons, topmost pop-up first; Enter presses the first usable one.</summary>
    public List<(ScreenBase screen, Button[] main)> popups = new();

    protected override void Update()
    {
        if (session == null || ui == null) return;
        // A new board: the pool may hand the focused block's object to another block.
        if (!session.IsDoneLoadLevel) ring?.Clear();
        bool inPlay = BackKey.PlayIsUp(ui);
        if (ring != null) ring.show = inPlay;
        if (!inPlay)
        {
            if (Input.GetKeyDown(Key.Enter) && TopPopup() is { } top) PressMain(top);
            return;
        }

        var drag = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) drag.X -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) drag.X += 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) drag.Y += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) drag.Y -= 1f;
        // A finger on the board has the turn; the keys wait for it to lift.
        if (drag != Vector2.Zero && Input.touchCount == 0) session.TurnBoard(drag * (TurnPixelsPerSecond * Time.deltaTime));

        if (zoom != null)
        {
            float notch = ZoomStepPixels * zoom.zoomSensitive;
            if (Input.GetKeyDown(Key.Plus)) zoom.zoom(notch, ring?.ScreenPoint);
            if (Input.GetKeyDown(Key.Minus)) zoom.zoom(-notch, ring?.ScreenPoint);
        }

        if (Input.GetKeyDown(Key.Tab)) ring?.Step(Input.GetKey(Key.Shift) ? -1 : 1);
        if (Input.GetKeyDown(Key.B) && bombButton != null) Press(bombButton);
        Key[] digits = [Key.Digit1, Key.Digit2, Key.Digit3];
        for (int i = 0; i < digits.Length; i++)
            if (Input.GetKeyDown(digits[i]) && ShownBoosters().ElementAtOrDefault(i) is { } booster) Press(booster);

        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Act();
    }

    /// <summary>Enter or Space: the first shows the ring; then it taps, or drops the armed bomb on, the focused block.</summary>
    private void Act()
    {
        if (ring == null || session == null) return;
        if (ring.focused is not { } block)
        {
            ring.Step(1);
            return;
        }
        if (session.BoomArmed)
        {
            session.DropBoomOn(block);
            return;
        }
        var where = ring.ScreenPoint ?? Vector2.Zero;
        if (session.TapBlock(block)) ring.FocusNearest(where, block);
    }

    private IEnumerable<Button> ShownBoosters() =>
        boosters.Where(b => b != null && b.gameObject.activeInHierarchy)
            .OrderBy(b => b.GetComponent<RectTransform>()?.GetScreenRect().center.X ?? 0f);

    private (ScreenBase screen, Button[] main)? TopPopup()
    {
        foreach (var p in popups)
            if (p.screen != null && p.screen.gameObject.activeInHierarchy) return p;
        return null;
    }

    private static void PressMain((ScreenBase screen, Button[] main) popup)
    {
        foreach (var b in popup.main)
            if (Press(b)) return;
    }

    /// <summary>Clicks <paramref name="button"/> as a tap would, if a tap could reach it now.</summary>
    public static bool Press(Button? button)
    {
        if (button == null || !button.isActiveAndEnabled || !button.interactable) return false;
        for (Transform? t = button.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && (!g.interactable || !g.blocksRaycasts)) return false;
        // The tick a finger's press makes on the buttons that have one.
        button.GetComponent<ButtonClickSFX>()?.OnPointerDown();
        button.Click();
        return true;
    }
}
