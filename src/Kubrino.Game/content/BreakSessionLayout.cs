/*
 * Assembles the card's nodes under the given root and stores the ones the screen works with in the
 * fields of its UIBreakSessionScreen component. The component is added before the card's contents,
 * because later steps fill its fields and the button's click handler is one of its methods. The
 * rank and reward texts are left empty here and the coin counter starts at "0".
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The break-session card: the title, the rank reached, the coin reward and the continue button.
/// </summary>
internal static class BreakSessionLayout
{
    internal static UIBreakSessionScreen Build(Transform root)
    {
        var go = ScreenNode("BreakSessionScreen", root);
        var screen = go.AddComponent<UIBreakSessionScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 940f), Vector2.Zero);
        screen.card = Rt(card.gameObject);

        var title = Label("Title", card, GameTexts.TakeABreak, 70f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -120f), new Vector2(760f, 110f));
        var sub = Label("SubText", card, "", 48f, Palette.InkSoft, bold: true);
        Box(sub.gameObject, Top, new Vector2(0f, -240f), new Vector2(760f, 90f));
        screen.subText = sub;

        var bigCoin = Icon("Coin", card, Top, new Vector2(0f, -420f), 170f, "coin", Palette.Gold);
        screen.startCoinAnim = Rt(bigCoin.gameObject);
        var reward = Label("Reward", card, "", 60f, Palette.Orange, bold: true);
        Box(reward.gameObject, Top, new Vector2(150f, -350f), new Vector2(200f, 90f));
        screen.rewardCoinText = reward;

        var coins = Panel("Coins", card, Top, new Vector2(0f, -590f), new Vector2(320f, 100f), Palette.CardShade, 50f);
        // Offsets place an element's centre: this coin covers 19 to 89 of the panel's 320 units
        // and the number 91 to 301, so widening either makes them overlap.
        var counterCoin = Icon("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(54f, 0f), 70f, "coin", Palette.Gold);
        screen.endCoinAnim = Rt(counterCoin.gameObject);
        var txt = Label("CoinText", coins.transform, "0", 52f, Palette.Ink, bold: true);
        Box(txt.gameObject, Center, new Vector2(36f, 0f), new Vector2(210f, 90f));
        screen.coinText = txt;

        // The button rises into place as it fades in.
        screen.continueButtonEndPos = new Vector2(0f, 140f);
        // 80 units below the end position (140 - 60).
        screen.continueButtonStartPos = new Vector2(0f, 60f);
        // Built at the end position, read back from the field, so that field must be set first.
        var cont = WideButton("ContinueButton", card, Bottom, screen.continueButtonEndPos, new Vector2(600f, 150f), Palette.Green, "play", GameTexts.Continue, 56f);
        cont.onClick += screen.OnContinueClick;
        // The button's own group, apart from the screen's, lets it fade separately from the card.
        screen.continueButton = cont.gameObject.AddComponent<CanvasGroup>();
        return screen;
    }
}
