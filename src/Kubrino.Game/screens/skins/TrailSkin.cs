namespace Kubrino.Game;

/// <summary>A trail entry: the template of the effect that follows a moving cube.</summary>
public class TrailSkin : SkinItemConfig
{
    public GameObject? effectTemplate;
}
