namespace Kubrino.Game.Content;

/// <summary>
/// The pieces every screen is built from: the palette, the anchor points, plain nodes, boxes,
/// images, icons, labels, panels, buttons, cards and scrolling grids. Screens import it with
/// <c>using static</c> so their layouts read as lists of pieces.
/// </summary>
internal static class UiKit
{
    /// <summary>The interface's colours: dark ink on white cards, one bright colour per action.</summary>
    public static class Palette
    {
        public static readonly Color Ink = Rgb(0x2D3142);
        public static readonly Color InkSoft = Rgb(0x6B7085);
        public static readonly Color Card = Color.white;
        public static readonly Color CardShade = Rgb(0xF1F3F8);
        public static readonly Color Green = Rgb(0x3DBE6B);
        public static readonly Color Blue = Rgb(0x4A90E2);
        public static readonly Color Orange = Rgb(0xFF9F43);
        public static readonly Color Purple = Rgb(0x8E6CEF);
        public static readonly Color Red = Rgb(0xFF5A5F);
        public static readonly Color Coral = Rgb(0xFF7A59);
        public static readonly Color Teal = Rgb(0x2EC4B6);
        public static readonly Color Gold = Rgb(0xFFC83D);
        public static readonly Color Grey = Rgb(0xCCD1DE);
        public static readonly Color Shadow = new(0.12f, 0.10f, 0.20f, 0.16f);
        public static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.72f);

        /// <summary>
        /// Splits 0xRRGGBB into bytes and scales each to 0..1: 0xFF9F43 gives 255, 159 and 67, so
        /// about (1, 0.62, 0.26). Bits above the low 24 are masked away, so an alpha byte put in
        /// front would be ignored; translucent colours use the constructor directly.
        /// </summary>
        private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
    }

    /// <summary>
    /// Anchor points are fractions of the parent's rect, x from left to right and y from bottom to
    /// top, so offsets that go down from a top anchor are negative.
    /// </summary>
    internal static readonly Vector2 Center = new(0.5f, 0.5f);
    internal static readonly Vector2 Top = new(0.5f, 1f);
    internal static readonly Vector2 Bottom = new(0.5f, 0f);
    internal static readonly Vector2 TopLeft = new(0f, 1f);
    internal static readonly Vector2 TopRight = new(1f, 1f);
    internal static readonly Vector2 BottomLeft = new(0f, 0f);
    internal static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A full-screen screen object with its canvas group, hidden until the screen manager shows it.</summary>
    internal static GameObject ScreenNode(string name, Transform parent)
    {
        var go = Node(name, parent);
        Stretch(go);
        go.AddComponent<CanvasGroup>();
        // Hidden only after the canvas group is on; callers go on adding children and components
        // to the inactive object.
        go.SetActive(false);
        return go;
    }

    internal static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// Reuses the rect that Node has already added and adds one only where it is missing, so Box
    /// and Stretch also accept objects made elsewhere.
    /// </summary>
    internal static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A box of <paramref name="size"/> whose centre sits <paramref name="centre"/> away from the anchor point.</summary>
    internal static RectTransform Box(GameObject go, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rt = Rt(go);
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the real
        // size, and the central pivot makes anchoredPosition the offset of the centre. Anchored
        // TopRight with centre (-190, -110) and size (300, 100), a box ends 40 from the right edge
        // and 60 from the top.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = Center;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The same inset is applied on all four sides; a caller that needs different sides or an
    /// overhang calls the rect's own Stretch.
    /// </summary>
    internal static void Stretch(GameObject go, float inset = 0f)
    {
        if (inset == 0f) Rt(go).Stretch();
        else Rt(go).Stretch(inset, inset, inset, inset);
    }

    /// <summary>
    /// The node's rect is left as created, so the caller follows with Box or Stretch. A null sprite
    /// is allowed and serves for plain colour areas. The raycast target is not touched either, so
    /// decoration must switch it off itself.
    /// </summary>
    internal static Image Img(string name, Transform parent, Sprite? sprite, Color color)
    {
        var go = Node(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    internal static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 centre, float size, string icon, Color color)
    {
        var img = Img(name, parent, Sprite.Icon(icon), color);
        img.preserveAspect = true;
        // Icons lie on top of button faces; if they took raycasts, they would stand between the
        // tap and the face.
        img.raycastTarget = false;
        Box(img.gameObject, anchor, centre, new Vector2(size, size));
        return img;
    }

    internal static Text Label(string name, Transform parent, string text, float size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = alignment;
        label.raycastTarget = false;
        // Best fit ties the drawn size to the label's box as well as to the font size, so the box
        // the caller sets afterwards matters for long texts.
        label.bestFit = true;
        return label;
    }

    internal static void Shadow(Transform parent, float radius)
    {
        var shadow = Img("Shadow", parent, Sprite.RoundedRect(radius), Palette.Shadow);
        // Stretch has to come first, because it sets the rect that the next line moves; the shift
        // then slides the full-size shadow 8 down without resizing it.
        var rt = Rt(shadow.gameObject).Stretch();
        rt.anchoredPosition = new Vector2(0f, -8f);
        shadow.raycastTarget = false;
    }

    /// <summary>A rounded panel with a soft shadow; the image is the panel's face.</summary>
    internal static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color color, float radius)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, size);
        // The image sits on the panel's own node instead of a Face child, so children added later
        // are drawn over it and can be anchored to its edges.
        var img = go.AddComponent<Image>();
        img.sprite = Sprite.RoundedRect(radius);
        img.color = color;
        return img;
    }

    /// <summary>A square rounded button with one icon.</summary>
    internal static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 centre, float size, Color color, string icon, Color iconColor)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, new Vector2(size, size));
        // Proportions follow the size: a button of 100 gets corners of radius 30 and an icon of
        // 56. Shadow and face must share the radius, or the shadow would show at the corners.
        Shadow(go.transform, size * 0.3f);
        var face = Img("Face", go.transform, Sprite.RoundedRect(size * 0.3f), color);
        Stretch(face.gameObject);
        Icon("Icon", go.transform, Center, Vector2.Zero, size * 0.56f, icon, iconColor);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return ClickSound(button);
    }

    /// <summary>A big coloured button with an icon and a label (child "Label").</summary>
    internal static Button WideButton(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color color, string icon, string text, float fontSize)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, size);
        float radius = size.Y * 0.5f;
        var shade = Img("Shade", go.transform, Sprite.RoundedRect(radius), new Color(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, 1f));
        var shadeRt = Rt(shade.gameObject).Stretch();
        shadeRt.anchoredPosition = new Vector2(0f, -10f);
        shade.raycastTarget = false;
        var face = Img("Face", go.transform, Sprite.RoundedRect(radius), color);
        Stretch(face.gameObject);
        float iconSize = size.Y * 0.5f;
        var label = Label("Label", go.transform, text, fontSize, Color.white, bold: true);
        float labelWidth = size.X - iconSize - 110f;
        Box(label.gameObject, Center, new Vector2(iconSize * 0.5f + 10f, 0f), new Vector2(labelWidth, size.Y * 0.8f));
        label.shadowColor = new Color(0f, 0f, 0f, 0.18f);
        label.shadowOffset = new Vector2(0f, -3f);
        // The icon sits just left of the text, so the pair reads as one centred group.
        float textWidth = Math.Min(labelWidth, label.PreferredWidth);
        var iconImage = Icon("Icon", go.transform, Center, new Vector2(iconSize * 0.5f + 10f - textWidth / 2f - iconSize / 2f - 18f, 0f), iconSize, icon, Color.white);
        var beside = go.AddComponent<IconBesideLabel>();
        beside.label = label;
        beside.icon = iconImage.GetComponent<RectTransform>();
        beside.labelCentre = iconSize * 0.5f + 10f;
        beside.labelWidth = labelWidth;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return ClickSound(button);
    }

    internal static Button CloseButton(Transform card)
    {
        var go = Node("CloseButton", card);
        // The centre is 20 inside the corner and the radius is 52, so the button overhangs the
        // card by 32 at the top and right. The caller attaches the click handler.
        Box(go, TopRight, new Vector2(-20f, -20f), new Vector2(104f, 104f));
        var face = Img("Face", go.transform, Sprite.Circle, Palette.Red);
        Stretch(face.gameObject);
        face.outlineColor = Color.white;
        face.outlineWidth = 6f;
        Icon("Icon", go.transform, Center, Vector2.Zero, 52f, "close", Color.white);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return ClickSound(button);
    }

    /// <summary>Gives <paramref name="button"/> the press sound: every button that presses like a button has it.</summary>
    internal static Button ClickSound(Button button)
    {
        // The check keeps a second call from adding a second sound component. The same button is
        // returned, so the call can wrap AddComponent.
        if (button.GetComponent<ButtonClickSFX>() == null) button.gameObject.AddComponent<ButtonClickSFX>();
        return button;
    }

    /// <summary>The dimmed backdrop of a full-screen card.</summary>
    internal static Image Backdrop(Transform parent)
    {
        var bg = Img("Backdrop", parent, null, Palette.Backdrop);
        Stretch(bg.gameObject);
        return bg;
    }

    /// <summary>A centred white card with rounded corners and a shadow; returns its transform.</summary>
    internal static Transform Card(Transform parent, Vector2 size, Vector2 centre)
    {
        // The root carries no graphic itself: shadow and face are its first children, and content
        // added to the returned transform lies over both. Anchors of that content refer to the
        // given size.
        var go = Node("Card", parent);
        Box(go, Center, centre, size);
        var shadow = Img("Shadow", go.transform, Sprite.RoundedRect(60f), new Color(0f, 0f, 0f, 0.22f));
        var srt = Rt(shadow.gameObject).Stretch();
        srt.anchoredPosition = new Vector2(0f, -14f);
        shadow.raycastTarget = false;
        var face = Img("Face", go.transform, Sprite.RoundedRect(60f), Palette.Card);
        Stretch(face.gameObject);
        return go.transform;
    }

    /// <summary>A card inside its own canvas group, for the pop-ups that scale and fade as a whole.</summary>
    internal static (Transform card, CanvasGroup group) PopupCard(Transform parent, Vector2 size)
    {
        var card = Card(parent, size, Vector2.Zero);
        // The group sits on the card's root, so its alpha covers shadow, face and later content
        // together, apart from the group of the screen around it.
        return (card, card.gameObject.AddComponent<CanvasGroup>());
    }

    /// <summary>A clipped, vertically scrolling grid filling the card minus the insets (left, bottom, right, top).</summary>
    internal static (ScrollRect scroll, RectTransform content) ScrollGrid(Transform card, Vector4 insets, Vector2 cell, Vector2 spacing, int columns)
    {
        var (scroll, crt) = ScrollArea(card, insets, cell.Y);
        var grid = crt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.constraintCount = columns;
        grid.padding = new RectOffset(0f, 0f, 10f, 30f);
        grid.fitContentHeight = true;
        return (scroll, crt);
    }

    /// <summary>A clipped, vertically scrolling area filling the card minus the insets (left, bottom, right, top); its content is anchored to the top.</summary>
    internal static (ScrollRect scroll, RectTransform content) ScrollArea(Transform card, Vector4 insets, float contentHeight)
    {
        var viewport = Node("Viewport", card);
        Rt(viewport).Stretch(insets.X, insets.Y, insets.Z, insets.W);
        var hit = viewport.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var content = Node("Content", viewport.transform);
        var crt = Rt(content);
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0f, contentHeight);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = Rt(viewport);
        scroll.vertical = true;
        scroll.horizontal = false;
        return (scroll, crt);
    }
}
