using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The one open and close motion of every card: a card grows into place with a little overshoot
/// and shrinks back with a little pull before it goes. A prize card uses the same motion from and
/// back to the tile it stands for, so every card of the game moves alike.
/// </summary>
internal static class PopupAnim
{
    public const float ClosedScale = 0.75f;
    public const float OpenSeconds = 0.35f;
    public const float CloseSeconds = 0.25f;
    public const Ease OpenEase = Ease.OutBack;
    public const Ease CloseEase = Ease.InBack;

    /// <summary>Group fully visible, body grows from 0.75 to 1 with a little overshoot.</summary>
    public static void Open(RectTransform? body, CanvasGroup? group, bool unscaled = false)
    {
        if (group != null)
        {
            Tweens.Kill(group);
            group.alpha = 1f;
        }
        if (body == null) return;
        Grow(body, ClosedScale, 1f, unscaled);
    }

    /// <summary>Group fades out while the body shrinks back; <paramref name="closed"/> runs when the shrink ends.</summary>
    public static void Close(RectTransform? body, CanvasGroup? group, Action closed, bool unscaled = false)
    {
        if (group != null)
        {
            Tweens.Kill(group);
            Tweens.Fade(group, 0f, CloseSeconds).SetUnscaled(unscaled);
        }
        if (body == null)
        {
            // Nothing to shrink: close after the same time the shrink would take.
            Tweens.DelayedCall(CloseSeconds, closed, unscaled);
            return;
        }
        Tweens.Kill(body.transform);
        Tweens.Scale(body.transform, ClosedScale, CloseSeconds).SetEase(CloseEase).SetUnscaled(unscaled).OnComplete(closed);
    }

    /// <summary>
    /// Opens a card out of a smaller thing on screen: from <paramref name="fromPosition"/> at
    /// <paramref name="fromScale"/> to <paramref name="toPosition"/> at full size, on the open ease
    /// and time.
    /// </summary>
    public static void OpenFrom(RectTransform body, Vector2 fromPosition, float fromScale, Vector2 toPosition)
    {
        Tweens.Kill(body);
        body.anchoredPosition = fromPosition;
        UiTweens.AnchorPos(body, toPosition, OpenSeconds).SetEase(OpenEase);
        Grow(body, fromScale, 1f, false);
    }

    /// <summary>Closes a card back into the thing it came from, on the close ease and time.</summary>
    public static void CloseTo(RectTransform body, Vector2 toPosition, float toScale, Action closed)
    {
        Tweens.Kill(body);
        Tweens.Kill(body.transform);
        UiTweens.AnchorPos(body, toPosition, CloseSeconds).SetEase(CloseEase);
        Tweens.Scale(body.transform, toScale, CloseSeconds).SetEase(CloseEase).OnComplete(closed);
    }

    private static void Grow(RectTransform body, float from, float to, bool unscaled)
    {
        Tweens.Kill(body.transform);
        body.transform.localScale = new Vector3(from);
        Tweens.Scale(body.transform, to, OpenSeconds).SetEase(OpenEase).SetUnscaled(unscaled);
    }
}
