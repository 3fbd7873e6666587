using System.Globalization;

namespace Kubrino.Game;

/// <summary>One level button of the level list: locked, next to play, or already won.</summary>
public class UILevelItem : MonoBehaviour
{
    public const int Locked = 0, Next = 1, Unlocked = 2;

    public static readonly Color LockedColor = new(0.80f, 0.82f, 0.87f);
    public static readonly Color NextColor = new(1.00f, 0.62f, 0.26f);
    public static readonly Color UnlockedColor = new(0.29f, 0.56f, 0.89f);
    public static readonly Color LockColor = new(0.62f, 0.65f, 0.73f);

    public Text? txtLevel;
    public Image? background;
    public GameObject? lockIcon;
    public Button? button;

    public int level;
    public int state;

    public void Init(UILevelSelection.Difficult difficult, int level, int state)
    {
        _ = difficult;
        this.level = level;
        this.state = state;
        if (txtLevel != null)
        {
            txtLevel.text = level.ToString(CultureInfo.InvariantCulture);
            txtLevel.gameObject.SetActive(state != Locked);
        }
        if (lockIcon != null)
        {
            lockIcon.SetActive(state == Locked);
            // Buttons are copies of one template: set the look here rather than trust the copy.
            if (lockIcon.GetComponent<Image>() is { } icon) icon.color = LockColor;
        }
        if (txtLevel != null) txtLevel.color = Color.white;
        if (background != null) background.color = state switch { Unlocked => UnlockedColor, Next => NextColor, _ => LockedColor };
        if (button != null) button.interactable = state != Locked;
    }

    public void PlayClick()
    {
        if (state == Locked) return;
        AudioManager.PlaySFX(SoundFx.button_click);
        UIManager.Instance?.PlayLevel(level);
    }
}
