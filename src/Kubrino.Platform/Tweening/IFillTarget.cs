namespace Kubrino.Platform.Tweening;

/// <summary>Anything with a fill fraction (0..1) that fill tweens can drive.</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}
