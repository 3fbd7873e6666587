using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>Euler angles in degrees, written out with scalar sines: the same rotation as the framework's yaw, pitch and roll.</summary>
public sealed class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, -20f, 10f)]
    [InlineData(-135f, 250f, 45f)]
    [InlineData(89.9f, 180f, -179f)]
    [InlineData(720f, -360f, 1080f)]
    public void Euler_is_the_framework_yaw_pitch_roll_in_degrees(float x, float y, float z)
    {
        var expected = Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);
        var actual = Quaternion.Euler(x, y, z);
        // Component by component, not only as a rotation: callers compare and store them.
        Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(actual.X, actual.Y, actual.Z, actual.W)) < 1e-5f,
            $"expected {expected}, got {actual}");
        Assert.Equal(1f, actual.Length(), 5);
    }
}
