namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A banner size in density-independent points (dp); <see cref="AdScreen.Density"/> turns them
/// into screen pixels. Adaptive sizes are fixed when made, for the screen of that moment.
/// </summary>
public sealed class AdSize
{
    /// <summary>As a width: the full width of the screen.</summary>
    public const int FullWidth = -1;

    public static AdSize Banner { get; } = new(320, 50, false);
    public static AdSize MediumRectangle { get; } = new(300, 250, false);

    public int Width { get; }
    public int Height { get; }
    public bool IsAdaptive { get; }

    public AdSize(int width, int height) : this(width, height, false) { }

    private AdSize(int width, int height, bool adaptive)
    {
        Width = width;
        Height = Math.Max(1, height);
        IsAdaptive = adaptive;
    }

    /// <summary>
    /// An anchored adaptive banner for the current orientation, <paramref name="width"/> dp wide
    /// (<see cref="FullWidth"/> for the whole screen): 50 dp high on phone widths, 90 dp from 728 dp.
    /// </summary>
    public static AdSize CurrentOrientationAnchoredAdaptive(int width)
    {
        int dp = width == FullWidth || width <= 0 ? (int)MathF.Round(Screen.width / AdScreen.Density) : width;
        return new AdSize(width == FullWidth ? FullWidth : dp, dp >= 728 ? 90 : 50, true);
    }

    public bool IsMediumRectangle => !IsAdaptive && Width == 300 && Height == 250;

    public int WidthInPixels => Width == FullWidth ? Screen.width : Math.Min(Screen.width, (int)MathF.Round(Width * AdScreen.Density));
    public int HeightInPixels => (int)MathF.Round(Height * AdScreen.Density);

    public override string ToString() => $"{(Width == FullWidth ? "full" : Width.ToString())}x{Height}{(IsAdaptive ? " adaptive" : "")}";
}
