namespace Kubrino.Platform;

/// <summary>Size of the drawing surface in pixels; the front end keeps it current.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;
    public static float dpi { get; set; } = 96f;
    public static Rect safeArea => new(0, 0, width, height);

    public static event Action? resized;

    // A listener is a scene's component; a new engine run must not keep the old scene through it.
    static Screen() => Engine.resetting += () => resized = null;

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke();
    }
}
