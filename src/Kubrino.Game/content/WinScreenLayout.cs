using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The win card: three stars, the title, the coin reward and the continue button.</summary>
internal static class WinScreenLayout
{
    internal static UIWinScreen Build(Transform root)
    {
        var go = ScreenNode("WinScreen", root);
        var screen = go.AddComponent<UIWinScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 900f), Vector2.Zero);

        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 170f;
            float y = i == 1 ? -120f : -150f;
            float s = i == 1 ? 170f : 134f;
            Icon("Star" + (i + 1), card, Top, new Vector2(x, y), s, "star", Palette.Gold);
        }
        var title = Label("Title", card, GameTexts.LevelComplete, 72f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -330f), new Vector2(780f, 110f));
        screen.txtTitle = title;

        var coins = Panel("Coins", card, Top, new Vector2(0f, -480f), new Vector2(340f, 110f), Palette.CardShade, 55f);
        Icon("Coin", coins.transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 80f, "coin", Palette.Gold);
        var txtCoin = Label("CoinText", coins.transform, "0", 56f, Palette.Ink, bold: true);
        Box(txtCoin.gameObject, Center, new Vector2(40f, 0f), new Vector2(220f, 100f));
        screen.txtCoin = txtCoin;

        var next = WideButton("ContinueButton", card, Bottom, new Vector2(0f, 150f), new Vector2(600f, 160f), Palette.Green, "play", GameTexts.Continue, 60f);
        next.onClick += screen.ContinuePlay;
        return screen;
    }
}
