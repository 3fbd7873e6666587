/*
 * Carries padding for layout code such as GridLayoutGroup; a default value means no insets.
 */
namespace Kubrino.Platform.UI;

/// <summary>Insets on four sides, canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    /// <summary>
    /// Left 10 and right 20 give 30, the width lost to padding.
    /// </summary>
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
