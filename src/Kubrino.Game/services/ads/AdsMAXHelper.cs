using System.Collections;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Game;

/// <summary>
/// The game's own native-ad panel: once the ad networks are running it loads one native ad and
/// puts its icon, ad-choices logo, headline, call to action and advertiser into interface elements
/// of its own, and hands the ad's revenue to <see cref="IAdPaid"/>. A failed load is retried every
/// second; a loaded ad is kept for the rest of the run. The panel is switched on once the elements
/// are filled; whether it is seen then depends on where the scene put it.
/// </summary>
public class AdsMAXHelper : SingletonMono<AdsMAXHelper>
{
    public const AdsPlatform platform = AdsPlatform.googleadmob;
    public const float StartDelaySeconds = 1f;
    public const float LoadDelaySeconds = 1f;
    public const float RetrySeconds = 1f;

    /// <summary>Use the network's test unit for native ads.</summary>
    public bool testAds;
    public string nativeIdAndroid = "";
    public string nativeIdIOS = "";
    /// <summary>The revenue receiver.</summary>
    public OldKavexHelper? kavexHelper;
    /// <summary>Load a native ad at all.</summary>
    public bool useNative = true;
    /// <summary>The panel that holds the elements below.</summary>
    public GameObject? adNatovePannel;
    public AdImageElement? adIcon;
    public AdImageElement? adChoices;
    public AdTextElement? adHeadline;
    public AdTextElement? adCallToAction;
    /// <summary>May be empty.</summary>
    public AdTextElement? adAdvertiser;
    public string nativeAdsAdapter = "";
    public IAdPaid? adPaidHandler;
    public NativeAd? nativeAd;
    /// <summary>A newly loaded ad waits to be put into the elements.</summary>
    public bool nativeAdLoaded;
    private bool _nativeAdContentReady;

    /// <summary>The elements have been filled at least once.</summary>
    public bool nativeAdContentReady => _nativeAdContentReady;

    public string NativeUnitId => testAds ? TestAdUnits.Native : nativeIdAndroid ?? "";

    protected override void Start() => StartCoroutine(WaitForAdNetworks());

    private IEnumerator WaitForAdNetworks()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        var ads = Kernel.ResolveDirty<AdsManager>();
        if (ads == null)
        {
            Debug.LogError("AdsMAXHelper: no ads manager is registered; no native ad is loaded");
            yield break;
        }
        if (ads.TrueInitialized) Setup();
        else ads.onReady.Action += Setup;
    }

    private void Setup()
    {
        if (this == null) return;
        adPaidHandler = kavexHelper;
        Debug.Log("init native admob " + (testAds ? "True" : "False") + " -- " + NativeUnitId);
        if (useNative) StartCoroutine(After(LoadDelaySeconds, Load));
    }

    private void Load() => AdDispatcher.RunOnMainThread(() =>
    {
        if (this == null) return;
        var loader = new NativeAdLoader(NativeUnitId);
        loader.NativeAdLoaded += ad => AdDispatcher.RunOnMainThread(() => OnNativeAdLoaded(ad));
        loader.FailedToLoad += error => AdDispatcher.RunOnMainThread(() => OnNativeAdFailedToLoad(error));
        loader.Load(new AdRequest());
    });

    private void OnNativeAdFailedToLoad(AdError error)
    {
        if (this == null) return;
        Debug.Log("HandleNativeAdFailedToLoad " + error?.Code + " -- " + error?.Message);
        StartCoroutine(After(RetrySeconds, Load));
    }

    private void OnNativeAdLoaded(NativeAd ad)
    {
        if (this == null)
        {
            ad.Destroy();
            return;
        }
        if (nativeAd is not null)
        {
            nativeAd.Paid -= OnPaid;
            nativeAd.Destroy();
            nativeAd = null;
        }
        nativeAd = ad;
        nativeAdsAdapter = ad.GetResponseInfo()?.MediationAdapterClassName ?? "";
        nativeAdLoaded = true;
        Debug.Log("HandleNativeAdLoaded");
        ad.Paid += OnPaid;
    }

    protected override void Update()
    {
        if (!nativeAdLoaded) return;
        nativeAdLoaded = false;
        var ad = nativeAd;
        if (ad is null) return;
        _nativeAdContentReady = true;
        if (Required(adIcon, nameof(adIcon))) adIcon!.texture = ad.Icon;
        if (Required(adChoices, nameof(adChoices))) adChoices!.texture = ad.AdChoicesLogo;
        if (Required(adHeadline, nameof(adHeadline))) adHeadline!.text = ad.Headline ?? "";
        if (adAdvertiser != null) adAdvertiser.text = ad.Advertiser ?? "";
        if (Required(adCallToAction, nameof(adCallToAction))) adCallToAction!.text = ad.CallToAction ?? "";

        if (adIcon != null) ad.RegisterIconObject(adIcon.gameObject);
        if (adChoices != null) ad.RegisterAdChoicesLogoObject(adChoices.gameObject);
        if (adHeadline != null) ad.RegisterHeadlineObject(adHeadline.gameObject);
        if (adCallToAction != null) ad.RegisterCallToActionObject(adCallToAction.gameObject);
        if (adAdvertiser != null) ad.RegisterAdvertiserObject(adAdvertiser.gameObject);
        // The panel waits out of sight until it has something to show.
        if (adNatovePannel != null && !adNatovePannel.activeSelf) adNatovePannel.SetActive(true);
    }

    // A panel built without one of its elements still shows the others.
    private static bool Required(Component? element, string name)
    {
        if (element != null) return true;
        Debug.LogError($"AdsMAXHelper: {name} is not set; that part of the native ad is not shown");
        return false;
    }

    // SDK thread.
    private void OnPaid(AdPaidValue value) => AdDispatcher.RunOnMainThread(() =>
    {
        Debug.Log("NativeAd revenue paid");
        var adValue = new AdValue(value.ValueMicros / 1_000_000d, value.Precision.ToString(), "", "", value.CurrencyCode);
        adPaidHandler?.HandleAdPaidEvent(this, adValue, AdType.native, nativeAdsAdapter, platform);
    });

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    protected override void OnDestroy()
    {
        if (nativeAd is null) return;
        nativeAd.Paid -= OnPaid;
        nativeAd.Destroy();
        nativeAd = null;
    }
}
