namespace Kubrino.Game;

/// <summary>
/// Lifts the HUD's bottom controls clear of the banner while the banner-backing panel is shown,
/// and lets them back down when it hides. Only what the panel would overlap is given up: on a
/// tall window the controls stay where they are.
/// </summary>
public class BannerClearance : MonoBehaviour
{
    /// <summary>The panel behind the banner (the one <see cref="SyncToBanner"/> sizes and shows).</summary>
    public RectTransform? bannerBackground;
    /// <summary>The controls to lift; anchored at the bottom edge of the canvas.</summary>
    public RectTransform? content;
    /// <summary>Where the lowest control's bottom edge is when nothing is lifted, in canvas units above the content's position.</summary>
    public float contentBottom;
    /// <summary>Space kept between the panel and the controls.</summary>
    public float gap = 16f;

    private float _restY;

    public float Lift { get; private set; }

    protected override void Awake()
    {
        if (content != null) _restY = content.anchoredPosition.Y;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float covered = bannerBackground != null && bannerBackground.gameObject.activeInHierarchy ? bannerBackground.sizeDelta.Y : 0f;
        Lift = covered > 0f ? MathF.Max(0f, covered + gap - (_restY + contentBottom)) : 0f;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, _restY + Lift);
    }
}
