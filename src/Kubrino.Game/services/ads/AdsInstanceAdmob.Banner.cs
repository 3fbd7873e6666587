/*
 * Loads, shows, hides and retries two bottom-of-screen ads, each with its own state, view and
 * attempt counter. CheckShowBanner starts a request for whichever ad has none pending or loaded;
 * the request builds a new view, hooks its events and loads it. Callbacks that change state are
 * passed to the main thread, and load results count only if their view is still the current one. A
 * failed load destroys the view and schedules another request after a delay that depends on the
 * attempt count. The banner shows as soon as it loads, while the native banner is hidden at once
 * and waits for SwitchNativeBanner in the base class. Update counts the banner's visible time and
 * sends the timed impression events.
 */
using System.Globalization;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Game;

// The two ads at the bottom of the screen: a full-width adaptive banner, and a medium-rectangle
// "native banner" of its own ad unit that stays hidden until the manager swaps it in.
public partial class AdsInstanceAdmob
{
    /// <summary>
    /// Handed to RetryDelay with the attempt count by both failure handlers, so the two ads back
    /// off under the same limit.
    /// </summary>
    public const int BannerMaxExponent = 7;
    public const string CtrTimeLogsKey = "ctr_time_logs";
    /// <summary>
    /// Each entry is a wait after the previous event, not a time since load: 20, 45, 45, 90 gives
    /// events at about 20, 65, 110 and 200 seconds on screen.
    /// </summary>
    public static readonly int[] DefaultCtrTimeLogs = { 20, 45, 45, 90 };

    /// <summary>
    /// Loaded means on screen and Hidden means loaded but out of sight. Show, hide and the
    /// impression timer all decide by this field, so it has to change together with the view.
    /// </summary>
    private AdsState _bannerState;
    /// <summary>The banner ad-unit id that last loaded (only to report a change of unit).</summary>
    private string _lastBanner = "";
    /// <summary>
    /// Starts at 0 and is set to 1 by a successful load, then raised before each delay is computed.
    /// The very first failure therefore uses attempt 1, but the first failure after a load uses
    /// attempt 2.
    /// </summary>
    private int _retryBannerAttempt;
    private AdsState _nativeBannerState;
    private int _retryNativeBannerAttempt;
    private BannerView? _bannerView;
    private BannerView? _nativeBannerView;
    /// <summary>
    /// Set from the response info of a loaded banner. A load without response info leaves the
    /// previous name in place, whereas the native banner's name becomes empty in that case.
    /// </summary>
    public string bannerAdapter = "";
    public string nativeBannerAdapter = "";
    private AdSize? _adaptiveSize;

    // Impressions for click-through rates: while a loaded banner is on screen, one "ctr_impression"
    // after each interval of the list in turn, in seconds of time on screen; then no more for it.
    private readonly PlayerPrefRemoteArrayInt _ctrTimeLogs = new(CtrTimeLogsKey, DefaultCtrTimeLogs);
    /// <summary>
    /// Empty until the first banner loads, which keeps Update idle. It is then a copy of the
    /// reference taken at load time, so Update keeps using that list until the next load.
    /// </summary>
    private int[] _ctrSchedule = Array.Empty<int>();
    private int _ctrNext;
    /// <summary>
    /// Seconds on screen towards the next event; the excess over an interval is carried into the
    /// following one.
    /// </summary>
    private float _ctrWaited;
    /// <summary>
    /// Total seconds on screen since this banner loaded, not reset between events; it is the time
    /// the event reports.
    /// </summary>
    private float _ctrOnScreen;

    public AdsState BannerState => _bannerState;
    public AdsState NativeBannerState => _nativeBannerState;
    public int RetryBannerAttempt => _retryBannerAttempt;
    public int RetryNativeBannerAttempt => _retryNativeBannerAttempt;

    /// <summary>
    /// The two ads are checked independently, so one can be requested while the other is loaded. A
    /// Failed ad is requested right away, without waiting for its scheduled retry.
    /// </summary>
    public override void CheckShowBanner()
    {
        switch (_bannerState)
        {
            case AdsState.NotStart or AdsState.Failed or AdsState.Closed: RequestBanner(); break;
            case AdsState.Requesting or AdsState.Loaded or AdsState.Showing or AdsState.Hidden: break;
            default: Debug.LogError($"AdsInstanceAdmob: unknown banner state {(int)_bannerState}"); break;
        }
        switch (_nativeBannerState)
        {
            case AdsState.NotStart or AdsState.Failed or AdsState.Closed: RequestNativeBanner(); break;
            case AdsState.Requesting or AdsState.Loaded or AdsState.Showing or AdsState.Hidden: break;
            default: Debug.LogError($"AdsInstanceAdmob: unknown native banner state {(int)_nativeBannerState}"); break;
        }
    }

    // ---- banner -----------------------------------------------------------------------------------

    public void RequestBanner()
    {
        // The checks differ in what they leave behind: a missing id marks the banner Failed
        // without a retry, being offline counts as a failed load and does schedule one, and the
        // no-ads switches return with the state unchanged.
        var id = BannerAdId();
        if (string.IsNullOrEmpty(id))
        {
            _bannerState = AdsState.Failed;
            UIDebugLog.Log("RequestBanner Fail BannerId null", LogType.Ads);
            return;
        }
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestBanner failed no Internet", LogType.Service);
            OnBannerLoadFailed(id, null);
            return;
        }
        if (ManagerNoAds())
        {
            UIDebugLog.Log("Banner not show NoAds", LogType.Ads);
            return;
        }
        if (AdsManager.NotShowBanner)
        {
            UIDebugLog.Log("Banner not show NotShowBanner", LogType.Ads);
            return;
        }
        if (!showBanner)
        {
            _bannerState = AdsState.NotStart;
            return;
        }
        // Keeps a second call, such as a scheduled retry arriving during a load, from replacing
        // the pending view. Before initialisation nothing is scheduled here, so a later call has
        // to make the request.
        if (_bannerState == AdsState.Requesting || !_initialized) return;

        Detail("AdsInstanceAdmob: RequestBanner", LogType.Ads);
        DestroyBannerView();
        // Worked out for each request, so the size fits the orientation at that moment.
        _adaptiveSize = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth);
        var view = new BannerView(id, _adaptiveSize, AdPosition.Bottom);
        // The lambda captures this view and id rather than reading the fields later, which lets
        // the handler tell an event of a replaced view from one of the current view.
        view.Loaded += () => AdDispatcher.RunOnMainThread(() => OnBannerLoaded(view, id));
        view.FailedToLoad += error =>
        {
            // A failure of a replaced view must not destroy its successor or raise the attempt
            // count. The log call below sits outside this test and outside the dispatch, so it
            // runs for such a view too.
            AdDispatcher.RunOnMainThread(() => { if (view == _bannerView) OnBannerLoadFailed(id, error); });
            LogAdmob("admob_ad_load_fail", 5, AdTypeLog.banner, ErrorCode(error));
        };
        view.Opening += () => AdDispatcher.RunOnMainThread(() =>
        {
            AdsManager.BannerOpened = true;
            Schedule(0.1f, () => OnBannerShow.Action?.Invoke(false));
            Detail("HandleBannerAdOpened event received", LogType.Ads);
        });
        view.Closed += () =>
        {
            // Logged before the work below is dispatched, because that work destroys the view the
            // response info is read from.
            if (view.GetResponseInfo() is { } info)
                LogAdmob("admob_ad_close", 12, AdTypeLog.banner, ResponseId(info), Source(AdapterOf(view.GetResponseInfo(), bannerAdapter)));
            AdDispatcher.RunOnMainThread(() =>
            {
                if (view == _bannerView) DestroyBanner();
                ScheduleBanner(0.5f);
                Schedule(0.1f, () => OnBannerShow.Action?.Invoke(false));
                Detail("HandleBannerAdClosed event received", LogType.Ads);
                // The opened flag stays set for five more seconds after the close, so code that
                // reads it still sees the banner as opened just after the user returns.
                Schedule(5f, () => AdsManager.BannerOpened = false);
            });
        };
        view.Clicked += () => PostClick(AdTypeLog.banner, "banner");
        view.Paid += value =>
        {
            // The adapter is passed as a function, so its name is read when ReportRevenue calls
            // it, not when the handler is attached.
            ReportRevenue(value, AdTypeLog.banner, () => bannerAdapter);
            LogAdmob("admob_ad_open_success", 10, AdTypeLog.banner, Source(AdapterOf(view.GetResponseInfo(), bannerAdapter)), Value(value), ResponseId(view.GetResponseInfo()));
        };
        // Must be set before Load: the load handlers compare their view with this field and would
        // otherwise ignore the result.
        _bannerView = view;
        view.Load(new AdRequest());
        _bannerState = AdsState.Requesting;
        LogAdmob("admob_ad_request", 3, AdTypeLog.banner);
    }

    private void OnBannerLoaded(BannerView view, string id)
    {
        if (view != _bannerView) return;
        _bannerState = AdsState.Loaded;
        if (!string.Equals(id, _lastBanner, StringComparison.Ordinal))
        {
            _lastBanner = id;
            UIDebugLog.Log("HandleBannerAdLoaded=" + GetLast(id, 6), LogType.Ads);
        }
        // Known before the hook fires, so what follows the banner sizes itself to this one.
        if (view.GetResponseInfo() is not null) AdsManager.BannerHeight = view.GetHeightInPixels();
        // The state is already Loaded here, so a listener that asks BannerIsShowing gets true.
        OnBannerShow.Action?.Invoke(true);
        _retryBannerAttempt = 1;
        StartCtrSchedule();
        try
        {
            var info = view.GetResponseInfo();
            if (info is null) return;
            bannerAdapter = info.MediationAdapterClassName ?? "";
            // With rethrow on, a logging error reaches the catch below, where it is reported and
            // goes no further; the banner is already marked Loaded by then.
            LogAdmob("admob_ad_load_success", 4, AdTypeLog.banner, Source(bannerAdapter), ResponseId(info), rethrow: true);
        }
        catch (Exception e)
        {
            FireBase()?.LogCrashException(e);
        }
    }

    /// <summary>
    /// Also called without an error when there is no connection, so offline attempts lengthen the
    /// delay just as refused ones do.
    /// </summary>
    private void OnBannerLoadFailed(string id, AdError? error)
    {
        _bannerState = AdsState.Failed;
        Schedule(0.1f, () => OnBannerShow.Action?.Invoke(false));
        _retryBannerAttempt++;
        var delay = RetryDelay(_retryBannerAttempt, BannerMaxExponent);
        DestroyBannerView();
        ScheduleBanner(delay);
        Detail("HandleBannerAdFailedToLoad (" + GetLast(id, 6) + ")  event received with message: " + (error?.Message ?? "args=null"), LogType.Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Banner in {0} seconds", delay), LogType.Ads);
    }

    /// <summary>Each newly loaded banner starts the list from its first interval; the list is read anew so a fetched one applies.</summary>
    private void StartCtrSchedule()
    {
        _ctrSchedule = _ctrTimeLogs.Value;
        _ctrNext = 0;
        _ctrWaited = 0f;
        _ctrOnScreen = 0f;
    }

    /// <summary>Counts the banner's time on screen (real time: it stays up while the game is paused).</summary>
    protected override void Update()
    {
        // A hidden banner only pauses the count: HideBanner leaves the timers alone, and they run
        // on once ShowBanner restores Loaded. Past the last interval nothing more is sent until
        // another banner loads.
        if (_bannerState != AdsState.Loaded || _ctrNext >= _ctrSchedule.Length) return;
        float dt = Time.unscaledDeltaTime;
        _ctrOnScreen += dt;
        _ctrWaited += dt;
        // An interval below one second would send an event every frame.
        float interval = Math.Max(1, _ctrSchedule[_ctrNext]);
        if (_ctrWaited < interval) return;
        // Subtracting instead of zeroing keeps frame overshoot from adding up: an event at 20.02
        // seconds leaves 0.02 towards the next 45. At most one event is sent per frame, so after a
        // very long frame the rest follow in later frames.
        _ctrWaited -= interval;
        // Advanced before the logging check, so an interval that passes while logging is off is
        // used up and not sent later.
        _ctrNext++;
        var firebase = FireBase();
        if (firebase is null || !firebase.logCtr) return;
        firebase.LogEvent(EventNameEnum.ctr_impression.ToString(), new[]
        {
            new LogParameter(ParameterEnum.ad_format, AdTypeLog.banner.ToString()),
            Source(bannerAdapter),
            new LogParameter(ParameterEnum.time_msec, (int)Math.Min(int.MaxValue, _ctrOnScreen * 1000f)),
        });
    }

    /// <summary>Requests the banner after <paramref name="seconds"/> of game time.</summary>
    private void ScheduleBanner(float seconds)
    {
        UIDebugLog.Log("IeRequestBanner", LogType.Ads);
        Schedule(seconds, RequestBanner);
    }

    public override bool BannerIsShowing()
    {
        UIDebugLog.Log(_bannerState.ToString(), LogType.Ads);
        return _bannerState == AdsState.Loaded;
    }

    /// <summary>
    /// Listeners are told false even when no banner is loaded; only a Loaded one is actually
    /// hidden, and its view is kept for ShowBanner.
    /// </summary>
    public override void HideBanner()
    {
        OnBannerShow.Action?.Invoke(false);
        if (_bannerState != AdsState.Loaded) return;
        _bannerView?.Hide();
        _bannerState = AdsState.Hidden;
    }

    /// <summary>
    /// Brings back a Hidden banner only and requests nothing; a missing banner comes from
    /// CheckShowBanner or a scheduled request.
    /// </summary>
    public override void ShowBanner()
    {
        if (_bannerState != AdsState.Hidden)
        {
            OnBannerShow.Action?.Invoke(false);
            return;
        }
        OnBannerShow.Action?.Invoke(true);
        _bannerView?.Show();
        _bannerState = AdsState.Loaded;
    }

    /// <summary>
    /// Returns the state to NotStart, which lets the next CheckShowBanner request a new banner.
    /// </summary>
    public override void DestroyBanner()
    {
        _bannerState = AdsState.NotStart;
        OnBannerShow.Action?.Invoke(false);
        DestroyBannerView();
    }

    /// <summary>
    /// Leaves the state to the caller. Clearing the field also makes late load callbacks of the old
    /// view fail their comparison.
    /// </summary>
    private void DestroyBannerView()
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }

    // ---- native banner ----------------------------------------------------------------------------

    public void RequestNativeBanner()
    {
        // Follows the banner's checks with two differences: a missing id gives NotStart rather
        // than Failed, and the remote switch is tested before the connection, so while it is off
        // no retry is scheduled.
        var id = NativeBannerAdId();
        if (string.IsNullOrEmpty(id))
        {
            _nativeBannerState = AdsState.NotStart;
            UIDebugLog.Log("RequestNativeBanner Fail NativeBannerId null", LogType.Ads);
            return;
        }
        if (!LoadNative) return;
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestNativeBanner failed no Internet", LogType.Service);
            OnNativeBannerLoadFailed(id, null);
            return;
        }
        if (ManagerNoAds())
        {
            UIDebugLog.Log("Banner not show NoAds", LogType.Ads);
            return;
        }
        if (AdsManager.NotShowBanner)
        {
            UIDebugLog.Log("NativeBanner not showNotShowBanner", LogType.Ads);
            return;
        }
        if (!showBanner)
        {
            _nativeBannerState = AdsState.NotStart;
            return;
        }
        if (_nativeBannerState == AdsState.Requesting || !_initialized) return;

        Detail("AdsInstanceAdmob: RequestNativeBanner", LogType.Ads);
        DestroyNativeBannerView();
        var view = new BannerView(id, AdSize.MediumRectangle, AdPosition.Bottom);
        // Kept hidden until swapped in, so it never flashes up (nor counts an impression) on load.
        view.Hide();
        view.Loaded += () => AdDispatcher.RunOnMainThread(() => OnNativeBannerLoaded(view, id));
        view.FailedToLoad += error => AdDispatcher.RunOnMainThread(() => { if (view == _nativeBannerView) OnNativeBannerLoadFailed(id, error); });
        view.Opening += () => AdDispatcher.RunOnMainThread(() => Detail("HandleNativeBannerAdOpened event received", LogType.Ads));
        view.Closed += () =>
        {
            if (view.GetResponseInfo() is { } info)
                LogAdmob("admob_ad_close", 12, AdTypeLog.native_banner, ResponseId(info), Source(AdapterOf(view.GetResponseInfo(), nativeBannerAdapter)));
            AdDispatcher.RunOnMainThread(() =>
            {
                if (view == _nativeBannerView) DestroyNativeBanner();
                ScheduleNativeBanner(0.5f);
                Detail("HandleNativeBannerAdClosed event received", LogType.Ads);
            });
        };
        view.Clicked += () => PostClick(AdTypeLog.native, "banner");
        view.Paid += value =>
        {
            ReportRevenue(value, AdTypeLog.native_banner, () => nativeBannerAdapter);
            LogAdmob("admob_ad_open_success", 10, AdTypeLog.native_banner, Source(AdapterOf(view.GetResponseInfo(), nativeBannerAdapter)), Value(value), ResponseId(view.GetResponseInfo()));
        };
        _nativeBannerView = view;
        view.Load(new AdRequest());
        _nativeBannerState = AdsState.Requesting;
        LogAdmob("admob_ad_request", 3, AdTypeLog.native_banner);
    }

    private void OnNativeBannerLoaded(BannerView view, string id)
    {
        if (view != _nativeBannerView) return;
        _nativeBannerState = AdsState.Loaded;
        UIDebugLog.Log("on NativeBanner Load:" + GetLast(id, 6), LogType.Service);
        var info = view.GetResponseInfo();
        nativeBannerAdapter = info?.MediationAdapterClassName ?? "";
        _retryNativeBannerAttempt = 1;
        // Needs the Loaded state set above, since HideNativeBanner does nothing in any other
        // state. A fresh native banner thus ends up Hidden, the state ShowNativeBanner requires.
        HideNativeBanner();
        try
        {
            LogAdmob("admob_ad_load_success", 4, AdTypeLog.native_banner, Source(nativeBannerAdapter), ResponseId(info), rethrow: true);
        }
        catch (Exception e)
        {
            UIDebugLog.LogError(e.ToString(), LogType.Ads);
            // Passed on to whoever runs the dispatched callback, unlike in the banner's handler.
            // The ad is already Hidden and usable at this point.
            throw;
        }
    }

    /// <summary>
    /// Does not fire OnBannerShow, unlike the banner's failure handler. The failure event is logged
    /// here and only with an error, so an offline attempt schedules a retry without one.
    /// </summary>
    private void OnNativeBannerLoadFailed(string id, AdError? error)
    {
        _nativeBannerState = AdsState.Failed;
        _retryNativeBannerAttempt++;
        var delay = RetryDelay(_retryNativeBannerAttempt, BannerMaxExponent);
        DestroyNativeBannerView();
        ScheduleNativeBanner(delay);
        Detail("HandleNativeBannerAdFailedToLoad (" + GetLast(id, 6) + ")  event received with message: " + (error?.Message ?? "args=null"), LogType.Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload NativeBanner in {0} seconds", delay), LogType.Ads);
        if (error is not null) LogAdmob("admob_ad_load_fail", 5, AdTypeLog.native_banner, ErrorCode(error));
    }

    private void ScheduleNativeBanner(float seconds)
    {
        UIDebugLog.Log("IeRequestNativeBanner", LogType.Ads);
        Schedule(seconds, RequestNativeBanner);
    }

    /// <summary>
    /// Hidden counts as ready because it is where a loaded native banner rests. SwitchNativeBanner
    /// asks this before it hides the banner, so the banner is not taken away with nothing to
    /// replace it.
    /// </summary>
    public override bool IsNativeReady() => _nativeBannerState is AdsState.Loaded or AdsState.Hidden;

    /// <summary>
    /// Fires no visibility hook; in a swap, the HideBanner and ShowBanner calls do that.
    /// </summary>
    public override void HideNativeBanner()
    {
        if (_nativeBannerState != AdsState.Loaded) return;
        _nativeBannerView?.Hide();
        _nativeBannerState = AdsState.Hidden;
    }

    public override void ShowNativeBanner()
    {
        if (_nativeBannerState != AdsState.Hidden) return;
        _nativeBannerView?.Show();
        _nativeBannerState = AdsState.Loaded;
    }

    /// <summary>
    /// Unlike hiding, this fires the visibility hook shared with the banner, so listeners are told
    /// false when the native banner is destroyed.
    /// </summary>
    public void DestroyNativeBanner()
    {
        _nativeBannerState = AdsState.NotStart;
        OnBannerShow.Action?.Invoke(false);
        DestroyNativeBannerView();
    }

    private void DestroyNativeBannerView()
    {
        _nativeBannerView?.Destroy();
        _nativeBannerView = null;
    }
}
