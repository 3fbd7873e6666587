/*
 * Builds tweens that take a RectTransform's anchored position or size to a given value, carrying
 * the two numbers in a Vector3 with Z at 0 and setting the RectTransform as the tween's target.
 */
using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

/// <summary>Tweens of layout values (slide-ins, growing bars).</summary>
public static class UiTweens
{
    public static Tween AnchorPos(RectTransform target, Vector2 to, float duration) =>
        Tweens.To(() => new Vector3(target.anchoredPosition, 0f), v => target.anchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0f), duration).SetTarget(target);

    public static Tween SizeDelta(RectTransform target, Vector2 to, float duration) =>
        Tweens.To(() => new Vector3(target.sizeDelta, 0f), v => target.sizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0f), duration).SetTarget(target);
}
