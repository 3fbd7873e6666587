using System.Globalization;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Game;

/// <summary>
/// The local default of one remote key. The last fetched value of the key is cached in the
/// preference store under <see cref="PlayerPrefKey"/>, so the next launch starts from it.
/// </summary>
[Serializable]
public abstract class BaseRemoteConfigDefault
{
    public const string CachePrefix = "remote_value_";

    public DataType dataType;
    public string defaultString = "";
    public int defaultInt;
    public float defaultFloat;
    public bool defaultBoolean;
    public TextAsset? jsonTextAsset;

    public abstract string GetKey();

    public string PlayerPrefKey => CachePrefix + GetKey();

    public long DefaultLongValue => defaultInt;
    public long LongValue => defaultInt;
    public double DefaultDoubleValue => defaultFloat;
    public double DoubleValue => defaultFloat;
    public string DefaultStringValue => defaultString;
    public string StringValue => defaultString;
    public bool DefaultBooleanValue => defaultBoolean;
    public bool BooleanValue => defaultBoolean;

    /// <summary>The text a <see cref="DataType.Json"/> default stands for: its resource's whole text.</summary>
    public string JsonText => jsonTextAsset?.text ?? "";

    /// <summary>
    /// The cached value when <paramref name="playerPrefsOr"/> and one is cached, else the default.
    /// Asked for another type than its own, a record converts its value (an Int key read as a
    /// number gives its integer), so no reader gets an unrelated field's zero.
    /// </summary>
    public int GetDefaultInt(bool playerPrefsOr)
    {
        if (dataType == DataType.Int) return Cached(playerPrefsOr) ? PlayerPrefs.GetInt(PlayerPrefKey, defaultInt) : defaultInt;
        var v = Own(playerPrefsOr);
        if (v.TryGetLong(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetDouble(out var d)) return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        return v.TryGetBoolean(out var b) && b ? 1 : 0;
    }

    public bool GetDefaultBoolean(bool playerPrefsOr)
    {
        if (dataType == DataType.Boolean) return Cached(playerPrefsOr) ? PlayerPrefs.GetInt(PlayerPrefKey, defaultBoolean ? 1 : 0) != 0 : defaultBoolean;
        var v = Own(playerPrefsOr);
        if (v.TryGetBoolean(out var b)) return b;
        return v.TryGetDouble(out var d) && d != 0;
    }

    public float GetDefaultFloat(bool playerPrefsOr)
    {
        if (dataType == DataType.Float) return Cached(playerPrefsOr) ? PlayerPrefs.GetFloat(PlayerPrefKey, defaultFloat) : defaultFloat;
        var v = Own(playerPrefsOr);
        if (v.TryGetDouble(out var d)) return (float)d;
        return v.TryGetBoolean(out var b) && b ? 1f : 0f;
    }

    public string GetDefaultString(bool playerPrefsOr) => Own(playerPrefsOr).StringValue;

    private bool Cached(bool playerPrefsOr) => playerPrefsOr && PlayerPrefs.HasKey(PlayerPrefKey);

    /// <summary>This record's value (cached or default) as text, in its own type.</summary>
    private ConfigValue Own(bool playerPrefsOr)
    {
        bool cached = Cached(playerPrefsOr);
        string text = dataType switch
        {
            DataType.Int => (cached ? PlayerPrefs.GetInt(PlayerPrefKey, defaultInt) : defaultInt).ToString(CultureInfo.InvariantCulture),
            DataType.Float => (cached ? PlayerPrefs.GetFloat(PlayerPrefKey, defaultFloat) : defaultFloat).ToString("R", CultureInfo.InvariantCulture),
            DataType.Boolean => (cached ? PlayerPrefs.GetInt(PlayerPrefKey, defaultBoolean ? 1 : 0) != 0 : defaultBoolean) ? "true" : "false",
            DataType.Json => JsonText,
            _ => cached ? PlayerPrefs.GetString(PlayerPrefKey, defaultString ?? "") : defaultString ?? "",
        };
        return new ConfigValue(text, ValueSource.DefaultValue);
    }

    /// <summary>The value pushed to the remote service as this key's in-app default.</summary>
    public object DefaultObject => dataType switch
    {
        DataType.String => defaultString ?? "",
        DataType.Int => defaultInt,
        DataType.Float => (double)defaultFloat,
        DataType.Boolean => defaultBoolean,
        DataType.Json => JsonText,
        _ => defaultString ?? "",
    };

    /// <summary>
    /// Caches the fetched value of this key: only after a successful fetch and only when the remote
    /// value is not empty. A value that does not convert to the key's type is reported and not cached.
    /// </summary>
    public void SavePlayerPref()
    {
        if (SharedRemoteConfigController.FetchStatus != ConfigFetchStatus.Fetched) return;
        var key = GetKey();
        var remote = RemoteConfigController.GetValue(key);
        if (remote.StringValue.Length == 0) return;
        switch (dataType)
        {
            case DataType.String:
                PlayerPrefs.SetString(PlayerPrefKey, remote.StringValue);
                break;
            case DataType.Int:
                if (remote.TryGetLong(out var l) && l >= int.MinValue && l <= int.MaxValue) PlayerPrefs.SetInt(PlayerPrefKey, (int)l);
                else RemoteConfigHelper.ReportBadValue(key, remote.StringValue, "a 32-bit integer");
                break;
            case DataType.Float:
                if (remote.TryGetDouble(out var d) && float.IsFinite((float)d)) PlayerPrefs.SetFloat(PlayerPrefKey, (float)d);
                else RemoteConfigHelper.ReportBadValue(key, remote.StringValue, "a number");
                break;
            case DataType.Boolean:
                if (remote.TryGetBoolean(out var b)) PlayerPrefs.SetInt(PlayerPrefKey, b ? 1 : 0);
                else RemoteConfigHelper.ReportBadValue(key, remote.StringValue, "a boolean");
                break;
            case DataType.Json:
                break; // JSON values are re-read from the service, never cached
        }
    }

    public override string ToString() => $"{GetKey()} ({dataType}) = {DefaultObject}";
}
