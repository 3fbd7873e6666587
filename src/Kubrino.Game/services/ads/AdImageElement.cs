namespace Kubrino.Game;

/// <summary>
/// An interface element that shows one picture of an ad (the native panel's icon or ad-choices
/// logo). The front end draws <see cref="texture"/> inside the object while it is active.
/// </summary>
public class AdImageElement : MonoBehaviour
{
    public Texture2D? texture;
}
