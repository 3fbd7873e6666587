/*
 * Keeps an endless punch running on tabToPlay from Show until Hide, and passes the clicks on to
 * UIManager. The skin, level and settings clicks also hand over LastScreen.Main as the screen they
 * came from.
 */
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>The main screen (reached through <see cref="UIManager.ShowLastScreen"/>): play, and shortcuts to skins, settings and the level list.</summary>
public class UIMainScreen : ScreenBase
{
    public Transform? tabToPlay;

    public override void Show()
    {
        base.Show();
        if (tabToPlay == null) return;
        // The punch of an earlier Show is dropped first so that two never run on one transform,
        // and the scale returns to 1 in case it stopped midway.
        Tweens.Kill(tabToPlay);
        tabToPlay.localScale = Vector3.One;
        Tweens.PunchScale(tabToPlay, new Vector3(0.1f), 3f, 5, 0.5f).SetDelay(1f).SetLoops(-1);
    }

    public override void Hide()
    {
        if (tabToPlay != null)
        {
            Tweens.Kill(tabToPlay);
            tabToPlay.localScale = Vector3.One;
        }
        base.Hide();
    }

    public void Play_Click() => UIManager.Instance?.Play_Click();
    public void Skin_Click() => UIManager.Instance?.Skin_Click(UIManager.LastScreen.Main);
    public void Level_Click() => UIManager.Instance?.LevelSelect_Click(UIManager.LastScreen.Main);

    public void Setting_Click()
    {
        OldKavexHelper.LogSettingClick();
        UIManager.Instance?.SettingClick(UIManager.LastScreen.Main);
    }
}
