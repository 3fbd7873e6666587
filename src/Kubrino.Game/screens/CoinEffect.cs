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
    /// <summary>How far a coin's flight bows to one side, as a share of its length (drawn up to this, either way).</summary>
    public float curve = 0.35f;
    /// <summary>The target swells by this share when a coin lands, and settles back over <see cref="punchSeconds"/>.</summary>
    public float punch = 0.18f;
    public float punchSeconds = 0.22f;
    /// <summary>Per coin: the control point its flight bows towards (canvas units).</summary>
    public Vector3[] bendPoint = [];
    /// <summary>How many coins have landed in the current run.</summary>
    public int Landed { get; private set; }

    private Transform? _punched;
    private Vector3 _punchedScale = Vector3.One;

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
        // A burst cut short leaves no coin hanging in the air, and the counter at its own size.
        _run = null;
        foreach (var c in childs) if (c != null) c.gameObject.SetActive(false);
        EndPunch();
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
        EndPunch();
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

        // Flight: the target is read once, then each coin leaves after its own delay and swings in
        // along a bow to one side; each landing punches the target.
        var end = PointOf(to);
        var delays = new float[n];
        bendPoint = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            delays[i] = GameRandom.Range(delayDelta.X, delayDelta.Y);
            var a = target1Position[i];
            var along = end - a;
            var side = new Vector3(-along.Y, along.X, 0f);
            bendPoint[i] = (a + end) * 0.5f + side * GameRandom.Range(-curve, curve);
        }
        // The counter the target sits in (its parent) takes the punch, number and all.
        var counter = to.parent ?? to;
        _punched = counter;
        _punchedScale = counter.localScale;
        Landed = 0;
        float lastLanding = float.NegativeInfinity;
        int flying = n;
        for (float t = 0f; flying > 0 || t - lastLanding < punchSeconds; )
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
                    Landed++;
                    lastLanding = t;
                    continue;
                }
                flying++;
                if (k > 0f) Place(coin, Bow(target1Position[i], bendPoint[i], end, Easing.Evaluate(Tweens.DefaultEase, k)), 1f - 0.35f * k);
            }
            // A quick swell that settles: sharp on each landing, gone a moment after the last.
            float since = t - lastLanding;
            float swell = since < punchSeconds ? punch * MathF.Sin(MathF.PI * (1f - since / punchSeconds) * 0.5f) : 0f;
            counter.localScale = _punchedScale * (1f + swell);
        }
        EndPunch();
        _run = null;
    }

    /// <summary>The point at <paramref name="k"/> of the bow from <paramref name="a"/> through near <paramref name="c"/> to <paramref name="b"/>.</summary>
    public static Vector3 Bow(Vector3 a, Vector3 c, Vector3 b, float k)
    {
        float u = 1f - k;
        return a * (u * u) + c * (2f * u * k) + b * (k * k);
    }

    private void EndPunch()
    {
        if (_punched != null) _punched.localScale = _punchedScale;
        _punched = null;
    }

    private static void Place(RectTransform coin, Vector3 at, float scale)
    {
        coin.anchorMin = coin.anchorMax = Vector2.Zero;
        coin.anchoredPosition = new Vector2(at.X, at.Y);
        coin.transform.localScale = new Vector3(scale);
    }
}
