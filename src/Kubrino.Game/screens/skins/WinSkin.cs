namespace Kubrino.Game;

/// <summary>A win effect entry: the template of the effect played after a won level, and where it is placed.</summary>
public class WinSkin : SkinItemConfig
{
    public GameObject? effectTemplate;
    /// <summary>The name of the effect's style (see <see cref="SkinEffects"/>); its picture is drawn after it.</summary>
    public string effect = "";
    public Vector3 offset;
}
