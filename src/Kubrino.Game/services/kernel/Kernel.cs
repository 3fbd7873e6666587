using System.Collections;
using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// Starts the supporting services and decides when they are ready. The registries, the readiness
/// flag and the one-shot kernel-loaded notification are process-wide, so any code reaches a
/// service with <see cref="Resolve{T}"/> without holding a reference to this component.
/// </summary>
public class Kernel : MonoBehaviour
{
    public const string LogSystemStateKey = "logSystemState";
    public const float ReadinessPeriodSeconds = 5f;
    public const int ReportFromPeriod = 3;
    public const int TimeOutPeriod = 6;

    private static bool _ready;

    static Kernel() => Engine.resetting += ResetProcessState;

    /// <summary>Fired once per process when every service is initialized, or at the time-out; then cleared.</summary>
    public static BaseAction KernelLoaded { get; private set; } = new();

    /// <summary>Services by registration type, in registration order.</summary>
    public static OrderedDictionary<Type, BaseService> Services { get; private set; } = new();

    /// <summary>Data assets by concrete type.</summary>
    public static Dictionary<Type, object> Dict { get; private set; } = new();

    /// <summary>Remote-overridable databases by the type of the asset they override.</summary>
    public static Dictionary<Type, BaseRemoteDatabaseScript> RemoteDict { get; private set; } = new();

    public static ILogParameterValueRetriever ParameterValueRetriever { get; set; } = new DummyLogParameterValueRetriever();

    /// <summary>Memory class of the device, computed before the kernel's first frame.</summary>
    public static DeviceSegment segment { get; private set; } = DeviceSegment.low_end;

    /// <summary>Total system memory in whole gigabytes (MB / 1000, rounded down).</summary>
    public static int ram { get; private set; }

    /// <summary>Registered first, before every other service.</summary>
    public FireBaseController? fireBase;
    public object[] databases = Array.Empty<object>();
    public BaseRemoteDatabaseScript[] remoteDatabases = Array.Empty<BaseRemoteDatabaseScript>();

    /// <summary>A scene object carrying the game's <see cref="ILogParameterValueRetriever"/>; may be empty.</summary>
    public GameObject? parameterValueRetriever;

    private float _deltaTime;
    private int _fps;
    private readonly PlayerPrefInt _logSystemState = new(LogSystemStateKey);

    /// <summary>The last frame rate sampled (every 1000 frames), rounded down to a multiple of 3.</summary>
    public int FrameRate => _fps;

    public static bool IsReady() => _ready;

    /// <summary>The service registered under exactly <typeparamref name="T"/>; throws <see cref="KeyNotFoundException"/> for an unregistered type.</summary>
    public static T Resolve<T>() where T : class
    {
        if (Services.TryGetValue(typeof(T), out var service)) return (T)(object)service;
        throw new KeyNotFoundException($"Kernel: no service is registered as {typeof(T).FullName}");
    }

    /// <summary>The first service, in registration order, registered under <typeparamref name="T"/> or a base of it that is a <typeparamref name="T"/>; null when none. Never fails.</summary>
    public static T? ResolveDirty<T>() where T : class
    {
        foreach (var (type, service) in Services)
            if (type.IsAssignableFrom(typeof(T)) && service is T match) return match;
        return null;
    }

    /// <summary>The data asset registered for <typeparamref name="T"/>: its remote override when one is active, else the asset; null when none.</summary>
    public static T? GetDatabase<T>() where T : class
    {
        if (RemoteDict.TryGetValue(typeof(T), out var remote) && remote != null && remote.GetDatabase() is T overridden) return overridden;
        return Dict.TryGetValue(typeof(T), out var asset) ? asset as T : null;
    }

    /// <summary>
    /// The service registered as <typeparamref name="T"/>, or null. With a <paramref name="purpose"/>
    /// a missing service is reported, naming what is dropped.
    /// </summary>
    internal static T? Lookup<T>(string? purpose) where T : BaseService
    {
        if (Services.TryGetValue(typeof(T), out var s) && s is T t && t != null) return t;
        if (purpose is not null) Debug.LogError($"Kernel: {typeof(T).Name} is not registered; {purpose} is dropped");
        return null;
    }

    public static bool IsInternetConnection() =>
        Application.internetReachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    // ---- start-up -------------------------------------------------------------------------------

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        _ready = false;

        foreach (var hook in GetComponents<OnServiceLoadingScript>()) Run(hook.Register, hook);

        if (fireBase != null) Run(fireBase.CheckRegister, fireBase);
        else Debug.LogWarning("Kernel: no Firebase bridge is set; remote configuration and analytics stay off");

        RegisterDatabases();
        RegisterRemoteDatabases();
        if (!FireBaseController.FireBaseRemoteReady) SharedRemoteConfigController.OnInitialized.Action += _ => RegisterRemoteDatabases();
        SharedRemoteConfigController.OnInitialized.Action += OnFireBaseInitialized;

        foreach (var service in GetComponentsInChildren<BaseService>())
        {
            Debug.Log(service);
            var key = service.GetThisType();
            if (!Services.TryAdd(key, service))
            {
                Debug.LogError($"Kernel: {service} is a second service registered as {key.FullName}; it is not started");
                continue;
            }
            Run(service.CheckRegister, service);
        }

        LoadParameterValueRetriever();
        StartCoroutine(CheckServiceReady());
    }

    protected override void Start()
    {
        ram = SystemInfo.systemMemorySize / 1000;
        segment = ram <= 2 ? DeviceSegment.low_end
            : ram <= 4 ? DeviceSegment.mid_range_low
            : ram <= 6 ? DeviceSegment.mid_range_high
            : DeviceSegment.high_end;
    }

    private void RegisterDatabases()
    {
        Dict.Clear();
        foreach (var asset in databases ?? Array.Empty<object>())
        {
            if (asset is null) continue;
            if (!Dict.TryAdd(asset.GetType(), asset))
                Debug.LogError($"Kernel: a second data asset of type {asset.GetType().Name} is ignored");
        }
    }

    private void RegisterRemoteDatabases()
    {
        RemoteDict.Clear();
        foreach (var r in remoteDatabases ?? Array.Empty<BaseRemoteDatabaseScript>())
        {
            if (r == null) continue;
            var type = r.GetDatabaseType();
            if (!Dict.TryGetValue(type, out var origin))
            {
                Debug.LogError($"Kernel: remote database {r.GetType().Name} overrides {type.Name}, but no such data asset is registered; it is ignored");
                continue;
            }
            r.Register(origin);
            r.LoadRemote();
            if (!RemoteDict.TryAdd(type, r)) Debug.LogError($"Kernel: a second remote database for {type.Name} is ignored");
        }
    }

    protected virtual void LoadParameterValueRetriever()
    {
        var custom = parameterValueRetriever != null ? parameterValueRetriever.GetComponent<ILogParameterValueRetriever>() : null;
        if (custom is not null)
        {
            ParameterValueRetriever = custom;
            return;
        }
        ParameterValueRetriever = new DummyLogParameterValueRetriever();
        Debug.Log("current game doesn't have CustomParameterRetriver'");
    }

    private static void Run(Action action, object owner)
    {
        // One failing hook or service must not stop the others from starting.
        try { action(); }
        catch (Exception e)
        {
            Debug.LogError($"Kernel: starting {owner} failed");
            Debug.LogException(e);
        }
    }

    // ---- readiness ------------------------------------------------------------------------------

    private IEnumerator CheckServiceReady()
    {
        _ready = false;
        float elapsed = 0f;
        int periods = 0;
        yield return null;
        while (true)
        {
            _ready = CheckReady(false, false);
            elapsed += Time.deltaTime;
            if (elapsed > ReadinessPeriodSeconds)
            {
                periods++;
                elapsed = 0f;
                if (periods >= ReportFromPeriod) CheckReady(true, false);
                if (periods == TimeOutPeriod)
                {
                    CheckReady(true, true);
                    Debug.LogError("time out CheckService ready");
                    OnKernelLoaded();
                    yield break;
                }
            }
            if (_ready)
            {
                OnKernelLoaded();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>True when every registered service is initialized; otherwise reports the first that is not, as asked.</summary>
    protected bool CheckReady(bool log, bool logFirebase)
    {
        foreach (var (type, service) in Services)
        {
            if (service.Initialized) continue;
            if (log) UIDebugLog.Log(type.FullName + " is not ready " + type.Name, LogType.Service);
            if (logFirebase)
                Lookup<FireBaseController>("the service_not_ready event")?.LogEvent("service_not_ready", new[] { new LogParameter(ParameterEnum.name, type.Name) });
            return false;
        }
        return true;
    }

    protected virtual void OnKernelLoaded()
    {
        var subscribers = KernelLoaded.Action;
        if (subscribers is not null)
            foreach (Action subscriber in subscribers.GetInvocationList()) Run(subscriber, "a kernel-loaded subscriber");
        KernelLoaded.Destroy();
        foreach (var hook in GetComponents<OnServiceLoadedScript>()) Run(hook.Register, hook);
    }

    private void OnFireBaseInitialized(bool finish)
    {
        if (!finish || _logSystemState.Value != 0) return;
        var firebase = Lookup<FireBaseController>("the device properties");
        if (firebase is null) return;
        _logSystemState.Value = 1;
        // Once per install: the mark must survive even if this session ends abruptly.
        PlayerPrefs.Save();
        firebase.SetUserProperty("system_memory", ram.ToString(CultureInfo.InvariantCulture));
        firebase.SetUserProperty("device_segment", segment.ToString());
    }

    // ---- persistence ----------------------------------------------------------------------------

    // Service values written without an immediate save (the player's level and mode, the last
    // screen) reach the disk when the application pauses or quits.
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => PlayerPrefs.Save();

    // ---- frame rate -----------------------------------------------------------------------------

    protected override void Update()
    {
        _deltaTime += (Time.unscaledDeltaTime - _deltaTime) * 0.1f;
        int frame = Time.frameCount;
        if (frame % 1000 == 0 && _deltaTime > 0f) _fps = (int)(1f / _deltaTime) / 3 * 3;
        if (frame % 18000 == 0 && _ready)
            Lookup<FireBaseController>("the statistics event")?.LogEvent("statistics", new[] { new LogParameter("fps_value", _fps.ToString(CultureInfo.InvariantCulture)) });
    }

    // ---- logging shortcuts ----------------------------------------------------------------------

    public static void LogStartTutorial(int tutIndex)
    {
        if (tutIndex >= 0)
        {
            Lookup<FireBaseController>("a tutorial event")?.LogEvent("start_tutorial_" + tutIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Lookup<FireBaseController>("a tutorial event")?.LogEvent("start_tutorial");
        Lookup<AppFlyerController>("a tutorial event")?.SendEvent("start_tutorial");
    }

    public static void LogFinishTutorial(int tutIndex)
    {
        if (tutIndex >= 0)
        {
            Lookup<FireBaseController>("a tutorial event")?.LogEvent("finish_tutorial_" + tutIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Lookup<FireBaseController>("a tutorial event")?.LogEvent("finish_tutorial");
        Lookup<AppFlyerController>("a tutorial event")?.SendEvent("finish_tutorial");
        ResolveDirty<AdsManager>()?.StartEnableBanner();
        Debug.Log("LogFinishTutorial");
    }

    public static void LogInterstitial(string placementName) => LogInterstitial(placementName, Array.Empty<LogParameter>());

    public static void LogInterstitial(string placementName, LogParameter[]? logs)
    {
        var list = new List<LogParameter>(logs ?? Array.Empty<LogParameter>())
        {
            new(ParameterEnum.placement, placementName ?? ""),
            new(ParameterEnum.level, ParameterValueRetriever.Level),
            new(ParameterEnum.mode, ParameterValueRetriever.Mode ?? ""),
        };
        LogFirebase(EventNameEnum.show_interstitial, list.ToArray());
        list.Add(new LogParameter(ParameterEnum.af_adrev_ad_type, "show_interstitial"));
        LogAppFlyer(EventNameEnumForAf.af_ad_view, list.ToArray());
        LogAppFlyer(EventNameEnumForAf.show_interstitial);
    }

    public static void LogStartVideo(string placementName)
    {
        LogFirebase(EventNameEnum.show_video, new[] { new LogParameter(ParameterEnum.placement, placementName ?? "") });
        LogAppFlyer(EventNameEnumForAf.show_video, new[]
        {
            new LogParameter(ParameterEnum.placement, placementName ?? ""),
            new LogParameter(ParameterEnum.af_adrev_ad_type, "video"),
        });
    }

    public static void LogShowVideo(string placementName) =>
        LogFirebase(EventNameEnum.show_video, new[] { new LogParameter(ParameterEnum.placement, placementName ?? "") });

    public static void LogFirebase(EventNameEnum eventName, LogParameter[] logs) =>
        Lookup<FireBaseController>($"the {eventName} event")?.LogEvent(eventName.ToString(), logs ?? Array.Empty<LogParameter>());

    public static void LogFirebase(EventNameEnum eventName) =>
        Lookup<FireBaseController>($"the {eventName} event")?.LogEvent(eventName.ToString());

    /// <summary>Sends the parameters as a text map (numbers and flags have no text and go as null); a repeated name is reported and skipped.</summary>
    public static void LogAppFlyer(EventNameEnumForAf eventName, LogParameter[] logs)
    {
        var map = new Dictionary<string, string?>();
        foreach (var p in logs ?? Array.Empty<LogParameter>())
        {
            if (p is null) continue;
            if (!map.TryAdd(p.stringKey, p.TextValue))
                Debug.LogError($"Kernel: parameter {p.stringKey} appears twice in the {eventName} event; the first is sent");
        }
        Lookup<AppFlyerController>($"the {eventName} event")?.SendEvent(eventName.ToString(), map);
    }

    public static void LogAppFlyer(EventNameEnumForAf eventName) =>
        Lookup<AppFlyerController>($"the {eventName} event")?.SendEvent(eventName.ToString());

    private static void ResetProcessState()
    {
        _ready = false;
        KernelLoaded = new BaseAction();
        Services = new OrderedDictionary<Type, BaseService>();
        Dict = new Dictionary<Type, object>();
        RemoteDict = new Dictionary<Type, BaseRemoteDatabaseScript>();
        ParameterValueRetriever = new DummyLogParameterValueRetriever();
        segment = DeviceSegment.low_end;
        ram = 0;
    }
}
