using System.Collections;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The coin burst: every coin image (each direct child of the effect) pops out of one point,
/// scatters to its own random spot, and then flies, each after its own short delay, to a target,
/// where it disappears. One effect is registered when it is first activated; any screen runs it
/// through <see cref="DoAnim"/>.
/// <para>
/// The burst runs as a frame routine on the effect rather than as tweens: a level start stops every
/// tween, and coins stopped in mid-air would stay on screen.
/// </para>
/// </summary>
public class CoinEffect : MonoBehaviour
{
    private static CoinEffect? _current;

    static CoinEffect()
    {
        Engine.resetting += () => _current = null;
    }

    /// <summary>x = lower and y = upper bound of the scatter offset, canvas units.</summary>
    public Vector3 delta = new(-220f, 220f, 0f);
    public Ease ease1 = Ease.OutCubic;
    public float time1 = 1f;
    public float time2 = 1f;
    /// <summary>x = lower and y = upper bound of each coin's start delay, seconds.</summary>
    public Vector2 delayDelta = new(0f, 0.3f);
    public List<RectTransform> childs = new();
    /// <summary>Target of the developer run <see cref="_DoAnim"/>.</summary>
    public RectTransform? testTF;

    /// <summary>Per coin: where it scatters to in the current run (canvas units).</summary>
    public Vector3[] target1Position = [];

    private Coroutine? _run;

    /// <summary>The registered effect, or none.</summary>
    public static CoinEffect? Current => _current;

    /// <summary>Whether a burst is running.</summary>
    public bool IsPlaying => _run != null;

    protected override void Awake()
    {
        _current = this;
        childs.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<RectTransform>() is { } coin) childs.Add(coin);
        foreach (var c in childs) c.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    protected override void OnDisable()
    {
        // A burst cut short leaves no coin hanging in the air.
        _run = null;
        foreach (var c in childs) if (c != null) c.gameObject.SetActive(false);
    }

    /// <summary>
    /// Runs the burst on the registered effect from where <paramref name="startPosition"/> is on
    /// screen to where <paramref name="target"/> is (their boxes' centres, read when each phase
    /// starts); nothing without a registered effect. A new burst replaces a running one.
    /// </summary>
    public static void DoAnim(Component startPosition, Component target)
    {
        var effect = _current;
        if (effect == null || startPosition == null || target == null) return;
        effect.Play(startPosition.transform, target.transform);
    }

    /// <summary>Developer run: from the effect's own position to <see cref="testTF"/>.</summary>
    public void _DoAnim()
    {
        if (testTF != null) Play(transform, testTF.transform);
    }

    private void Play(Transform from, Transform to)
    {
        if (!gameObject.activeInHierarchy) return;
        if (_run != null) StopCoroutine(_run);
        _run = StartCoroutine(Burst(from, to));
    }

    /// <summary>A point of <paramref name="t"/> in the effect's own canvas units: the centre of its box.</summary>
    private Vector3 PointOf(Transform t)
    {
        var own = UiLayout.CanvasRect(transform);
        var box = UiLayout.CanvasRect(t);
        return new Vector3(box.center.X - own.x, box.center.Y - own.y, 0f);
    }

    private IEnumerator Burst(Transform from, Transform to)
    {
        var start = PointOf(from);
        int n = childs.Count;
        target1Position = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Place(childs[i], start, 0f);
            childs[i].gameObject.SetActive(true);
            target1Position[i] = start + new Vector3(GameRandom.Range(delta.X, delta.Y), GameRandom.Range(delta.X, delta.Y), 0f);
        }

        // Scatter: each coin grows from nothing on its way out.
        for (float t = 0f; ; )
        {
            float v = Math.Clamp(time1 > 0f ? Easing.Evaluate(ease1, Math.Clamp(t / time1, 0f, 1f)) : 1f, 0f, 1f);
            for (int i = 0; i < n; i++) Place(childs[i], start + (target1Position[i] - start) * v, v);
            if (t >= time1) break;
            yield return null;
            t += Time.deltaTime;
        }

        // Flight: the target is read once, then each coin leaves after its own delay.
        var end = PointOf(to);
        var delays = new float[n];
        for (int i = 0; i < n; i++) delays[i] = GameRandom.Range(delayDelta.X, delayDelta.Y);
        int flying = n;
        for (float t = 0f; flying > 0; )
        {
            yield return null;
            t += Time.deltaTime;
            flying = 0;
            for (int i = 0; i < n; i++)
            {
                var coin = childs[i];
                if (!coin.gameObject.activeSelf) continue;
                float k = time2 > 0f ? (t - delays[i]) / time2 : 1f;
                if (k >= 1f)
                {
                    Place(coin, end, 1f);
                    coin.gameObject.SetActive(false);
                    continue;
                }
                flying++;
                if (k > 0f) Place(coin, Vector3.Lerp(target1Position[i], end, Easing.Evaluate(Tweens.DefaultEase, k)), 1f);
            }
        }
        _run = null;
    }

    private static void Place(RectTransform coin, Vector3 at, float scale)
    {
        coin.anchorMin = coin.anchorMax = Vector2.Zero;
        coin.anchoredPosition = new Vector2(at.X, at.Y);
        coin.transform.localScale = new Vector3(scale);
    }
}
