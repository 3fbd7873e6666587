namespace Kubrino.Game;

/// <summary>
/// Keeps a piece of the interface (typically the backing panel under the banner) visible and as
/// high as the banner only while the banner is visible: it hides itself whenever the ads manager
/// reports the banner hidden (native banner swapped in, landing page open, banner failed or gone).
/// The banner's height is in screen pixels; the element is sized in the units of its canvas.
/// </summary>
public class SyncToBanner : KernelLoadedView
{
    /// <summary>The element resized to the banner; may be empty.</summary>
    public RectTransform? bannerUiBackground;
    /// <summary>Extra height on top of the banner's, in screen pixels like it.</summary>
    public float addHeight;
    /// <summary>Not used on this platform.</summary>
    public float iosHomeButtonHeight = 100f;

    private AdsManager? _ads;

    protected override void Start()
    {
        base.Start();
        UpdateSize();
    }

    protected override void OnKernelLoaded()
    {
        _ads = Kernel.ResolveDirty<AdsManager>();
        if (_ads == null)
        {
            Debug.LogError("SyncToBanner: no ads manager is registered; the view stays as it is");
            return;
        }
        SetActive(_ads.IsBannerShowing());
        // A banner that loaded before the kernel announced itself has its height by now.
        UpdateSize();
        _ads.onBannerShow.Action += OnBannerShow;
    }

    private void OnBannerShow(bool shown)
    {
        if (this == null) return;
        UIDebugLog.Log("SyncToBanner: " + (shown ? "True" : "False"), LogType.Service);
        SetActive(shown);
        UpdateSize();
    }

    /// <summary>Re-reads the banner's visibility and size (for an interface event).</summary>
    public void Check()
    {
        var ads = _ads ?? Kernel.ResolveDirty<AdsManager>();
        if (ads != null) SetActive(ads.IsBannerShowing());
        UpdateSize();
    }

    public void SetActive(bool value)
    {
        gameObject.SetActive(value);
        if (bannerUiBackground != null) bannerUiBackground.gameObject.SetActive(value);
    }

    public void UpdateSize()
    {
        if (bannerUiBackground == null) return;
        // A scaled canvas would otherwise draw a half-height panel under the banner on a small window.
        var canvas = bannerUiBackground.GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        bannerUiBackground.sizeDelta = new Vector2(bannerUiBackground.sizeDelta.X, (AdsManager.BannerHeight + addHeight) / scale);
    }

    protected override void OnDestroy()
    {
        if (_ads != null) _ads.onBannerShow.Action -= OnBannerShow;
    }
}
