using games.core;

namespace Kubrino.Game;

/// <summary>
/// The rating prompt: five stars, a rate button that needs a star, and a close. Opened by the game
/// after a win (<see cref="isAutoOpen"/>) or by the player from the settings.
/// </summary>
public class UIRatingScreen : ScreenBase
{
    public const int StarCount = 5;

    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;
    /// <summary>The lit star of each of the five stars, first to last.</summary>
    public Image?[] starsActive = new Image?[StarCount];
    public Button? rateBtn;
    /// <summary>The store page opened after a five-star rating; a build setting, empty when there is none.</summary>
    public string storeAddress = "";

    public bool isAutoOpen = true;
    public int currentStarCount;
    public bool click;

    public override void Show()
    {
        if (isAutoOpen) UIManager.Instance?.FadeInPanelBG();
        base.Show();
        currentStarCount = 0;
        click = false;
        LightStars(0);
        if (rateBtn != null) rateBtn.interactable = false;
        PopupAnim.Open(popupContent, popupGroup);
    }

    public void StarOnClick(int count)
    {
        currentStarCount = Math.Clamp(count, 0, StarCount);
        LightStars(currentStarCount);
        if (rateBtn != null) rateBtn.interactable = true;
    }

    private void LightStars(int count)
    {
        for (int i = 0; i < starsActive.Length; i++)
            if (starsActive[i] is { } star && star != null) star.gameObject.SetActive(i < count);
    }

    public void SubmitRating()
    {
        if (currentStarCount < 1) return;
        AudioManager.PlaySFX(SoundFx.button_click);
        var player = PlayerDataService.Instance;
        player.alreadyRate = true;
        player.Save();
        if (currentStarCount > 4)
        {
            var link = GetRateLink();
            // A store page that cannot be opened tells the player so.
            if (UIManager.Instance?.linkOpener is { } opener) opener.Open(link);
            else if (link.Length == 0 || !UrlOpener.Open(link)) LinkOpener.CannotOpen();
        }
        CloseClick();
    }

    public override bool OnBack()
    {
        CloseClick();
        return true;
    }

    public void CloseClick()
    {
        if (click) return;
        click = true;
        UIManager.Instance?.FadeOutPanelBG();
        PopupAnim.Close(popupContent, popupGroup, () =>
        {
            UIManager.Instance?.CloseRatingPopup();
            Hide();
            click = false;
            if (isAutoOpen) GamePlayManager.Instance?.DoAnimWinAfterRating();
        });
    }

    /// <summary>The store page of this application, or empty when no store address is set.</summary>
    public string GetRateLink() =>
        string.IsNullOrWhiteSpace(storeAddress) ? "" : storeAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(Application.identifier);
}
