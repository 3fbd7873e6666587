namespace Kubrino.Game;

/// <summary>
/// The effect styles trails and win effects are built from, by name, on the platform particle
/// system. The skin data picks a style and gives its colours; each builder returns an inactive
/// template for the object pool. A trail is one looping emitter (the block starts and stops it);
/// a win effect is one or more bursts that the win sequence plays together.
/// </summary>
public static class SkinEffects
{
    /// <summary>Settings the skin data may give an effect; sizes scale the style's own.</summary>
    public sealed record Settings(Color[] colors, float size = 1f, float amount = 1f);

    private static readonly Dictionary<string, Func<string, Settings, GameObject>> TrailStyles = new(StringComparer.Ordinal)
    {
        ["sparks"] = (id, s) => Trail(id, s, rate: 130f, speed: 1.3f, life: 0.6f, size: 0.13f, endSize: 0.02f, gravity: 3f),
        ["smoke"] = (id, s) => Trail(id, s, rate: 60f, speed: 0.3f, life: 1.1f, size: 0.2f, endSize: 0.55f, gravity: -0.5f),
        ["stardust"] = (id, s) => Trail(id, s, rate: 100f, speed: 0.2f, life: 1f, size: 0.16f, endSize: 0f, gravity: 0f, radius: 0.3f),
        ["bubbles"] = (id, s) => Trail(id, s, rate: 45f, speed: 0.6f, life: 1.2f, size: 0.08f, endSize: 0.24f, gravity: -1.2f, spread: 40f),
        ["flame"] = (id, s) => Trail(id, s, rate: 170f, speed: 0.7f, life: 0.55f, size: 0.3f, endSize: 0.03f, gravity: -2.5f, spread: 30f),
    };

    private static readonly Dictionary<string, Func<string, Settings, GameObject>> WinStyles = new(StringComparer.Ordinal)
    {
        ["confetti"] = Confetti,
        ["fountain"] = Fountain,
        ["fireworks"] = Fireworks,
        ["starfall"] = Starfall,
        ["bubbles"] = Bubbles,
    };

    public static IReadOnlyCollection<string> TrailNames => TrailStyles.Keys;
    public static IReadOnlyCollection<string> WinNames => WinStyles.Keys;

    /// <summary>The trail template of style <paramref name="style"/>, or null when there is no such style.</summary>
    public static GameObject? BuildTrail(string style, string id, Settings settings) =>
        TrailStyles.TryGetValue(style, out var build) ? build(id, settings) : null;

    /// <summary>The win-effect template of style <paramref name="style"/>, or null when there is no such style.</summary>
    public static GameObject? BuildWin(string style, string id, Settings settings) =>
        WinStyles.TryGetValue(style, out var build) ? build(id, settings) : null;

    private static GameObject Trail(string id, Settings s, float rate, float speed, float life, float size, float endSize, float gravity,
        float radius = 0f, float spread = 180f)
    {
        // The emitter sits on the block's back face and points away behind it (its local -Z is
        // nothing in particular), so the styles throw every way or upwards, not along the flight.
        var go = new GameObject("Trail_" + id);
        go.SetActive(false);
        var fx = go.AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.loop = true;
        fx.duration = 1f;
        fx.burstCount = 0;
        fx.rateOverTime = rate * s.amount;
        fx.startSpeed = speed;
        fx.startLifetime = life;
        fx.startSize = size * s.size;
        fx.endSize = endSize * s.size;
        fx.gravity = gravity;
        fx.shapeRadius = radius;
        fx.spread = spread;
        Colour(fx, s.colors);
        return go;
    }

    private static void Colour(ParticleSystem fx, Color[] colors, float endAlpha = 0f)
    {
        var first = colors.Length > 0 ? colors[0] : Color.white;
        fx.startColor = first;
        fx.endColor = new Color(first.r, first.g, first.b, endAlpha);
        fx.palette = colors.Length > 1 ? (Color[])colors.Clone() : null;
    }

    private static (GameObject root, Func<string, Vector3, ParticleSystem> part) Root(string id)
    {
        var root = new GameObject("Win_" + id);
        root.SetActive(false);
        return (root, (name, at) =>
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            var fx = go.AddComponent<ParticleSystem>();
            fx.playOnAwake = false;
            fx.loop = false;
            return fx;
        });
    }

    /// <summary>One burst per colour thrown every way, drifting down.</summary>
    private static GameObject Confetti(string id, Settings s)
    {
        var (root, part) = Root(id);
        for (int i = 0; i < Math.Max(1, s.colors.Length); i++)
        {
            var fx = part("Confetti" + i, Vector3.Zero);
            fx.duration = 0.4f;
            fx.burstCount = (int)(45 * s.amount);
            fx.startSpeed = 7f + i;
            fx.startLifetime = 2.4f;
            fx.startSize = 0.22f * s.size;
            fx.gravity = 3.5f;
            Colour(fx, s.colors.Length > 0 ? [s.colors[i]] : []);
        }
        return root;
    }

    /// <summary>Two jets rising left and right of the board and falling back, with a steady stream for a second.</summary>
    private static GameObject Fountain(string id, Settings s)
    {
        var (root, part) = Root(id);
        foreach (var (name, x) in new[] { ("Left", -2.6f), ("Right", 2.6f) })
        {
            var fx = part("Jet" + name, new Vector3(x, -2f, 0f));
            fx.duration = 1.2f;
            fx.burstCount = (int)(20 * s.amount);
            fx.rateOverTime = 90f * s.amount;
            fx.direction = new Vector3(-x * 0.12f, 1f, 0f);
            fx.spread = 14f;
            fx.startSpeed = 11f;
            fx.startLifetime = 1.9f;
            fx.startSize = 0.2f * s.size;
            fx.endSize = 0.05f * s.size;
            fx.gravity = 9f;
            Colour(fx, s.colors);
        }
        return root;
    }

    /// <summary>Five shells bursting at different heights, each in one of the colours.</summary>
    private static GameObject Fireworks(string id, Settings s)
    {
        var (root, part) = Root(id);
        Vector3[] at = [new(-2.2f, 2.4f, 0f), new(2.4f, 3.1f, 0f), new(0f, 4f, 0f), new(-1.2f, 0.6f, 0f), new(1.6f, 0.9f, 0f)];
        for (int i = 0; i < at.Length; i++)
        {
            var fx = part("Shell" + i, at[i]);
            fx.duration = 0.2f;
            fx.burstCount = (int)(70 * s.amount);
            fx.startSpeed = 5.5f - i * 0.4f;
            fx.startLifetime = 1.5f;
            fx.startSize = 0.16f * s.size;
            fx.endSize = 0.03f * s.size;
            fx.gravity = 2.2f;
            var c = s.colors.Length > 0 ? s.colors[i % s.colors.Length] : Color.white;
            Colour(fx, [c]);
        }
        return root;
    }

    /// <summary>Sparkles born over a wide area above the board, sinking slowly and twinkling out.</summary>
    private static GameObject Starfall(string id, Settings s)
    {
        var (root, part) = Root(id);
        var fx = part("Stars", new Vector3(0f, 4.5f, 0f));
        fx.duration = 2.5f;
        fx.burstCount = (int)(40 * s.amount);
        fx.rateOverTime = 70f * s.amount;
        fx.shapeRadius = 4.5f;
        fx.direction = new Vector3(0f, -1f, 0f);
        fx.spread = 25f;
        fx.startSpeed = 1.6f;
        fx.startLifetime = 3f;
        fx.startSize = 0.2f * s.size;
        fx.endSize = 0f;
        fx.gravity = 0.6f;
        Colour(fx, s.colors);
        return root;
    }

    /// <summary>Bubbles rising from below the board and swelling as they go.</summary>
    private static GameObject Bubbles(string id, Settings s)
    {
        var (root, part) = Root(id);
        var fx = part("Bubbles", new Vector3(0f, -3.5f, 0f));
        fx.duration = 2.2f;
        fx.burstCount = (int)(25 * s.amount);
        fx.rateOverTime = 55f * s.amount;
        fx.shapeRadius = 3.2f;
        fx.direction = new Vector3(0f, 1f, 0f);
        fx.spread = 20f;
        fx.startSpeed = 3.2f;
        fx.startLifetime = 2.6f;
        fx.startSize = 0.1f * s.size;
        fx.endSize = 0.38f * s.size;
        fx.gravity = -0.8f;
        Colour(fx, s.colors, endAlpha: 0f);
        return root;
    }
}
