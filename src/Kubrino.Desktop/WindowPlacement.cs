using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// The window's size, position and full-screen state, kept in the preferences between runs and put
/// back at start inside the monitors there are now. Full screen is borderless over the whole
/// monitor (no change of video mode, so switching is instant and other windows stay as they were);
/// the windowed size and place are kept while it is on, for when it goes off again.
/// </summary>
internal static class WindowPlacement
{
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height";
    public const string FullScreenKey = "window_fullscreen";
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>Room left for a panel or a title bar when a saved window is taller or wider than its monitor.</summary>
    public const int MonitorMargin = 64;

    public readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
    }

    /// <summary>
    /// Where a saved window goes among <paramref name="monitors"/>: on the monitor that holds its
    /// centre (else in the middle of the first), no larger than that monitor less the margin and no smaller than the
    /// minimum, and moved so that all of it is on that monitor.
    /// </summary>
    public static Rect Fit(Rect saved, IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0) return saved with { Width = Math.Max(MinWidth, saved.Width), Height = Math.Max(MinHeight, saved.Height) };
        int home = monitors.ToList().FindIndex(r => r.Contains(saved.X + saved.Width / 2, saved.Y + saved.Height / 2));
        var m = monitors[Math.Max(0, home)];
        int w = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, m.Width - MonitorMargin));
        int h = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, m.Height - MonitorMargin));
        // A window whose monitor has gone comes up in the middle of the first one.
        int x = home < 0 ? m.X + (m.Width - w) / 2 : saved.X;
        int y = home < 0 ? m.Y + (m.Height - h) / 2 : saved.Y;
        x = Math.Clamp(x, m.X, Math.Max(m.X, m.X + m.Width - w));
        y = Math.Clamp(y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
        return new Rect(x, y, w, h);
    }

    /// <summary>Puts the window where the last run left it; a first run only keeps it inside its monitor.</summary>
    public static void Restore(int defaultWidth, int defaultHeight)
    {
        var monitors = Monitors();
        if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey))
        {
            var pos = Raylib.GetWindowPosition();
            Apply(Fit(new Rect((int)pos.X, (int)pos.Y, defaultWidth, defaultHeight), monitors), keepShape: true, defaultWidth, defaultHeight);
            return;
        }
        var saved = new Rect(PlayerPrefs.GetInt(XKey), PlayerPrefs.GetInt(YKey), PlayerPrefs.GetInt(WidthKey), PlayerPrefs.GetInt(HeightKey));
        Apply(Fit(saved, monitors), keepShape: false, defaultWidth, defaultHeight);
        if (PlayerPrefs.GetInt(FullScreenKey, 0) == 1) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>F11 or Alt+Enter: full screen on or off, remembered at once.</summary>
    public static void Toggle()
    {
        // Into full screen: the windowed place is the one to come back to.
        if (!FullScreen) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        PlayerPrefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        PlayerPrefs.Save();
        Debug.Log($"Kubrino: full screen {(FullScreen ? "on" : "off")}");
    }

    /// <summary>At the end of a run: the window as it is now (its windowed place, if it is full screen).</summary>
    public static void Remember()
    {
        if (!FullScreen) RememberWindowed();
        PlayerPrefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    public static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void RememberWindowed()
    {
        if (Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        PlayerPrefs.SetInt(XKey, (int)pos.X);
        PlayerPrefs.SetInt(YKey, (int)pos.Y);
        PlayerPrefs.SetInt(WidthKey, Raylib.GetScreenWidth());
        PlayerPrefs.SetInt(HeightKey, Raylib.GetScreenHeight());
    }

    private static void Apply(Rect r, bool keepShape, int defaultWidth, int defaultHeight)
    {
        int w = r.Width, h = r.Height;
        // A first window shorter than the default keeps the portrait shape.
        if (keepShape && h < defaultHeight) w = Math.Max(MinWidth, defaultWidth * h / defaultHeight);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetWindowPosition();
        if ((int)pos.X != r.X || (int)pos.Y != r.Y) Raylib.SetWindowPosition(r.X, r.Y);
    }

    private static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new Rect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
