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

    // Sizes are in cells (a cube is 1): a trail is drawn about half a cube wide, so it reads at any
    // board size. Trails cover what is behind them rather than add light: most boards are pale,
    // and added light there washes out to white.
    private static readonly Dictionary<string, Func<string, Settings, GameObject>> TrailStyles = new(StringComparer.Ordinal)
    {
        ["sparks"] = (id, s) => Trail(id, s, rate: 120f, speed: 1.6f, life: 0.5f, size: 0.6f, sizes: [1f, 0.7f, 0f], gravity: 3f,
            shape: ParticleSystem.Shape.Glow),
        ["smoke"] = (id, s) => Trail(id, s, rate: 60f, speed: 0.35f, life: 1f, size: 0.7f, sizes: [0.6f, 1.4f, 2.2f], gravity: -0.6f,
            shape: ParticleSystem.Shape.SoftDisc, rotation: 90f),
        ["stardust"] = (id, s) => Trail(id, s, rate: 100f, speed: 0.25f, life: 0.8f, size: 0.6f, sizes: [0.3f, 1f, 0.6f, 0f], gravity: 0f,
            radius: 0.35f, shape: ParticleSystem.Shape.Glow),
        ["bubbles"] = (id, s) => Trail(id, s, rate: 50f, speed: 0.6f, life: 1f, size: 0.6f, sizes: [0.6f, 1.2f, 1.5f], gravity: -1.2f,
            spread: 40f, shape: ParticleSystem.Shape.Ring),
        ["flame"] = (id, s) => Trail(id, s, rate: 110f, speed: 0.8f, life: 0.45f, size: 0.75f, sizes: [1f, 0.75f, 0.15f], gravity: -2.5f,
            spread: 30f, shape: ParticleSystem.Shape.SoftDisc),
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

    private static GameObject Trail(string id, Settings s, float rate, float speed, float life, float size, float[] sizes, float gravity,
        float radius = 0f, float spread = 180f, ParticleSystem.Blend blend = ParticleSystem.Blend.Alpha,
        ParticleSystem.Shape shape = ParticleSystem.Shape.SoftDisc, float rotation = 0f)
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
        fx.sizeOverLife = sizes;
        fx.gravity = gravity;
        fx.shapeRadius = radius;
        fx.spread = spread;
        fx.blend = blend;
        fx.shape = shape;
        fx.startRotation = rotation > 0f ? 180f : 0f;
        fx.rotationSpeed = rotation;
        fx.colorOverLife = FadeOut;
        Colour(fx, s.colors);
        return go;
    }

    /// <summary>Born at full strength, holding, then fading away.</summary>
    private static readonly Color[] FadeOut = [Color.white, Color.white, new(1f, 1f, 1f, 0.55f), new(1f, 1f, 1f, 0f)];
    /// <summary>Fading in quickly, holding, fading out: nothing pops in or out.</summary>
    private static readonly Color[] InAndOut = [new(1f, 1f, 1f, 0f), Color.white, Color.white, Color.white, new(1f, 1f, 1f, 0f)];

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
            // Shown around the win card, not dimmed with the board under its backdrop.
            fx.drawOverInterface = true;
            return fx;
        });
    }

    // Win effects are laid out for a view 10 units tall centred on the board (the win sequence
    // scales them to the view it finds), around a card that covers the middle: they fill the band
    // above it and the strips beside it, and keep going until about the 10 s the sequence gives them.
    private const float EmitFor = 6.5f;

    /// <summary>Two cannons in the bottom corners throw paper up the sides; then paper keeps falling from the top.</summary>
    private static GameObject Confetti(string id, Settings s)
    {
        var (root, part) = Root(id);
        int n = Math.Max(1, s.colors.Length);
        for (int i = 0; i < n; i++)
        {
            var c = s.colors.Length > 0 ? new[] { s.colors[i] } : Array.Empty<Color>();
            float side = i % 2 == 0 ? -1f : 1f;
            var cannon = part("Cannon" + i, new Vector3(2.9f * side, -3.6f, 0f));
            cannon.duration = 0.3f;
            cannon.burstCount = (int)(24 * s.amount);
            cannon.direction = new Vector3(-0.35f * side, 1f, 0f);
            cannon.spread = 16f;
            cannon.startSpeed = 13f;
            cannon.drag = 1.1f;
            cannon.startLifetime = 3.2f;
            Paper(cannon, c, s);

            var rain = part("Rain" + i, new Vector3(0f, 5.6f, 0f));
            rain.startDelay = 0.6f;
            rain.loop = true;
            rain.duration = 1f;
            rain.emitSeconds = EmitFor;
            rain.burstCount = 0;
            rain.rateOverTime = 26f / n * s.amount;
            rain.shapeRadius = 3.4f;
            rain.direction = new Vector3(0f, -1f, 0f);
            rain.spread = 30f;
            rain.startSpeed = 0.8f;
            rain.drag = 0.8f;
            rain.startLifetime = 3.4f;
            Paper(rain, c, s);
        }
        return root;
    }

    private static void Paper(ParticleSystem fx, Color[] colors, Settings s)
    {
        fx.startSize = 0.3f * s.size;
        fx.sizeOverLife = [1f, 1f, 0.8f];
        fx.gravity = 1.6f;
        fx.shape = ParticleSystem.Shape.Flake;
        fx.startRotation = 180f;
        fx.rotationSpeed = 420f;
        fx.colorOverLife = [Color.white, Color.white, Color.white, new(1f, 1f, 1f, 0f)];
        Colour(fx, colors, endAlpha: 1f);
    }

    /// <summary>Two glowing jets rise up the sides of the card and rain back down, for most of the effect's time.</summary>
    private static GameObject Fountain(string id, Settings s)
    {
        var (root, part) = Root(id);
        foreach (var (name, x) in new[] { ("Left", -2.55f), ("Right", 2.55f) })
        {
            var fx = part("Jet" + name, new Vector3(x, -3.8f, 0f));
            fx.loop = true;
            fx.duration = 1f;
            fx.emitSeconds = EmitFor + 1f;
            fx.burstCount = (int)(12 * s.amount);
            fx.rateOverTime = 60f * s.amount;
            fx.direction = new Vector3(-x * 0.05f, 1f, 0f);
            fx.spread = 12f;
            fx.startSpeed = 13.5f;
            fx.startLifetime = 1.9f;
            fx.startSize = 0.5f * s.size;
            fx.sizeOverLife = [0.7f, 1f, 0.8f, 0.25f];
            fx.gravity = 8.5f;
            fx.drag = 0.15f;
            fx.blend = ParticleSystem.Blend.Additive;
            fx.shape = ParticleSystem.Shape.Glow;
            fx.colorOverLife = [Color.white, Color.white, new(1f, 1f, 1f, 0.7f), new(1f, 1f, 1f, 0f)];
            Colour(fx, s.colors);
        }
        return root;
    }

    /// <summary>Shells bursting in turn above and beside the card, each in one of the colours.</summary>
    private static GameObject Fireworks(string id, Settings s)
    {
        var (root, part) = Root(id);
        Vector3[] at = [new(-1.7f, 4.1f, 0f), new(1.8f, 4.4f, 0f), new(-2.5f, 0.6f, 0f), new(0.1f, 4.7f, 0f), new(2.5f, -0.4f, 0f)];
        for (int i = 0; i < at.Length; i++)
        {
            var fx = part("Shell" + i, at[i]);
            fx.startDelay = 0.1f + i * 0.35f;
            fx.loop = true;
            fx.duration = 1.75f;
            fx.emitSeconds = EmitFor + 1f;
            fx.burstCount = (int)(36 * s.amount);
            fx.startSpeed = 3.4f;
            fx.drag = 1.6f;
            fx.startLifetime = 1.4f;
            fx.startSize = 0.26f * s.size;
            fx.sizeOverLife = [1.3f, 1f, 0.6f, 0f];
            fx.gravity = 0.8f;
            fx.blend = ParticleSystem.Blend.Additive;
            fx.shape = ParticleSystem.Shape.Glow;
            fx.colorOverLife = [Color.white, Color.white, new(1f, 1f, 1f, 0.6f), new(1f, 1f, 1f, 0f)];
            var c = s.colors.Length > 0 ? s.colors[i % s.colors.Length] : Color.white;
            Colour(fx, [c]);
        }
        return root;
    }

    /// <summary>Stars born over the top of the view, sinking slowly past the card's sides and twinkling out.</summary>
    private static GameObject Starfall(string id, Settings s)
    {
        var (root, part) = Root(id);
        var fx = part("Stars", new Vector3(0f, 4.4f, 0f));
        fx.loop = true;
        fx.duration = 1f;
        fx.emitSeconds = EmitFor + 0.5f;
        fx.burstCount = (int)(30 * s.amount);
        fx.rateOverTime = 32f * s.amount;
        fx.shapeRadius = 3.6f;
        fx.direction = new Vector3(0f, -1f, 0f);
        fx.spread = 20f;
        fx.startSpeed = 1.3f;
        fx.startLifetime = 3f;
        fx.startSize = 0.42f * s.size;
        fx.sizeOverLife = [0.2f, 1f, 0.55f, 1f, 0.4f, 0f];
        fx.gravity = 0.4f;
        fx.blend = ParticleSystem.Blend.Additive;
        fx.shape = ParticleSystem.Shape.Glow;
        fx.colorOverLife = InAndOut;
        Colour(fx, s.colors);
        return root;
    }

    /// <summary>Bubbles rising from below the card up its sides and over it, swelling as they go.</summary>
    private static GameObject Bubbles(string id, Settings s)
    {
        var (root, part) = Root(id);
        var fx = part("Bubbles", new Vector3(0f, -4.2f, 0f));
        fx.loop = true;
        fx.duration = 1f;
        fx.emitSeconds = EmitFor;
        fx.burstCount = (int)(20 * s.amount);
        fx.rateOverTime = 26f * s.amount;
        fx.shapeRadius = 3.3f;
        fx.direction = new Vector3(0f, 1f, 0f);
        fx.spread = 15f;
        fx.startSpeed = 2.6f;
        fx.startLifetime = 3.5f;
        fx.startSize = 0.3f * s.size;
        fx.sizeOverLife = [0.5f, 1f, 1.5f];
        fx.gravity = -0.3f;
        fx.shape = ParticleSystem.Shape.Ring;
        fx.colorOverLife = InAndOut;
        Colour(fx, s.colors, endAlpha: 0f);
        return root;
    }
}
