/*
 * Turns a JSON text into typed default entries and level-table key lists, then hands them to a
 * controller by replacing three of its fields. Apply owns the parsed document and turns read
 * failures into a logged false, Read gathers the lists, and Entries and Keys check one member
 * each, with ByKey and ByString deciding which keys count. The controller merges its lists on the
 * first use of AllDefaultConfigs and keeps the result, so Apply must run before any default is
 * looked up. No state is kept here between calls.
 */
using System.Text.Json;

namespace Kubrino.Game;

/// <summary>
/// Reads the remote defaults data file into a remote configuration controller:
/// <code>
/// { "shared": { "defaultConfigs": [entry...], "listIntCollectionKeys": [key...], "listStringCollectionKeys": [key...] },
///   "defaultConfigs": [entry...], "defaultConfigs2": [entry...] }
/// entry: { "key": "interstitial_time_gap", "type": "Int" | "Float" | "String" | "Boolean" | "Json", "value": ... }
/// </code>
/// "shared" is the maker's shared database, "defaultConfigs" the game's own enumerated keys and
/// "defaultConfigs2" its free-text keys. A Json value may be written inline. A bad entry is
/// reported and skipped; a file that cannot be read at all leaves the controller untouched.
/// </summary>
public static class RemoteDefaultsFile
{
    /// <summary>
    /// True means the lists were handed over, even if some entries were reported and skipped; false
    /// means the target was not changed. A null target throws instead, and source only prefixes the
    /// log lines.
    /// </summary>
    public static bool Apply(string json, SharedRemoteConfigController target, string source = "remote defaults")
    {
        ArgumentNullException.ThrowIfNull(target);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Debug.LogError($"{source}: not valid JSON ({e.Message}); no defaults loaded");
            return false;
        }
        try
        {
            return Read(doc, target, source);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A string the reader cannot turn into text (a lone surrogate escape) ends the read.
            Debug.LogError($"{source}: cannot be read ({e.GetType().Name}: {e.Message}); no defaults loaded");
            return false;
        }
        finally
        {
            // Every JsonElement dies with the document, so whatever Read keeps must be copied out
            // first, as strings, numbers or enum values.
            doc.Dispose();
        }
    }

    private static bool Read(JsonDocument doc, SharedRemoteConfigController target, string source)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Debug.LogError($"{source}: the top level must be an object; no defaults loaded");
            return false;
        }
        // If "shared" is absent or not an object, this fresh database still replaces the
        // controller's, without a report.
        var shared = new DefaultRemoteDatabase();
        if (root.TryGetProperty("shared", out var s) && s.ValueKind == JsonValueKind.Object)
        {
            shared.defaultConfigs = Entries(s, "defaultConfigs", source, ByKey);
            shared.listIntCollectionKeys = Keys(s, "listIntCollectionKeys", source);
            shared.listStringCollectionKeys = Keys(s, "listStringCollectionKeys", source);
        }
        var byKey = Entries(root, "defaultConfigs", source, ByKey);
        var byString = Entries(root, "defaultConfigs2", source, ByString);
        // Assign only after all parsing: GetString can throw halfway through, and the target must
        // then still hold its former lists.
        target.defaultRemoteDatabase = shared;
        target.defaultConfigs = byKey;
        target.defaultConfigs2 = byString;
        return true;
    }

    /// <summary>
    /// Enum.TryParse also takes numeric text, so "1" could yield a defined key; comparing the name
    /// with the input rejects it.
    /// </summary>
    private static RemoteConfigDefaultByKey? ByKey(string key) =>
        Enum.TryParse<RemoteConfigKey>(key, ignoreCase: false, out var k) && Enum.IsDefined(k) && k.ToString() == key
            ? new RemoteConfigDefaultByKey { key = k }
            : null;

    private static RemoteConfigDefaultByString? ByString(string key) =>
        key.Length > 0 ? new RemoteConfigDefaultByString { key = key } : null;

    /// <summary>
    /// Keeps file order and repeated keys; the controller's lookup later takes the first of a pair.
    /// An absent member gives an empty list silently.
    /// </summary>
    private static List<T> Entries<T>(JsonElement parent, string member, string source, Func<string, T?> create) where T : BaseRemoteConfigDefault
    {
        var list = new List<T>();
        if (!parent.TryGetProperty(member, out var array)) return list;
        if (array.ValueKind != JsonValueKind.Array)
        {
            Debug.LogError($"{source}: \"{member}\" must be a list");
            return list;
        }
        int index = 0;
        foreach (var e in array.EnumerateArray())
        {
            // The index advances before any check, so skipped entries count too: after a bad [0],
            // the next is reported as [1].
            var where = $"{source}: {member}[{index++}]";
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("key", out var keyEl) || keyEl.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("value", out var value))
            {
                Debug.LogError($"{where} needs \"key\", \"type\" and \"value\"; skipped");
                continue;
            }
            var key = keyEl.GetString()!;
            var entry = create(key);
            if (entry is null)
            {
                Debug.LogError($"{where}: \"{key}\" is not a remote configuration key; skipped");
                continue;
            }
            // IsDefined is needed because TryParse accepts a number that matches no member.
            if (!Enum.TryParse<DataType>(typeEl.GetString(), ignoreCase: false, out var type) || !Enum.IsDefined(type))
            {
                Debug.LogError($"{where}: unknown type \"{typeEl.GetString()}\" for {key}; skipped");
                continue;
            }
            entry.dataType = type;
            if (!SetValue(entry, key, type, value))
            {
                Debug.LogError($"{where}: the value of {key} is not a valid {type}; skipped");
                continue;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// On false the entry may already be altered, as the out arguments write straight into its
    /// fields, so the caller must drop it.
    /// </summary>
    private static bool SetValue(BaseRemoteConfigDefault entry, string key, DataType type, JsonElement value)
    {
        switch (type)
        {
            case DataType.Int:
                // The kind check comes first because TryGetInt32 throws on a non-number, which
                // would end the whole read rather than skip one entry. 1.5 and 3000000000 return
                // false.
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out entry.defaultInt);
            case DataType.Float:
                // A number too large for a float, such as 1e39, can be read as infinity, hence the
                // finite check.
                return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out entry.defaultFloat) && float.IsFinite(entry.defaultFloat);
            case DataType.Boolean:
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                entry.defaultBoolean = value.GetBoolean();
                return true;
            case DataType.String:
                if (value.ValueKind != JsonValueKind.String) return false;
                entry.defaultString = value.GetString()!;
                return true;
            // Any kind of value is accepted here: an inline 5 becomes the text "5".
            case DataType.Json:
                // Inline JSON, or its text as a string.
                entry.jsonTextAsset = new TextAsset(key, value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText());
                return true;
            default:
                return false;
        }
    }

    private static RemoteConfigKey[] Keys(JsonElement parent, string member, string source)
    {
        if (!parent.TryGetProperty(member, out var array)) return Array.Empty<RemoteConfigKey>();
        if (array.ValueKind != JsonValueKind.Array)
        {
            Debug.LogError($"{source}: \"{member}\" must be a list of keys");
            return Array.Empty<RemoteConfigKey>();
        }
        var keys = new List<RemoteConfigKey>();
        foreach (var e in array.EnumerateArray())
        {
            // ByKey serves only as the name check, and its new entry is dropped once the key is
            // taken. The kind test guards GetString, which throws on a number or an object.
            if (e.ValueKind == JsonValueKind.String && ByKey(e.GetString()!) is { } d) keys.Add(d.key);
            else Debug.LogError($"{source}: {member} holds {e.GetRawText()}, which is not a remote configuration key; skipped");
        }
        return keys.ToArray();
    }
}
