using System.Globalization;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The moment a prize is won, shared by the shop's random draw and the win screen's skin box: the
/// thing standing for the prize (a tile, the box's icon) lifts and grows into a card with the won
/// entry turning on its own small board, its name and a burst of light behind it. A tap, or
/// <see cref="HoldSeconds"/> after it began, settles the card back into the place it came from.
/// While the card is out its overlay takes every press, so nothing under it can be pressed.
/// </summary>
public class PrizeReveal : MonoBehaviour
{
    /// <summary>How long the card stays out when nobody taps, from the start of its opening.</summary>
    public const float HoldSeconds = 2f;
    /// <summary>Widest swing of the board's turn, degrees either way, and the time of one swing there and back.</summary>
    public const float TurnDegrees = 38f;
    public const float TurnSeconds = 2.2f;
    public const float BurstSeconds = 0.5f;
    public const float FlashSeconds = 0.6f;

    /// <summary>The overlay: on while the card is out, and taking every press then.</summary>
    public CanvasGroup? group;
    /// <summary>The dimmed screen behind the card.</summary>
    public Image? shade;
    public float shadeAlpha = 0.62f;
    public RectTransform? card;
    /// <summary>The won entry's own small board: its plate and picture, turning together.</summary>
    public RectTransform? board;
    public Image? boardFace;
    public Image? picture;
    public Text? title;
    public Text? skinName;
    public Text? hint;
    /// <summary>The light behind the card: turning rays, and a flash that flares once.</summary>
    public RectTransform? rays;
    public Image? flash;
    /// <summary>Takes the tap that settles the card; it covers the whole screen.</summary>
    public Button? tapArea;
    public Color plainBoard = new(0.95f, 0.95f, 0.97f, 1f);

    public bool IsOpen { get; private set; }
    public bool IsSettling { get; private set; }
    /// <summary>The entry on the card.</summary>
    public SkinItemConfig? Prize { get; private set; }
    /// <summary>The card's scale where it stands for the thing it came out of.</summary>
    public float StartScale => _fromScale;
    /// <summary>Seconds since the card began to open.</summary>
    public float OpenTime { get; private set; }

    private RectTransform? _from;
    private Vector2 _fromPosition;
    private float _fromScale = 0.3f;
    private Action? _settled;

    /// <summary>
    /// Shows <paramref name="prize"/> coming out of <paramref name="from"/>; <paramref name="settled"/>
    /// runs once the card is back there (or at once when the reveal is cut short by <see cref="Finish"/>).
    /// </summary>
    public void Reveal(SkinItemConfig prize, string heading, RectTransform? from, Action? settled)
    {
        if (IsOpen) Finish();
        Prize = prize;
        _settled = settled;
        _from = from;
        IsOpen = true;
        IsSettling = false;
        OpenTime = 0f;
        gameObject.SetActive(true);
        if (group != null)
        {
            Tweens.Kill(group);
            group.alpha = 1f;
            group.blocksRaycasts = true;
        }
        if (title != null) title.text = heading;
        if (skinName != null) skinName.text = NameOf(prize);
        if (picture != null)
        {
            picture.sprite = SkinPictures.For(prize);
            picture.color = ReferenceEquals(picture.sprite, SkinPictures.Placeholder) ? new Color(0.62f, 0.65f, 0.73f) : Color.white;
        }
        if (boardFace != null) boardFace.color = prize.backgroundColor == Color.white ? plainBoard : prize.backgroundColor;

        if (shade != null)
        {
            Tweens.Kill(shade);
            shade.alpha = 0f;
            Tweens.Fade((IAlphaTarget)shade, shadeAlpha, PopupAnim.OpenSeconds);
        }
        Burst();
        if (card == null) return;
        (_fromPosition, _fromScale) = Place(from);
        // The thing the card stands for lifts off: it is gone from its place while the card is out.
        if (from != null) from.transform.localScale = Vector3.Zero;
        PopupAnim.OpenFrom(card, _fromPosition, _fromScale, Vector2.Zero);
    }

    /// <summary>A tap settles the card, once it has opened: a hurried second tap must not skip the moment.</summary>
    public void Tap()
    {
        if (IsOpen && OpenTime >= PopupAnim.OpenSeconds) Settle();
    }

    /// <summary>The card goes back into its place, with the closing motion of every card.</summary>
    public void Settle()
    {
        if (!IsOpen || IsSettling) return;
        IsSettling = true;
        if (shade != null)
        {
            Tweens.Kill(shade);
            Tweens.Fade((IAlphaTarget)shade, 0f, PopupAnim.CloseSeconds);
        }
        if (rays != null)
        {
            Tweens.Kill(rays.transform);
            Tweens.Scale(rays.transform, 0f, PopupAnim.CloseSeconds).SetEase(PopupAnim.CloseEase);
        }
        if (card == null)
        {
            Done();
            return;
        }
        PopupAnim.CloseTo(card, _fromPosition, _fromScale, Done);
    }

    /// <summary>Ends the reveal at once (its screen is going away): the prize is in its place, the callback has run.</summary>
    public void Finish()
    {
        if (!IsOpen) return;
        if (card != null)
        {
            Tweens.Kill(card);
            Tweens.Kill(card.transform);
        }
        Done();
    }

    private void Done()
    {
        if (!IsOpen) return;
        IsOpen = false;
        IsSettling = false;
        if (shade != null) Tweens.Kill(shade);
        if (rays != null) Tweens.Kill(rays.transform);
        if (flash != null) Tweens.Kill(flash.transform);
        if (group != null) group.blocksRaycasts = false;
        gameObject.SetActive(false);
        if (_from != null)
        {
            // Back in its place with a small bump, as if the card dropped into it.
            var t = _from.transform;
            Tweens.Kill(t);
            t.localScale = Vector3.One;
            Tweens.PunchScale(t, new Vector3(0.12f), 0.35f, 4, 0.5f);
        }
        _from = null;
        var settled = _settled;
        _settled = null;
        settled?.Invoke();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        OpenTime += Time.deltaTime;
        if (board != null)
        {
            // A slow turn there and back, seen side on: the board narrows as it turns away.
            float angle = TurnDegrees * MathF.Sin(OpenTime * 2f * MathF.PI / TurnSeconds);
            board.transform.localScale = new Vector3(MathF.Cos(angle * MathF.PI / 180f), 1f, 1f);
        }
        if (!IsSettling && OpenTime >= HoldSeconds) Settle();
    }

    private void Burst()
    {
        if (rays != null)
        {
            Tweens.Kill(rays.transform);
            rays.transform.localScale = Vector3.Zero;
            Tweens.Scale(rays.transform, 1f, BurstSeconds).SetEase(PopupAnim.OpenEase);
        }
        if (flash != null)
        {
            var t = flash.transform;
            Tweens.Kill(t);
            Tweens.Kill(flash);
            t.localScale = new Vector3(0.3f);
            flash.alpha = 0.95f;
            Tweens.Scale(t, 2.4f, FlashSeconds).SetEase(Ease.OutQuad);
            Tweens.Fade((IAlphaTarget)flash, 0f, FlashSeconds).SetEase(Ease.InQuad);
        }
    }

    /// <summary>Where the card sits and how small it is when it stands where <paramref name="from"/> is.</summary>
    private (Vector2 position, float scale) Place(RectTransform? from)
    {
        if (from == null || card == null) return (Vector2.Zero, PopupAnim.ClosedScale);
        var self = GetComponent<RectTransform>();
        var src = from.GetCanvasRect();
        var here = self != null ? self.GetCanvasRect() : new Rect(0f, 0f, 0f, 0f);
        var size = card.sizeDelta;
        float scale = size.X <= 0f || size.Y <= 0f ? PopupAnim.ClosedScale : MathF.Min(src.width / size.X, src.height / size.Y);
        return (src.center - here.center, Math.Clamp(scale, 0.05f, 1f));
    }

    /// <summary>The name a player reads: the starter entries by name, the others from their ids ("trail_flame" is "Flame").</summary>
    public static string NameOf(SkinItemConfig config)
    {
        switch (config.id)
        {
            case "0": return GameTexts.StarterSkinName;
            case "win0": return GameTexts.StarterWinName;
        }
        var words = config.id.Split('_', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count > 1 && words[0] is "trail" or "win") words.RemoveAt(0);
        return string.Join(" ", words.Select(w => char.ToUpper(w[0], CultureInfo.InvariantCulture) + w[1..]));
    }
}
