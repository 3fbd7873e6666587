/*
 * Compares floats, vectors and rotations within a tolerance, failing through Assert.True with both
 * values in the message.
 */
using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>Float-tolerant asserts for poses, with readable failure messages.</summary>
internal static class AssertNear
{
    /// <summary>
    /// A NaN on either side fails, because its comparison with the tolerance is false.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis on its own.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>q and -q are the same rotation.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) >= 1f - tolerance,
            $"expected {expected} ({expected.eulerAngles}), got {actual} ({actual.eulerAngles})");
}
