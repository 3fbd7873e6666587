namespace Kubrino.Game;

/// <summary>A win effect entry: the template of the effect played after a won level, and where it is placed.</summary>
public class WinSkin : SkinItemConfig
{
    public GameObject? effectTemplate;
    public Vector3 offset;
}
