namespace Kubrino.Game;

/// <summary>The rectangle of an interface element that follows the banner: its size in screen pixels.</summary>
public class AdPanelRect : MonoBehaviour
{
    public Vector2 sizeDelta;
}
