using games.core;

namespace Kubrino.Game;

// The revive flow: for a reward video when reward ads are on, straight back into play otherwise.
public partial class UIManager
{
    public const string RevivePlacement = "Revive";

    public void ReviveClick()
    {
        if (!Player.enableRewardAds)
        {
            ReviveStep();
            return;
        }
        var ads = Ads;
        if (ads == null || !ads.IsVideoAdsReady())
        {
            ShowNoVideoNoti(GameTexts.NoVideo);
            return;
        }
        ads.ShowVideoAds(ReviveStep, RevivePlacement, Array.Empty<LogParameter>());
    }

    private void ReviveStep()
    {
        FadeOutPanelBG();
        HideAll();
        Show(gameplayScreen);
        Session?.Revive();
    }
}
