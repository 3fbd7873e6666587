namespace Kubrino.Game;

/// <summary>A trail entry: the template of the effect that follows a moving cube.</summary>
public class TrailSkin : SkinItemConfig
{
    public GameObject? effectTemplate;
    /// <summary>The name of the effect's style (see <see cref="SkinEffects"/>); its picture is drawn after it.</summary>
    public string effect = "";
}
