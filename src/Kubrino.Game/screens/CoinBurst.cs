using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// A handful of coin images that spring out of the start, scatter a little and then fly one after
/// another into the target. It runs on unscaled time, so it plays over a paused game.
/// </summary>
public class CoinBurst : MonoBehaviour, ICoinBurst
{
    /// <summary>The coin images, children of this object (which covers the canvas).</summary>
    public RectTransform?[] coins = Array.Empty<RectTransform?>();
    /// <summary>x = lower and y = upper bound of each scatter offset, canvas units.</summary>
    public Vector2 delta = new(-170f, 170f);
    public float time1 = 0.35f, time2 = 0.55f, delayDelta = 0.05f;

    public void DoAnim(Transform startPosition, Transform target)
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        var area = self.GetCanvasRect();
        var origin = new Vector2(area.xMin, area.yMin);
        var from = Centre(startPosition) - origin;
        var to = Centre(target) - origin;
        Tweens.Kill(this);
        var scatter = new Vector2[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            if (coins[i] is not { } coin || coin == null) continue;
            Tweens.Kill(coin);
            coin.anchoredPosition = from;
            coin.transform.localScale = Vector3.Zero;
            coin.gameObject.SetActive(true);
            scatter[i] = from + new Vector2(GameRandom.Range(delta.X, delta.Y), GameRandom.Range(delta.X, delta.Y));
        }
        Tweens.Value(0f, 1f, time1, v =>
        {
            v = Math.Clamp(v, 0f, 1f);
            for (int i = 0; i < coins.Length; i++)
            {
                if (coins[i] is not { } coin || coin == null) continue;
                coin.transform.localScale = new Vector3(v);
                coin.anchoredPosition = Vector2.Lerp(from, scatter[i], v);
            }
        }).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this).OnComplete(() =>
        {
            for (int i = 0; i < coins.Length; i++)
            {
                if (coins[i] is not { } coin || coin == null) continue;
                var start = scatter[i];
                Tweens.Value(0f, 1f, time2, v => coin.anchoredPosition = Vector2.Lerp(start, to, v))
                    .SetEase(Ease.InQuad).SetDelay(i * delayDelta).SetUnscaled().SetTarget(coin)
                    .OnComplete(() => coin.gameObject.SetActive(false));
            }
        });
    }

    private static Vector2 Centre(Transform t) =>
        t.GetComponent<RectTransform>() is { } rt && rt != null ? rt.GetCanvasRect().center : new Vector2(t.position.X, t.position.Y);
}
