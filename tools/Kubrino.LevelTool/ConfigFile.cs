/*
 * Turns a level configuration into JSON text in two passes: the serializer writes the asset with
 * an empty row list, then hand-formatted rows replace that list. The asset's own rows are set
 * aside only while it is serialized and are put back even on failure.
 */
using System.Globalization;
using System.Text;

namespace Kubrino.LevelTool;

/// <summary>Writes the configuration asset with one row per line, so diffs stay readable.</summary>
internal static class ConfigFile
{
    public static string Write(LevelConfigSO asset)
    {
        var rows = asset.levelConfigs;
        asset.levelConfigs = new List<LevelConfig>();
        string json;
        try
        {
            json = LevelConfigAsset.ToJson(asset);
        }
        finally
        {
            asset.levelConfigs = rows;
        }
        var sb = new StringBuilder();
        sb.Append("[\n");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"level\": {r.level}, \"levelView\": {r.levelView}, \"mode\": {(int)r.mode}, \"time\": {r.time.ToString(CultureInfo.InvariantCulture)}, \"moves\": {r.moves} }}");
            sb.Append(i + 1 < rows.Count ? ",\n" : "\n");
        }
        sb.Append("  ]");
        const string empty = "\"levelConfigs\": []";
        // The splice needs the serializer to write the empty list exactly like this; any other
        // layout throws instead of losing the rows unnoticed.
        if (!json.Contains(empty, StringComparison.Ordinal)) throw new InvalidOperationException("unexpected asset layout");
        return json.Replace(empty, "\"levelConfigs\": " + sb, StringComparison.Ordinal).ReplaceLineEndings("\n") + "\n";
    }
}
