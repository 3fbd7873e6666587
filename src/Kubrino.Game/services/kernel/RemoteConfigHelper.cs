using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Game;

/// <summary>
/// The readers of remote values: the fetched value once a fetch has succeeded and the value is not
/// empty, else the value cached by the last successful fetch, else the local default. A remote value
/// that does not convert to the type asked for is reported once and the fallback is used.
/// </summary>
public static class RemoteConfigHelper
{
    private static readonly HashSet<(string, string)> _reported = new();
    private static bool _reportedNoController;

    static RemoteConfigHelper() => Engine.resetting += () =>
    {
        lock (_reported) _reported.Clear();
        _reportedNoController = false;
    };

    public static long GetValueInt(RemoteConfigKey key) => ReadInt(key.ToString(), () => Controller()?.GetDefault(key, true));
    public static double GetValueDouble(RemoteConfigKey key) => ReadDouble(key.ToString(), () => Controller()?.GetDefault(key, true));
    public static bool GetValueBoolean(RemoteConfigKey key) => ReadBoolean(key.ToString(), () => Controller()?.GetDefault(key, true));
    public static string GetValueString(RemoteConfigKey key, bool log) => ReadString(key.ToString(), () => Controller()?.GetDefault(key, log));

    public static long GetValueInt(string key) => ReadInt(key, () => Controller()?.GetDefault(key));

    /// <summary>
    /// The value of an Int key as the 32-bit integer it is kept as: a fetched value outside that
    /// range is reported and the cached or default value is used, never a truncation of it.
    /// </summary>
    public static int GetValueInt32(RemoteConfigKey key) => ReadInt32(key.ToString(), () => Controller()?.GetDefault(key, true));
    public static double GetValueDouble(string key) => ReadDouble(key, () => Controller()?.GetDefault(key));
    public static bool GetValueBoolean(string key) => ReadBoolean(key, () => Controller()?.GetDefault(key));
    public static string GetValueString(string key) => ReadString(key, () => Controller()?.GetDefault(key));

    /// <summary>A fetch has succeeded and its value for the key is not empty.</summary>
    public static bool HasKey(string key) => Remote(key) is not null;

    private static long ReadInt(string key, Func<BaseRemoteConfigDefault?> fallback)
    {
        if (Remote(key) is { } v)
        {
            if (v.TryGetLong(out var l)) return l;
            ReportBadValue(key, v.StringValue, "an integer");
        }
        return fallback()?.GetDefaultInt(true) ?? 0;
    }

    private static int ReadInt32(string key, Func<BaseRemoteConfigDefault?> fallback)
    {
        if (Remote(key) is { } v)
        {
            if (v.TryGetLong(out var l) && l >= int.MinValue && l <= int.MaxValue) return (int)l;
            ReportBadValue(key, v.StringValue, "a 32-bit integer");
        }
        return fallback()?.GetDefaultInt(true) ?? 0;
    }

    private static double ReadDouble(string key, Func<BaseRemoteConfigDefault?> fallback)
    {
        if (Remote(key) is { } v)
        {
            if (v.TryGetDouble(out var d)) return d;
            ReportBadValue(key, v.StringValue, "a number");
        }
        return fallback()?.GetDefaultFloat(true) ?? 0;
    }

    private static bool ReadBoolean(string key, Func<BaseRemoteConfigDefault?> fallback)
    {
        if (Remote(key) is { } v)
        {
            if (v.TryGetBoolean(out var b)) return b;
            ReportBadValue(key, v.StringValue, "a boolean");
        }
        return fallback()?.GetDefaultBoolean(true) ?? false;
    }

    private static string ReadString(string key, Func<BaseRemoteConfigDefault?> fallback) =>
        Remote(key)?.StringValue ?? fallback()?.GetDefaultString(true) ?? "";

    private static ConfigValue? Remote(string key)
    {
        if (key is null || SharedRemoteConfigController.FetchStatus != ConfigFetchStatus.Fetched) return null;
        var v = RemoteConfigService.GetValue(key);
        return v.StringValue.Length > 0 ? v : null;
    }

    private static SharedRemoteConfigController? Controller()
    {
        var c = Kernel.Lookup<FireBaseController>(null)?.remoteConfigController;
        if (c == null && !_reportedNoController)
        {
            _reportedNoController = true;
            Debug.LogError("RemoteConfigHelper: no remote configuration is registered yet; remote values read as empty");
        }
        return c == null ? null : c;
    }

    /// <summary>Reports a remote value that does not convert, once per key and text.</summary>
    internal static void ReportBadValue(string key, string text, string expected)
    {
        lock (_reported)
            if (!_reported.Add((key, text))) return;
        var shown = text.Length > 80 ? text[..80] + "…" : text;
        Debug.LogError($"Remote value of {key} is not {expected}: \"{shown}\"; the cached or default value is used");
    }
}
