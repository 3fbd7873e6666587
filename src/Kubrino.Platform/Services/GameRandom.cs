namespace Kubrino.Platform;

/// <summary>
/// The game's random numbers, drawn from a replaceable <see cref="Source"/> (by default a
/// <see cref="System.Random"/> with a random seed; <see cref="InitState"/> makes it repeatable).
/// Meant for the main thread, like the rest of the game state.
/// </summary>
public static class GameRandom
{
    // Rejection sampling succeeds about half the time; a replaced source may never succeed.
    private const int MaxTries = 64;

    private static IRandomSource _source = NewDefault();

    public static IRandomSource Source
    {
        get => _source;
        set => _source = value ?? NewDefault();
    }

    /// <summary>Restarts the default source from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => _source = new SystemRandomSource(seed);

    /// <summary>
    /// An integer in [minInclusive, maxExclusive). Equal bounds give minInclusive; reversed bounds
    /// give a number in [maxExclusive, minInclusive).
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        return minInclusive < maxExclusive
            ? _source.Next(minInclusive, maxExclusive)
            : _source.Next(maxExclusive, minInclusive);
    }

    /// <summary>A float between min and max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        float t = value;
        // This form hits both ends exactly and cannot overflow for wide ranges.
        return min * (1f - t) + max * t;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Math.Clamp((float)_source.NextDouble(), 0f, 1f);

    /// <summary>A point inside the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            var p = Vector3.Zero;
            for (int i = 0; i < MaxTries; i++)
            {
                p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
            return p / p.Length(); // a replaced source that never lands inside: clamp to the surface
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            var p = Vector3.Zero;
            for (int i = 0; i < MaxTries; i++)
            {
                p = new Vector3(Signed(), Signed(), Signed());
                float l2 = p.LengthSquared();
                if (l2 > 1e-6f && l2 <= 1f) return p / MathF.Sqrt(l2);
            }
            return p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : Vector3.UnitX;
        }
    }

    private static float Signed() => (float)(_source.NextDouble() * 2.0 - 1.0);

    private static IRandomSource NewDefault() => new SystemRandomSource(Random.Shared.Next());

    internal static void ResetForHost() => _source = NewDefault();
}
