using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Feeds raylib's mouse and keyboard into the engine: the left button is finger 0, the wheel a
/// pinch, keys their raylib key codes and, for the keys the game reads by name, those names
/// (<see cref="Names"/>). raylib's y grows downwards; ours grows upwards. F11 and Alt+Enter are the
/// window's own (<see cref="FullScreenAsked"/>) and do not reach the game.
/// </summary>
internal sealed class DesktopInput
{
    public const int MouseFinger = 0;

    private readonly TouchTracker _touches = new();
    private readonly WheelPinch _pinch = new();
    private readonly AdPressGuard _adPress = new();
    private bool _fingerDown;

    /// <summary>raylib's keys and the names the game reads them by; several keys may share a name.</summary>
    internal static readonly (KeyboardKey raylib, Key name)[] Names =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Back, Key.Back),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt),
        (KeyboardKey.F11, Key.F11),
    ];

    private readonly List<int> _pressed = new();
    private bool _altLastFrame;

    private static readonly Dictionary<int, Key> ByCode = Names.ToDictionary(n => (int)n.raylib, n => n.name);

    /// <summary>F11 or Alt+Enter went down this frame: the window switches full screen.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>
    /// Reads this frame's input. <paramref name="scale"/> turns window coordinates into
    /// framebuffer pixels (they differ on high-DPI screens); <paramref name="height"/> is the
    /// framebuffer height. <paramref name="adsTookPointer"/>: the shown ads took this frame's
    /// pointer (<see cref="AdOverlay.CapturesPointer"/>); a press they had stays theirs until the
    /// button is up again (<see cref="AdPressGuard"/>).
    /// </summary>
    public void Poll(Vector2 scale, int height, bool adsTookPointer = false)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X * scale.X, height - m.Y * scale.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);

        FullScreenAsked = false;
        if (_adPress.Withholds(adsTookPointer, held))
        {
            // No touch and no held pointer reach the game: a touch in progress ends cancelled, the
            // pointer stays up (the ads have already fed it up while they were shown).
            CancelTouches();
            _touches.Flush();
            if (adsTookPointer) return;
            Input.FeedPointer(p, false);
            FeedKeys();
            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _touches.Down(MouseFinger, p);
            _fingerDown = true;
        }
        else if (_fingerDown && !held)
        {
            _touches.Up(MouseFinger, p);
            _fingerDown = false;
        }
        else if (_fingerDown) _touches.Move(MouseFinger, p);

        // A pinch while the finger is down would be a third touch; the wheel waits for the button.
        float wheel = Raylib.GetMouseWheelMove();
        if (!_fingerDown) _pinch.AddNotches(wheel, p);
        _pinch.Advance(_touches);

        _touches.Flush();
        Input.FeedPointer(p, held, wheel);
        FeedKeys();
    }

    /// <summary>
    /// Every key that went down since the last frame (raylib's queue keeps a press and release that
    /// fell within one frame, which its per-frame state would miss), and the named keys held now.
    /// </summary>
    private void FeedKeys()
    {
        FullScreenAsked = false;
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add(key);
        // Alt counts while held, and for a frame after it was last seen: a quick Alt+Enter may have
        // put Alt down in the frame before Enter and let it up again before this one.
        bool altSeen = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || _pressed.Contains((int)KeyboardKey.LeftAlt) || _pressed.Contains((int)KeyboardKey.RightAlt);
        bool alt = altSeen || _altLastFrame;
        _altLastFrame = altSeen;
        foreach (int key in _pressed)
        {
            ByCode.TryGetValue(key, out var name);
            if (name == Key.F11 || (alt && name == Key.Enter))
            {
                FullScreenAsked = true;
                continue;
            }
            if (name != Key.None) Input.FeedKeyDown(name);
        }
        foreach (var (raylib, name) in Names)
            if (Raylib.IsKeyDown(raylib)) Input.FeedKeyHeld(name);
    }

    /// <summary>Ends every touch as cancelled: the window lost focus mid-gesture.</summary>
    public void CancelTouches()
    {
        _touches.CancelAll();
        _pinch.Cancel();
        _fingerDown = false;
    }
}

/// <summary>
/// Who a mouse press belongs to. A press the shown ads took (it began on a full-screen ad, a
/// landing page, a banner or a native panel, or it was held when one of them came up) stays
/// theirs until the button is up again: once the ad has gone, neither the frames it is still held
/// nor its release reach the game. Otherwise the release of a press on a rewarded video's close
/// button would land on what lies under it, as the win screen's full-screen continue.
/// </summary>
internal sealed class AdPressGuard
{
    /// <summary>The press now held is the ads'.</summary>
    public bool AdsOwnPress { get; private set; }

    /// <summary>
    /// This frame's pointer: whether the ads took it (<paramref name="adsTookPointer"/>) and
    /// whether the button is down. True when the game must not see it.
    /// </summary>
    public bool Withholds(bool adsTookPointer, bool buttonDown)
    {
        if (adsTookPointer)
        {
            AdsOwnPress = buttonDown;
            return true;
        }
        if (!AdsOwnPress) return false;
        if (buttonDown) return true;
        // Released: the game saw the pointer up all along, so the press ends with nothing to undo.
        AdsOwnPress = false;
        return false;
    }
}
