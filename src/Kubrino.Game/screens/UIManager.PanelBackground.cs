/*
 * Fades one shared image in and out; each fade first kills the tween on that image, so two fades
 * never compete over its alpha.
 */
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

// The dimmed background behind popups.
public partial class UIManager
{
    public const float PanelAlpha = 0.8f;
    public const float PanelFadeSeconds = 0.3f;
    public Image? popupBG;

    public void FadeInPanelBG()
    {
        if (popupBG == null) return;
        Tweens.Kill(popupBG);
        popupBG.alpha = 0f;
        popupBG.gameObject.SetActive(true);
        Tweens.Fade((IAlphaTarget)popupBG, PanelAlpha, PanelFadeSeconds);
    }

    public void FadeOutPanelBG()
    {
        if (popupBG == null) return;
        Tweens.Kill(popupBG);
        // The local keeps the completion callback on the faded image, even if popupBG is
        // reassigned.
        var bg = popupBG;
        Tweens.Fade((IAlphaTarget)bg, 0f, PanelFadeSeconds).OnComplete(() => bg.gameObject.SetActive(false));
    }
}
