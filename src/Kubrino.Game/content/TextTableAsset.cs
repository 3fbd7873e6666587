namespace Kubrino.Game.Content;

/// <summary>The text table a designer edits, assets/texts.tsv: every interface text, as shipped and in English.</summary>
public static class TextTableAsset
{
    public const string AssetName = "texts.tsv";

    /// <summary>The shipped table; a missing file gives an empty one (logged), so only the shipped texts show.</summary>
    public static TextTable Load(string name = AssetName)
    {
        var text = Resources.LoadText(name);
        if (text is null)
        {
            Debug.LogError($"TextTable: asset \"{name}\" is missing; the interface shows its shipped texts only");
            return new TextTable();
        }
        return TextTable.Parse(text, name);
    }
}
