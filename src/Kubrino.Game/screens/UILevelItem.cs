using System.Globalization;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>One level button of the level list: locked, next to play, or already won.</summary>
public class UILevelItem : MonoBehaviour
{
    public const int Locked = 0, Next = 1, Unlocked = 2;
    /// <summary>The small sideways shake of a locked button that was tapped.</summary>
    public const float LockedShakeSeconds = 0.35f, LockedShakePixels = 14f;

    public static readonly Color LockedColor = new(0.80f, 0.82f, 0.87f);
    public static readonly Color NextColor = new(1.00f, 0.62f, 0.26f);
    public static readonly Color UnlockedColor = new(0.29f, 0.56f, 0.89f);
    public static readonly Color LockColor = new(0.62f, 0.65f, 0.73f);

    /// <summary>The button's look in each state: <see cref="Locked"/>, <see cref="Next"/>, <see cref="Unlocked"/>.</summary>
    public VisualState? levelState;
    public Text? txtLevel;
    /// <summary>The number shown under the lock of a locked level.</summary>
    public Text? txtLockedLevel;
    public Button? button;

    public int level;
    public int state;

    public void Init(UILevelSelection.Difficult difficult, int level, int state)
    {
        _ = difficult;
        this.level = level;
        this.state = state;
        var number = level.ToString(CultureInfo.InvariantCulture);
        if (txtLevel != null) txtLevel.text = number;
        if (txtLockedLevel != null) txtLockedLevel.text = number;
        // Forced: a reused button takes its new look at once, whatever it was doing.
        if (levelState != null) levelState.SetState(state, true);
    }

    public void PlayClick()
    {
        if (state == Locked)
        {
            RefuseLocked();
            return;
        }
        AudioManager.PlaySFX(SoundFx.button_click);
        UIManager.Instance?.PlayLevel(level);
    }

    /// <summary>A locked level is not played: the button shakes and the notice names the level.
    /// A punch, not a shake: a shake's first jolt points a random way, which along one axis can be
    /// almost nothing.</summary>
    private void RefuseLocked()
    {
        var t = transform;
        Tweens.Kill(t);
        t.localPosition = Vector3.Zero;
        Tweens.PunchPosition(t, new Vector3(LockedShakePixels, 0f, 0f), LockedShakeSeconds, 7, 1f)
            .SetUnscaled().SetTarget(t).OnComplete(() => t.localPosition = Vector3.Zero);
        UIManager.Instance?.ShowNoVideoNoti(string.Format(CultureInfo.InvariantCulture, GameTexts.LevelLocked, level));
    }
}
