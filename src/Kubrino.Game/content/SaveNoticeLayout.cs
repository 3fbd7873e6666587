/*
 * Builds the save-problem card in two layers: a full-screen holder that carries the
 * SaveProblemNotice, and under it a card that starts hidden. The notice receives the card's canvas
 * group and reason label, and through these two references it can reach what it has to change.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The card under the top bar that says progress cannot be saved, and why.</summary>
internal static class SaveNoticeLayout
{
    internal static SaveProblemNotice Build(Transform root)
    {
        // The holder stays active so the notice can watch the store; the card shows and hides.
        var holder = Node("SaveNotice", root);
        Stretch(holder);
        var notice = holder.AddComponent<SaveProblemNotice>();

        var card = Node("Card", holder.transform);
        Box(card, Top, new Vector2(0f, -330f), new Vector2(960f, 200f));
        var group = card.AddComponent<CanvasGroup>();
        // The card lies over the upper part of the screen, so it must let taps through to whatever
        // is beneath it.
        group.blocksRaycasts = false;
        group.interactable = false;
        Shadow(card.transform, 44f);
        var pill = Img("Pill", card.transform, Sprite.RoundedRect(44f), new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.94f));
        Stretch(pill.gameObject);
        pill.raycastTarget = false;

        var badge = Img("Badge", card.transform, Sprite.Circle, Palette.Red);
        Box(badge.gameObject, new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(104f, 104f));
        badge.raycastTarget = false;
        var mark = Label("Mark", badge.transform, "!", 72f, Color.white, bold: true);
        Stretch(mark.gameObject);

        var title = Label("Title", card.transform, GameTexts.SaveFailedTitle, 48f, Color.white, bold: true, TextAnchor.MiddleLeft);
        // Left-aligned text is still placed by its centre: 575 - 730 / 2 puts the left edge at
        // 210, past the badge, which ends at 95 + 52 = 147.
        Box(title.gameObject, new Vector2(0f, 1f), new Vector2(575f, -58f), new Vector2(730f, 66f));
        var reason = Label("Reason", card.transform, "", 38f, new Color(1f, 1f, 1f, 0.85f), alignment: TextAnchor.MiddleLeft);
        Box(reason.gameObject, new Vector2(0f, 0f), new Vector2(575f, 62f), new Vector2(730f, 80f));

        card.SetActive(false);
        notice.group = group;
        notice.reasonText = reason;
        return notice;
    }
}
