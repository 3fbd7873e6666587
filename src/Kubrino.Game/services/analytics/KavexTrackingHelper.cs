using Kubrino.Platform.Sdk.Attribution;

namespace Kubrino.Game;

/// <summary>Ad-network name normalisation and the cross-promotion forwarders.</summary>
public static class KavexTrackingHelper
{
    /// <summary>
    /// Fragment → network name, searched in this order: the first fragment found in an adapter
    /// name wins, so the specific names come before the ones they contain ("googleadmanager" before
    /// "google", which is last).
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> mediationDict = new KeyValuePair<string, string>[]
    {
        new("googleadmanager", "googleadmanager"),
        new("admob", "admob"),
        new("applovin", "applovinmax"),
        new("max", "applovinmax"),
        new("fyber", "fyber"),
        new("appodeal", "appodeal"),
        new("inmobi", "inmobi"),
        new("vungle", "vungle"),
        new("admost", "admost"),
        new("topon", "topon"),
        new("tradplus", "tradplus"),
        new("chartboost", "chartboost"),
        new("facebook", "facebook"),
        new("meta", "facebook"),
        new("mintegral", "mintegral"),
        new("mtg", "mintegral"),
        new("ironsource", "ironsource"),
        new("unity", "unity"),
        new("pangle", "pangle"),
        new("bytedance", "bytedance"),
        new("bidmachine", "bidmachine"),
        new("liftoff", "liftoff"),
        new("mytarget", "mytarget"),
        new("smaato", "smaato"),
        new("tapjoy", "tapjoy"),
        new("verve", "verve"),
        new("yahoo", "yahoo"),
        new("yandex", "yandex"),
        new("google", "admob"),
    };

    /// <summary>The network behind an adapter class name: its last dotted piece, lower-cased, matched against <see cref="mediationDict"/>; the platform's default otherwise.</summary>
    public static string GetNetworkName(string fullNetworkName, AdsPlatform platform)
    {
        if (!string.IsNullOrEmpty(fullNetworkName))
        {
            var piece = fullNetworkName.Split('.')[^1].ToLowerInvariant();
            var found = FindNetworkName(piece);
            if (found is not null) return found;
        }
        return GetDefault(platform);
    }

    /// <summary>The network name of the first fragment that occurs in <paramref name="fragment"/>, or null.</summary>
    public static string? FindNetworkName(string fragment)
    {
        if (string.IsNullOrEmpty(fragment)) return null;
        foreach (var (key, name) in mediationDict)
            if (fragment.Contains(key, StringComparison.Ordinal)) return name;
        return null;
    }

    /// <summary>The network name of the platform's own ads; an unknown value is the caller's error.</summary>
    public static string GetDefault(AdsPlatform platform) => platform switch
    {
        AdsPlatform.applovinmax => "applovinmax",
        AdsPlatform.googleadmob => "admob",
        AdsPlatform.ironsource => "ironsource",
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "unknown ad platform"),
    };

    public static void CrossAppPromotionClick(string appId, string campaign, Dictionary<string, string?>? parameters, MonoBehaviour? host) =>
        AppsFlyer.AttributeAndOpenStore(appId, campaign, parameters, host);

    public static void CrossAppPromotionImpression(string promotedAppID, string campaign, Dictionary<string, string?>? parameters) =>
        AppsFlyer.RecordCrossPromoteImpression(promotedAppID, campaign, parameters);
}
