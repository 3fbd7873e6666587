using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kubrino.Game;

/// <summary>Reads the level configuration asset (a JSON data file in the assets folder).</summary>
public static class LevelConfigAsset
{
    /// <summary>The asset's name in the assets folder.</summary>
    public const string AssetName = "level_config.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// Loads <paramref name="name"/> from the assets folder. A missing or unreadable file is logged
    /// and gives an asset with no rows, so every level still starts (as <see cref="GameMode.Normal"/>).
    /// </summary>
    public static LevelConfigSO Load(string name = AssetName)
    {
        var text = Resources.LoadText(name);
        if (text is null)
        {
            Debug.LogError($"LevelConfig: asset \"{name}\" is missing; levels have no limits");
            return new LevelConfigSO();
        }
        return FromJson(text, name);
    }

    /// <summary>Reads an asset from JSON text; a broken text is logged and gives an asset with no rows.</summary>
    public static LevelConfigSO FromJson(string json, string source = AssetName)
    {
        LevelConfigSO? asset = null;
        try
        {
            asset = JsonSerializer.Deserialize<LevelConfigSO>(json, Options);
        }
        catch (JsonException e)
        {
            Debug.LogError($"LevelConfig: asset \"{source}\" is not valid JSON ({e.Message}); levels have no limits");
        }
        catch (Exception e)
        {
            // Valid JSON can still fail the read: a lone surrogate escape in a string, for one.
            Debug.LogError($"LevelConfig: asset \"{source}\" cannot be read ({e.GetType().Name}: {e.Message}); levels have no limits");
        }
        asset ??= new LevelConfigSO();
        // An explicit null in the file must not leave the lists unusable.
        asset.levelConfigs ??= new List<LevelConfig>();
        asset.tutorialLevel ??= new List<int>();
        asset.spreadsheetScheme ??= "https";
        asset.spreadsheetHost ??= "";
        asset.publicKey ??= "";
        for (int i = 0; i < asset.levelConfigs.Count; i++)
            asset.levelConfigs[i] = LevelConfigSO.Checked(asset.levelConfigs[i], $"asset \"{source}\"");
        return asset;
    }

    /// <summary>The asset as indented JSON text, the form the assets folder holds.</summary>
    public static string ToJson(LevelConfigSO asset) => JsonSerializer.Serialize(asset, new JsonSerializerOptions(Options) { WriteIndented = true });
}
