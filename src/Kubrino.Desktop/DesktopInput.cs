using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Feeds raylib's mouse and keyboard into the engine: the left button is finger 0, the wheel a
/// pinch, keys their raylib key codes. raylib's y grows downwards; ours grows upwards.
/// </summary>
internal sealed class DesktopInput
{
    public const int MouseFinger = 0;

    private readonly TouchTracker _touches = new();
    private readonly WheelPinch _pinch = new();
    private readonly AdPressGuard _adPress = new();
    private bool _fingerDown;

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

        if (_adPress.Withholds(adsTookPointer, held))
        {
            // No touch and no held pointer reach the game: a touch in progress ends cancelled, the
            // pointer stays up (the ads have already fed it up while they were shown).
            CancelTouches();
            _touches.Flush();
            if (adsTookPointer) return;
            Input.FeedPointer(p, false);
            for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Input.FeedKeyDown(key);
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
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Input.FeedKeyDown(key);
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
