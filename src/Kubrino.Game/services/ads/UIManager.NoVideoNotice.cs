/*
 * Fades a notice in, holds it, then fades it out and deactivates it; the object's active flag
 * marks a run in progress, so a second show is ignored meanwhile.
 */
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

// The short notice that no video is ready.
public partial class UIManager
{
    public const float NotiFadeInSeconds = 0.35f;
    public const float NotiHoldSeconds = 3f;
    public const float NotiFadeOutSeconds = 0.25f;
    public CanvasGroup? noVideoNoti;
    public Text? notiText;

    public void ShowNoVideoNoti(string text)
    {
        if (noVideoNoti == null) return;
        var noti = noVideoNoti;
        if (noti.gameObject.activeSelf) return;
        noti.alpha = 0f;
        noti.gameObject.SetActive(true);
        if (notiText != null) notiText.text = text;
        // Unscaled, so the message runs its course whatever the game's time scale does.
        Tweens.Fade(noti, 1f, NotiFadeInSeconds).SetUnscaled();
        // Created together with the fade-in, so the delay includes it: opaque at 0.35 s, fading
        // from 3 s, gone at 3.25 s.
        Tweens.Fade(noti, 0f, NotiFadeOutSeconds).SetDelay(NotiHoldSeconds).SetUnscaled()
            .OnComplete(() => noti.gameObject.SetActive(false));
    }

    public void HideNoVideoNoti()
    {
        if (noVideoNoti == null || !noVideoNoti.gameObject.activeSelf) return;
        // Otherwise the pending fade-out could later deactivate a notice shown again.
        Tweens.Kill(noVideoNoti);
        noVideoNoti.alpha = 0f;
        noVideoNoti.gameObject.SetActive(false);
    }
}
