using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The prize card that the shop's draw and the win screen's skin box both show: a dimmed screen
/// that takes every tap, turning rays and a flash behind a white card, and on the card a heading,
/// the won entry on its own small board, its name and the tap hint. Built last under its screen,
/// so it draws over everything the screen holds.
/// </summary>
internal static class PrizeRevealLayout
{
    internal static readonly Vector2 CardSize = new(640f, 800f);
    internal static readonly Color Glow = new(1f, 0.86f, 0.40f, 0.85f);

    internal static PrizeReveal Build(Transform screen)
    {
        var go = Node("PrizeReveal", screen);
        Stretch(go);
        var group = go.AddComponent<CanvasGroup>();
        var reveal = go.AddComponent<PrizeReveal>();
        reveal.group = group;

        // The whole screen takes the tap: the shade is its target, and a tap on the card lands on
        // the same button through its parent.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var tap = ClickSound(go.AddComponent<Button>());
        tap.targetGraphic = hit;
        tap.pressedScale = 1f;
        tap.onClick += reveal.Tap;
        reveal.tapArea = tap;

        var shade = Img("Shade", go.transform, null, Palette.Backdrop);
        Stretch(shade.gameObject);
        shade.raycastTarget = false;
        reveal.shade = shade;
        reveal.shadeAlpha = Palette.Backdrop.a;

        var rays = Icon("Rays", go.transform, Center, Vector2.Zero, 1150f, "rays", Glow);
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 30f;
        reveal.rays = rays.GetComponent<RectTransform>();
        var flash = Img("Flash", go.transform, Sprite.Circle, new Color(1f, 0.97f, 0.85f, 1f));
        Box(flash.gameObject, Center, Vector2.Zero, new Vector2(520f, 520f));
        flash.raycastTarget = false;
        reveal.flash = flash;

        var card = Card(go.transform, CardSize, Vector2.Zero);
        reveal.card = Rt(card.gameObject);
        var face = card.Find("Face")?.GetComponent<Image>();
        if (face != null)
        {
            face.outlineColor = Palette.Gold;
            face.outlineWidth = 10f;
        }

        var title = Label("Title", card, GameTexts.NewSkin, 60f, Palette.Purple, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -80f), new Vector2(560f, 90f));
        reveal.title = title;

        var board = Node("Board", card);
        Box(board, Center, new Vector2(0f, 30f), new Vector2(420f, 420f));
        reveal.board = Rt(board);
        var plateShadow = Img("Shadow", board.transform, Sprite.RoundedRect(64f), new Color(0f, 0f, 0f, 0.25f));
        Rt(plateShadow.gameObject).Stretch().anchoredPosition = new Vector2(0f, -12f);
        plateShadow.raycastTarget = false;
        var plate = Img("Plate", board.transform, Sprite.RoundedRect(64f), reveal.plainBoard);
        Stretch(plate.gameObject);
        plate.raycastTarget = false;
        reveal.boardFace = plate;
        var picture = Img("Picture", board.transform, SkinPictures.Placeholder, Color.white);
        Stretch(picture.gameObject, 22f);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        reveal.picture = picture;

        var name = Label("Name", card, "", 56f, Palette.Ink, bold: true);
        Box(name.gameObject, Bottom, new Vector2(0f, 150f), new Vector2(560f, 80f));
        reveal.skinName = name;
        var hint = Label("Hint", card, GameTexts.TapToContinue, 36f, Palette.InkSoft, bold: true);
        Box(hint.gameObject, Bottom, new Vector2(0f, 70f), new Vector2(500f, 56f));
        reveal.hint = hint;

        go.SetActive(false);
        return reveal;
    }
}
