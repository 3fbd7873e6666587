namespace Kubrino.Platform.Tweening;

/// <summary>Anything with an opacity (0..1) that fade tweens can drive.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
