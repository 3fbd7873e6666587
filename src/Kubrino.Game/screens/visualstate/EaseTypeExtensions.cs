using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>Maps <see cref="EaseType"/> onto the engine's easing table, which holds the equations.</summary>
public static class EaseTypeExtensions
{
    // Built from the names once, so a renamed curve fails at start-up rather than easing wrongly.
    private static readonly Ease[] Curves = Enum.GetValues<EaseType>().Select(e => Easing.FromEaseTypeName(e.ToString())).ToArray();

    /// <summary>The engine curve of the same name.</summary>
    public static Ease ToEase(this EaseType type) =>
        (uint)type < (uint)Curves.Length ? Curves[(int)type] : Ease.Linear;

    /// <summary>Progress fraction at time fraction <paramref name="t"/> (0..1, clamped).</summary>
    public static float Evaluate(this EaseType type, float t) => Easing.Evaluate(type.ToEase(), t);

    /// <summary>The equation in its (start, end, fraction) form.</summary>
    public static float Evaluate(this EaseType type, float start, float end, float t) =>
        start + (end - start) * type.Evaluate(t);
}
