namespace Kubrino.Game;

/// <summary>One set of cube skins.</summary>
public class CubeSkinSO
{
    public List<SkinItemConfig> skins = new();
}
