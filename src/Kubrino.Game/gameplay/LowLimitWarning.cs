using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Makes a limit label stand out when little is left: red, and pulsing gently, from
/// <see cref="LowMoves"/> moves or <see cref="LowSeconds"/> seconds down; plain again above.
/// </summary>
public class LowLimitWarning : MonoBehaviour
{
    public const int LowMoves = 5;
    public const float LowSeconds = 10f;
    public const float PulseScale = 1.12f, PulseSeconds = 0.35f;
    public static readonly Color WarningColor = new(0.93f, 0.22f, 0.24f, 1f);

    public Text? label;
    /// <summary>The label's colour when the limit is not low.</summary>
    public Color normalColor = Color.black;

    public bool IsLow { get; private set; }

    protected override void Awake()
    {
        if (label == null) label = GetComponent<Text>();
        if (label != null) normalColor = label.color;
    }

    public static bool MovesLow(int moves) => moves <= LowMoves;
    public static bool TimeLow(float seconds) => seconds <= LowSeconds;

    public void SetLow(bool low)
    {
        // A level start stops every tween: a low label that lost its pulse gets it back.
        if (low == IsLow && (!low || Tweens.IsTweening(transform))) return;
        IsLow = low;
        Tweens.Kill(transform);
        transform.localScale = Vector3.One;
        if (label != null) label.color = low ? WarningColor : normalColor;
        if (!low) return;
        Tweens.Scale(transform, PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, TweenLoop.Yoyo);
    }
}
