using System.Globalization;
using Kavex;

namespace Kubrino.Game;

/// <summary>
/// Receives the native panel's revenue and forwards it to the analytics back ends, counts paid
/// impressions, and offers a few static record posters to the screens.
/// </summary>
public class OldKavexHelper : MonoBehaviour, IAdPaid
{
    public const string PaidAdCountKey = "KAVEX_PaidAdCount";
    /// <summary>Currency assumed when a network reports a paid value without one.</summary>
    public const string FallbackCurrency = "USD";

    private static readonly object _countLock = new();

    /// <summary>The screen name last sent through <see cref="LogScreenView"/>.</summary>
    public static string lastScreen = "";

    static OldKavexHelper() => Engine.resetting += () => lastScreen = "";

    /// <summary>Network words searched in this order; the first one contained in the name decides.</summary>
    private static readonly (string Word, string Name)[] NetworkNames =
    {
        ("admob", "admob"),
        ("max", "applovinmax"),
        ("fyber", "fyber"),
        ("appodeal", "appodeal"),
        ("inmobi", "inmobi"),
        ("vungle", "vungle"),
        ("admost", "admost"),
        ("topon", "topon"),
        ("tradplus", "tradplus"),
        ("chartboost", "chartboost"),
        ("google", "googleadmanager"),
        ("facebook", "facebook"),
        ("meta", "facebook"),
        ("applovin", "applovin"),
        ("ironsource", "ironsource"),
        ("pangle", "pangle"),
        ("mintegral", "mtg"),
    };

    public static void LogScreenView(string screenName)
    {
        lastScreen = screenName ?? "";
        new KavexLogScreenView { screen_name = lastScreen, screen_class = lastScreen }.Post(false);
    }

    public static void LogLastScreen() => LogScreenView(lastScreen);

    public static void EnterLevel(int level) => new KavexLogLevelStart { level = Text(level) }.Post(false);

    public static void LevelEnd(int level, int boostercount, bool success, int playTime) =>
        new KavexLogLevelEnd { level = Text(level), success = success, use_booster_count = boostercount, play_time = playTime }.Post(false);

    public static void TutorialBegin(string placement) => new KavexLogTutorialBegin { placement = placement ?? "" }.Post(false);

    public static void TutorialEnd(string placement) => new KavexLogTutorialComplete { placement = placement ?? "" }.Post(false);

    public static void LogSettingClick() => new KavexLogClickIconShortcut { shortcut = "Click_Setting" }.Post(false);

    public void InterAds_Show(string placement) =>
        new KavexLogShowInterstitial { level = games.core.PlayerDataService.Instance.currentLevel, placement = placement ?? "" }.Post(false);

    public void RewardAds_Show(string placement) =>
        new KavexLogVideoRewarded { level = games.core.PlayerDataService.Instance.currentLevel, placement = placement ?? "" }.Post(false);

    public void CachePlacement(string placement, AdType adType)
    {
        switch (adType)
        {
            case AdType.video: KavexAnalyticTracker.RewardedLogName = placement ?? ""; break;
            case AdType.inter: KavexAnalyticTracker.InterstitialLogName = placement ?? ""; break;
        }
    }

    /// <summary>
    /// Forwards one paid impression to both analytics back ends on the main thread and counts it
    /// at once. Safe to call from any thread.
    /// </summary>
    public void HandleAdPaidEvent(object sender, AdValue adValue, AdType adType, string adapter, AdsPlatform platform)
    {
        var revenue = adValue?.Revenue ?? 0d;
        var precision = adValue?.RevenuePrecision ?? "";
        var placement = adValue?.Placement ?? "";
        var currency = string.IsNullOrEmpty(adValue?.CurrencyCode) ? FallbackCurrency : adValue.CurrencyCode;
        var type = adType.ToString();
        MainThread.Enqueue(() =>
        {
            KavexAnalyticTracker.LogFirebaseRevenue(platform, adapter, revenue, precision, type, "", placement, currency);
            KavexAnalyticTracker.LogAppsFlyerAdRevenue(platform, adapter, revenue, type, "", placement, currency);
        });
        lock (_countLock)
        {
            PlayerPrefs.SetInt(PaidAdCountKey, PlayerPrefs.GetInt(PaidAdCountKey, 0) + 1);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The network behind a mediation name, by the first word of the ordered table it contains; <paramref name="defaultNetwork"/> otherwise.</summary>
    public static string GetNetworkName(string fullNetworkName, string defaultNetwork)
    {
        if (string.IsNullOrEmpty(fullNetworkName)) return defaultNetwork;
        var lower = fullNetworkName.ToLowerInvariant();
        foreach (var (word, name) in NetworkNames)
            if (lower.Contains(word, StringComparison.Ordinal)) return name;
        return defaultNetwork;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
