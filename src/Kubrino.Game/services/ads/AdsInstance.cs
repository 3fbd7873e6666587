namespace Kubrino.Game;

/// <summary>
/// One ad network driven on behalf of the <see cref="AdsManager"/>. The manager talks to networks
/// only through these operations and learns what happens through the four hooks it hands over in
/// <see cref="SetupAction"/>; an instance fires them on the main thread only.
/// </summary>
public abstract class AdsInstance : MonoBehaviour
{
    /// <summary>Lifecycle of one ad format inside an instance.</summary>
    public enum AdsState
    {
        /// <summary>Nothing requested yet, or the ad was dropped.</summary>
        NotStart = 0,
        Requesting = 1,
        /// <summary>The last request failed, or could not be made.</summary>
        Failed = 2,
        /// <summary>Loaded; for banners loaded and visible.</summary>
        Loaded = 3,
        /// <summary>A full-screen ad is on screen.</summary>
        Showing = 4,
        /// <summary>The last ad closed or failed to show; the next one is being loaded.</summary>
        Closed = 5,
        /// <summary>A loaded banner is hidden.</summary>
        Hidden = 6,
    }

    /// <summary>Fired with <see cref="_index"/> once the network has initialised.</summary>
    public IntAction InitializedEvent = new();
    /// <summary>Fired when the user has earned the reward of the video on screen.</summary>
    public BaseAction VideoRewarded = new();
    /// <summary>Fired with the banner's visibility whenever it changes.</summary>
    public BooleanAction OnBannerShow = new();
    /// <summary>Fired with the rewarded video's availability.</summary>
    public BooleanAction VideoLoaded = new();

    /// <summary>Whether banners may be requested.</summary>
    public bool showBanner = true;
    /// <summary>The manager's fallback choice when no instance matches the remote platform.</summary>
    public bool isDefault = true;
    /// <summary>Position in the manager's active list.</summary>
    public int _index;
    /// <summary>The native banner is the one currently swapped in.</summary>
    public bool isNative;

    /// <summary>Native banners are requested only while the remote switch is on.</summary>
    public virtual bool LoadNative => RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.load_native_ads);

    /// <summary>Takes the manager's hooks; a network instance extends this to start its network.</summary>
    public virtual void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded,
        BooleanAction bannerShowed, bool bannerShow)
    {
        InitializedEvent = onInitialized ?? new IntAction();
        VideoLoaded = onVideoAdsLoaded ?? new BooleanAction();
        VideoRewarded = onVideoAdsRewarded ?? new BaseAction();
        OnBannerShow = bannerShowed ?? new BooleanAction();
        showBanner = bannerShow;
        _index = index;
    }

    /// <summary>Answer to a tracking-consent prompt; no network here needs it.</summary>
    public virtual void OnTrackingYes(bool value) { }

    /// <summary>Switches to the network's public test ad units.</summary>
    public virtual void FillTestAdsId() { }

    public abstract void ShowVideoAds();
    public abstract void LoadVideoAds();
    public abstract bool IsVideoAdsReady();
    public abstract bool IsInterstitialReady();
    /// <param name="isOnFocus">The ad offered when the application regains focus.</param>
    public abstract void ShowInterstitial(bool isOnFocus);
    /// <summary>Requests the banner (and native banner) if missing.</summary>
    public abstract void CheckShowBanner();
    public abstract bool BannerIsShowing();
    public abstract bool IntersIsShowing();
    public abstract bool VideoIsShowing();
    public abstract void DestroyBanner();
    public abstract bool IsInitialized();
    public abstract void HideBanner();
    public abstract void ShowBanner();
    public abstract void HideNativeBanner();
    public abstract void ShowNativeBanner();
    /// <summary>A native banner is loaded, visible or hidden.</summary>
    public abstract bool IsNativeReady();
    /// <summary>This network is the one the remote configuration names.</summary>
    public abstract bool IsRemoteActive();

    public virtual void HideNative() => HideNativeBanner();

    /// <summary>Swaps between the banner and the native banner; true when it swapped.</summary>
    public virtual bool SwitchNativeBanner(bool toNative)
    {
        if (isNative == toNative) return false;
        if (toNative)
        {
            if (!IsNativeReady()) return false;
            HideBanner();
            ShowNativeBanner();
            isNative = true;
        }
        else
        {
            isNative = false;
            HideNativeBanner();
            ShowBanner();
        }
        return true;
    }

    /// <summary>Drops every ad and loads everything again.</summary>
    public abstract void RequestNewAds();

    /// <summary>The last <paramref name="tailLength"/> characters; empty when the text is shorter (diagnostics show id tails).</summary>
    public static string GetLast(string source, int tailLength)
    {
        if (string.IsNullOrEmpty(source) || tailLength < 0 || source.Length < tailLength) return "";
        return source[^tailLength..];
    }
}
