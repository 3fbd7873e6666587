/*
 * Turns moments of play into analytics reports along two routes. Most methods fill a Kavex record
 * and post it; the others ask the kernel for the Firebase or AppsFlyer controller and call it
 * directly, doing nothing when the lookup gives null. Level start is split into separate methods
 * that the caller combines, while a win sends its level-up from within. Null text becomes ""
 * before it enters a record.
 */
using System.Globalization;
using Kavex;

namespace Kubrino.Game;

/// <summary>
/// The game's analytics entry points, one per game moment. Each becomes an event record (sent to
/// Firebase once analytics is ready) or a direct call on a back end. Holds no state; main thread.
/// </summary>
public static class EventTracking
{
    /// <summary>
    /// Stored with the level by SetUserLevel; only the level is sent on as a Firebase user
    /// property.
    /// </summary>
    public const string UserMode = "classic";
    /// <summary>
    /// The level follows in the format 000, so level 7 gives "start_level_007" and level 1234 gives
    /// "start_level_1234".
    /// </summary>
    public const string LevelStartPrefix = "start_level_";
    public const string LevelUpCharacter = "user";

    /// <summary>
    /// Culture-independent, so a level is reported with the same text whatever the device's
    /// language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"start_level_" and the level with at least three digits.</summary>
    public static string LevelStartEventName(int level) => LevelStartPrefix + level.ToString("000", CultureInfo.InvariantCulture);

    // ---- level start: tutorial start (tutorial levels), SetCurrentLevel, LogEventGameStart, LogLevelFirebase, LogLevelAppFlyer

    public static void SetCurrentLevel(int level) =>
        Kernel.Lookup<FireBaseController>("the player's level for analytics")?.SetUserLevel(level, UserMode);

    /// <summary>
    /// Sent for any level, unlike the two methods below, which filter by a list.
    /// </summary>
    public static void LogEventGameStart(int level) => new KavexLogLevelStart { level = Text(level) }.Post(false);

    public static void LogLevelFirebase(int level)
    {
        // A null list yields null rather than true, so it blocks every level just as a list
        // without this level does.
        if (GameDefine.LOG_LEVELS_FB?.Contains(level) != true) return;
        // The controller drops the event with an error log if Firebase is not yet available; it is
        // not kept for later.
        Kernel.Lookup<FireBaseController>("the level start event")?.LogEvent(LevelStartEventName(level));
    }

    public static void LogLevelAppFlyer(int level)
    {
        // AppsFlyer has its own list, so a level may be reported to one service and not the other.
        if (GameDefine.LOG_LEVELS_AF?.Contains(level) != true) return;
        Kernel.Lookup<AppFlyerController>("the level start event")?.SendEvent(LevelStartEventName(level));
    }

    // ---- level end --------------------------------------------------------------------------------

    /// <summary>A won level: the level-up record, then the level end. <paramref name="playTime"/> in whole seconds.</summary>
    public static void LogEventGameWin(int level, int useBoosterCount, int playTime)
    {
        // Only a win levels the player up; LogEventGameLose sends the level end alone.
        LogEventLevelUp(level);
        new KavexLogLevelEnd { level = Text(level), use_booster_count = useBoosterCount, play_time = playTime, success = true }.Post(false);
    }

    /// <summary>
    /// Fills the same record as a win, told apart by success being false and by the cause.
    /// </summary>
    public static void LogEventGameLose(int level, int useBoosterCount, string lose_cause, int playTime) =>
        new KavexLogLevelEnd
        {
            level = Text(level),
            use_booster_count = useBoosterCount,
            play_time = playTime,
            success = false,
            lose_cause = lose_cause ?? "",
        }.Post(false);

    public static void LogEventLevelUp(int level) => new KavexLogLevelUp { level = Text(level), character = LevelUpCharacter }.Post(false);

    // ---- tutorials and coins ---------------------------------------------------------------------

    public static void LogEventTutorialStart(string phase) => new KavexLogTutorialBegin { placement = phase ?? "" }.Post(false);

    public static void LogEventTutorialFinish(string phase) => new KavexLogTutorialComplete { placement = phase ?? "" }.Post(false);

    public static void LogEventEarnCoin(string placement, string currency, int value) =>
        new KavexLogEarnVirtualCurrency { virtual_currency_name = currency ?? "", value = value, placement = placement ?? "" }.Post(false);

    public static void LogEventSpendCoin(string placement, string currency, string item, int value, string type) =>
        new KavexLogSpendVirtualCurrency
        {
            virtual_currency_name = currency ?? "",
            value = value,
            placement = placement ?? "",
            item_id = item ?? "",
            item_type = type ?? "",
        }.Post(false);

    // ---- offered, not called by the game ---------------------------------------------------------

    public static void LogEventUseBooster(int level, string name) => new KavexLogUseBooster { level = Text(level), name = name ?? "" }.Post(false);

    public static void LogEventClickIconShortcut(string shortcutName) => new KavexLogClickIconShortcut { shortcut = shortcutName ?? "" }.Post(false);

    public static void LogEventShowRate(ShowRateAction action, ShowRateOpenBy popupRatingOpenBy) =>
        new KavexLogShowRate { action = action, open_by = popupRatingOpenBy }.Post(false);

    public static void LogEventShowShop(string action) => new KavexLogClickShop { action = action ?? "" }.Post(false);

    /// <summary>
    /// The name goes out unchanged and without values; the interpolated text serves only the
    /// lookup.
    /// </summary>
    public static void LogEventAppflyer(string event_name) =>
        Kernel.Lookup<AppFlyerController>($"the {event_name} event")?.SendEvent(event_name);

    /// <summary>
    /// Event and parameter names come from enum members through nameof, so renaming a member
    /// changes what AppsFlyer receives.
    /// </summary>
    public static void LogEventAppflyerShowInter(string placement) =>
        Kernel.Lookup<AppFlyerController>("the show_interstitial event")?.SendEvent(nameof(EventNameEnumForAf.show_interstitial),
            new Dictionary<string, string?> { [nameof(ParameterEnum.placement)] = placement ?? "" });

    /// <summary>A screen view; the class defaults to the screen's name.</summary>
    public static void SetScreenView(string screenName, string screenClass) =>
        new KavexLogScreenView
        {
            screen_name = screenName ?? "",
            screen_class = string.IsNullOrEmpty(screenClass) ? screenName ?? "" : screenClass,
        }.Post(false);
}
