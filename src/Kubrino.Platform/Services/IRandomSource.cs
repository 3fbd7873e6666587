namespace Kubrino.Platform;

/// <summary>Where the game's random numbers come from; replace it to make a test deterministic.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1).</summary>
    double NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive); callers pass minInclusive &lt; maxExclusive.</summary>
    int Next(int minInclusive, int maxExclusive);
}
