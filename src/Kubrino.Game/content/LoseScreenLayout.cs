/*
 * Builds the lose screen in one pass and returns the UILoseScreen component that controls it.
 * Build connects the revive and retry buttons to the component's click methods and hands it the
 * texts and nodes it needs later. The reason and reward texts set here are starting values, which
 * the component can replace through its fields.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The lose card: the reason, the revive button with its reward and the retry button.</summary>
internal static class LoseScreenLayout
{
    internal static UILoseScreen Build(Transform root)
    {
        var go = ScreenNode("LoseScreen", root);
        var screen = go.AddComponent<UILoseScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 1000f), Vector2.Zero);
        screen.card = Rt(card.gameObject);
        screen.popupContent = card.GetComponent<RectTransform>();

        var heart = Img("HeartCircle", card, Sprite.Circle, new Color(Palette.Red.r, Palette.Red.g, Palette.Red.b, 0.14f));
        Box(heart.gameObject, Top, new Vector2(0f, -170f), new Vector2(200f, 200f));
        Icon("Heart", heart.transform, Center, Vector2.Zero, 120f, "heart", Palette.Red);

        var reason = Label("Reason", card, GameTexts.OutOfMoves, 76f, Palette.Ink, bold: true);
        Box(reason.gameObject, Top, new Vector2(0f, -360f), new Vector2(780f, 110f));
        screen.loseReason = reason;

        var revive = WideButton("ReviveButton", card, Bottom, new Vector2(0f, 400f), new Vector2(640f, 180f), Palette.Green, "video", GameTexts.Revive, 60f);
        revive.onClick += screen.Revive_Click;
        var reward = Label("ReviveReward", revive.transform, GameTexts.ReviveMoves, 38f, new Color(1f, 1f, 1f, 0.92f), bold: true);
        Box(reward.gameObject, Bottom, new Vector2(40f, 22f), new Vector2(360f, 50f));
        screen.reviveReward = reward;
        // Lift the button's label so the reward fits under it.
        if (revive.transform.Find("Label")?.GetComponent<RectTransform>() is { } label) label.anchoredPosition += new Vector2(0f, 18f);

        // KeyboardLayout picks this button by its name as the pop-up's main one, so that Enter
        // retries and does not start the revive video; a rename would leave the pop-up without a
        // main button.
        var retry = WideButton("RetryButton", card, Bottom, new Vector2(0f, 160f), new Vector2(640f, 150f), Palette.Orange, "restart", GameTexts.Retry, 56f);
        retry.onClick += screen.Retry_Click;
        screen.retryButton = retry.gameObject;
        // Find matches the button's child by name; if there is no Label, the field is left null
        // and Build still finishes.
        screen.retry = retry.transform.Find("Label")?.GetComponent<Text>();
        return screen;
    }
}
