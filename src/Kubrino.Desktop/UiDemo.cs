/*
 * Builds a demonstration canvas entirely in code. Build makes a root object and hangs the notice
 * strip, top bar, result panel, boosters and icon grid under it through small helpers, where Node
 * creates the object, Box and Label add a graphic to it, and the icon and button helpers build on
 * those. Two behaviours attached along the way then animate the scene by counting their own Update
 * calls: one rewrites the moves label, the other shows the strip and shifts the bar. Both depend
 * on objects that Build wires up, and some numbers must agree between them and Build.
 */
using Kubrino.Game;
using Kubrino.Platform.UI;
using Color = Kubrino.Platform.Color;
using Image = Kubrino.Platform.UI.Image;

namespace Kubrino.Desktop;

/// <summary>
/// A canvas that shows what the UI toolkit draws (developer option --ui-demo): a play-view top bar,
/// a result panel with a Chinese label and a radial dial, booster buttons with badges, and every
/// icon in a scrolling grid. Pressing its buttons logs them. The moves label counts down as in
/// play, one move every half second, so a changing counter over a still interface can be seen; a
/// notice strip comes in at the top for half a second, pushing the top bar down, as an ad's banner
/// does when it arrives, and the bar moves back a little after the strip has gone.
/// </summary>
internal static class UiDemo
{
    /// <summary>Frames between two steps of the moves label's countdown.</summary>
    public const int CountdownFrames = 30;

    /// <summary>
    /// Must sit on the same object as the Text it rewrites. The count of 25 matches the text Build
    /// gives the label; if only one is changed, the label jumps at the first step.
    /// </summary>
    private sealed class MovesCountdown : MonoBehaviour
    {
        private int _frames;

        protected override void Update()
        {
            // Only multiples of 30 get past this, so the division below is exact: Update 30 writes
            // 24, and Update 750 writes 0. From then on Max holds it at 0.
            if (++_frames % CountdownFrames != 0) return;
            var label = GetComponent<Text>()!;
            label.text = string.Format(GameTexts.MovesLabel, System.Math.Max(0, 25 - _frames / CountdownFrames));
        }
    }

    /// <summary>The frames at which the notice strip comes in and goes again, and the top bar moves back.</summary>
    public const int NoticeFrom = 40, NoticeUntil = 70, BarBack = 80;

    /// <summary>
    /// Runs on the root object rather than on the strip, so its count does not hang on the strip
    /// being active. Build must set strip and bar before the fortieth Update, which uses them
    /// without a null check.
    /// </summary>
    private sealed class NoticeStrip : MonoBehaviour
    {
        public GameObject? strip;
        public RectTransform? bar;
        public float pushed;
        private int _frames;

        protected override void Update()
        {
            // The strip goes before the bar moves back, so that its leaving is a change of its own.
            ++_frames;
            // Testing for equality makes each step happen once. The same pushed amount is taken
            // off and later added back, so with 100 the bar's y falls by 100 at frame 40 and
            // regains it at frame 80; changing pushed in between would leave the bar displaced.
            if (_frames == NoticeFrom)
            {
                strip!.SetActive(true);
                bar!.anchoredPosition -= new Vector2(0f, pushed);
            }
            else if (_frames == NoticeUntil) strip!.SetActive(false);
            else if (_frames == BarBack) bar!.anchoredPosition += new Vector2(0f, pushed);
        }
    }

    public static readonly Color Backdrop = new(0.07f, 0.09f, 0.16f, 0.55f);
    public static readonly Color Panel = new(0.98f, 0.97f, 0.94f, 1f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f, 1f);
    public static readonly Color Green = new(0.22f, 0.74f, 0.38f, 1f);
    public static readonly Color Orange = new(1f, 0.55f, 0.16f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color Red = new(0.92f, 0.25f, 0.3f, 1f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.95f, 1f);

    /// <summary>
    /// These three name GameObjects and are not shown to the player; the visible words come from
    /// GameTexts.
    /// </summary>
    public const string ContinueButton = "Continue";
    public const string TitleLabel = "Title";
    public const string DialFill = "DialFill";

    /// <summary>
    /// Each call creates a new, separate hierarchy and returns its canvas. Screen must already have
    /// its size, because the scaler setting below is worked out from it once.
    /// </summary>
    public static Canvas Build()
    {
        var root = new GameObject("UiDemo");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        var scaler = root.AddComponent<CanvasScaler>();
        // A 1080×1920 screen gives 0.5625 and so 0, while 1920×1080 gives 1.78 and so 1. Without
        // the cast, 768×1024 would divide to 0 instead of 0.75 and take the wrong branch. A later
        // resize does not change the choice.
        scaler.matchWidthOrHeight = Screen.width / (float)Screen.height >= 0.7f ? 1f : 0f;
        var rt = root.GetComponent<RectTransform>()!;

        var dim = Box(rt, "Backdrop", null, Backdrop);
        dim.rectTransform!.Stretch();

        // the notice strip, hidden until its frame comes
        var notice = Box(rt, "Notice", null, Green);
        // The height of 100 is repeated as the pushed distance below; keep the two equal so that
        // the bar moves by exactly the strip's height.
        notice.rectTransform!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 100f));
        Label(notice.rectTransform!, "NoticeText", GameTexts.NoVideo, 40f, Color.white, FontStyle.Bold).rectTransform!.Stretch();
        notice.gameObject.SetActive(false);

        // top bar
        var top = Node(rt, "TopBar").Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1080f, 150f));
        // These lines replace the fixed width given by Place, so they must follow it. With the
        // anchors at both sides, the width becomes the parent's width less 60, for example 1020 in
        // a parent 1080 wide.
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = new Vector2(1f, 1f);
        top.sizeDelta = new Vector2(-60f, 150f);
        // Anchored to the bar's two ends, so the buttons follow its width. A centre 75 from the
        // edge and a radius of 65 leave a gap of 10.
        RoundButton(top, "Pause", "pause", new Vector2(0f, 0.5f), new Vector2(75f, 0f), Blue);
        RoundButton(top, "Restart", "restart", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), Blue);
        var level = Label(top, "Level", string.Format(GameTexts.LevelLabel, 12), 64f, Color.white, FontStyle.Bold);
        level.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(600f, 80f));
        level.outlineColor = Ink;
        level.outlineWidth = 3f;
        var moves = Label(top, "Moves", string.Format(GameTexts.MovesLabel, 25), 44f, Gold, FontStyle.Bold);
        moves.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(600f, 60f));
        moves.shadowColor = new Color(0f, 0f, 0f, 0.5f);
        moves.gameObject.AddComponent<MovesCountdown>();
        var pusher = root.AddComponent<NoticeStrip>();
        pusher.strip = notice.gameObject;
        pusher.bar = top;
        pusher.pushed = 100f;

        // result panel
        var panel = Box(rt, "Panel", Sprite.RoundedRect(48f), Panel);
        panel.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(900f, 860f));
        panel.outlineColor = new Color(0.85f, 0.83f, 0.78f, 1f);
        panel.outlineWidth = 4f;
        var prt = panel.rectTransform!;
        var title = Label(prt, TitleLabel, GameTexts.LevelComplete, 76f, Ink, FontStyle.Bold);
        title.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(820f, 100f));
        // One string mixes a line break, a coloured span and a smaller span, so the label
        // exercises the text markup as well as wrapping.
        var tip = Label(prt, "Tip", GameTexts.LimitMoveDescription + "\n<color=#E8464F>" + GameTexts.NeedMoreCoins + "</color> <size=30>" + GameTexts.NoVideo + "</size>", 40f, Ink, FontStyle.Normal);
        tip.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(760f, 150f));

        // radial dial: track, fill, centre and an icon
        var dial = Box(prt, "Dial", Sprite.Circle, new Color(0.88f, 0.86f, 0.82f, 1f));
        dial.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-200f, -60f), new Vector2(240f, 240f));
        var fill = Box(dial.rectTransform!, DialFill, Sprite.Circle, Orange);
        fill.rectTransform!.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        // 0.68 of a full turn is about 245 degrees; the rest of the track stays visible.
        fill.fillAmount = 0.68f;
        var hole = Box(dial.rectTransform!, "Hole", Sprite.Circle, Panel);
        // An inset of 34 on each side of the 240 dial leaves a disc 172 across. In the panel's own
        // colour it looks like a hole, turning the fill into a ring 34 thick.
        hole.rectTransform!.Stretch(34f, 34f, 34f, 34f);
        Icon(hole.rectTransform!, "DialIcon", "time", Orange, 100f);

        // coins and a progress bar
        Icon(prt, "Coin", "coin", Gold, 110f).rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f));
        var coins = Label(prt, "Coins", string.Format(GameTexts.CoinGain, 120), 64f, Ink, FontStyle.Bold);
        // Left alignment keeps the number next to the coin whatever its length: the coin ends at x
        // = 145 and this label starts at 160.
        coins.alignment = TextAnchor.MiddleLeft;
        coins.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(260f, 0f), new Vector2(200f, 90f));
        var bar = Box(prt, "Bar", Sprite.RoundedRect(20f), new Color(0.88f, 0.86f, 0.82f, 1f));
        bar.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, -120f), new Vector2(360f, 40f));
        var barFill = Box(bar.rectTransform!, "BarFill", Sprite.RoundedRect(20f), Green);
        barFill.rectTransform!.Stretch();
        barFill.type = Image.Type.Filled;
        barFill.fillMethod = Image.FillMethod.Horizontal;
        barFill.fillAmount = 0.6f;

        // buttons
        TextButton(prt, ContinueButton, GameTexts.Continue, null, new Vector2(0f, -250f), Green);
        TextButton(prt, "Revive", GameTexts.Revive, "video", new Vector2(0f, -365f), Orange);

        // boosters with badges
        var boosters = Node(rt, "Boosters").Place(new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(900f, 170f));
        // Each name serves as the icon's key and as part of the object's name, so it has to be an
        // icon that Sprite knows.
        string[] names = ["bomb", "time", "moves"];
        for (int i = 0; i < names.Length; i++)
        {
            // (i - 1) * 260 puts the three at -260, 0 and 260, centred on the row. The pale Panel
            // background needs the dark Ink icon instead of the default white.
            var b = RoundButton(boosters, "Booster_" + names[i], names[i], new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 260f, 0f), Panel, Ink);
            var badge = Box(b.GetComponent<RectTransform>()!, "Badge", Sprite.Circle, i == 0 ? Red : Green);
            badge.rectTransform!.Place(new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(60f, 60f));
            // The first badge shows the text from GameTexts on red; the other two show 2 and 3 on
            // green.
            Label(badge.rectTransform!, "Count", i == 0 ? GameTexts.BoosterBadge : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Color.white, FontStyle.Bold).rectTransform!.Stretch();
            // The last booster is switched off so that the disabled look can be seen too.
            if (i == 2) b.GetComponent<Button>()!.interactable = false;
        }

        // every icon, in a scrolling grid
        var scroll = Box(rt, "Icons", Sprite.RoundedRect(30f), new Color(1f, 1f, 1f, 0.14f));
        scroll.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 330f));
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        var content = Node(scroll.rectTransform!, "Content");
        // Anchors and pivot at the top edge keep the first row in place while the content's height
        // grows downwards.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(88f, 88f);
        grid.spacing = new Vector2(8f, 10f);
        // Ten cells of 88, nine gaps of 8 and the side padding of 20 come to 972, which fits the
        // 1000 wide box. Check this sum when changing the cell size, spacing or count.
        grid.constraintCount = 10;
        grid.padding = new RectOffset(10f, 10f, 14f, 14f);
        grid.fitContentHeight = true;
        sr.content = content;
        // Driven by the sprite list, so an icon added there appears here without a change.
        foreach (var name in Sprite.IconNames)
        {
            var cell = Box(content, "Icon_" + name, Sprite.RoundedRect(22f), new Color(1f, 1f, 1f, 0.9f));
            Icon(cell.rectTransform!, "Glyph", name, Ink, 64f);
        }
        return canvas;
    }

    /// <summary>
    /// Every object below the root is created here. It returns the RectTransform so that callers
    /// can chain Place onto it.
    /// </summary>
    private static RectTransform Node(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// A null sprite is passed for plain rectangles such as the backdrop. Position and size are
    /// left to the caller.
    /// </summary>
    private static Image Box(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var rt = Node(parent, name);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>
    /// Centred in its parent by default; a caller can call Place again on the result to move it, as
    /// the coin does. Raycasts are turned off so that a click on the glyph reaches the button
    /// behind it.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, string icon, Color color, float size)
    {
        var image = Box(parent, name, Sprite.Icon(icon), color);
        image.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Sets no position or size, so the caller must follow with Place or Stretch. Like icons,
    /// labels do not take clicks.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, float size, Color color, FontStyle style)
    {
        var rt = Node(parent, name);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.fontStyle = style;
        label.raycastTarget = false;
        return label;
    }

    private static GameObject RoundButton(RectTransform parent, string name, string icon, Vector2 anchor, Vector2 position, Color color, Color? iconColor = null)
    {
        var bg = Box(parent, name, Sprite.Circle, color);
        bg.rectTransform!.Place(anchor, position, new Vector2(130f, 130f));
        // Set after Place so that this pivot stands: position then means the button's centre, even
        // when the anchor is at an edge.
        bg.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        Icon(bg.rectTransform!, "Icon", icon, iconColor ?? Color.white, 80f);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick += () => Debug.Log($"UiDemo: {name} clicked");
        return bg.gameObject;
    }

    /// <summary>
    /// Returns the label, not the button object, unlike RoundButton.
    /// </summary>
    private static Text TextButton(RectTransform parent, string name, string text, string? icon, Vector2 position, Color color)
    {
        var bg = Box(parent, name, Sprite.RoundedRect(45f), color);
        bg.rectTransform!.Place(new Vector2(0.5f, 0.5f), position, new Vector2(560f, 100f));
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick += () => Debug.Log($"UiDemo: {name} clicked");
        var label = Label(bg.rectTransform!, "Label", text, 52f, Color.white, FontStyle.Bold);
        label.rectTransform!.Stretch();
        label.shadowColor = new Color(0f, 0f, 0f, 0.25f);
        if (icon is not null)
        {
            // Replaces the full stretch above, with a first inset of 80 that keeps the text clear
            // of the icon.
            label.rectTransform!.Stretch(80f, 0f, 0f, 0f);
            Icon(bg.rectTransform!, "Icon", icon, Color.white, 70f).rectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(70f, 70f));
        }
        return label;
    }
}
