/*
 * Builds the rating pop-up, with a dim star and a hidden lit star in the same place for each
 * rating. A press on star n calls StarOnClick(n) on the UIRatingScreen, which holds the lit stars
 * in starsActive and the disabled rate button in rateBtn; once enabled, that button calls
 * SubmitRating.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The rating pop-up: five stars and the rate button, which waits for a star.</summary>
internal static class RatingScreenLayout
{
    internal static UIRatingScreen Build(Transform root, BuildLinks links)
    {
        var go = ScreenNode("RatingScreen", root);
        var screen = go.AddComponent<UIRatingScreen>();
        screen.storeAddress = links.storeAddress;
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var (card, group) = PopupCard(go.transform, new Vector2(860f, 820f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var title = Label("Title", card, GameTexts.RateTitle, 62f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -120f), new Vector2(700f, 100f));
        var question = Label("Question", card, GameTexts.RateQuestion, 42f, Palette.InkSoft);
        Box(question.gameObject, Top, new Vector2(0f, -215f), new Vector2(700f, 70f));
        var close = CloseButton(card);
        close.onClick += screen.CloseClick;

        for (int i = 0; i < UIRatingScreen.StarCount; i++)
        {
            // A copy made inside the loop: the handler below would otherwise capture i itself, and
            // each star would report the value i has after the loop.
            int count = i + 1;
            var star = Node("Star" + count, card);
            // Centres a row of five: i = 0 gives -280, i = 2 gives 0 and i = 4 gives 280, so the 2
            // must change with StarCount.
            Box(star, Top, new Vector2((i - 2) * 140f, -370f), new Vector2(124f, 124f));
            var dim = Icon("Off", star.transform, Center, Vector2.Zero, 124f, "star", Palette.Grey);
            // The dim star is the button's click area, so it must receive raycasts.
            dim.raycastTarget = true;
            var lit = Icon("On", star.transform, Center, Vector2.Zero, 124f, "star", Palette.Gold);
            lit.gameObject.SetActive(false);
            var b = ClickSound(star.AddComponent<Button>());
            b.targetGraphic = dim;
            b.onClick += () => screen.StarOnClick(count);
            screen.starsActive[i] = lit;
        }

        var rate = WideButton("RateButton", card, Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f), Palette.Green, "check", GameTexts.Rate, 56f);
        rate.onClick += screen.SubmitRating;
        rate.interactable = false;
        screen.rateBtn = rate;
        return screen;
    }
}
