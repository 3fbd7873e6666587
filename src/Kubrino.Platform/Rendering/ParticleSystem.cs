namespace Kubrino.Platform;

/// <summary>
/// A small particle emitter: bursts and a steady rate, particles with speed, gravity, lifetime,
/// size and a colour that fades out. Simulated on the frame; the front end draws <see cref="Particles"/>.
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
    }

    private static readonly List<ParticleSystem> _all = new();
    private readonly List<Particle> _particles = new();
    private float _rateAccumulator, _playTime;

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
    internal static void ResetAll() => _all.Clear();

    protected override void Start()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        _playTime = 0f;
        _rateAccumulator = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) { _particles.Clear(); isPlaying = false; }
    }

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        var origin = simulateInLocalSpace ? Vector3.Zero : transform.position;
        for (int i = 0; i < count; i++)
        {
            var dir = ThrowDirection();
            var colour = palette is { Length: > 0 } ? palette[GameRandom.Range(0, palette.Length)] : startColor;
            _particles.Add(new Particle
            {
                position = shapeRadius > 0f ? origin + GameRandom.insideUnitSphere * shapeRadius : origin,
                velocity = dir * startSpeed * (0.5f + GameRandom.value * 0.5f),
                lifetime = startLifetime * (0.7f + GameRandom.value * 0.3f),
                size = startSize,
                color = colour,
                birthColor = colour,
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

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => simulateInLocalSpace ? transform.TransformPoint(p.position) : p.position;

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (isEmitting)
        {
            _playTime += dt;
            if (rateOverTime > 0f)
            {
                _rateAccumulator += rateOverTime * dt;
                int n = (int)_rateAccumulator;
                _rateAccumulator -= n;
                Emit(n);
            }
            if (_playTime >= duration)
            {
                if (loop) { _playTime = 0f; Emit(burstCount); }
                else isEmitting = false;
            }
        }
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            p.velocity += new Vector3(0, -gravity, 0) * dt;
            p.position += p.velocity * dt;
            float life = p.age / p.lifetime;
            p.color = palette is { Length: > 0 }
                ? Color.Lerp(p.birthColor, new Color(p.birthColor.r, p.birthColor.g, p.birthColor.b, endColor.a), life)
                : Color.Lerp(startColor, endColor, life);
            if (endSize >= 0f) p.size = startSize + (endSize - startSize) * life;
            _particles[i] = p;
        }
        if (!isEmitting && _particles.Count == 0) isPlaying = false;
    }
}
