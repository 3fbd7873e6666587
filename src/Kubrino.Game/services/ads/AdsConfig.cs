using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kubrino.Game;

/// <summary>
/// The ad-unit ids, test devices and network keys shipped with the build: one section per
/// component ("admob", "ironSource", "nativePanel"), each member overwriting the field of the same
/// name. Missing sections and members keep the built-in values; text that cannot be read is
/// reported, and only the members read before the fault are applied.
/// </summary>
public static class AdsConfig
{
    public const string AssetName = "ads_config.json";

    public static void Apply(string? json, string source, AdsInstanceAdmob? admob = null, AdsInstanceIronSource? ironSource = null, AdsMAXHelper? nativePanel = null)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogError($"AdsConfig: {source} is empty; the built-in ad settings are used");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            Section(doc.RootElement, "admob", admob);
            Section(doc.RootElement, "ironSource", ironSource);
            Section(doc.RootElement, "nativePanel", nativePanel);
        }
        catch (Exception e)
        {
            Debug.LogError($"AdsConfig: {source} could not be read ({e.Message}); the built-in ad settings are used where it did not apply");
        }
    }

    private static void Section(JsonElement root, string name, object? target)
    {
        if (target is null || !root.TryGetProperty(name, out var section)) return;
        if (JsonNode.Parse(section.GetRawText()) is not JsonObject members) throw new JsonException($"\"{name}\" is not an object");
        DropNulls(members, name);
        EngineJson.FromJsonOverwrite(members.ToJsonString(), target);
    }

    // A null id, key or list would reach the ad network as a missing value; the built-in one stays.
    private static void DropNulls(JsonObject members, string section)
    {
        foreach (var (key, value) in members.ToList())
        {
            if (value is null)
            {
                Debug.LogWarning($"AdsConfig: {section}.{key} is null; the built-in value is kept");
                members.Remove(key);
            }
            else if (value is JsonArray list)
            {
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is not null) continue;
                    Debug.LogWarning($"AdsConfig: {section}.{key}[{i}] is null; the entry is dropped");
                    list.RemoveAt(i);
                }
            }
        }
    }
}
