using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// One tile of the skin grid. Its state (also its visual state) is 0 for a locked prize, 1 for an
/// owned entry and 2 for one for sale; the border and the mark tell which tile is in use.
/// </summary>
public class UISkinItem : MonoBehaviour
{
    public const int LockedPrize = 0, Unlocked = 1, ForSale = 2;

    /// <summary>The price.</summary>
    public Text? coinRequire;
    public VisualState? state;
    public Image? view;
    public Image? border;
    public Sprite? normal, hide, selected;
    /// <summary>The border's tint with each border sprite.</summary>
    public Color normalColor = Color.white, hideColor = Color.white, selectedColor = Color.white;
    /// <summary>Shown on a locked prize: its picture is a secret until it is won.</summary>
    public GameObject? mark;
    /// <summary>The check shown on the tile in use.</summary>
    public GameObject? selectedMark;
    /// <summary>What a locked prize shows in place of its picture.</summary>
    public Sprite? placeholder;
    /// <summary>The tint of the stand-in for a missing picture, which would not show in the plain white of a picture.</summary>
    public Color missingPictureColor = new(0.62f, 0.65f, 0.73f);
    public Button? button;

    public int cache_state;
    public SkinItemConfig? config;
    public UISkinningScreen? screen;

    public void Init(int state, SkinItemConfig config, UISkinningScreen screen)
    {
        cache_state = state;
        this.config = config;
        this.screen = screen;
        if (this.state != null)
        {
            // Forced: a reused tile takes its new look at once, whatever it was doing.
            this.state.oldState = this.state._state;
            this.state._state = state;
            this.state.forceSet = true;
            this.state.RefreshState();
        }
        if (coinRequire != null) coinRequire.text = config.coin.ToString(CultureInfo.InvariantCulture);
        if (view != null)
        {
            view.sprite = state > LockedPrize ? SkinPictures.For(config) : placeholder;
            if (ReferenceEquals(view.sprite, SkinPictures.Placeholder)) view.color = missingPictureColor;
        }
    }

    public void SetSelect(bool isSelect)
    {
        if (border != null)
        {
            bool prize = cache_state == LockedPrize;
            border.sprite = isSelect ? selected : prize ? hide : normal;
            border.color = isSelect ? selectedColor : prize ? hideColor : normalColor;
        }
        if (mark != null) mark.SetActive(!isSelect && cache_state == LockedPrize);
        if (selectedMark != null) selectedMark.SetActive(isSelect);
    }

    public void Buy()
    {
        if (cache_state == Unlocked || config is null || screen == null) return;
        screen.BuySkin(this, config);
    }

    public void Select()
    {
        if (config is null || screen == null) return;
        screen.Select(this, config);
        AudioManager.PlaySFX(SoundFx.button_click);
    }

    /// <summary>A tap: an owned tile is put to use, one for sale is bought; a prize is only won by chance.</summary>
    public void OnClick()
    {
        if (cache_state == Unlocked) Select();
        else if (cache_state == ForSale) Buy();
    }
}
