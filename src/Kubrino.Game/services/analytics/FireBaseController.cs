using System.Collections;
using System.Globalization;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Firebase;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kubrino.Game;

/// <summary>
/// The Firebase bridge. Registered first by the kernel: it checks the Firebase dependencies and,
/// once they are available, starts analytics and the remote configuration it owns. It reports
/// itself initialized when the first remote fetch has completed, whatever its outcome. Every
/// call that logs first checks that the dependencies are available.
/// </summary>
public class FireBaseController : BaseService
{
    public const string UserPropertyLevelKey = "user_property_level";
    public const string UserPropertyModeKey = "user_property_mode";
    public const string FirstOpenKey = "my_first_open";

    static FireBaseController() => Engine.resetting += ResetProcessState;

    /// <summary>Read by the ads code: whether click-through events are logged.</summary>
    public bool logCtr = true;

    /// <summary>Owned remote configuration; set in the scene.</summary>
    public RemoteConfigController? remoteConfigController;

    /// <summary>Unavailable until the dependency check completes.</summary>
    public static DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>Remote configuration is active: a fetch has succeeded in this process.</summary>
    public static bool FireBaseRemoteReady { get; set; }

    /// <summary>The dependency check reported "available"; gates every Firebase call of this class.</summary>
    public static bool DependencyStatusAvailable { get; private set; }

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
        // The installation id request joins here with the installations service.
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

    /// <summary>
    /// Records a non-fatal exception with the crash reporter. Crash reporting joins with the crash
    /// service; until then callers also write the error to the engine log, which is the record.
    /// </summary>
    public virtual void LogCrashException(Exception e) { }

    private static void ResetProcessState()
    {
        dependencyStatus = DependencyStatus.UnavailableOther;
        FireBaseRemoteReady = false;
        DependencyStatusAvailable = false;
    }
}
