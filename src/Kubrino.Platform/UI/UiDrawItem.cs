namespace Kubrino.Platform.UI;

/// <summary>One graphic to draw (or hit test), laid out in screen pixels with its inherited state.</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>Box in screen pixels, origin bottom-left.</summary>
    public Rect screenRect;
    /// <summary>Product of group alphas and the dimming of non-interactable buttons (the colour's own alpha excluded).</summary>
    public float alpha;
    /// <summary>Clip box in screen pixels when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;
    /// <summary>Degrees counter-clockwise around the box centre.</summary>
    public float rotation;
    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor;
    /// <summary>Scale of the box relative to its canvas (press and tween scales).</summary>
    public Vector2 scale;
    /// <summary>The pointer may land on it: a raycast target in groups that block raycasts and are interactable.</summary>
    public bool hittable;
}
