using System.Text.Json;

namespace Kubrino.Game;

/// <summary>
/// The registry of remote defaults and the level tables. Defaults are merged once: the game's own
/// list, then the shared database's entries for keys the game does not list, then the game's
/// free-text keys. Fetch state and the initialization notification are process-wide.
/// </summary>
public abstract class SharedRemoteConfigController : MonoBehaviour
{
    static SharedRemoteConfigController() => Engine.resetting += ResetProcessState;

    public static ConfigFetchStatus FetchStatus { get; set; }

    /// <summary>Fired with true once per process, right after the first successful fetch is activated; then cleared.</summary>
    public static BooleanAction OnInitialized { get; private set; } = new();

    /// <summary>True once <see cref="OnInitialized"/> has fired in this process.</summary>
    protected static bool InitializedFired { get; set; }

    /// <summary>Fired with true at the end of the first fetch completion, whatever its outcome; then cleared.</summary>
    public BooleanAction Ready = new();

    protected bool ReadyFired { get; set; }

    public DefaultRemoteDatabase? defaultRemoteDatabase;
    public List<RemoteConfigDefaultByKey> defaultConfigs = new();
    public List<RemoteConfigDefaultByString> defaultConfigs2 = new();
    public IntByLevelCollectionRemote[] listIntCollection = Array.Empty<IntByLevelCollectionRemote>();
    public StringByLevelCollectionRemote[] listStringCollection = Array.Empty<StringByLevelCollectionRemote>();

    /// <summary>Index of the last 300-second window in which a re-fetch started.</summary>
    public int fetchTime;

    private List<BaseRemoteConfigDefault>? _allDefaultConfigs;
    private Dictionary<string, BaseRemoteConfigDefault>? _firstByKey;

    /// <summary>The merged default list, built on first use.</summary>
    public List<BaseRemoteConfigDefault> AllDefaultConfigs
    {
        get
        {
            if (_allDefaultConfigs is not null) return _allDefaultConfigs;
            var all = new List<BaseRemoteConfigDefault>();
            var own = new HashSet<string>(StringComparer.Ordinal);
            foreach (var d in defaultConfigs)
            {
                if (d is null) continue;
                all.Add(d);
                own.Add(d.GetKey());
            }
            if (defaultRemoteDatabase is not null)
                foreach (var d in defaultRemoteDatabase.defaultConfigs)
                    if (d is not null && !own.Contains(d.GetKey())) all.Add(d);
            foreach (var d in defaultConfigs2)
                if (d is not null) all.Add(d);
            _firstByKey = new Dictionary<string, BaseRemoteConfigDefault>(StringComparer.Ordinal);
            foreach (var d in all) _firstByKey.TryAdd(d.GetKey(), d);
            return _allDefaultConfigs = all;
        }
    }

    public BaseRemoteConfigDefault? GetDefault(RemoteConfigKey key, bool log) => Find(key.ToString(), log);

    public BaseRemoteConfigDefault? GetDefault(string key) => Find(key, true);

    private BaseRemoteConfigDefault? Find(string key, bool log)
    {
        _ = AllDefaultConfigs;
        if (key is not null && _firstByKey!.TryGetValue(key, out var d)) return d;
        if (log) UIDebugLog.LogError("not found remote config " + key, LogType.Service);
        return null;
    }

    /// <summary>Builds the level tables from the current remote values (or defaults and cache).</summary>
    public virtual void ResolveDataByLevel(RemoteConfigKey[] intKeys, RemoteConfigKey[] stringKeys)
    {
        listIntCollection = (intKeys ?? Array.Empty<RemoteConfigKey>()).Select(key =>
        {
            var table = new IntByLevelCollectionRemote { key = key };
            var text = RemoteConfigHelper.GetValueString(key, true);
            if (text.Length > 0 && TryParseTable<IntByLevelCollection>(key, text, out var parsed))
                table.data = parsed.data?.Where(r => r is not null).ToArray() ?? Array.Empty<IntKeyCondition>();
            return table;
        }).ToArray();
        listStringCollection = (stringKeys ?? Array.Empty<RemoteConfigKey>()).Select(key =>
        {
            var table = new StringByLevelCollectionRemote { key = key };
            var text = RemoteConfigHelper.GetValueString(key, false);
            if (text.Length > 0 && TryParseTable<StringByLevelCollection>(key, text, out var parsed))
                table.data = parsed.data?.Where(r => r is not null).Select(r => { r.value ??= ""; return r; }).ToArray() ?? Array.Empty<StringByCondition>();
            return table;
        }).ToArray();
    }

    private static bool TryParseTable<T>(RemoteConfigKey key, string text, out T table) where T : class, new()
    {
        try
        {
            table = EngineJson.FromJson<T>(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Kernel.Lookup<FireBaseController>(null)?.LogCrashException(e);
            Debug.LogError($"Level table {key} could not be read ({e.Message}); its lookups use their defaults");
            table = new T();
            return false;
        }
    }

    public int GetValueByLevel(RemoteConfigKey collectionKey, int defaultValue) =>
        Lookup(GetIntCollectionByKey(collectionKey)?.data, () => FireBaseController.UserPropertyLevel, defaultValue);

    public int GetValueByLevel(RemoteConfigKey collectionKey, int level, int defaultValue) =>
        Lookup(GetIntCollectionByKey(collectionKey)?.data, () => level, defaultValue);

    public string GetValueByLevel(RemoteConfigKey collectionKey, string defaultValue) =>
        Lookup(GetStringCollectionByKey(collectionKey)?.data, () => FireBaseController.UserPropertyLevel, defaultValue);

    public string GetValueByLevel(RemoteConfigKey collectionKey, int level, string defaultValue) =>
        Lookup(GetStringCollectionByKey(collectionKey)?.data, () => level, defaultValue);

    /// <summary>
    /// The value of the last row whose threshold is at most the level, walking from the first row
    /// and stopping at the first row above the level; the default when there is none.
    /// </summary>
    private static TValue Lookup<TValue>(IReadOnlyList<KeyConditionBase>? rows, Func<int> level, TValue defaultValue)
    {
        if (rows is null || rows.Count == 0) return defaultValue;
        var result = defaultValue;
        foreach (var row in rows)
        {
            if (row.key > level()) break;
            result = row switch
            {
                IntKeyCondition i when i.value is TValue v => v,
                StringByCondition s when s.value is TValue v => v,
                _ => result,
            };
        }
        return result;
    }

    public IntByLevelCollectionRemote? GetIntCollectionByKey(RemoteConfigKey key) =>
        listIntCollection?.FirstOrDefault(c => c is not null && c.key == key);

    public StringByLevelCollectionRemote? GetStringCollectionByKey(RemoteConfigKey key) =>
        listStringCollection?.FirstOrDefault(c => c is not null && c.key == key);

    private static void ResetProcessState()
    {
        FetchStatus = ConfigFetchStatus.NotStarted;
        OnInitialized = new BooleanAction();
        InitializedFired = false;
    }
}
