/*
 * Stores a corner and a size, from which the far edges and centre are computed on read.
 */
namespace Kubrino.Platform;

/// <summary>Axis-aligned rectangle; y grows upwards like screen coordinates.</summary>
public struct Rect
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);
    /// <summary>
    /// Low edges are inside, high edges outside, so touching rectangles never share a point:
    /// (0,0,10,10) holds (0,0) but not (10,5). A zero width or height holds nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}
