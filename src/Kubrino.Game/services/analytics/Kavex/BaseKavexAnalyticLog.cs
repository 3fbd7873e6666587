using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kavex;

/// <summary>
/// An analytics event record: the poster fills the public fields and calls <see cref="Post"/>.
/// Building the parameter list may have side effects (user properties, the stored last screen),
/// which happen even when the event itself is dropped because analytics is not ready yet.
/// Records hold no shared state, so any thread may build and post one.
/// </summary>
public abstract class BaseKavexAnalyticLog
{
    public const string NotReadyLine = "Firebase not ready : KavexAnalyticTracker.FirebaseReady";
    public const string NetworkConnectTypeName = "network_connect_type";

    /// <summary>Appended after the record's own parameters when posting.</summary>
    public LogParameter[] _extra = Array.Empty<LogParameter>();

    /// <summary>A fresh list of the record's own parameters, in sending order.</summary>
    public abstract List<LogParameter> GetParameters();

    public abstract string EventName { get; }

    public BaseKavexAnalyticLog SetExtraParameter(LogParameter[] extra)
    {
        _extra = extra ?? Array.Empty<LogParameter>();
        return this;
    }

    /// <summary>The name of a field that must be set before posting and is not, else null.</summary>
    protected virtual string? MissingField => null;

    /// <summary>
    /// Sends the record to Firebase once remote configuration has made analytics ready (dropped,
    /// not queued, before that) and, with <paramref name="logAf"/>, to AppsFlyer as a text map.
    /// </summary>
    public void Post(bool logAf)
    {
        if (MissingField is { } missing)
        {
            Debug.LogError($"{GetType().Name}: {missing} must be set before posting; the {EventName} event is dropped");
            return;
        }
        var list = GetParameters();
        if (KavexAnalyticTracker.FirebaseReady)
        {
            list.Add(new LogParameter(NetworkConnectTypeName, GetConnectionType().ToString()));
            if (_extra is { Length: > 0 }) list.AddRange(_extra.Where(p => p is not null));
            FirebaseAnalytics.LogEvent(EventName, list.Select(p => p.Param).ToArray());
        }
        else
        {
            Debug.Log(NotReadyLine);
        }
        if (logAf) AppsFlyer.SendEvent(EventName, ToTextMap(list));
    }

    private Dictionary<string, string?> ToTextMap(List<LogParameter> list)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var p in list)
        {
            if (!map.TryAdd(p.stringKey, p.TextValue))
                Debug.LogError($"{GetType().Name}: parameter {p.stringKey} appears twice in the {EventName} event; the first is sent");
        }
        return map;
    }

    public network_connect_type GetConnectionType() => Application.internetReachability switch
    {
        NetworkReachability.NotReachable => network_connect_type.none,
        NetworkReachability.ReachableViaCarrierDataNetwork => network_connect_type.mobile,
        NetworkReachability.ReachableViaLocalAreaNetwork => network_connect_type.wifi,
        _ => network_connect_type.other,
    };

    public bool IsInternetConnection() =>
        Application.internetReachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>A text parameter when <paramref name="value"/> is not empty (the optional mode of many records).</summary>
    protected static void AddIfNotEmpty(List<LogParameter> list, ParameterEnum name, string? value)
    {
        if (!string.IsNullOrEmpty(value)) list.Add(new LogParameter(name, value));
    }

    /// <summary>The unset value of the records' optional integer fields.</summary>
    public const int Unset = int.MinValue;
}
