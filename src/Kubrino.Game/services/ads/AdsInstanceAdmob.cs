/*
 * Runs the load, show and reload cycle of interstitial, rewarded and app-open ads. SetupAction
 * comes first: it waits briefly for Firebase, configures and initialises the SDK, and the
 * initialisation callback queues the first request of each format. A request method resolves its
 * ad-unit id, checks the connection, replaces the held ad and lets callbacks set the format's
 * state, inform the manager through hooks or static flags, and queue the next request through
 * Schedule. Whether a late load answer still counts is decided by comparing it with the held ad
 * object, or with a request serial for app-open ads.
 */
using System.Collections;
using System.Globalization;
using Kavex;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Game;

/// <summary>
/// The working ad network instance. Once the SDK has initialised it keeps one ad of each format
/// loaded: after every close or failure, and after a long absence, it loads the next one, with an
/// exponential back-off after failures. The SDK calls back on its own thread; every state change,
/// every hook towards the manager and every scheduled request happens on the main thread through
/// the SDK's dispatcher. Only analytics calls (which take any thread) are made on the SDK's thread.
/// The banner and native banner live in the other half of this class.
/// </summary>
public partial class AdsInstanceAdmob : AdsInstance
{
    /// <summary>
    /// Compared with the remote mediation_platform value in IsRemoteActive, so it must match the
    /// word used in the remote configuration exactly.
    /// </summary>
    public const string PlatformWord = "admob";
    public const string SimulatorDevice = "SIMULATOR";
    /// <summary>
    /// Upper limit of the wait for Firebase before the ad SDK is started without it.
    /// </summary>
    public const float FirebaseBudgetSeconds = 3f;
    /// <summary>
    /// Compared with the time between two focus gains in OnApplicationFocus; 1800 s is half an
    /// hour.
    /// </summary>
    public const float FocusReloadAfterSeconds = 1800f;
    /// <summary>
    /// Caps the interstitial and app-open retry delay at 2^8 = 256 seconds.
    /// </summary>
    public const int FullScreenMaxExponent = 8;
    /// <summary>
    /// Caps the rewarded retry delay at 2^7 = 128 seconds, half the cap of the other full-screen
    /// formats.
    /// </summary>
    public const int RewardedMaxExponent = 7;
    private const AdsPlatform Platform = AdsPlatform.googleadmob;

    /// <summary>Use the network's public test ad units.</summary>
    public bool testAds;
    /// <summary>Write the detailed diagnostic lines.</summary>
    public bool logFail = true;
    /// <summary>The focus-return ad may be an app-open ad.</summary>
    public PlayerPrefRemoteBool useOpenAdsAsInterstitial = new(RemoteConfigKey.use_open_ads_as_interstitial, false);
    /// <summary>Overrides <see cref="testAds"/>.</summary>
    public PlayerPrefRemoteBool forceDisableTestAds = new(RemoteConfigKey.force_disable_test_ads, false);
    /// <summary>
    /// These holders stay null until ResolveId first needs them. Each captures its built-in id when
    /// it is created, so changing a public id field later has no effect until the holder is set
    /// back to null, as FillTestAdsId does.
    /// </summary>
    private PlayerPrefRemoteString? playerPrefBannerId;
    private PlayerPrefRemoteString? playerPrefInterstitialId;
    private PlayerPrefRemoteString? playerPrefNativeBannerId;
    private PlayerPrefRemoteString? playerPrefOpenId;
    private PlayerPrefRemoteString? playerPrefRewardedId;
    /// <summary>Devices that receive test ads.</summary>
    public string[] testDeviceIds = { "3FB37A0D4ED07FD074503BBB5A502882" };
    // Built-in ad-unit ids per format (rewarded = video); the remote configuration may replace them.
    public string bannerId = "";
    public string interstitialId = "";
    public string videoId = "";
    public string openId = "";
    public string nativeBannerId = "";
    /// <summary>
    /// The ad object of the latest request, loaded or still loading. It also serves as an identity
    /// token: load callbacks compare their own ad with this field and do nothing when it has been
    /// replaced or cleared.
    /// </summary>
    private RewardedAd? _rewardedAd;
    private InterstitialAd? _interstitial;
    /// <summary>
    /// Unlike the two fields above, this is filled only once a load has succeeded, so a non-null
    /// value already means an ad is there.
    /// </summary>
    private AppOpenAd? _appOpenAds;
    /// <summary>
    /// Set on the main thread when the SDK reports that it is up. Until then OnApplicationFocus
    /// does not queue reloads.
    /// </summary>
    private bool _initialized;
    /// <summary>Mediation adapter class name of the last loaded ad of each format (app-open ads report none).</summary>
    public string interstitialAdapter = "";
    public string rewardedAdapter = "";
    public string openAdsAdapter = "";
    private AdsState _intersState;
    private AdsState _openAdsState;
    private AdsState _videoState;
    /// <summary>
    /// Seconds since start-up at the last focus gain. It begins at 0, so the first comparison
    /// measures from the start of the app.
    /// </summary>
    private float _lastTimeFocus;
    /// <summary>
    /// Attempt counters feed RetryDelay. They start at 0, a successful load puts them back to 1 and
    /// each failed load adds one; the delay's lower limit makes 0 to 3 equivalent.
    /// </summary>
    private int _retryRewardAttempt;
    private int retryIntersAttempt;
    private int retryOpenAttempt;

    /// <summary>
    /// Keeps repeated SetupAction calls from starting a second wait and a second SDK
    /// initialisation.
    /// </summary>
    private bool _setupStarted;
    // App-open loads answer through a completion, not an object's events: a serial tells a stale answer.
    private int _openRequestSerial;
    /// <summary>
    /// The app-open ad whose events are already hooked. ShowOpenAds compares against it so that a
    /// second call for the same ad does not attach the handlers, and with them the reloads and
    /// reports, twice.
    /// </summary>
    private AppOpenAd? _openAdsSubscribed;

    public AdsState InterstitialState => _intersState;
    public AdsState VideoState => _videoState;
    public AdsState OpenAdsState => _openAdsState;
    public int RetryInterstitialAttempt => retryIntersAttempt;
    public int RetryRewardAttempt => _retryRewardAttempt;
    public int RetryOpenAttempt => retryOpenAttempt;

    /// <summary>
    /// The remote switch wins: with testAds true and forceDisableTestAds true, the configured ids
    /// are used.
    /// </summary>
    private bool UseTestAds => testAds && !forceDisableTestAds.Value;

    // ---- ad-unit ids ------------------------------------------------------------------------------

    public string InterstitialAdId() => ResolveId(TestAdUnits.Interstitial, ref playerPrefInterstitialId, RemoteConfigKey.admob_inter_ad_id, interstitialId, RemoteConfigKey.by_level_condition_admob_interstitial_id);
    public string VideoAdId() => ResolveId(TestAdUnits.Rewarded, ref playerPrefRewardedId, RemoteConfigKey.admob_rewarded_ad_id, videoId, RemoteConfigKey.by_level_condition_admob_rewarded_id);
    public string OpenAdId() => ResolveId(TestAdUnits.AppOpen, ref playerPrefOpenId, RemoteConfigKey.admob_open_ad_id, openId, RemoteConfigKey.by_level_condition_admob_open_id);
    public string BannerAdId() => ResolveId(TestAdUnits.Banner, ref playerPrefBannerId, RemoteConfigKey.admob_banner_ad_id, bannerId, RemoteConfigKey.by_level_condition_admob_banner_id);
    // The native banner is a banner of another size, so its test unit is the banner's.
    public string NativeBannerAdId() => ResolveId(TestAdUnits.Banner, ref playerPrefNativeBannerId, RemoteConfigKey.admob_native_banner_ad_id, nativeBannerId, RemoteConfigKey.by_level_condition_admob_native_id);

    /// <summary>Resolved at every request, so a value fetched later applies to the next request.</summary>
    private string ResolveId(string testUnit, ref PlayerPrefRemoteString? holder, RemoteConfigKey remoteKey, string builtIn, RemoteConfigKey byLevelKey)
    {
        // Test mode returns before the holder is created, so neither the remote value nor the
        // per-level table is consulted.
        if (UseTestAds) return testUnit;
        holder ??= new PlayerPrefRemoteString(remoteKey, builtIn ?? "");
        // The per-level table has the last word, with the id found so far handed to it as the
        // default. Without a remote controller, or when the table gives null, that id is used as
        // it is.
        var id = holder.DefaultValueWhenEmpty();
        return RemoteTables()?.GetValueByLevel(byLevelKey, id) ?? id;
    }

    public override void FillTestAdsId()
    {
        // The holders must be dropped along with the change of ids: an existing one would keep the
        // built-in id it was created with. The next request then builds a new holder around the
        // test unit. Ads already loaded are left alone.
        playerPrefBannerId = playerPrefInterstitialId = playerPrefNativeBannerId = playerPrefOpenId = playerPrefRewardedId = null;
        bannerId = TestAdUnits.Banner;
        interstitialId = TestAdUnits.Interstitial;
        videoId = TestAdUnits.Rewarded;
        openId = TestAdUnits.AppOpen;
        nativeBannerId = TestAdUnits.Banner;
    }

    // ---- set-up -----------------------------------------------------------------------------------

    public override void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded,
        BooleanAction bannerShowed, bool bannerShow)
    {
        // The base call comes before the guard so that each call installs its hooks, even when the
        // network is already running.
        base.SetupAction(index, onInitialized, onVideoAdsLoaded, onVideoAdsRewarded, bannerShowed, bannerShow);
        if (_setupStarted) return; // the network starts once; later calls only replace the hooks
        _setupStarted = true;
        StartCoroutine(WaitForFirebaseThenSetup());
    }

    private IEnumerator WaitForFirebaseThenSetup()
    {
        // Firebase's installation id and events make the first ads' reports complete, but the ads
        // must not wait for it for long.
        float budget = FirebaseBudgetSeconds;
        // Leaves at once when Firebase is already available, without losing a frame. Otherwise it
        // polls once per frame and subtracts the frame time, so at a steady 0.02 s per frame it
        // gives up after about 150 frames.
        while (!FireBaseController.DependencyStatusAvailable && budget > 0f)
        {
            yield return null;
            budget -= Time.deltaTime;
        }
        // The status is read again here because the loop may have ended on the budget rather than
        // on Firebase; the flag only decides whether the start event is logged.
        SetupAdmob(FireBaseController.DependencyStatusAvailable);
    }

    public void SetupAdmob(bool logFireBaseInitFinish)
    {
        // The simulator is listed even when testDeviceIds is null or empty. The configuration is
        // handed over before Initialize so that it is in place before any ad can be requested.
        var devices = new List<string> { SimulatorDevice };
        devices.AddRange(testDeviceIds ?? Array.Empty<string>());
        AdNetwork.SetRequestConfiguration(new AdRequestConfiguration(devices));
        AdNetwork.Initialize(OnSdkInitialized);
        if (Kernel.IsReady() && logFireBaseInitFinish) LogFlow("admob_sdk_init_start", "1");
    }

    // SDK thread.
    private void OnSdkInitialized(AdInitializationStatus status)
    {
        AdDispatcher.RunOnMainThread(() =>
        {
            // Resolving the ids reads the remote configuration, which is main-thread state.
            if (Kernel.IsReady()) LogFlow("admob_sdk_init_complete", "2");
            else Kernel.KernelLoaded.Action += () => LogFlow("admob_sdk_init_complete", "2");
            UIDebugLog.Log("AdmobId :BannerId:" + GetLast(BannerAdId(), 6), LogType.Ads);
            UIDebugLog.Log("AdmobId :InterstitialId:" + GetLast(InterstitialAdId(), 6), LogType.Ads);
            UIDebugLog.Log("AdmobId :VideoId:" + GetLast(VideoAdId(), 6), LogType.Ads);
            UIDebugLog.Log("AdmobId :OpenId:" + GetLast(OpenAdId(), 6), LogType.Ads);
            UIDebugLog.Log("AdmobId :NativeBannerId:" + GetLast(NativeBannerAdId(), 6), LogType.Ads);

            // The component may have been destroyed while the SDK was starting; Unity's overloaded
            // == reports that as null. Leaving here keeps the hook and the schedules below from
            // running on a dead object.
            if (this == null) return;
            // Set before the hook is invoked, so a listener that asks IsInitialized during the
            // call gets true.
            _initialized = true;
            InitializedEvent.Action?.Invoke(_index);
            UIDebugLog.Log("admob : _initialized", LogType.Ads);
            foreach (var (adapter, adapterStatus) in status?.Adapters ?? new Dictionary<string, AdapterStatus>())
                UIDebugLog.Log(string.Format(CultureInfo.InvariantCulture, "admob Adapter={0} InitializationState={1}", adapter, adapterStatus.State), LogType.Ads);
            // The first requests are spread out: the banner leads at 0.5 s and the other formats
            // follow at 1 s. From here on each full-screen format keeps itself going through its
            // own callbacks.
            ScheduleBanner(0.5f);
            ScheduleNativeBanner(1f);
            Schedule(1f, RequestInterstitial);
            Schedule(1f, RequestOpenAds);
            Schedule(1f, RequestRewardedAd);
        });
    }

    public override bool IsInitialized() => _initialized;

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == PlatformWord;

    // ---- interstitial -----------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        var id = InterstitialAdId();
        if (string.IsNullOrEmpty(id))
        {
            // With no id there is nothing to retry, so no request is queued. The format stays idle
            // until something else asks again, such as a focus reload or RequestNewAds, when the
            // id is resolved afresh.
            _intersState = AdsState.Failed;
            UIDebugLog.Log("RequestInterstitial Fail InterstitialId=null", LogType.Ads);
            return;
        }
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestInterstitial failed no Internet", LogType.Service);
            _intersState = AdsState.Failed;
            // Being offline counts as a failed attempt, so the connection is tried again after the
            // same growing delay as a real load failure. The null error shows up in the log as
            // "args=null".
            OnInterstitialLoadFailed(id, null);
            return;
        }
        Detail("AdsInstanceAdmob: RequestInterstitial" + GetLast(id, 6), LogType.Ads);
        _intersState = AdsState.Requesting;
        // The previous ad is released before the new one is created, and its late load callbacks
        // no longer match the field.
        DestroyInterstitial();
        // The handlers below capture this local rather than the field, so each one knows which ad
        // it belongs to even after the field has moved on.
        var ad = new InterstitialAd(id);
        ad.Loaded += () => AdDispatcher.RunOnMainThread(() => OnInterstitialLoaded(ad, id));
        ad.FailedToLoad += error =>
        {
            // The identity check runs on the main thread, where the field is written. A failure of
            // a replaced ad must not destroy its successor or raise the retry count; the analytics
            // event below is sent either way.
            AdDispatcher.RunOnMainThread(() => { if (ad == _interstitial) OnInterstitialLoadFailed(id, error); });
            LogAdmob("admob_ad_load_fail", 5, AdTypeLog.interstitial, ErrorCode(error));
        };
        ad.Opening += () => AdDispatcher.RunOnMainThread(() =>
        {
            _intersState = AdsState.Showing;
            // While this is true, OnApplicationFocus treats a focus gain as the return from an ad
            // and queues no reload.
            AdsManager.OpenAdsOrInterstitialOpened = true;
            Detail("HandleOnInterstitialAdOpening event received", LogType.Ads);
        });
        ad.Closed += () =>
        {
            new KavexLogLastScreenView().Post(false);
            LogAdmob("admob_ad_close", 12, AdTypeLog.interstitial, Source(AdapterOf(ad.GetResponseInfo(), interstitialAdapter)));
            AdDispatcher.RunOnMainThread(() =>
            {
                _intersState = AdsState.Closed;
                Detail("HandleOnInterstitialAdClosed event received", LogType.Ads);
                // An ad shown once is spent, so it is released here, but only if it is still the
                // held one; a newer request may have taken its place.
                if (ad == _interstitial) DestroyInterstitial();
                Schedule(0.5f, RequestInterstitial);
                // The flag stays up for three more seconds because the focus gain that goes with
                // closing the ad may arrive after this event, and OnApplicationFocus must still
                // recognise it.
                Schedule(3f, () => AdsManager.OpenAdsOrInterstitialOpened = false);
            });
        };
        ad.FailedToShow += error =>
        {
            LogAdmob("admob_ad_open_fail", 11, AdTypeLog.interstitial, Source(AdapterOf(ad.GetResponseInfo(), interstitialAdapter)), ResponseId(ad.GetResponseInfo()), ErrorCode(error));
            var message = logFail ? error?.Message ?? "" : "";
            AdDispatcher.RunOnMainThread(() =>
            {
                if (ad == _interstitial) DestroyInterstitial();
                _intersState = AdsState.Closed;
                new KavexLogLastScreenView().Post(false);
                // A failure to show reloads after the same short pause as a close and leaves the
                // retry counter alone, unlike a failure to load.
                Schedule(0.5f, RequestInterstitial);
                Detail("HandleOnInterstitialAdFailedToShow event received with message: " + message, LogType.Ads);
            });
        };
        ad.Clicked += () => PostClick(AdTypeLog.interstitial, KavexAnalyticTracker.InterstitialLogName);
        ad.Paid += value =>
        {
            // The adapter is passed as a function because this runs on the SDK's thread;
            // ReportRevenue calls it later on the main thread, where the field is written.
            ReportRevenue(value, AdTypeLog.interstitial, () => interstitialAdapter);
            LogAdmob("admob_ad_open_success", 10, AdTypeLog.interstitial, Source(AdapterOf(ad.GetResponseInfo(), interstitialAdapter)), Value(value), ResponseId(ad.GetResponseInfo()));
        };
        // The field is set before Load is called, because the load callbacks accept only the ad
        // they find in it.
        _interstitial = ad;
        ad.Load(new AdRequest());
        LogAdmob("admob_ad_request", 3, AdTypeLog.interstitial);
    }

    private void OnInterstitialLoaded(InterstitialAd ad, string id)
    {
        if (ad != _interstitial) return;
        UIDebugLog.Log("HandleOnInterstitialAdLoaded:" + GetLast(id, 6) + " event received", LogType.Ads);
        // Puts the back-off at its start again: the next failure makes the counter 2, which gives
        // the minimum delay of 8 seconds.
        retryIntersAttempt = 1;
        _intersState = AdsState.Loaded;
        // The state is already Loaded at this point, so leaving early without response info, or
        // failing to report, still leaves the ad usable.
        try
        {
            var info = ad.GetResponseInfo();
            if (info is null) return;
            interstitialAdapter = info.MediationAdapterClassName ?? "";
            // With rethrow set, an error while sending reaches the catch below and is recorded as
            // a crash report, instead of being swallowed inside LogAdmob.
            LogAdmob("admob_ad_load_success", 4, AdTypeLog.interstitial, Source(interstitialAdapter), ResponseId(info), rethrow: true);
        }
        catch (Exception e)
        {
            // A report that could not be built must not cost the loaded ad.
            FireBase()?.LogCrashException(e);
        }
    }

    private void OnInterstitialLoadFailed(string id, AdError? error)
    {
        // Counted before the delay is computed. After a successful load the counter is 1, so
        // failures in a row give 2 and 3, both 8 s, then 4 = 16 s, 5 = 32 s, up to 256 s from the
        // eighth value on.
        retryIntersAttempt++;
        var delay = RetryDelay(retryIntersAttempt, FullScreenMaxExponent);
        DestroyInterstitial();
        Schedule(delay, RequestInterstitial);
        Detail("HandleOnInterstitialAdFailedToLoad (" + GetLast(id, 6) + ") event received with message: " + (error?.Message ?? "args=null"), LogType.Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Interstitial in {0} seconds", delay), LogType.Ads);
    }

    public override bool IsInterstitialReady() => (useOpenAdsAsInterstitial.Value && IsOpenAdsReady()) || IsRealInterstitialReady();

    public bool IsRealInterstitialReady() => _interstitial is not null && _interstitial.IsLoaded();

    public override void ShowInterstitial(bool isOnFocus)
    {
        // The app-open ad is tried only on a return to the app and only when the remote setting
        // allows it. When ShowOpenAds returns false the interstitial takes over, and if that is
        // not loaded either, the call does nothing.
        var useOpenAds = useOpenAdsAsInterstitial.Value;
        UIDebugLog.Log("useOpenAdsAsInterstitial.Value " + Text(useOpenAds), LogType.Ads);
        if (isOnFocus && useOpenAds && ShowOpenAds()) return;
        if (IsRealInterstitialReady()) _interstitial!.Show();
    }

    public override bool IntersIsShowing()
    {
        UIDebugLog.Log(_intersState.ToString(), LogType.Ads);
        // Covers the interstitial only; an app-open ad shown in its place is tracked in
        // _openAdsState.
        return _intersState == AdsState.Showing;
    }

    private void DestroyInterstitial()
    {
        _interstitial?.Destroy();
        _interstitial = null;
    }

    // ---- rewarded ---------------------------------------------------------------------------------

    public void RequestRewardedAd()
    {
        var id = VideoAdId();
        if (string.IsNullOrEmpty(id))
        {
            // As with the interstitial, a missing id ends the cycle without a retry.
            _videoState = AdsState.Failed;
            UIDebugLog.Log("RequestRewardedAd Fail VideoId null", LogType.Ads);
            return;
        }
        if (!Kernel.IsInternetConnection())
        {
            _videoState = AdsState.Failed;
            OnRewardedLoadFailed(id, null);
            Detail("AdsInstanceAdmob: RequestRewardedAd failed no Internet", LogType.Service);
            return;
        }
        Detail("AdsInstanceAdmob: CreateAndLoadRewardedAd", LogType.Ads);
        _videoState = AdsState.Requesting;
        DestroyRewarded();
        var ad = new RewardedAd(id);
        ad.Loaded += () => AdDispatcher.RunOnMainThread(() => OnRewardedLoaded(ad, id));
        ad.UserEarnedReward += _ =>
        {
            // The event is sent from the SDK's thread, while the reward itself goes through the
            // dispatcher because VideoRewarded runs game code. The reward is granted whether or
            // not the kernel is ready for the event.
            if (Kernel.IsReady()) LogAdmob("admob_reward_earn", 13, AdTypeLog.rewarded_video, Source(AdapterOf(ad.GetResponseInfo(), rewardedAdapter)), ResponseId(ad.GetResponseInfo()));
            AdDispatcher.RunOnMainThread(() =>
            {
                Detail("HandleUserEarnedReward", LogType.Ads);
                VideoRewarded.Action?.Invoke();
            });
        };
        ad.Closed += () =>
        {
            new KavexLogLastScreenView().Post(false);
            Detail("HandleRewardedAdClosed", LogType.Service);
            if (Kernel.IsReady()) LogAdmob("admob_ad_close", 12, AdTypeLog.rewarded_video, Source(AdapterOf(ad.GetResponseInfo(), rewardedAdapter)));
            AdDispatcher.RunOnMainThread(() =>
            {
                _videoState = AdsState.Closed;
                // The closed ad is not destroyed here; it stays in the field until the queued
                // request calls DestroyRewarded.
                Schedule(0.5f, RequestRewardedAd);
                // Held for three seconds after the close for the same reason as the interstitial's
                // flag: a late focus gain must still count as coming back from a video.
                Schedule(3f, () => AdsManager.VideoOpened = false);
            });
        };
        ad.FailedToLoad += error => AdDispatcher.RunOnMainThread(() =>
        {
            // An ad that has been replaced or reset must not touch the counter or destroy the
            // current one.
            if (ad != _rewardedAd) return;
            OnRewardedLoadFailed(id, error);
        });
        ad.FailedToShow += error =>
        {
            if (error is not null) LogAdmob("admob_ad_open_fail", 11, AdTypeLog.rewarded_video, Source(AdapterOf(ad.GetResponseInfo(), rewardedAdapter)), ResponseId(ad.GetResponseInfo()), ErrorCode(error));
            AdDispatcher.RunOnMainThread(() =>
            {
                // A failed show counts towards the same back-off as a failed load, so the next
                // request waits at least 8 seconds.
                _retryRewardAttempt++;
                var delay = RetryDelay(_retryRewardAttempt, RewardedMaxExponent);
                if (ad == _rewardedAd) DestroyRewarded();
                Schedule(delay, RequestRewardedAd);
                Detail(string.Format(CultureInfo.InvariantCulture, "HandleOnRewardAdFailedToShow retryDelay-{0}", delay), LogType.Ads);
                // Nothing is on screen: the game must not go on believing a video is up, which
                // would refuse every interstitial until some later video closes.
                AdsManager.VideoOpened = false;
                VideoLoaded.Action?.Invoke(false);
            });
        };
        ad.Clicked += () => PostClick(AdTypeLog.rewarded_video, KavexAnalyticTracker.RewardedLogName);
        ad.Paid += value =>
        {
            ReportRevenue(value, AdTypeLog.rewarded_video, () => rewardedAdapter);
            LogAdmob("admob_ad_open_success", 10, AdTypeLog.rewarded_video, Source(AdapterOf(ad.GetResponseInfo(), rewardedAdapter)), Value(value), ResponseId(ad.GetResponseInfo()));
        };
        ad.Opening += () =>
        {
            UIDebugLog.Log("HandleVideoAdOpeningEvent", LogType.Service);
            AdDispatcher.RunOnMainThread(() =>
            {
                _videoState = AdsState.Showing;
                // The ad on screen can't be offered again, so the manager hears that no video is
                // available until OnRewardedLoaded reports the next one.
                VideoLoaded.Action?.Invoke(false);
            });
        };
        _rewardedAd = ad;
        ad.Load(new AdRequest());
        LogAdmob("admob_ad_request", 3, AdTypeLog.rewarded_video);
    }

    private void OnRewardedLoaded(RewardedAd ad, string id)
    {
        if (ad != _rewardedAd) return;
        _retryRewardAttempt = 1;
        _videoState = AdsState.Loaded;
        var info = ad.GetResponseInfo();
        // The adapter name and the state are stored before VideoLoaded is invoked, so a listener
        // that reacts at once, for instance by showing the video, finds them up to date.
        rewardedAdapter = info?.MediationAdapterClassName ?? "";
        Detail("HandleRewardedAdLoaded" + GetLast(id, 6) + " - Rewarded video loaded:" + Text(ad.IsLoaded()), LogType.Ads);
        VideoLoaded.Action?.Invoke(true);
        LogAdmob("admob_ad_load_success", 4, AdTypeLog.rewarded_video, Source(rewardedAdapter), ResponseId(info));
    }

    private void OnRewardedLoadFailed(string id, AdError? error)
    {
        _retryRewardAttempt++;
        // Works like the interstitial back-off with a lower cap: counter values 2 and 3 give 8 s,
        // 4 gives 16 s, and 7 or more give 128 s.
        var delay = RetryDelay(_retryRewardAttempt, RewardedMaxExponent);
        DestroyRewarded();
        Schedule(delay, RequestRewardedAd);
        Detail("HandleOnRewardAdFailedToLoad (" + GetLast(id, 6) + ")  event received with message: " + (error?.Message ?? "args=null"), LogType.Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Rewarded in {0} seconds", delay), LogType.Ads);
        // An offline attempt passes null, so it queues a retry but sends no load-failure event.
        if (error is not null) LogAdmob("admob_ad_load_fail", 5, AdTypeLog.rewarded_video, ErrorCode(error));
    }

    public override bool IsVideoAdsReady() => _rewardedAd is not null && _rewardedAd.IsLoaded();

    public override void ShowVideoAds()
    {
        if (IsVideoAdsReady()) _rewardedAd!.Show();
    }

    /// <summary>Loading is automatic.</summary>
    public override void LoadVideoAds() { }

    public override bool VideoIsShowing()
    {
        UIDebugLog.Log("_videoState" + _videoState, LogType.Ads);
        return _videoState == AdsState.Showing;
    }

    private void DestroyRewarded()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }

    // ---- app-open ---------------------------------------------------------------------------------

    public void RequestOpenAds()
    {
        var id = OpenAdId();
        if (string.IsNullOrEmpty(id))
        {
            _openAdsState = AdsState.Failed;
            UIDebugLog.Log("RequestOpenAds Fail OpenId null", LogType.Ads);
            return;
        }
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestOpenAds failed no Internet", LogType.Service);
            _openAdsState = AdsState.Failed;
            OnOpenAdsLoadFailed(id, null);
            return;
        }
        Detail("AdsInstanceAdmob: RequestOpenAds", LogType.Ads);
        _openAdsState = AdsState.Requesting;
        DestroyOpenAds();
        // Numbers this request so that its answer can be matched. If request 5 is pending and
        // RequestNewAds raises the serial to 6, the answer still carries 5: a failure is then
        // ignored and a delivered ad is destroyed.
        int serial = ++_openRequestSerial;
        AppOpenAd.Load(id, AdOrientation.Portrait, new AdRequest(), (ad, error) =>
        {
            if (ad is null)
            {
                // Stands in when the SDK gives neither an ad nor an error, so the lines below
                // always have a message and a code to report.
                var e = error ?? new AdError(AdErrorCode.InternalError, "no ad and no error");
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", e.Message));
                AdDispatcher.RunOnMainThread(() => { if (serial == _openRequestSerial) OnOpenAdsLoadFailed(id, e); });
                LogAdmob("admob_ad_load_fail", 5, AdTypeLog.app_open, ErrorCode(e));
                return;
            }
            AdDispatcher.RunOnMainThread(() =>
            {
                // Nothing else refers to a stale ad, so it has to be destroyed here or it would
                // never be released. The same applies when the component is gone.
                if (serial != _openRequestSerial || this == null)
                {
                    ad.Destroy(); // answered after a newer request or a reset
                    return;
                }
                _appOpenAds = ad;
                Debug.Log("_appOpenAds" + ad);
                retryOpenAttempt = 1;
                _openAdsState = AdsState.Loaded;
                Detail("HandleOnOpenAdLoaded event received: " + GetLast(id, 6), LogType.Ads);
            });
        });
    }

    private void OnOpenAdsLoadFailed(string id, AdError? error)
    {
        // Shares the limits of the interstitial: at least 8 seconds, at most 256 seconds between
        // attempts.
        retryOpenAttempt++;
        var delay = RetryDelay(retryOpenAttempt, FullScreenMaxExponent);
        DestroyOpenAds();
        Schedule(delay, RequestOpenAds);
        Detail("HandleOnOpenAdFailedToLoad (" + GetLast(id, 6) + ")  event received with message: " + (error?.Message ?? "args=null"), LogType.Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload OpenAds in {0} seconds", delay), LogType.Ads);
    }

    /// <summary>
    /// Enough as a test because the field is filled only by a successful load. It stays true while
    /// the ad is on screen, which is why ShowOpenAds checks the state as well.
    /// </summary>
    public bool IsOpenAdsReady() => _appOpenAds is not null;

    public bool ShowOpenAds()
    {
        var ad = _appOpenAds;
        // False tells ShowInterstitial to fall back to the real interstitial. True means only that
        // Show was called; a failure to present arrives later through FailedToPresent.
        if (ad is null || _openAdsState == AdsState.Showing) return false;
        // Handlers are attached at the first show rather than at load. Until Presented has been
        // handled the state is not Showing, so a second call can get this far with the same ad and
        // must not subscribe again.
        if (_openAdsSubscribed != ad)
        {
            _openAdsSubscribed = ad;
            ad.Dismissed += () =>
            {
                Debug.Log("Closed app open ad");
                AdDispatcher.RunOnMainThread(() =>
                {
                    _openAdsState = AdsState.Closed;
                    Detail("HandleAdDidDismissFullScreenContent event received", LogType.Ads);
                    // Clearing the field also makes IsOpenAdsReady false until the next load
                    // succeeds.
                    if (ad == _appOpenAds) DestroyOpenAds();
                    Schedule(0.5f, RequestOpenAds);
                    // Same grace period as for the interstitial, which shares this flag.
                    Schedule(3f, () => AdsManager.OpenAdsOrInterstitialOpened = false);
                });
            };
            ad.FailedToPresent += _ => AdDispatcher.RunOnMainThread(() =>
            {
                if (ad == _appOpenAds) DestroyOpenAds();
                _openAdsState = AdsState.Closed;
                Schedule(0.5f, RequestOpenAds);
                Detail("HandleOnOpenAdFailedToLoad event received with message: ", LogType.Ads);
            });
            ad.Presented += () => AdDispatcher.RunOnMainThread(() =>
            {
                _openAdsState = AdsState.Showing;
                AdsManager.OpenAdsOrInterstitialOpened = true;
                Detail("OnAdDidPresentFullScreenContent event received", LogType.Ads);
            });
            ad.Clicked += () => PostClick(AdTypeLog.app_open, KavexAnalyticTracker.InterstitialLogName);
            ad.Paid += value =>
            {
                ReportRevenue(value, AdTypeLog.app_open, () => openAdsAdapter);
                Debug.Log("cannot log");
            };
        }
        Debug.Log("show open ads");
        ad.Show();
        return true;
    }

    private void DestroyOpenAds()
    {
        _appOpenAds?.Destroy();
        _appOpenAds = null;
    }

    // ---- focus and reset --------------------------------------------------------------------------

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        var now = Time.realtimeSinceStartup;
        // Back from one of its own full-screen ads, which has just loaded the next one.
        if (AdsManager.VideoOpened || AdsManager.OpenAdsOrInterstitialOpened)
        {
            // Time spent in an ad must not count towards the reload interval, so the clock
            // restarts here too.
            _lastTimeFocus = now;
            return;
        }
        // Ads loaded long ago may have expired; before the SDK is up its own start-up loads them.
        if (_initialized && now - _lastTimeFocus > FocusReloadAfterSeconds)
        {
            ScheduleBanner(1f);
            ScheduleNativeBanner(1f);
            Schedule(5f, RequestInterstitial);
            Schedule(12f, RequestRewardedAd);
        }
        _lastTimeFocus = now;
    }

    public override void RequestNewAds()
    {
        UIDebugLog.Log("RequestNewAds", LogType.Ads);
        // Through the destroy operations, so that whatever follows the banner hears it is gone.
        DestroyBanner();
        DestroyNativeBanner();
        isNative = false;
        // Clearing the fields also cuts off loads in flight, since their load callbacks no longer
        // find their ad there. An app-open load has no object to compare yet, so its serial is
        // raised instead.
        DestroyInterstitial();
        _intersState = AdsState.NotStart;
        _openRequestSerial++;
        DestroyOpenAds();
        _openAdsState = AdsState.NotStart;
        DestroyRewarded();
        _videoState = AdsState.NotStart;
        // Decided afresh from the manager's no-ads state, before the banners are scheduled again.
        showBanner = !ManagerNoAds();
        // The destroyed video may have been announced as available, so the manager is told that it
        // is gone.
        VideoLoaded.Action?.Invoke(false);
        // Requests are staggered from 1 to 4 seconds so that the formats do not all load at once.
        ScheduleBanner(1f);
        ScheduleNativeBanner(1f);
        Schedule(2f, RequestInterstitial);
        Schedule(3f, RequestOpenAds);
        Schedule(4f, RequestRewardedAd);
        FireBase()?.LogEvent("RequestNewAds");
    }

    protected override void OnDestroy()
    {
        // Releases the ad objects along with the component. Callbacks that still arrive afterwards
        // can't queue anything, because Schedule stops on a destroyed component.
        DestroyInterstitial();
        DestroyRewarded();
        DestroyOpenAds();
        DestroyBannerView();
        DestroyNativeBannerView();
    }

    // ---- shared helpers ---------------------------------------------------------------------------

    /// <summary>2 to the power of the attempt count, the exponent kept within [3, <paramref name="maxExponent"/>].</summary>
    public static int RetryDelay(int attempt, int maxExponent) => 1 << Math.Clamp(attempt, 3, maxExponent);

    private void Schedule(float seconds, Action request)
    {
        // Unity can't start a coroutine on a destroyed or inactive object. The action is dropped
        // in that case, not postponed. Call this on the main thread only.
        if (this == null || !gameObject.activeInHierarchy) return;
        StartCoroutine(After(seconds, request));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        // WaitForSeconds counts scaled game time, so these delays follow Time.timeScale.
        yield return new WaitForSeconds(seconds);
        action();
    }

    private void Detail(string line, LogType category)
    {
        // Only the output depends on logFail; callers have already built the string.
        if (logFail) UIDebugLog.Log(line, category);
    }

    private static FireBaseController? FireBase() => Kernel.Lookup<FireBaseController>(null);

    private static SharedRemoteConfigController? RemoteTables()
    {
        var controller = FireBase()?.remoteConfigController;
        // If the controller is a Unity object, this comparison also catches a destroyed one and
        // turns it into a true null, which the ?. in ResolveId needs because that operator does
        // not use Unity's ==.
        return controller == null ? null : controller;
    }

    /// <summary>
    /// Asks the live manager when there is one and falls back to the static flag otherwise.
    /// </summary>
    private static bool ManagerNoAds() => Kernel.ResolveDirty<AdsManager>()?.IsNoAds() ?? AdsManager.NoAds;

    private static void LogFlow(string eventName, string seq) =>
        FireBase()?.LogEvent(eventName, new[] { new LogParameter("flow_seq", seq) });

    /// <summary>An ad lifecycle event, its parameters passed through the Firebase bridge's customiser. Any thread.</summary>
    private static void LogAdmob(string eventName, int step, AdTypeLog adType, params LogParameter[] parameters) =>
        LogAdmob(eventName, step, adType, parameters, rethrow: false);

    /// <summary>
    /// Used where the caller wants to choose rethrow. The named rethrow argument also matters in
    /// the params version above: without it that call would bind to itself again and recurse
    /// without end.
    /// </summary>
    private static void LogAdmob(string eventName, int step, AdTypeLog adType, LogParameter p1, LogParameter p2, bool rethrow) =>
        LogAdmob(eventName, step, adType, new[] { p1, p2 }, rethrow);

    private static void LogAdmob(string eventName, int step, AdTypeLog adType, LogParameter[] parameters, bool rethrow)
    {
        try
        {
            var firebase = FireBase();
            // Without a Firebase controller the event is dropped silently; ad handling does not
            // depend on it.
            if (firebase is null) return;
            // The customiser may return null or a list with null entries; both are reduced to a
            // list that LogEvent can walk.
            var list = firebase.GetAdmobParameter(step, parameters, adType)?.Where(p => p is not null).ToList() ?? new List<LogParameter>();
            firebase.LogEvent(eventName, list);
        }
        catch (Exception e) when (!rethrow)
        {
            // A customiser that fails must not break the ad's own handling.
            Debug.LogError($"AdsInstanceAdmob: the {eventName} event could not be sent");
            Debug.LogException(e);
        }
    }

    /// <summary>The ad's own adapter: on the SDK's thread the field may not have been set from its load yet.</summary>
    private static string AdapterOf(ResponseInfo? info, string fallback) => info?.MediationAdapterClassName ?? fallback ?? "";

    private static LogParameter Source(string adapter) => new(ParameterEnum.ad_source, adapter ?? "");
    private static LogParameter ResponseId(ResponseInfo? info) => new("ad_response_id", info?.ResponseId ?? "");
    /// <summary>
    /// A missing error is sent as code 0.
    /// </summary>
    private static LogParameter ErrorCode(AdError? error) => new("error_code", error?.Code ?? 0);
    /// <summary>
    /// The amount is limited to the int range before the cast so that it can't wrap: 3,000,000,000
    /// micros would be sent as 2,147,483,647.
    /// </summary>
    private static LogParameter Value(AdPaidValue value) => new(ParameterEnum.ad_value, (int)Math.Clamp(value?.ValueMicros ?? 0, int.MinValue, int.MaxValue));

    // SDK thread.
    private static void PostClick(AdTypeLog format, string placement) =>
        new KavexPaidAdClick { ad_format = format, ad_placement = placement ?? "", fb_instance_id = FireBase()?.FirebaseInstanceId ?? "" }.Post(false);

    /// <summary>Chooses the placement where the SDK reports the value, then reports on the main thread.</summary>
    /// <param name="adapter">Read on the main thread, after the load that this impression follows has been handled there.</param>
    private void ReportRevenue(AdPaidValue value, AdTypeLog adType, Func<string> adapter)
    {
        if (value is null) return;
        // App-open revenue is filed under the interstitial placement, matching the placement of
        // its clicks. Formats not listed get an empty placement.
        var placement = adType switch
        {
            AdTypeLog.banner => "banner",
            AdTypeLog.interstitial or AdTypeLog.app_open => KavexAnalyticTracker.InterstitialLogName,
            AdTypeLog.rewarded_video => KavexAnalyticTracker.RewardedLogName,
            _ => "",
        };
        AdDispatcher.RunOnMainThread(() =>
        {
            Detail(adType + " HandleAdPaidEvent event received ", LogType.Ads);
            // Micros are millionths of the currency unit: 12,500 becomes 0.0125. The f suffix
            // makes this a floating-point division; dividing by an integer would cut small amounts
            // to 0.
            float revenue = value.ValueMicros / 1_000_000f;
            KavexAnalyticTracker.LogRevenue(Platform, adapter() ?? "", revenue, value.Precision.ToString(), adType, FireBase()?.FirebaseInstanceId ?? "", placement, value.CurrencyCode ?? "");
        });
    }

    private static string Text(bool value) => value ? "True" : "False";
}
