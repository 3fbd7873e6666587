using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

/// <summary>
/// A tinted shape or picture. Without a sprite it is a plain rectangle. Filled images show only
/// <see cref="fillAmount"/> of the shape: left to right, bottom to top, or a clockwise sweep from the top.
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    [SerializeField] private float _fillAmount = 1f;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Start of the fill: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top;
    /// Radial360 0 = top, 1 = right, 2 = bottom, 3 = left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (pictures and icons).</summary>
    public bool preserveAspect;

    /// <summary>Border drawn around the shape; width in canvas units, 0 = none.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}
