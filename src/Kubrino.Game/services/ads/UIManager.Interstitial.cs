using games.core;

namespace Kubrino.Game;

// The interstitial gate of continue and retry: the next level starts at once and a shown interstitial covers it.
public partial class UIManager
{
    public const string InterPlacement = "click_retry";
    public const string ShowInterAtLevelKey = "show_inter_at_level";

    public void ContinueClick()
    {
        if (!Player.enableInterAds) ContinueStep();
        else ShowInterAds(_ => ContinueStep());
    }

    private void ContinueStep()
    {
        HideAll();
        Player.Save();
        Session?.StartLevel(Player.currentLevel, true);
    }

    public void RetryClick()
    {
        if (!Player.enableInterAds) RetryStep();
        else ShowInterAds(_ => RetryStep());
    }

    private void RetryStep()
    {
        FadeOutPanelBG();
        HideAll();
        Session?.StartLevel(Player.currentLevel, true);
    }

    /// <summary>
    /// The interstitial gate of continue and retry. The completion always runs at once: the next
    /// level starts immediately and a shown interstitial covers it.
    /// </summary>
    public void ShowInterAds(Action<bool> onComplete)
    {
        if (Player.enableInterAds)
        {
            long from = RemoteConfigHelper.GetValueInt(ShowInterAtLevelKey);
            if (Player.currentLevel >= from)
            {
                var ads = Ads;
                if (ads != null) ads.ShowInterstitial(InterPlacement, false, int.MaxValue, Array.Empty<LogParameter>());
                else Debug.LogWarning("UIManager: no ads manager is registered; the interstitial is skipped");
            }
        }
        onComplete?.Invoke(true);
    }
}
