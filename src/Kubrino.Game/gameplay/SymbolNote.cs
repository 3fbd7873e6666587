using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Explains the face symbols once per installation: on the first board with a block leaving
/// towards or away from the viewer, a one-line note says what the ring and the cross mean, stays a
/// few seconds and fades.
/// </summary>
public class SymbolNote : MonoBehaviour
{
    /// <summary>Preference key set once the note has been shown.</summary>
    public const string ShownKey = "note_symbols";
    public const float ShowSeconds = 6f, FadeSeconds = 0.4f;

    public CanvasGroup? group;

    public static bool AlreadyShown => PlayerPrefs.GetInt(ShownKey, 0) == 1;

    /// <summary>True when one of <paramref name="blocks"/> leaves along the viewer's axis: its ring or cross faces the camera.</summary>
    public static bool HasDepthBlock(IEnumerable<BlockView> blocks) =>
        blocks.Any(b => b != null && b.gameObject.activeSelf && b.dir is Direction.forward or Direction.backward);

    /// <summary>Shows the note for this board if it is the first to need it.</summary>
    public bool OfferFor(IEnumerable<BlockView> blocks)
    {
        if (AlreadyShown || group == null || !HasDepthBlock(blocks)) return false;
        PlayerPrefs.SetInt(ShownKey, 1);
        PlayerPrefs.Save();
        var g = group;
        Tweens.Kill(g);
        g.gameObject.SetActive(true);
        g.alpha = 0f;
        Tweens.Fade(g, 1f, FadeSeconds);
        Tweens.DelayedCall(ShowSeconds, () => Tweens.Fade(g, 0f, FadeSeconds).SetTarget(g).OnComplete(() => g.gameObject.SetActive(false))).SetTarget(g);
        return true;
    }

    /// <summary>Puts the note away at once (a new level).</summary>
    public void Hide()
    {
        if (group == null) return;
        Tweens.Kill(group);
        group.gameObject.SetActive(false);
    }
}
