using games.core;

namespace Kubrino.Game;

/// <summary>One tile of the skin grid: the skin's colours, a lock, or a check when in use.</summary>
public class UISkinItem : MonoBehaviour
{
    public Image? view;
    public Image? border;
    public GameObject? lockMark;
    public GameObject? selectedMark;
    public Button? button;

    public SkinItemConfig? config;
    public UISkinningScreen? screen;
    public bool unlocked;

    public static readonly Color SelectedBorder = new(0.30f, 0.78f, 0.43f);
    public static readonly Color NormalBorder = new(0.88f, 0.89f, 0.93f);
    public static readonly Color CheckColor = new(0.24f, 0.75f, 0.42f);
    public static readonly Color LockVeil = new(0.10f, 0.10f, 0.15f, 0.45f);

    public void Init(SkinItemConfig item, bool isUnlocked, bool isSelected, UISkinningScreen owner)
    {
        config = item;
        screen = owner;
        unlocked = isUnlocked;
        if (view != null)
        {
            var mats = item.skinMaterials;
            view.color = mats.Length > 0 && mats[0] != null ? mats[0].color : item.backgroundColor;
        }
        if (lockMark != null)
        {
            lockMark.SetActive(!isUnlocked);
            if (lockMark.GetComponent<Image>() is { } veil) veil.color = LockVeil;
        }
        SetSelect(isSelected);
    }

    public void SetSelect(bool isSelect)
    {
        if (border != null) border.color = isSelect ? SelectedBorder : NormalBorder;
        if (selectedMark != null)
        {
            selectedMark.SetActive(isSelect);
            // Tiles are copies of one template: set the look here rather than trust the copy.
            if (selectedMark.GetComponent<Image>() is { } disc) disc.color = CheckColor;
        }
    }

    public void OnClick()
    {
        if (config == null || !unlocked) return;
        AudioManager.PlaySFX(SoundFx.button_click);
        PlayerDataService.Instance.currentSkin = config.id;
        if (screen != null) screen.Refresh();
    }
}
