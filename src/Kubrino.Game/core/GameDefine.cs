namespace Kubrino.Game;

/// <summary>
/// The game's tuning values. The non-constant ones may be replaced at run time (the rank values
/// come from remote configuration), so readers take them at the moment of use. A new engine run
/// puts the start values back.
/// </summary>
public static class GameDefine
{
    private const bool DefaultUnlockAllSkins = false;
    private const bool DefaultEnableBoosterNoti = true;
    private const float DefaultAddTimeAmount = 0.1f;
    private const int DefaultAddTimeMin = 10;
    private const float DefaultAddMoveAmount = 0.1f;
    private const int DefaultAddMoveMin = 10;
    internal const int DefaultBlockBreakSession = 50;
    private const int DefaultStartRankLevel = 11;
    public const int DefaultUpRankCoinReward = 15;
    private const int DefaultBreakSessionAdsTimeGap = 30;
    private const int DefaultBreakSessionLevelBlockCount = 100;
    private static readonly int[] DefaultLogLevels = { 4, 6, 10 };

    /// <summary>Build switch: every skin counts as unlocked.</summary>
    public static bool UNLOCK_ALL_SKINS = DefaultUnlockAllSkins;

    /// <summary>Show the "+N" notice when the extra-moves or extra-time booster is used.</summary>
    public static bool ENABLE_BOOSTER_NOTI = DefaultEnableBoosterNoti;

    /// <summary>Extra-time booster: fraction of the level's configured time added.</summary>
    public static float ADD_TIME_AMOUNT = DefaultAddTimeAmount;

    /// <summary>Extra-time booster: at least this many seconds.</summary>
    public static int ADD_TIME_MIN = DefaultAddTimeMin;

    /// <summary>Extra-moves booster: fraction of the level's configured moves added.</summary>
    public static float ADD_MOVE_AMOUNT = DefaultAddMoveAmount;

    /// <summary>Extra-moves booster: at least this many moves.</summary>
    public static int ADD_MOVE_MIN = DefaultAddMoveMin;

    /// <summary>Rank: removed blocks per rank step (remote "break_session_block_count").</summary>
    public static int BLOCK_BREAK_SESSION = DefaultBlockBreakSession;

    /// <summary>Rank: only levels above this one count (remote "break_session_start_level").</summary>
    public static int START_RANK_LEVEL = DefaultStartRankLevel;

    /// <summary>Rank: coins paid for a rank step (remote "break_session_coin_reward").</summary>
    public static int UP_RANK_COIN_REWARD = DefaultUpRankCoinReward;

    /// <summary>Rank: seconds between break-session ads (remote "break_session_ads_time_gap").</summary>
    public static int BREAK_SESSION_ADS_TIME_GAP = DefaultBreakSessionAdsTimeGap;

    /// <summary>Rank: a level counts only with at least this many blocks (remote "break_session_level_min_block_count").</summary>
    public static int BREAK_SESSION_LEVEL_BLOCK_COUNT = DefaultBreakSessionLevelBlockCount;

    /// <summary>Levels whose start sends "start_level_NNN" to the Firebase back end.</summary>
    public static int[] LOG_LEVELS_FB = (int[])DefaultLogLevels.Clone();

    /// <summary>Levels whose start sends "start_level_NNN" to the AppsFlyer back end (a separate array).</summary>
    public static int[] LOG_LEVELS_AF = (int[])DefaultLogLevels.Clone();

    public const string NOTI_SHOP_COINS_TEXT = "You need more coins!";
    public const string NOTI_NO_VIDEO_TEXT = "No video at the moment!";

    static GameDefine()
    {
        Engine.resetting += ResetToStartValues;
    }

    /// <summary>Puts every changeable value back to its start value.</summary>
    internal static void ResetToStartValues()
    {
        UNLOCK_ALL_SKINS = DefaultUnlockAllSkins;
        ENABLE_BOOSTER_NOTI = DefaultEnableBoosterNoti;
        ADD_TIME_AMOUNT = DefaultAddTimeAmount;
        ADD_TIME_MIN = DefaultAddTimeMin;
        ADD_MOVE_AMOUNT = DefaultAddMoveAmount;
        ADD_MOVE_MIN = DefaultAddMoveMin;
        BLOCK_BREAK_SESSION = DefaultBlockBreakSession;
        START_RANK_LEVEL = DefaultStartRankLevel;
        UP_RANK_COIN_REWARD = DefaultUpRankCoinReward;
        BREAK_SESSION_ADS_TIME_GAP = DefaultBreakSessionAdsTimeGap;
        BREAK_SESSION_LEVEL_BLOCK_COUNT = DefaultBreakSessionLevelBlockCount;
        LOG_LEVELS_FB = (int[])DefaultLogLevels.Clone();
        LOG_LEVELS_AF = (int[])DefaultLogLevels.Clone();
    }
}
