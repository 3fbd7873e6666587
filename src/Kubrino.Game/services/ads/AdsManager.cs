using System.Collections;
using System.Globalization;
using Kavex;

namespace Kubrino.Game;

/// <summary>
/// The advertising policy service. It never talks to an ad network itself: it picks the active
/// <see cref="AdsInstance"/>s on its own scene object, hands them its hooks, gates every
/// interstitial, forwards rewarded requests and hands the earned reward back to the caller, fans
/// banner commands out, and offers an ad when the application regains focus. Only instances that
/// have reported their network initialised take part in any request. Main thread only.
/// </summary>
public class AdsManager : BaseService
{
    public const string NoAdsKey = "NoAds";
    public const float SetupDelaySeconds = 0.5f;
    public const float FocusReturnDelaySeconds = 0.1f;
    public const float AppLeavingClearSeconds = 10f;
    public const float BannerOpenedClearSeconds = 3f;
    public const float MinimumGameSecondsForFocusAd = 10f;
    public const float MaximumOutSecondsForFocusAd = 1800f;

    static AdsManager() => Engine.resetting += ResetProcessState;

    // ---- process-wide state shared with the network instances ----------------------------------

    /// <summary>The application is handing over to an outside screen (social login); the next focus return shows nothing.</summary>
    public static bool AppLeaving { get; set; }
    /// <summary>A rewarded video has been handed to a network and has not closed yet.</summary>
    public static bool VideoOpened { get; set; }
    /// <summary>An interstitial or app-open ad is on screen.</summary>
    public static bool OpenAdsOrInterstitialOpened { get; set; }
    /// <summary>The user has opened the banner's landing content.</summary>
    public static bool BannerOpened { get; set; }
    /// <summary>Height in screen pixels of the last banner that loaded; 0 before any.</summary>
    public static float BannerHeight { get; set; }
    /// <summary>Holds banners back until <see cref="StartEnableBanner"/>.</summary>
    public static bool NotShowBanner { get; set; }
    /// <summary>Told (with true) when a focus-return ad was refused.</summary>
    public static Action<bool>? OnInterstitialAdsNotShow { get; set; }

    public static bool IsAdsOpened() => VideoOpened || OpenAdsOrInterstitialOpened || BannerOpened;

    /// <summary>The persisted no-ads setting.</summary>
    public static bool NoAds
    {
        get => PlayerPrefs.GetInt(NoAdsKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(NoAdsKey, value ? 1 : 0);
            // The player paid for this: it must survive even if the session ends abruptly.
            PlayerPrefs.Save();
        }
    }

    // ---- instance state -------------------------------------------------------------------------

    /// <summary>Whether the focus-return interstitial applies the start-level condition.</summary>
    public bool inFocusIntersLevelCondition = true;

    /// <summary>Fired once when every active instance has initialised; cleared after firing.</summary>
    public BaseAction onReady = new();
    public BaseAction onVideoRewarded = new();
    public BooleanAction onVideoLoaded = new();
    private IntAction _onAnAdsInstanceInitialized = new();
    /// <summary>The banner's visibility; the banner-following view listens.</summary>
    public BooleanAction onBannerShow = new();
    /// <summary>Fired with true each time an instance was asked to show an interstitial.</summary>
    public BooleanAction onInterstitialShow = new();

    private Action? _rewardedAction;
    private float _lastTimeShowInters = -999f;
    private AdsInstance[] _adsInstances = Array.Empty<AdsInstance>();
    private Dictionary<Type, AdsInstance> _screenContainer = new();
    private readonly List<AdsInstance> _readyAdsInstances = new();
    private KavexLogVideoRewarded? _videoLog;
    private float _applicationOutTime;
    private DateTime _lastOutFocusTime;

    /// <summary>Every active instance has reported its network initialised.</summary>
    public bool TrueInitialized { get; private set; }

    /// <summary>The active instances, in the order they were chosen.</summary>
    public IReadOnlyList<AdsInstance> ActiveInstances => _adsInstances;

    /// <summary>The instances that have reported initialisation, in report order.</summary>
    public IReadOnlyList<AdsInstance> ReadyInstances => _readyAdsInstances;

    public virtual bool IsNoAds() => NoAds;

    /// <summary>Extension point: an interstitial request stops (silently) when this is false.</summary>
    public virtual bool CustomValid() => true;

    /// <summary>Extension point: a focus return offers no ad when this is false.</summary>
    public virtual bool FocusReturnValid() => true;

    public override void Register() { }

    // ---- start-up -------------------------------------------------------------------------------

    protected override void Awake()
    {
        _onAnAdsInstanceInitialized.Action = OnAdsInstanceInitialized;
        onVideoRewarded.Action = OnVideoRewarded;
        onVideoLoaded.Action = loaded => UIDebugLog.Log("onVideoLoaded " + Text(loaded), LogType.Ads);
        onBannerShow.Action = shown => UIDebugLog.Log("onBannerShow " + Text(shown), LogType.Ads);
        onInterstitialShow.Action = null;
        // The social login marks the hand-over to its outside screen through this hook.
        FacebookController.appLeaving -= MarkAppLeaving;
        FacebookController.appLeaving += MarkAppLeaving;
    }

    protected override void Start()
    {
        _screenContainer = new Dictionary<Type, AdsInstance>();
        _adsInstances = ActiveAds();
        // A focus gain before any recorded loss measures its absence from start-up.
        _lastOutFocusTime = Clock.Now;
        StartCoroutine(SetupInstances());
        Initialized = true;
    }

    private static void MarkAppLeaving() => AppLeaving = true;

    private IEnumerator SetupInstances()
    {
        yield return new WaitForSeconds(SetupDelaySeconds);
        for (int i = 0; i < _adsInstances.Length; i++)
        {
            var instance = _adsInstances[i];
            if (instance == null) continue;
            try
            {
                instance.SetupAction(i, _onAnAdsInstanceInitialized, onVideoLoaded, onVideoRewarded, onBannerShow, !IsNoAds());
            }
            catch (Exception e)
            {
                // One network failing to start must not keep the others from starting.
                Debug.LogError($"AdsManager: setting up {Describe(instance)} failed");
                Debug.LogException(e);
            }
            _screenContainer[instance.GetType()] = instance;
        }
    }

    /// <summary>The instances on this object that serve ads, chosen by the remote platform name and the default marks.</summary>
    protected AdsInstance[] ActiveAds()
    {
        var all = GetComponents<AdsInstance>();
        if (all.Length <= 1) return all;
        var platform = RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true);
        var firstDefault = all.FirstOrDefault(a => a.isDefault);
        if (string.IsNullOrEmpty(platform))
            return firstDefault != null ? new[] { firstDefault } : Array.Empty<AdsInstance>();
        UIDebugLog.Log("mediation_platform is " + platform, LogType.Service);
        var active = all.Where(a => a.IsRemoteActive()).ToArray();
        if (active.Length > 0) return active;
        return new[] { firstDefault ?? all[0] };
    }

    private void OnAdsInstanceInitialized(int index)
    {
        if (index < 0 || index >= _adsInstances.Length)
        {
            Debug.LogError($"AdsManager: an ad network reported initialisation with index {index}, but only {_adsInstances.Length} are active; ignored");
            return;
        }
        var instance = _adsInstances[index];
        if (_readyAdsInstances.Contains(instance)) return;
        _readyAdsInstances.Add(instance);
        if (_readyAdsInstances.Count != _adsInstances.Length) return;
        var subscribers = onReady.Action;
        TrueInitialized = true;
        onReady.Destroy();
        if (subscribers is null) return;
        foreach (Action subscriber in subscribers.GetInvocationList())
        {
            try { subscriber(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The active instance of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T GetScreen<T>() where T : AdsInstance
    {
        if (_screenContainer.TryGetValue(typeof(T), out var instance) && instance is T match) return match;
        throw new KeyNotFoundException($"AdsManager: no active ad network of type {typeof(T).Name} has been set up");
    }

    // ---- interstitials --------------------------------------------------------------------------

    public bool ShowInterstitial(string placementName, bool isOnFocus, int level, LogParameter[] logs)
    {
        KavexAnalyticTracker.InterstitialLogName = placementName ?? "";
        if (!CustomValid()) return false;
        if (!TryShowInterstitial(isOnFocus, level, applyLevelGate: true)) return false;
        Kernel.LogInterstitial(placementName ?? "", logs);
        return true;
    }

    public bool ShowInterstitial(KavexLogShowInterstitial log, bool isOnFocus, bool conditionLevel)
    {
        if (log is null)
        {
            Debug.LogError("AdsManager: ShowInterstitial needs a record; the request is refused");
            return false;
        }
        KavexAnalyticTracker.InterstitialLogName = log.placement ?? "";
        if (!CustomValid()) return false;
        if (!TryShowInterstitial(isOnFocus, log.level, conditionLevel)) return false;
        log.Post(false);
        Kernel.LogAppFlyer(EventNameEnumForAf.af_ad_view, new[] { new LogParameter(ParameterEnum.af_adrev_ad_type, "show_interstitial") });
        Kernel.LogAppFlyer(EventNameEnumForAf.show_interstitial);
        return true;
    }

    /// <summary>The gates in order (the first refusal wins and is logged), then the show.</summary>
    private bool TryShowInterstitial(bool isOnFocus, int level, bool applyLevelGate)
    {
        var plainGap = RemoteConfigHelper.GetValueInt32(RemoteConfigKey.interstitial_time_gap);
        var ready = _readyAdsInstances.FirstOrDefault(a => a != null && a.IsInterstitialReady());
        var gate = new InterstitialGate(
            NoAds: IsNoAds(),
            FetchStatus: SharedRemoteConfigController.FetchStatus,
            BannerOpened: BannerOpened,
            OpenAdsOrInterstitialOpened: OpenAdsOrInterstitialOpened,
            VideoOpened: VideoOpened,
            AppLeaving: AppLeaving,
            ApplyLevelGate: applyLevelGate,
            Level: level,
            StartLevel: RemoteConfigHelper.GetValueInt(RemoteConfigKey.start_level_show_interstitial),
            Gap: RemoteTables()?.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, level, plainGap) ?? plainGap,
            PlainGap: plainGap,
            Elapsed: Time.realtimeSinceStartup - _lastTimeShowInters,
            AnyReady: ready != null,
            Sources: _adsInstances.Length);
        // Only a request that gets as far as the networks tells that none was ever set up.
        if (_readyAdsInstances.Count == 0 && (gate with { AnyReady = true }).FirstRefusal() is null)
            Debug.LogError("Kavex no AdsIntance initialized");
        if (gate.FirstRefusal() is { } refusal) return Refuse(refusal);
        // Every gate has passed, the readiness gate too: an instance is ready.
        Debug.Log("ads ready:" + Describe(ready!));

        ready!.ShowInterstitial(isOnFocus);
        _lastTimeShowInters = Time.realtimeSinceStartup;
        UIDebugLog.Log("ShowInterstitial invoked", LogType.Ads);
        PostAdScreenView(nameof(ParameterValue.IntersAds));
        onInterstitialShow.Action?.Invoke(true);
        return true;
    }

    private static bool Refuse(string message)
    {
        UIDebugLog.Log(message, LogType.Ads);
        return false;
    }

    public bool IsInterstitialAdsReady() => _readyAdsInstances.Any(a => a != null && a.IsInterstitialReady());

    // ---- rewarded videos ------------------------------------------------------------------------

    public void ShowVideoAds(Action rewardedAction, string placementName, LogParameter[] logs) =>
        ShowVideoAds(rewardedAction, KavexLogCreator.CreateDefaultLogRewarded(placementName, logs));

    /// <summary>
    /// Shows a rewarded video when one is loaded. <paramref name="rewardedAction"/> runs on the main
    /// thread if and when the user earns the reward; with no video ready nothing happens at all.
    /// </summary>
    public void ShowVideoAds(Action rewardedAction, KavexLogVideoRewarded log)
    {
        log ??= new KavexLogVideoRewarded();
        KavexAnalyticTracker.RewardedLogName = log.placement ?? "";
        _videoLog = log;
        _rewardedAction = rewardedAction;
        var ready = _readyAdsInstances.FirstOrDefault(a => a != null && a.IsVideoAdsReady());
        if (ready == null) return;
        ready.ShowVideoAds();
        VideoOpened = true;
        // A rewarded video also restarts the interstitial time gap.
        _lastTimeShowInters = Time.realtimeSinceStartup;
        Kernel.LogStartVideo(log.placement ?? "");
        PostAdScreenView(nameof(ParameterValue.RewardedAds));
    }

    public bool IsVideoAdsReady() => _readyAdsInstances.Any(a => a != null && a.IsVideoAdsReady());

    public void AddOnVideoLoaded(Action<bool> callback) => onVideoLoaded.Action += callback;

    private void OnVideoRewarded()
    {
        try { _rewardedAction?.Invoke(); }
        catch (Exception e)
        {
            // The caller's reward code failed; the reward is still reported.
            Debug.LogError("AdsManager: the reward callback failed");
            Debug.LogException(e);
        }
        _videoLog?.Post(false);
        Kernel.LogAppFlyer(EventNameEnumForAf.video_rewarded);
        Kernel.LogAppFlyer(EventNameEnumForAf.af_ad_view, new[] { new LogParameter(ParameterEnum.af_adrev_ad_type, "video_rewarded") });
    }

    private static void PostAdScreenView(string screen) =>
        new KavexLogScreenView { screen_name = screen, screen_class = screen, saveLastScreen = false }.Post(false);

    // ---- no ads and banners ---------------------------------------------------------------------

    public void EnableNoAds()
    {
        NoAds = true;
        CheckNoAds();
    }

    public void CheckNoAds()
    {
        foreach (var instance in ReadyNow())
        {
            instance.showBanner = !IsNoAds();
            instance.DestroyBanner();
        }
    }

    public void CheckShowBanner()
    {
        var noAds = IsNoAds();
        Debug.Log("Kavex :CheckShowBanner :NoAds=" + Text(noAds));
        if (noAds) return;
        foreach (var instance in ReadyNow()) instance.CheckShowBanner();
    }

    /// <summary>Banners may be shown from now on (the tutorial is over).</summary>
    public void StartEnableBanner()
    {
        NotShowBanner = false;
        CheckShowBanner();
    }

    public void DestroyBanner()
    {
        foreach (var instance in ReadyNow()) instance.DestroyBanner();
    }

    public void HideNative()
    {
        foreach (var instance in ReadyNow()) instance.HideNativeBanner();
    }

    /// <summary>Swaps the first initialised network's banner for its native banner or back.</summary>
    public void SwitchBanner(bool toNative)
    {
        var first = ReadyNow().FirstOrDefault();
        if (first != null) first.SwitchNativeBanner(toNative);
    }

    public bool IsBannerShowing() => ReadyNow().Any(a => a.BannerIsShowing());
    public bool IsVideoShowing() => ReadyNow().Any(a => a.VideoIsShowing());
    public bool IsIntersShowing() => ReadyNow().Any(a => a.IntersIsShowing());

    /// <summary>Every initialised network drops its ads and loads again.</summary>
    public void ClearAds()
    {
        foreach (var instance in ReadyNow()) instance.RequestNewAds();
    }

    public void ClearAdsAndFillTestAds()
    {
        foreach (var instance in ReadyNow()) instance.FillTestAdsId();
        ClearAds();
    }

    // A copy, so an instance that reports while a fan-out runs does not break the walk.
    private AdsInstance[] ReadyNow() => _readyAdsInstances.Where(a => a != null).ToArray();

    // ---- pause and focus ------------------------------------------------------------------------

    protected override void OnApplicationPause(bool pauseStatus)
    {
        UIDebugLog.Log("OnApplicationPause " + Text(pauseStatus), LogType.Service);
        _applicationOutTime = Time.realtimeSinceStartup;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        UIDebugLog.Log("OnApplicationFocus " + Text(hasFocus), LogType.Service);
        if (!hasFocus)
        {
            _lastOutFocusTime = Clock.Now;
            _awayForOwnAd = OwnFullScreenAdUp();
            return;
        }
        // Behind the game's own full-screen ad the player never left: nothing is reloaded and no
        // return ad follows it.
        bool ownAd = _awayForOwnAd || OwnFullScreenAdUp();
        _awayForOwnAd = false;
        if (ownAd)
        {
            UIDebugLog.Log("Focus back from the game's own ad: no return ad", LogType.Ads);
            return;
        }
        if (!Initialized) return;
        var outSeconds = (Clock.Now - _lastOutFocusTime).TotalSeconds;
        if (FireBaseController.FireBaseRemoteReady && outSeconds > RemoteConfigHelper.GetValueInt(RemoteConfigKey.seconds_to_dispose_ads))
        {
            ClearAds();
            UIDebugLog.Log("Show inters fail :Dispose all ads", LogType.Ads);
            return;
        }
        if (!Kernel.IsReady())
        {
            UIDebugLog.Log("Show inters fail : Kernel not ready", LogType.Ads);
            return;
        }
        if (Time.time < MinimumGameSecondsForFocusAd)
        {
            UIDebugLog.Log("Show inters fail : Time too soon < 10s", LogType.Ads);
            return;
        }
        if (!FocusReturnValid()) return;
        if (Time.realtimeSinceStartup - _applicationOutTime > MaximumOutSecondsForFocusAd)
        {
            UIDebugLog.Log("Show inters fail : _applicationOutTime too long", LogType.Ads);
            _applicationOutTime = Time.realtimeSinceStartup;
            return;
        }
        StartCoroutine(FocusReturnAfterDelay());
    }

    // Set while the focus was lost to a full-screen ad this manager had shown.
    private bool _awayForOwnAd;

    // The instances set these flags when their ad opens and clear them 3 s after it closes.
    private bool OwnFullScreenAdUp() =>
        VideoOpened || OpenAdsOrInterstitialOpened || ReadyNow().Any(a => a.VideoIsShowing() || a.IntersIsShowing());

    private IEnumerator FocusReturnAfterDelay()
    {
        yield return new WaitForSeconds(FocusReturnDelaySeconds);
        FocusReturn();
    }

    private void FocusReturn()
    {
        var record = KavexLogCreator.CreateDefaultLogInterstitial("on_focus");
        if (!ShowInterstitial(record, isOnFocus: true, conditionLevel: inFocusIntersLevelCondition))
            OnInterstitialAdsNotShow?.Invoke(true);
        if (AppLeaving) StartCoroutine(ClearAfter(AppLeavingClearSeconds, () => AppLeaving = false));
        if (BannerOpened) StartCoroutine(ClearAfter(BannerOpenedClearSeconds, () => BannerOpened = false));
    }

    private static IEnumerator ClearAfter(float seconds, Action clear)
    {
        yield return new WaitForSeconds(seconds);
        clear();
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static SharedRemoteConfigController? RemoteTables()
    {
        var controller = Kernel.Lookup<FireBaseController>(null)?.remoteConfigController;
        return controller == null ? null : controller;
    }

    private static string Describe(AdsInstance instance) => $"{instance.name} ({instance.GetType().Name})";

    private static string Text(bool value) => value ? "True" : "False";

    private static void ResetProcessState()
    {
        AppLeaving = false;
        VideoOpened = false;
        OpenAdsOrInterstitialOpened = false;
        BannerOpened = false;
        BannerHeight = 0f;
        NotShowBanner = false;
        OnInterstitialAdsNotShow = null;
    }
}
