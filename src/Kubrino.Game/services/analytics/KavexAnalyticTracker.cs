using System.Globalization;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kubrino.Game;

/// <summary>
/// Analytics readiness and the ad-revenue reporter. The ad SDKs report revenue from their own
/// thread, so everything here may be called from any thread: the flags are volatile and the
/// SDK layers take calls from anywhere.
/// </summary>
public static class KavexAnalyticTracker
{
    private static volatile bool _firebaseReady;
    private static volatile string _rewardedLogName = "";
    private static volatile string _interstitialLogName = "";

    static KavexAnalyticTracker() => Engine.resetting += () =>
    {
        _firebaseReady = false;
        _rewardedLogName = "";
        _interstitialLogName = "";
    };

    /// <summary>False until the first successful remote-configuration fetch; records are dropped until then.</summary>
    public static bool FirebaseReady
    {
        get => _firebaseReady;
        set => _firebaseReady = value;
    }

    /// <summary>Placement of the reward video being shown.</summary>
    public static string RewardedLogName
    {
        get => _rewardedLogName;
        set => _rewardedLogName = value ?? "";
    }

    /// <summary>Placement of the interstitial (or app-open ad) being shown.</summary>
    public static string InterstitialLogName
    {
        get => _interstitialLogName;
        set => _interstitialLogName = value ?? "";
    }

    /// <summary>Revenue of one paid impression (in currency units) to Firebase, then to the attribution service.</summary>
    public static void LogRevenue(AdsPlatform platform, string adapter, double revenue, string precision, AdTypeLog adType, string fb_instance_id, string placement, string currencyCode)
    {
        if (!CheckPlatform(platform)) return;
        LogFirebaseRevenue(platform, adapter, revenue, precision, adType.ToString(), fb_instance_id, placement, currencyCode);
        LogAppsFlyerAdRevenue(platform, adapter, revenue, adType.ToString(), fb_instance_id, placement, currencyCode);
    }

    public static void LogFirebaseRevenue(AdsPlatform platform, string adapter, double revenue, string precision, string adType, string fb_instance_id, string placement, string currencyCode)
    {
        if (!FirebaseReady || !CheckPlatform(platform)) return;
        FirebaseAnalytics.LogEvent(nameof(EventNameEnum.paid_ad_impression),
            new Parameter("valuemicros", revenue * 1_000_000d),
            new Parameter("value", (double)(float)revenue),
            new Parameter("currency", currencyCode ?? ""),
            new Parameter("precision", precision ?? ""),
            new Parameter(nameof(ParameterEnum.ad_format), adType ?? ""),
            new Parameter(nameof(ParameterEnum.fb_instance_id), fb_instance_id ?? ""),
            new Parameter(nameof(ParameterEnum.ad_placement), placement ?? ""),
            new Parameter(nameof(ParameterEnum.ad_source), KavexTrackingHelper.GetNetworkName(adapter, platform)),
            new Parameter(nameof(ParameterEnum.ad_platform), platform.ToString()));
    }

    /// <summary>The attribution service's ad-revenue report; the Firebase instance id is not part of it.</summary>
    public static void LogAppsFlyerAdRevenue(AdsPlatform platform, string adapter, double revenue, string adType, string firebase_instance_id, string placement, string currencyCode)
    {
        if (!CheckPlatform(platform)) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "pelko logAdRevenue adapter:{0},platform:{1},revenue{2}", adapter, platform, revenue));
        var values = new Dictionary<string, string?>
        {
            ["af_quantity"] = "1",
            ["ad_type"] = adType ?? "",
            ["ad_unit"] = adType ?? "",
            ["placement"] = placement ?? "",
            ["segment"] = placement ?? "",
        };
        var data = new AFAdRevenueData(KavexTrackingHelper.GetNetworkName(adapter, platform), GetNetworkType(platform), currencyCode ?? "", revenue);
        AppsFlyerAdRevenue.LogAdRevenue(data, values);
    }

    /// <summary>The ad-revenue service's mediation code of <paramref name="platform"/>; an unknown value is the caller's error.</summary>
    public static MediationNetwork GetNetworkType(AdsPlatform platform) => platform switch
    {
        AdsPlatform.applovinmax => MediationNetwork.ApplovinMax,
        AdsPlatform.googleadmob => MediationNetwork.GoogleAdMob,
        AdsPlatform.ironsource => MediationNetwork.IronSource,
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "unknown ad platform"),
    };

    // The revenue path runs on the ad SDK's thread: a caller's bad value is reported, not thrown there.
    private static bool CheckPlatform(AdsPlatform platform)
    {
        if (Enum.IsDefined(platform)) return true;
        Debug.LogError($"KavexAnalyticTracker: unknown ad platform {(int)platform}; the revenue report is dropped");
        return false;
    }
}
