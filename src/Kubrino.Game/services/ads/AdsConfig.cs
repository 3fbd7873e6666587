using System.Text.Json;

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
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"AdsConfig: {source} could not be read ({e.Message}); the built-in ad settings are used where it did not apply");
        }
    }

    private static void Section(JsonElement root, string name, object? target)
    {
        if (target is null || !root.TryGetProperty(name, out var section)) return;
        EngineJson.FromJsonOverwrite(section.GetRawText(), target);
    }
}
