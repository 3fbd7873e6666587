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
    private bool _fingerDown;

    /// <summary>
    /// Reads this frame's input. <paramref name="scale"/> turns window coordinates into
    /// framebuffer pixels (they differ on high-DPI screens); <paramref name="height"/> is the
    /// framebuffer height.
    /// </summary>
    public void Poll(Vector2 scale, int height)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X * scale.X, height - m.Y * scale.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);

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
