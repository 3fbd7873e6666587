namespace Kubrino.Platform.UI;

/// <summary>Clips drawing and pointer hits of its children to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : MonoBehaviour
{
}
