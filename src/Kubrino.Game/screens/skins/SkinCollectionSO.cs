using games.core;

namespace Kubrino.Game;

/// <summary>All cube skins, trails and win effects, and which of them the player has chosen.</summary>
public class SkinCollectionSO
{
    /// <summary>Price of one random purchase, the same in every tab.</summary>
    public int RandomBuyPricing = 500;
    public List<CubeSkinSO> cubeSkinCollection = new();
    public List<TrailSkin> trails = new();
    public List<WinSkin> wins = new();

    /// <summary>The cube skins of the set the player uses.</summary>
    public List<SkinItemConfig> skins
    {
        get
        {
            if (cubeSkinCollection.Count == 0) return [];
            int i = Math.Clamp(PlayerDataService.Instance.skinCollectionIndex, 0, cubeSkinCollection.Count - 1);
            return cubeSkinCollection[i].skins;
        }
    }

    /// <summary>The chosen cube skin; an unknown id is logged and the first skin is used (none when the set is empty).</summary>
    public SkinItemConfig? GetCurrentSkin()
    {
        var list = skins;
        var id = PlayerDataService.Instance.currentSkin;
        foreach (var s in list)
            if (s.id == id) return s;
        Debug.LogError("cannot find skin: " + id);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The template of the chosen trail, or none.</summary>
    public GameObject? GetCurrentTrail()
    {
        if (trails.Count == 0) return null; // nothing to look up: spare the profile read
        var id = PlayerDataService.Instance.currentTrail;
        foreach (var t in trails)
            if (t.id == id) return t.effectTemplate;
        return null;
    }

    /// <summary>The template of the chosen win effect, or none.</summary>
    public GameObject? GetCurrentWinEff() => CurrentWin()?.effectTemplate;

    /// <summary>Where the chosen win effect is placed, or the zero vector.</summary>
    public Vector3 GetCurrentWinOffset() => CurrentWin()?.offset ?? Vector3.Zero;

    private WinSkin? CurrentWin()
    {
        if (wins.Count == 0) return null;
        var id = PlayerDataService.Instance.currentWinEff;
        foreach (var w in wins)
            if (w.id == id) return w;
        return null;
    }
}
