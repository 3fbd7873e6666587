/*
 * Gives Vector2 lower-case zero, one and magnitude, each forwarding to the built-in member.
 */
namespace Kubrino.Platform;

public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
    }
}
