namespace Kubrino.Platform.UI;

/// <summary>
/// A UI object's laid-out box: <see cref="rect"/> in its parent's layout space, and the mapping from
/// that space to canvas units (the scales of it and its ancestors, applied around their pivots).
/// </summary>
public readonly struct UiFrame
{
    public readonly Rect rect;
    public readonly Vector2 pivotPoint;
    public readonly Vector2 scale;
    public readonly Vector2 offset;
    /// <summary>Sum of the Z rotations down the hierarchy, degrees counter-clockwise.</summary>
    public readonly float rotation;

    public UiFrame(Rect rect, Vector2 pivotPoint, Vector2 scale, Vector2 offset, float rotation)
    {
        this.rect = rect;
        this.pivotPoint = pivotPoint;
        this.scale = scale;
        this.offset = offset;
        this.rotation = rotation;
    }

    /// <summary>The box in canvas units.</summary>
    public Rect canvasRect => new(offset.X + scale.X * rect.x, offset.Y + scale.Y * rect.y, scale.X * rect.width, scale.Y * rect.height);

    public Vector2 ToCanvas(Vector2 p) => offset + scale * p;
}
