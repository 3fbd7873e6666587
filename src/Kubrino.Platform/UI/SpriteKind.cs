namespace Kubrino.Platform.UI;

/// <summary>How the front end draws a <see cref="Sprite"/>.</summary>
public enum SpriteKind
{
    /// <summary>A plain filled rectangle.</summary>
    Rect,
    RoundedRect,
    /// <summary>A filled ellipse inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A vector icon drawn by the front end's own code, by name.</summary>
    Icon,
    /// <summary>A picture file under assets/.</summary>
    File,
}
