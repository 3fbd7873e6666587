using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>The open and close animation shared by the pop-up cards.</summary>
internal static class PopupAnim
{
    public const float ClosedScale = 0.75f;
    public const float OpenSeconds = 0.35f;
    public const float CloseSeconds = 0.25f;

    /// <summary>Group fully visible, body grows from 0.75 to 1 with a little overshoot.</summary>
    public static void Open(RectTransform? body, CanvasGroup? group)
    {
        if (group != null)
        {
            Tweens.Kill(group);
            group.alpha = 1f;
        }
        if (body == null) return;
        Tweens.Kill(body.transform);
        body.transform.localScale = new Vector3(ClosedScale);
        Tweens.Scale(body.transform, 1f, OpenSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Group fades out while the body shrinks back; <paramref name="closed"/> runs when the shrink ends.</summary>
    public static void Close(RectTransform? body, CanvasGroup? group, Action closed)
    {
        if (group != null)
        {
            Tweens.Kill(group);
            Tweens.Fade(group, 0f, CloseSeconds);
        }
        if (body == null)
        {
            // Nothing to shrink: close after the same time the shrink would take.
            Tweens.DelayedCall(CloseSeconds, closed);
            return;
        }
        Tweens.Kill(body.transform);
        Tweens.Scale(body.transform, ClosedScale, CloseSeconds).SetEase(Ease.InBack).OnComplete(closed);
    }
}
