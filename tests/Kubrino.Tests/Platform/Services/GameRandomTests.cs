/*
 * Checks the bounds, repeatability and sphere sampling of GameRandom. A test either seeds the
 * shared static generator through InitState or assigns a FixedSource to GameRandom.Source, which
 * makes the draws known in advance. Dispose then resets that static state, so a scripted source or
 * seed does not carry over into the next test.
 */
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Services;

public sealed class GameRandomTests : IDisposable
{
    public void Dispose() => GameRandom.ResetForHost();

    /// <summary>Returns the given numbers in turn, forever.</summary>
    private sealed class FixedSource(params double[] values) : IRandomSource
    {
        private int _i;
        public double NextDouble() => values[_i++ % values.Length];
        /// <summary>
        /// The span is computed as long because maxExclusive - minInclusive can overflow an int.
        /// The product is truncated: bounds 2 and 5 with a draw of 0.999999 give 2 + (int)2.999997
        /// = 4.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => minInclusive + (int)(NextDouble() * ((long)maxExclusive - minInclusive));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        float[] Draw()
        {
            var list = new List<float>();
            // Adding an int draw, a float draw and a sphere coordinate lets one number depend on
            // three kinds of draw, so a kind that ignored the seed would break the comparison.
            for (int i = 0; i < 20; i++) list.Add(GameRandom.Range(0, 1000) + GameRandom.value + GameRandom.insideUnitSphere.X);
            return list.ToArray();
        }

        GameRandom.InitState(1234);
        var first = Draw();
        GameRandom.InitState(1234);
        var again = Draw();
        GameRandom.InitState(4321);
        var other = Draw();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_covers_min_and_never_reaches_max(int min, int max)
    {
        GameRandom.InitState(7);
        var seen = new HashSet<int>();
        // The widest row has ten values, so 2000 draws practically reach all of them, and the
        // fixed seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(min, max));

        // Long arithmetic keeps the expected set right at the int limits: the last row yields
        // int.MaxValue - 2 and int.MaxValue - 1.
        Assert.Equal(Enumerable.Range(0, (int)((long)max - min)).Select(k => (int)(min + (long)k)).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(5, 2, 2)] // reversed bounds: [2, 5)
    public void Int_range_with_equal_or_reversed_bounds(int min, int max, int lowest)
    {
        GameRandom.Source = new FixedSource(0.0);
        Assert.Equal(lowest, GameRandom.Range(min, max));
        GameRandom.Source = new FixedSource(0.999999);
        // Bounds 5 and 2 give Max(2, 5 - 1) = 4. Equal bounds of 4 give Max(4, 3) = 4, the bound
        // itself.
        Assert.Equal(Math.Max(lowest, Math.Max(min, max) - 1), GameRandom.Range(min, max));
    }

    [Theory]
    [InlineData(0.0, 2f)]
    [InlineData(0.5, 5f)]
    [InlineData(0.99999999999, 8f)] // the top end is reachable
    public void Float_range_includes_both_ends(double draw, float expected)
    {
        GameRandom.Source = new FixedSource(draw);
        Assert.Equal(expected, GameRandom.Range(2f, 8f));
    }

    [Fact]
    public void Sphere_points_are_inside_and_on_the_unit_sphere()
    {
        GameRandom.InitState(99);
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(GameRandom.insideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, GameRandom.onUnitSphere.Length(), 1e-5f);
        }
    }

    [Fact]
    public void A_source_that_never_lands_inside_the_sphere_still_gives_a_valid_point()
    {
        GameRandom.Source = new FixedSource(1.0); // every draw is a cube corner

        // A corner such as (1, 1, 1) has length of about 1.73. Redrawing until a point falls
        // inside would never end with this source, so returning at all is part of the check.
        Assert.Equal(1f, GameRandom.insideUnitSphere.Length(), 1e-5f);
        Assert.Equal(1f, GameRandom.onUnitSphere.Length(), 1e-5f);
    }
}
