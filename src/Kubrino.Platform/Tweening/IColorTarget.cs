namespace Kubrino.Platform.Tweening;

/// <summary>Anything with a tint that colour and fade tweens can drive.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
