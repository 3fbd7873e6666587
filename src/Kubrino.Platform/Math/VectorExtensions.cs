namespace Kubrino.Platform;

/// <summary>
/// Axis names and helpers on the numerics types. The world is left-handed like common game
/// engines: +X right, +Y up, +Z forward.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0, 0, 1);
        public static Vector3 back => new(0, 0, -1);
        public static Vector3 up => new(0, 1, 0);
        public static Vector3 down => new(0, -1, 0);
        public static Vector3 right => new(1, 0, 0);
        public static Vector3 left => new(-1, 0, 0);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            var len = d.Length();
            // Lands exactly on the target rather than overshooting: from x 9 towards 10 with step
            // 3 gives 10. The zero-length test keeps a negative step from dividing by zero.
            return len <= maxDistanceDelta || len == 0f ? target : current + d / len * maxDistanceDelta;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    }

    extension(Vector3 v)
    {
        // Vectors no longer than about 1e-6 give zero, where normalizing a zero vector would give
        // NaN.
        public Vector3 normalized => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotation by Euler angles in degrees, applied Z, then X, then Y.</summary>
        /// <remarks>
        /// The same product as <see cref="Quaternion.CreateFromYawPitchRoll"/>, written out with scalar
        /// sines: once the runtime recompiles the framework's version for speed it calls a vector sine
        /// that has no ahead-of-time code, and compiling that cost one frame of a board turn 3 ms.
        /// </remarks>
        public static Quaternion Euler(float x, float y, float z)
        {
            var (sp, cp) = MathF.SinCos(x * Mathf.Deg2Rad * 0.5f);
            var (sy, cy) = MathF.SinCos(y * Mathf.Deg2Rad * 0.5f);
            var (sr, cr) = MathF.SinCos(z * Mathf.Deg2Rad * 0.5f);
            return new Quaternion(
                cy * sp * cr + sy * cp * sr,
                sy * cp * cr - cy * sp * sr,
                cy * cp * sr - sy * sp * cr,
                cy * cp * cr + sy * sp * sr);
        }

        public static Quaternion Euler(Vector3 e) => Quaternion.Euler(e.X, e.Y, e.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = Vector3.Normalize(forward);
            var r = Vector3.Cross(up, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            r = Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static float Angle(Quaternion a, Quaternion b)
        {
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees (0..360), the inverse of <c>Quaternion.Euler</c>.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                // The formulas below assume unit length. The receiver is passed by value, so the
                // caller's quaternion is untouched.
                q = Quaternion.Normalize(q);
                // Rows of the rotation matrix for the Y*X*Z order.
                float sinX = 2f * (q.W * q.X - q.Y * q.Z);
                float x, y, z;
                // With X at about ±90 degrees, Y and Z turn about the same axis and cannot be told
                // apart, so Z is set to 0 and Y carries the whole turn.
                if (MathF.Abs(sinX) >= 0.99999f)
                {
                    x = MathF.CopySign(MathF.PI / 2f, sinX);
                    y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
                    z = 0f;
                }
                else
                {
                    // Asin covers only -90..90, so the angles may differ from those put in while
                    // meaning the same rotation: Euler(100,0,0) reads back as about (80,180,180).
                    x = MathF.Asin(sinX);
                    y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
                    z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
                }
                return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
            }
        }
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // Snaps values just under a full turn to 0, so a tiny negative angle such as -0.0001 does
        // not read as 359.9999; -90 still becomes 270.
        return deg >= 359.9995f ? 0f : deg;
    }
}
