using System.Globalization;
using games.core;

namespace Kubrino.Game;

/// <summary>Shown after a won level: the coin total and the button that goes on to the next level.</summary>
public class UIWinScreen : ScreenBase
{
    public Text? txtCoin;
    public Text? txtTitle;

    public override void Show()
    {
        base.Show();
        if (txtCoin != null) txtCoin.text = PlayerDataService.Instance.currentCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Continue to the next level, through the screen manager's interstitial gate.</summary>
    public void ContinuePlay() => UIManager.Instance?.ContinueClick();
}
