namespace Kubrino.Platform;

/// <summary>
/// A small particle emitter: bursts and a steady rate, particles with speed, gravity, drag,
/// lifetime, a size and a colour over their life, and a turn. Simulated on the frame; the front
/// end draws <see cref="Particles"/> as soft round sprites blended by <see cref="blend"/>.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
        /// <summary>The colour the particle was born with (one of <see cref="palette"/>, or <see cref="startColor"/>).</summary>
        public Color birthColor;
        /// <summary>Turn in the screen plane, degrees, and its speed in degrees per second.</summary>
        public float rotation, spin;
    }

    /// <summary>How a particle mixes with what is behind it.</summary>
    public enum Blend
    {
        /// <summary>Covers what is behind by its alpha: smoke, bubbles, confetti.</summary>
        Alpha,
        /// <summary>Adds its light: sparks, flames, stars. Overlaps brighten towards white.</summary>
        Additive,
    }

    /// <summary>The sprite a particle is drawn with.</summary>
    public enum Shape
    {
        /// <summary>A disc fading out to a soft edge.</summary>
        SoftDisc,
        /// <summary>A bright core with a wide glow, for sparks and stars.</summary>
        Glow,
        /// <summary>A rounded slip of paper; reads as confetti when it turns.</summary>
        Flake,
        /// <summary>A ring with a soft edge and a highlight: a bubble.</summary>
        Ring,
    }

    private static readonly List<ParticleSystem> _all = new();
    private readonly List<Particle> _particles = new();
    private float _rateAccumulator, _playTime, _delayLeft, _emitted;
    private Vector3? _lastPosition;

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float gravity = 4f;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime;
    /// <summary>Particles emitted at once when playback starts.</summary>
    public int burstCount = 30;
    public bool useUnscaledTime;
    /// <summary>When set, particles move with the object; otherwise they stay where they were born.</summary>
    public bool simulateInLocalSpace;
    /// <summary>Size at the end of a particle's life; negative keeps <see cref="startSize"/>.</summary>
    public float endSize = -1f;
    /// <summary>When set, each particle is born in a random one of these colours and fades to <see cref="endColor"/>'s alpha.</summary>
    public Color[]? palette;
    /// <summary>Particles are thrown within this many degrees of <see cref="direction"/>; 180 throws them every way.</summary>
    public float spread = 180f;
    public Vector3 direction = new(0, 1, 0);
    /// <summary>Particles are born anywhere within this distance of the emitter.</summary>
    public float shapeRadius;
    public Blend blend = Blend.Alpha;
    public Shape shape = Shape.SoftDisc;
    /// <summary>
    /// Size over life as multipliers of <see cref="startSize"/>, spread evenly from birth (first) to
    /// death (last) and interpolated between. When set it replaces <see cref="endSize"/>.
    /// </summary>
    public float[]? sizeOverLife;
    /// <summary>
    /// Colour over life, spread evenly from birth to death, multiplied with the birth colour (so a
    /// palette keeps its hues and a key of white keeps them as born). When set it replaces the fade
    /// to <see cref="endColor"/>.
    /// </summary>
    public Color[]? colorOverLife;
    /// <summary>Each particle is born turned by up to this many degrees either way.</summary>
    public float startRotation;
    /// <summary>Each particle turns at up to this many degrees per second, either way.</summary>
    public float rotationSpeed;
    /// <summary>Share of its speed a particle loses per second (air resistance), 0..1.</summary>
    public float drag;
    /// <summary>Seconds after <see cref="Play"/> before the first burst and the steady rate begin.</summary>
    public float startDelay;
    /// <summary>A looping emitter stops after this many seconds of emitting; 0 loops until stopped.</summary>
    public float emitSeconds;

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public int particleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;
    public static IReadOnlyList<ParticleSystem> All => _all;

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        _all.Add(this);
    }

    internal override void OnRemoved() => _all.Remove(this);
    internal static void ResetAll()
    {
        _all.Clear();
        InterfaceAnchor = null;
    }

    /// <summary>
    /// The interface element over which systems marked <see cref="drawOverInterface"/> are drawn,
    /// while it shows: a screen's dimming backdrop, so that an effect played behind a card is not
    /// dimmed with the board but shows around the card. With no anchor shown they draw with the scene.
    /// </summary>
    public static Component? InterfaceAnchor { get; set; }

    /// <summary>Whether the <see cref="InterfaceAnchor"/> is showing, so marked systems draw over it.</summary>
    public static bool InterfaceAnchorShown => InterfaceAnchor is { } a && a != null && a.gameObject.activeInHierarchy;

    /// <summary>
    /// Whether particles are to be drawn over the interface's anchor this frame: an interface kept
    /// as a still picture must then be drawn afresh, or the particles would freeze in it.
    /// </summary>
    public static bool DrawsOverInterfaceNow
    {
        get
        {
            if (!InterfaceAnchorShown) return false;
            foreach (var ps in _all)
                if (ps.drawOverInterface && ps._particles.Count > 0 && ps.isActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Drawn just over <see cref="InterfaceAnchor"/> while it shows, else with the scene.</summary>
    public bool drawOverInterface;

    protected override void Start()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        _playTime = 0f;
        _emitted = 0f;
        _rateAccumulator = 0f;
        _delayLeft = startDelay;
        _lastPosition = transform.position;
        if (_delayLeft <= 0f) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) { _particles.Clear(); isPlaying = false; }
    }

    public void Clear() => _particles.Clear();

    /// <summary>
    /// The emitter's own scale (its x), which scales a world-space effect whole: sizes, speeds,
    /// gravity and the birth area. A local-space effect is scaled by its transform already.
    /// </summary>
    public float Scale => simulateInLocalSpace ? 1f : MathF.Abs(transform.lossyScale.X);

    public void Emit(int count) => Emit(count, null);

    /// <summary>
    /// Emits <paramref name="count"/> particles; with <paramref name="from"/>, spread along the way
    /// the emitter moved since then, so a fast emitter leaves a line rather than a row of clumps.
    /// </summary>
    private void Emit(int count, Vector3? from)
    {
        var here = simulateInLocalSpace ? Vector3.Zero : transform.position;
        float k = Scale;
        for (int i = 0; i < count; i++)
        {
            var origin = from is { } start ? Vector3.Lerp(start, here, (i + 1f) / count) : here;
            var dir = ThrowDirection();
            var colour = palette is { Length: > 0 } ? palette[GameRandom.Range(0, palette.Length)] : startColor;
            _particles.Add(new Particle
            {
                position = shapeRadius > 0f ? origin + GameRandom.insideUnitSphere * shapeRadius * k : origin,
                velocity = dir * startSpeed * k * (0.5f + GameRandom.value * 0.5f),
                lifetime = startLifetime * (0.7f + GameRandom.value * 0.3f),
                size = SizeAt(0f) * k,
                color = colorOverLife is { Length: > 0 } ? colour * colorOverLife[0] : colour,
                birthColor = colour,
                rotation = startRotation > 0f ? GameRandom.Range(-startRotation, startRotation) : 0f,
                spin = rotationSpeed > 0f ? GameRandom.Range(-rotationSpeed, rotationSpeed) : 0f,
            });
        }
    }

    private Vector3 ThrowDirection()
    {
        var any = GameRandom.onUnitSphere;
        if (spread >= 180f || direction.LengthSquared() < 1e-8f) return any;
        // A uniform direction inside the cone: cosine of the angle uniform between cos(spread) and 1.
        var axis = Vector3.Normalize(direction);
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * MathF.PI / 180f);
        float cos = cosMax + (1f - cosMax) * GameRandom.value;
        var side = any - axis * Vector3.Dot(any, axis);
        side = side.LengthSquared() < 1e-8f ? Perpendicular(axis) : Vector3.Normalize(side);
        return axis * cos + side * MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, new Vector3(1, 0, 0)) : Vector3.Cross(v, new Vector3(0, 1, 0)));

    /// <summary>A particle's size at <paramref name="life"/> (0 at birth, 1 at death).</summary>
    public float SizeAt(float life)
    {
        if (sizeOverLife is { Length: > 0 } keys) return startSize * Sample(keys, life);
        return endSize >= 0f ? startSize + (endSize - startSize) * life : startSize;
    }

    /// <summary>The colour at <paramref name="life"/> of a particle born in <paramref name="birth"/>.</summary>
    public Color ColorAt(Color birth, float life)
    {
        if (colorOverLife is { Length: > 0 } keys)
        {
            float x = Math.Clamp(life, 0f, 1f) * (keys.Length - 1);
            int k = Math.Min((int)x, keys.Length - 1);
            var key = k + 1 < keys.Length ? Color.Lerp(keys[k], keys[k + 1], x - k) : keys[k];
            return birth * key;
        }
        return palette is { Length: > 0 }
            ? Color.Lerp(birth, new Color(birth.r, birth.g, birth.b, endColor.a), life)
            : Color.Lerp(startColor, endColor, life);
    }

    private static float Sample(float[] keys, float life)
    {
        float x = Math.Clamp(life, 0f, 1f) * (keys.Length - 1);
        int k = Math.Min((int)x, keys.Length - 1);
        return k + 1 < keys.Length ? keys[k] + (keys[k + 1] - keys[k]) * (x - k) : keys[k];
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => simulateInLocalSpace ? transform.TransformPoint(p.position) : p.position;

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var now = transform.position;
        var was = _lastPosition ?? now;
        _lastPosition = now;
        if (isEmitting && _delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft <= 0f) Emit(burstCount);
        }
        else if (isEmitting)
        {
            _playTime += dt;
            _emitted += dt;
            if (rateOverTime > 0f)
            {
                _rateAccumulator += rateOverTime * dt;
                int n = (int)_rateAccumulator;
                _rateAccumulator -= n;
                Emit(n, simulateInLocalSpace ? null : was);
            }
            if (_playTime >= duration)
            {
                if (loop && (emitSeconds <= 0f || _emitted < emitSeconds - 1e-4f)) { _playTime = 0f; Emit(burstCount); }
                else isEmitting = false;
            }
        }
        float scale = Scale;
        var fall = new Vector3(0, -gravity * scale, 0) * dt;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            p.velocity += fall;
            if (drag > 0f) p.velocity *= MathF.Max(0f, 1f - drag * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            float life = p.age / p.lifetime;
            p.color = ColorAt(p.birthColor, life);
            p.size = SizeAt(life) * scale;
            _particles[i] = p;
        }
        if (!isEmitting && _particles.Count == 0) isPlaying = false;
    }
}
