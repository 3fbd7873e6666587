using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Turns changes of the window's state into application events: focus gained or lost, and
/// minimising as pause. Losing focus mid-drag cancels the touches: the release may never come.
/// </summary>
internal sealed class WindowEvents(DesktopInput input)
{
    private bool _focused = true, _minimised;

    public void Poll()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) input.CancelTouches();
            Application.SendFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Application.SendPause(minimised);
        }
    }
}
