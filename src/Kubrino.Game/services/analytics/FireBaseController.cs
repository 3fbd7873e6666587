using System.Collections;
using System.Globalization;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Firebase;
using Kubrino.Platform.Sdk.Firebase.Analytics;
using Kubrino.Platform.Sdk.Firebase.Crashlytics;
using Kubrino.Platform.Sdk.Firebase.Installations;

namespace Kubrino.Game;

/// <summary>
/// The Firebase bridge. Registered first by the kernel: it checks the Firebase dependencies and,
/// once they are available, starts analytics and the remote configuration it owns. It reports
/// itself initialized when the first remote fetch has completed, whatever its outcome. Every
/// call that logs first checks that the dependencies are available. The ad SDK calls some of
/// these operations from its own thread; they touch only volatile state and the SDK layers,
/// which take calls from any thread.
/// </summary>
public class FireBaseController : BaseService
{
    public const string UserPropertyLevelKey = "user_property_level";
    public const string UserPropertyModeKey = "user_property_mode";
    public const string FirstOpenKey = "my_first_open";

    static FireBaseController() => Engine.resetting += ResetProcessState;

    private static volatile bool _fireBaseRemoteReady;
    private static volatile bool _dependencyStatusAvailable;
    private volatile string _firebaseInstanceId = "";

    /// <summary>Optional customiser of the ad lifecycle events' parameters; set in the scene.</summary>
    public IAdmobParameterCustomizer? customTrackingScript;

    /// <summary>Read by the ads code: whether click-through events are logged.</summary>
    public bool logCtr = true;

    /// <summary>The installation id, once known; empty until then or when the request failed.</summary>
    public string FirebaseInstanceId
    {
        get => _firebaseInstanceId;
        set => _firebaseInstanceId = value ?? "";
    }

    /// <summary>The installations service, obtained during initialization.</summary>
    public FirebaseInstallations? installations;

    /// <summary>The default Firebase application.</summary>
    public static FirebaseApp App => FirebaseApp.DefaultInstance;

    /// <summary>Owned remote configuration; set in the scene.</summary>
    public RemoteConfigController? remoteConfigController;

    /// <summary>Unavailable until the dependency check completes.</summary>
    public static DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>
    /// Remote configuration is active: a fetch has succeeded in this process. Analytics records
    /// become ready at the same moment.
    /// </summary>
    public static bool FireBaseRemoteReady
    {
        get => _fireBaseRemoteReady;
        set
        {
            _fireBaseRemoteReady = value;
            if (value) KavexAnalyticTracker.FirebaseReady = true;
        }
    }

    /// <summary>The dependency check reported "available"; gates every Firebase call of this class.</summary>
    public static bool DependencyStatusAvailable
    {
        get => _dependencyStatusAvailable;
        private set => _dependencyStatusAvailable = value;
    }

    public static int UserPropertyLevel
    {
        get => PlayerPrefs.GetInt(UserPropertyLevelKey, 0);
        set => PlayerPrefs.SetInt(UserPropertyLevelKey, value);
    }

    public static string UserPropertyMode
    {
        get => PlayerPrefs.GetString(UserPropertyModeKey, "");
        set => PlayerPrefs.SetString(UserPropertyModeKey, value ?? "");
    }

    /// <summary>Extra remote defaults pushed before the game's own; none here.</summary>
    protected virtual IDictionary<string, object?>? defaultConfig => null;

    public override void Register()
    {
        FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependencyChecked);
        if (remoteConfigController != null) remoteConfigController.Ready.Action += OnRemoteReady;
        else Debug.LogError("FireBaseController: no remote configuration controller is set; the bridge will never report initialized");
    }

    private void OnDependencyChecked(Task<DependencyStatus> task)
    {
        if (this == null) return;
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        dependencyStatus = status;
        Debug.Log("CheckAndFixDependenciesAsync " + status);
        if (status == DependencyStatus.Available)
        {
            DependencyStatusAvailable = true;
            InitializeFirebase();
        }
        else
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + status);
        }
    }

    protected virtual void InitializeFirebase()
    {
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        LogEvent(EventNameEnum.app_loading);
        if (PlayerPrefs.GetInt(FirstOpenKey, 0) == 0)
        {
            LogEvent(FirstOpenKey);
            PlayerPrefs.SetInt(FirstOpenKey, 1);
            // Once per install: the mark must survive even if this session ends abruptly.
            PlayerPrefs.Save();
        }
        if (remoteConfigController != null) remoteConfigController.InitRemoteConfig(defaultConfig);
        installations = FirebaseInstallations.DefaultInstance;
        GetIdAsync();
    }

    /// <summary>Asks the installations service for the id; <see cref="FirebaseInstanceId"/> is set when it answers.</summary>
    public void GetIdAsync()
    {
        installations ??= FirebaseInstallations.DefaultInstance;
        installations.GetIdAsync().ContinueWithOnMainThread(task =>
        {
            if (!LogTaskCompletion(task, "GetIdAsync")) return;
            FirebaseInstanceId = task.Result;
            // The id names this install to the analytics back end; the log shows only its end.
            Debug.Log(string.Format("Installations ...{0}", LastFour(task.Result)));
        });
    }

    internal static string LastFour(string? id) => id is null ? "" : id.Length <= 4 ? id : id[^4..];

    /// <summary>Logs how an asynchronous service request ended; true when it completed.</summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        if (task.IsCanceled)
        {
            Debug.Log(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            Debug.LogError(operation + " encounted an error.");
            var errors = task.Exception?.Flatten().InnerExceptions ?? (IReadOnlyCollection<Exception>)Array.Empty<Exception>();
            foreach (var error in errors)
            {
                var code = error is FirebaseException fe ? string.Format(CultureInfo.InvariantCulture, "Error code={0}: ", fe.ErrorCode) : "";
                Debug.LogError(code + error.Message);
            }
            return false;
        }
        if (task.IsCompleted)
        {
            Debug.Log(operation + " completed");
            return true;
        }
        return false;
    }

    private void OnRemoteReady(bool _)
    {
        UIDebugLog.Log("FireBaseController initialized", LogType.Service);
        Initialized = true;
        if (gameObject.activeInHierarchy) StartCoroutine(RemoteFetchedNextFrame());
        if (remoteConfigController != null) remoteConfigController.Ready.Destroy();
    }

    private IEnumerator RemoteFetchedNextFrame()
    {
        yield return null;
        OnRemoteFetched();
    }

    /// <summary>Runs one frame after the first remote fetch has completed.</summary>
    protected virtual void OnRemoteFetched() { }

    // ---- analytics ------------------------------------------------------------------------------

    private static bool Available(bool trailingSpace)
    {
        if (DependencyStatusAvailable) return true;
        var seconds = Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture);
        Debug.LogError((trailingSpace ? "Firebase Not ready to log event " : "Firebase Not ready to log event") + seconds);
        return false;
    }

    public void LogEvent(string eventName)
    {
        if (!Available(trailingSpace: true)) return;
        FirebaseAnalytics.LogEvent(eventName);
    }

    public void LogEvent(EventNameEnum eventName) => LogEvent(eventName.ToString());

    public void LogEventName(string eventName)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName);
    }

    public void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (!Available(trailingSpace: true)) return;
        FirebaseAnalytics.LogEvent(eventName, paramName, paramValue ?? "");
    }

    public void LogEvent(string eventName, string paramName, int paramValue)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName, paramName, (long)paramValue);
    }

    public void LogEvent(string eventName, string paramName, float paramValue)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName, paramName, (double)paramValue);
    }

    public void LogEvent(string eventName, Parameter[] parameters)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName, (parameters ?? Array.Empty<Parameter>()).Where(p => p is not null).ToArray());
    }

    public void LogEvent(string eventName, Parameter parameter)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName, parameter is null ? Array.Empty<Parameter>() : new[] { parameter });
    }

    /// <summary>One parameter's Firebase form; before Firebase is available it does nothing, silently.</summary>
    public void LogEvent(string eventName, LogParameter logParameter)
    {
        if (!DependencyStatusAvailable) return;
        FirebaseAnalytics.LogEvent(eventName, logParameter is null ? Array.Empty<Parameter>() : new[] { logParameter.Param });
    }

    /// <summary>The Firebase forms of all parameters, in list order.</summary>
    public void LogEvent<T>(string eventName, IList<T> parameters) where T : LogParameter
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(eventName, (parameters ?? Array.Empty<T>()).Where(p => p is not null).Select(p => p.Param).ToArray());
    }

    public void LogEvent(EventNameEnum eventName, LogParameter[] parameters) => LogEvent(eventName.ToString(), parameters);

    /// <summary>Sets a Firebase user property.</summary>
    public void SetUserProperty(string property, string value) => FirebaseAnalytics.SetUserProperty(property, value);

    /// <summary>Remembers the level and mode for analytics and, when Firebase is available, sets the "level" user property.</summary>
    public void SetUserLevel(int level, string mode)
    {
        UserPropertyLevel = level;
        UserPropertyMode = mode;
        if (DependencyStatusAvailable) SetUserProperty("level", level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Firebase's predefined screen-view event.</summary>
    public void SetScreenView(string screenName, string screenClass)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventScreenView,
            new Parameter(FirebaseAnalytics.ParameterScreenName, screenName ?? ""),
            new Parameter(FirebaseAnalytics.ParameterScreenClass, screenClass ?? ""));
    }

    public void EventEarnVirtualCurrency(string currency, int amount, string placement)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventEarnVirtualCurrency,
            new Parameter(FirebaseAnalytics.ParameterValue, (long)amount),
            new Parameter(FirebaseAnalytics.ParameterVirtualCurrencyName, currency ?? ""),
            new Parameter("placement", placement ?? ""));
    }

    public void EventSpendVirtualCurrency(string itemName, int amount, string currency, string placement)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventSpendVirtualCurrency,
            new Parameter(FirebaseAnalytics.ParameterItemName, itemName ?? ""),
            new Parameter(FirebaseAnalytics.ParameterValue, (long)amount),
            new Parameter(FirebaseAnalytics.ParameterVirtualCurrencyName, currency ?? ""),
            new Parameter("placement", placement ?? ""));
    }

    public void EventLevelUp(string character, int level)
    {
        if (!Available(trailingSpace: false)) return;
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelUp,
            new Parameter(FirebaseAnalytics.ParameterCharacter, character ?? ""),
            new Parameter(FirebaseAnalytics.ParameterLevel, (long)level));
    }

    // ---- crash reporting ------------------------------------------------------------------------

    /// <summary>Adds a line to the crash report.</summary>
    public void LogCrash(string mess)
    {
        if (!Available(trailingSpace: false)) return;
        Crashlytics.Log(mess ?? "");
    }

    /// <summary>Records a non-fatal exception in the crash report.</summary>
    public virtual void LogCrashException(Exception e)
    {
        if (e is null || !Available(trailingSpace: false)) return;
        Crashlytics.LogException(e);
    }

    // ---- ads ------------------------------------------------------------------------------------

    /// <summary>Ad revenue with the placement of the ad kind being shown.</summary>
    public void LogFirebaseRevenue(AdsPlatform platform, string adNetwork, double revenue, string precision, string adType, string currencyCode)
    {
        if (!Available(trailingSpace: false)) return;
        var placement = adType switch
        {
            "banner" => "banner",
            "interstitial" or "app_open" => KavexAnalyticTracker.InterstitialLogName,
            "rewarded" => KavexAnalyticTracker.RewardedLogName,
            _ => "",
        };
        KavexAnalyticTracker.LogFirebaseRevenue(platform, adNetwork, revenue, precision, adType, FirebaseInstanceId, placement, currencyCode);
    }

    /// <summary>The parameters of an ad lifecycle event, as the scene's customiser (if any) wants them.</summary>
    public IEnumerable<LogParameter> GetAdmobParameter(int step, IEnumerable<LogParameter> parameters, AdTypeLog adType)
    {
        var custom = customTrackingScript;
        return custom is null ? parameters : custom.GetAdmobLog(step, parameters, adType);
    }

    private static void ResetProcessState()
    {
        dependencyStatus = DependencyStatus.UnavailableOther;
        FireBaseRemoteReady = false;
        DependencyStatusAvailable = false;
    }
}
