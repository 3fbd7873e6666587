using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The tutorial prompts, drawn over the HUD and under every screen: the tapping hand over a free
/// block, the swipe that turns the board, the pinch (and mouse wheel) that zooms, the bomb's press
/// and drag, and the presses of the extra-moves and extra-time buttons. Each is a gesture looping
/// on a tween, with a lit spot or a dimmed screen around what it points at and a caption in a dark
/// pill. Nothing here takes the pointer: the player acts through the prompts.
/// </summary>
internal static class TutorialLayout
{
    private const float HandSize = 190f;
    /// <summary>The fingertip of the hand icon, as a fraction of its box from the lower-left corner.</summary>
    private static readonly Vector2 Fingertip = new(0.455f, 0.96f);
    private static readonly Color Dim = new(0.06f, 0.07f, 0.12f, 0.62f);
    private static readonly Color CaptionFill = new(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.9f);

    /// <summary>Builds the prompts, all hidden, on a layer of their own under <paramref name="root"/>.</summary>
    internal static TutorialPrompts Build(Transform root)
    {
        var layer = Node("TutorialPrompts", root);
        Stretch(layer);
        var group = layer.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var t = layer.transform;

        var tap = TapAt("TapPrompt", t, ringSize: 150f, glowSize: 118f, spotlight: 0f);
        var tapCaption = Caption("TapCaption", t, Bottom, new Vector2(0f, 470f), GameTexts.TutorialTap);
        tapCaption.SetActive(false);

        return new TutorialPrompts(tap, tapCaption, Swipe(t), Pinch(t),
            TapAt("BoomPressPrompt", t, ringSize: 250f, glowSize: 0f, spotlight: 140f, GameTexts.TutorialBoomPress),
            Drag(t),
            TapAt("MovesPrompt", t, ringSize: 250f, glowSize: 0f, spotlight: 140f, GameTexts.TutorialMoves),
            TapAt("TimePrompt", t, ringSize: 250f, glowSize: 0f, spotlight: 140f, GameTexts.TutorialTime));
    }

    /// <summary>
    /// Hands the prompts to the tutorial component and points each at its target: the hand at the
    /// board's blocks through <paramref name="cam"/>, the booster prompts at their buttons, the
    /// bomb's drag from the bomb (seen by <paramref name="hudCamera"/>) to the board.
    /// </summary>
    internal static void Wire(TutorialControl control, TutorialPrompts prompts, UIGamePlayScreen hud, Camera cam, Camera hudCamera,
        Transform board, GameObject bomb, GamePlayManager session)
    {
        var layer = prompts.tap.transform.parent!.gameObject;
        var gate = layer.AddComponent<TutorialLayerGate>();
        gate.group = layer.GetComponent<CanvasGroup>();
        gate.session = session;

        // The hand's stand-in in the world: the session places it over a block, the prompt follows it.
        var anchor = new GameObject("Hand");
        anchor.transform.SetParent(control.transform, false);
        anchor.SetActive(false);
        var hand = anchor.AddComponent<TutorialHand>();
        hand.prompt = prompts.tap;
        hand.caption = prompts.tapCaption;
        hand.cam = cam;

        prompts.boomPress.followRect = Rect(hud.boomCG);
        prompts.moves.followRect = Rect(hud.moveCG);
        prompts.time.followRect = Rect(hud.timeCG);
        prompts.boomDrag.fromWorld = bomb.transform;
        prompts.boomDrag.fromCamera = hudCamera;
        prompts.boomDrag.toWorld = board;
        prompts.boomDrag.toCamera = cam;

        control.hand = anchor;
        control.rotateTut = prompts.rotate.gameObject;
        control.zoomTut = prompts.zoom.gameObject;
        control.boosterBoomTut_1 = prompts.boomPress.gameObject;
        control.boosterBoomTut_2 = prompts.boomDrag.gameObject;
        control.boosterMoveTut = prompts.moves.gameObject;
        control.boosterTimeTut = prompts.time.gameObject;
    }

    private static RectTransform? Rect(Component? c) => c == null ? null : c.GetComponent<RectTransform>();

    // ---- the prompts ----------------------------------------------------------------------------

    /// <summary>A tap on a spot the prompt is placed over; with a spotlight, the rest of the screen is dimmed.</summary>
    private static TapPrompt TapAt(string name, Transform parent, float ringSize, float glowSize, float spotlight, string? caption = null)
    {
        var go = Node(name, parent);
        Box(go, BottomLeft, Vector2.Zero, new Vector2(10f, 10f));
        var prompt = go.AddComponent<TapPrompt>();
        prompt.period = 1.3f;
        if (spotlight > 0f) Spotlight(go.transform, spotlight);
        if (glowSize > 0f)
        {
            var glow = Img("Glow", go.transform, Sprite.Circle, new Color(1f, 1f, 1f, 0.3f));
            Box(glow.gameObject, Center, Vector2.Zero, new Vector2(glowSize, glowSize));
            prompt.glow = glow;
        }
        var ring = Img("Ring", go.transform, Sprite.Circle, Color.clear);
        Box(ring.gameObject, Center, Vector2.Zero, new Vector2(ringSize, ringSize));
        ring.outlineColor = Color.white;
        ring.outlineWidth = 9f;
        prompt.ring = ring;
        // The buttons sit at the bottom of the screen: there the hand reaches down from above and
        // presses the button's upper right, leaving its picture in view.
        bool onButton = spotlight > 0f;
        prompt.finger = Finger(go.transform, Center, angle: onButton ? 180f : 0f).transform;
        if (onButton) Rt(prompt.finger.gameObject).anchoredPosition = new Vector2(38f, 34f);
        if (caption != null) Caption("Caption", go.transform, Center, new Vector2(0f, 370f), caption);
        go.SetActive(false);
        return prompt;
    }

    /// <summary>The board turns: a finger sweeping over it, left and right along a lit track.</summary>
    private static SwipePrompt Swipe(Transform parent)
    {
        var go = Node("RotatePrompt", parent);
        Box(go, Center, new Vector2(0f, -60f), new Vector2(640f, 130f));
        var prompt = go.AddComponent<SwipePrompt>();
        prompt.period = 2.4f;
        prompt.reach = 230f;
        var track = Img("Track", go.transform, Sprite.RoundedRect(65f), new Color(1f, 1f, 1f, 0.32f));
        Stretch(track.gameObject);
        Icon("Left", go.transform, Center, new Vector2(-275f, 0f), 84f, "arrow_left", new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.75f));
        Icon("Right", go.transform, Center, new Vector2(275f, 0f), 84f, "arrow_right", new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.75f));
        prompt.finger = Finger(go.transform, Center).transform;
        Caption("Caption", go.transform, Center, new Vector2(0f, -360f), GameTexts.TutorialRotate);
        go.SetActive(false);
        return prompt;
    }

    /// <summary>Zooming: two fingers spreading over the board, and the mouse wheel beside the caption.</summary>
    private static PinchPrompt Pinch(Transform parent)
    {
        var go = Node("ZoomPrompt", parent);
        Box(go, Center, Vector2.Zero, new Vector2(420f, 420f));
        var prompt = go.AddComponent<PinchPrompt>();
        prompt.period = 1.8f;
        var track = Img("Track", go.transform, Sprite.RoundedRect(50f), new Color(1f, 1f, 1f, 0.35f));
        Box(track.gameObject, Center, Vector2.Zero, new Vector2(520f, 100f));
        track.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Two hands whose fingertips spread along the track, each pointing in towards the middle.
        prompt.fingerA = Finger(go.transform, Center, angle: 135f).transform;
        prompt.fingerB = Finger(go.transform, Center, angle: -45f).transform;

        var caption = Caption("Caption", go.transform, Center, new Vector2(0f, -420f), GameTexts.TutorialZoom, leading: 90f);
        // A mouse in the caption's free left end, its wheel rolling.
        var mouse = Panel("Mouse", caption.transform, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(58f, 86f), Color.white, 29f);
        mouse.raycastTarget = false;
        var slot = Img("Slot", mouse.transform, Sprite.RoundedRect(8f), Palette.Grey);
        Box(slot.gameObject, Center, new Vector2(0f, 16f), new Vector2(16f, 36f));
        slot.raycastTarget = false;
        var wheel = Img("Wheel", slot.transform, Sprite.RoundedRect(6f), Palette.Ink);
        Box(wheel.gameObject, Center, Vector2.Zero, new Vector2(12f, 14f));
        wheel.raycastTarget = false;
        prompt.wheel = wheel.transform;
        go.SetActive(false);
        return prompt;
    }

    /// <summary>The bomb's second step: a finger carrying a bomb from its home up onto the board.</summary>
    private static DragPrompt Drag(Transform parent)
    {
        var go = Node("BoomDragPrompt", parent);
        Stretch(go);
        var prompt = go.AddComponent<DragPrompt>();
        prompt.period = 2.2f;
        var target = Img("Target", go.transform, Sprite.Circle, new Color(Palette.Coral.r, Palette.Coral.g, Palette.Coral.b, 0.18f));
        Box(target.gameObject, BottomLeft, Vector2.Zero, new Vector2(230f, 230f));
        target.outlineColor = Palette.Coral;
        target.outlineWidth = 10f;
        target.raycastTarget = false;
        prompt.target = target;
        var dots = new Image[6];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = Img("Dot" + i, go.transform, Sprite.Circle, Color.white);
            Box(dot.gameObject, BottomLeft, Vector2.Zero, new Vector2(28f, 28f));
            dot.outlineColor = Palette.Coral;
            dot.outlineWidth = 5f;
            dot.raycastTarget = false;
            dots[i] = dot;
        }
        prompt.dots = dots;
        var finger = Finger(go.transform, BottomLeft);
        // The bomb rides under the fingertip, the hand over it.
        var carried = Icon("Bomb", finger.transform, Center, new Vector2(-6f, 40f), 118f, "bomb", Palette.Ink);
        carried.transform.SetSiblingIndex(0);
        prompt.finger = finger.transform;
        Caption("Caption", go.transform, Center, new Vector2(0f, 430f), GameTexts.TutorialBoomDrag);
        go.SetActive(false);
        return prompt;
    }

    // ---- pieces ---------------------------------------------------------------------------------

    /// <summary>
    /// A white pointing hand with a dark rim and a soft shadow, so it reads on every block colour
    /// and on the light background alike. The node is the fingertip, at the anchor point; the hand
    /// points up, turned by <paramref name="angle"/> degrees anticlockwise.
    /// </summary>
    private static GameObject Finger(Transform parent, Vector2 anchor, float angle = 0f)
    {
        var go = Node("Finger", parent);
        Box(go, anchor, Vector2.Zero, Vector2.One);
        // Each picture turns about its own centre: put the centre where the turned fingertip lands on the node.
        float a = angle * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var tip = (Fingertip - new Vector2(0.5f)) * HandSize;
        var centre = -new Vector2(tip.X * cos - tip.Y * sin, tip.X * sin + tip.Y * cos);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        void Part(string name, Vector2 offset, Color color) =>
            Icon(name, go.transform, Center, centre + offset, HandSize, "hand", color).transform.localRotation = turn;

        Part("Shadow", new Vector2(12f, -14f), new Color(0.1f, 0.08f, 0.16f, 0.3f));
        const float Rim = 5f;
        foreach (var d in new[] { new Vector2(-Rim, 0f), new Vector2(Rim, 0f), new Vector2(0f, -Rim), new Vector2(0f, Rim) })
            Part("Rim", d, Palette.Ink);
        Part("Hand", Vector2.Zero, Color.white);
        return go;
    }

    /// <summary>
    /// Dims the whole screen except a round hole of <paramref name="radius"/> around the prompt's
    /// centre: a circle whose rim is wider than the screen.
    /// </summary>
    private static void Spotlight(Transform parent, float radius)
    {
        const float Reach = 2600f;
        var dim = Img("Spotlight", parent, Sprite.Circle, Color.clear);
        Box(dim.gameObject, Center, Vector2.Zero, new Vector2(2f * (radius + Reach), 2f * (radius + Reach)));
        dim.outlineColor = Dim;
        dim.outlineWidth = Reach;
        dim.raycastTarget = false;
    }

    /// <summary>A caption: white bold text in a dark pill sized to it, <paramref name="leading"/> units kept free at its left end.</summary>
    private static GameObject Caption(string name, Transform parent, Vector2 anchor, Vector2 centre, string text, float leading = 0f)
    {
        var go = Node(name, parent);
        var label = Label("Text", go.transform, text, 46f, Color.white, bold: true);
        float width = Math.Min(980f, label.PreferredWidth + 90f + leading);
        Box(go, anchor, centre, new Vector2(width, 104f));
        var pill = Img("Pill", go.transform, Sprite.RoundedRect(52f), CaptionFill);
        Stretch(pill.gameObject);
        pill.raycastTarget = false;
        pill.transform.SetSiblingIndex(0);
        Rt(label.gameObject).Stretch(45f + leading, 8f, 45f, 8f);
        return go;
    }
}
