using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

public sealed class Image : Graphic, IFillTarget
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount { get; set; } = 1f;
}
