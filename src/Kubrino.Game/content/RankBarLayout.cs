/*
 * Builds the rank bar and fills a UIPlayerRank with the images, texts and tinted sprites it needs
 * to show a rank. The three sprite arrays all come from RankColors, so one index picks the same
 * colour for the left badge, the right badge and the bar. Build starts with the first colour on
 * the left and in the bar and the second on the right, with the bar empty and the whole object
 * inactive.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The rank bar under the play view's top bar: the current rank's badge, the filling bar and the
/// next rank's badge. Ranks take turns through a few colours; each colour is a tinted sprite, so the
/// bar and badges change look by changing sprite.
/// </summary>
internal static class RankBarLayout
{
    /// <summary>Rank colours in turn: bronze, silver, gold, emerald, sapphire, amethyst.</summary>
    internal static readonly Color[] RankColors =
    {
        new(0.80f, 0.50f, 0.24f),
        new(0.58f, 0.64f, 0.72f),
        new(0.98f, 0.74f, 0.16f),
        new(0.15f, 0.72f, 0.48f),
        new(0.23f, 0.47f, 0.90f),
        new(0.58f, 0.36f, 0.90f),
    };

    internal const float BadgeSize = 96f, BarWidth = 440f, BarHeight = 38f;

    internal static UIPlayerRank Build(Transform parent, Vector2 centre)
    {
        var go = Node("RankBar", parent);
        // 440 for the bar, 96 for each badge and 20 spare give a width of 652, so a gap of 10
        // stays between the bar and each badge.
        Box(go, Top, centre, new Vector2(BarWidth + 2f * BadgeSize + 20f, BadgeSize + 10f));
        var rank = go.AddComponent<UIPlayerRank>();

        var badge = Sprite.Circle;
        var bar = Sprite.RoundedRect(BarHeight / 2f);
        rank.rankCircleLeftSprs = RankColors.Select(c => (Sprite?)badge.Tinted(c)).ToArray();
        rank.rankCircleRightSprs = RankColors.Select(c => (Sprite?)badge.Tinted(c)).ToArray();
        rank.rankProgressSprs = RankColors.Select(c => (Sprite?)bar.Tinted(c)).ToArray();

        var track = Panel("Track", go.transform, Center, Vector2.Zero, new Vector2(BarWidth, BarHeight), new Color(1f, 1f, 1f, 0.85f), BarHeight / 2f);
        track.outlineColor = new Color(0f, 0f, 0f, 0.08f);
        track.outlineWidth = 3f;
        // White leaves the sprite's own tint unchanged, since the image colour multiplies it.
        var fill = Img("Fill", track.transform, rank.rankProgressSprs[0], Color.white);
        Stretch(fill.gameObject, 5f);
        // Filled mode cuts the sprite off at fillAmount instead of resizing it, so its rounded end
        // is not squashed; 0.5 shows half the width.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        rank.rankProgressImg = fill;

        (rank.rankCircleLeftImg, rank.currentRankTxt) = Badge("CurrentRank", go.transform, new Vector2(0f, 0.5f), rank.rankCircleLeftSprs[0]);
        (rank.rankCircleRightImg, rank.nextRankTxt) = Badge("NextRank", go.transform, new Vector2(1f, 0.5f), rank.rankCircleRightSprs[1]);
        go.SetActive(false);
        return rank;
    }

    private static (Image badge, Text number) Badge(string name, Transform parent, Vector2 anchor, Sprite? sprite)
    {
        var node = Node(name, parent);
        // Moves the badge inwards by half its size, so its outer edge meets the parent's edge: +48
        // from the left anchor, -48 from the right one.
        Box(node, anchor, new Vector2(anchor.X == 0f ? BadgeSize / 2f : -BadgeSize / 2f, 0f), new Vector2(BadgeSize, BadgeSize));
        var img = Img("Badge", node.transform, sprite, Color.white);
        Stretch(img.gameObject);
        img.outlineColor = Color.white;
        img.outlineWidth = 6f;
        img.raycastTarget = false;
        var number = Label("Number", node.transform, "1", 44f, Color.white, bold: true);
        Stretch(number.gameObject, 12f);
        number.shadowColor = new Color(0f, 0f, 0f, 0.25f);
        number.shadowOffset = new Vector2(0f, -3f);
        return (img, number);
    }
}
