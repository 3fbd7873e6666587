using System.Collections;
using games.core;

namespace Kubrino.Game;

/// <summary>
/// Rank progression: on large levels past the early game every cleared block counts, and every
/// <see cref="GameDefine.BLOCK_BREAK_SESSION"/> counted blocks raise the player's rank and pay coins.
/// The five tuning values follow their remote keys: before the first frame, and again once the
/// first fetch succeeds within <see cref="FetchWaitSeconds"/> of frame time.
/// </summary>
public class RankManager : SingletonMono<RankManager>
{
    public const string BlockCountKey = "break_session_block_count";
    public const string StartLevelKey = "break_session_start_level";
    public const string CoinRewardKey = "break_session_coin_reward";
    public const string AdsTimeGapKey = "break_session_ads_time_gap";
    public const string LevelMinBlockCountKey = "break_session_level_min_block_count";
    public const float FetchWaitSeconds = 5f;

    /// <summary>The rank bar on the play view.</summary>
    public UIPlayerRank? uiPlayerRank;
    public bool isTutorialLevel;
    /// <summary>Real seconds since start-up at the last level start or break-session ad.</summary>
    public float currSessionTime;
    /// <summary>Block count of the current level as designed (a resumed level counts its full size).</summary>
    public int startBlockAmount;

    private bool _reportedBadBlockCount, _reportedBadStore;

    /// <summary>Raised with the blocks counted within the current rank after each counted block (0: a new rank).</summary>
    public event Action<int>? rankProgress;

    private static readonly (string key, Action<int> set)[] Tuning =
    {
        (BlockCountKey, SetBlocksPerRank),
        (StartLevelKey, v => GameDefine.START_RANK_LEVEL = v),
        (CoinRewardKey, SetCoinReward),
        (AdsTimeGapKey, v => GameDefine.BREAK_SESSION_ADS_TIME_GAP = v),
        (LevelMinBlockCountKey, v => GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT = v),
    };

    protected override void Start()
    {
        ApplyConfiguredValues();
        StartCoroutine(ApplyFetchedValues());
    }

    /// <summary>Each value from its key: the fetched value when a fetch holds it, else the key's default. Without a remote configuration the values stay.</summary>
    private static void ApplyConfiguredValues()
    {
        var remote = Kernel.Lookup<FireBaseController>(null)?.remoteConfigController;
        foreach (var (key, set) in Tuning)
        {
            // A key neither fetched nor given a default keeps the value it has rather than becoming 0.
            if (!RemoteConfigHelper.HasKey(key) && (remote == null || remote.GetDefault(key) is null)) continue;
            set(Narrow(RemoteConfigHelper.GetValueInt(key)));
        }
    }

    private IEnumerator ApplyFetchedValues()
    {
        float waited = 0f;
        while (SharedRemoteConfigController.FetchStatus is not (ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail)
               && waited < FetchWaitSeconds)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (SharedRemoteConfigController.FetchStatus != ConfigFetchStatus.Fetched) yield break;
        foreach (var (key, set) in Tuning)
        {
            var value = RemoteConfigController.GetValue(key);
            if (value.StringValue.Length == 0) continue;
            if (value.TryGetLong(out long v)) set(Narrow(v));
            else RemoteConfigHelper.ReportBadValue(key, value.StringValue, "an integer");
        }
        RefreshBar();
    }

    /// <summary>A level already started when the values changed shows the bar by the new rules.</summary>
    private void RefreshBar()
    {
        if (uiPlayerRank == null || uiPlayerRank.isProgressRunning || startBlockAmount == 0) return;
        bool shown = IsRankLevel();
        uiPlayerRank.ShowRankUI(shown);
        if (shown) uiPlayerRank.InitUI();
    }

    private static int Narrow(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>A rank needs at least one block; a configured 0 or less falls back to the start value.</summary>
    private static void SetBlocksPerRank(int value)
    {
        if (value > 0)
        {
            GameDefine.BLOCK_BREAK_SESSION = value;
            return;
        }
        GameDefine.BLOCK_BREAK_SESSION = GameDefine.DefaultBlockBreakSession;
        Debug.LogWarning($"RankManager: {value} blocks per rank cannot be counted; {GameDefine.DefaultBlockBreakSession} is used");
    }

    private static int? _refusedCoinReward;

    static RankManager() => Engine.resetting += () => _refusedCoinReward = null;

    /// <summary>A reward outside a sane payment (a negative one would take coins) gives the key's default instead.</summary>
    private static void SetCoinReward(int value)
    {
        if (Coins.IsSanePayment(value))
        {
            GameDefine.UP_RANK_COIN_REWARD = value;
            return;
        }
        var remote = Kernel.Lookup<FireBaseController>(null)?.remoteConfigController;
        int fallback = remote?.GetDefault(CoinRewardKey)?.GetDefaultInt(false) is int d && Coins.IsSanePayment(d) ? d : GameDefine.DefaultUpRankCoinReward;
        GameDefine.UP_RANK_COIN_REWARD = fallback;
        // The defaults and a fetch may hand over the same value: one line for it.
        if (_refusedCoinReward == value) return;
        _refusedCoinReward = value;
        Debug.LogWarning($"RankManager: a {CoinRewardKey} of {value} is not a payment from 0 to {Coins.MaxPayment}; {fallback} is used");
    }

    /// <summary>Blocks per rank as counting uses it: never below one.</summary>
    public int BlocksPerRank
    {
        get
        {
            int perRank = GameDefine.BLOCK_BREAK_SESSION;
            if (perRank > 0) return perRank;
            if (!_reportedBadBlockCount)
                Debug.LogWarning($"RankManager: {perRank} blocks per rank cannot be counted; {GameDefine.DefaultBlockBreakSession} is used");
            _reportedBadBlockCount = true;
            return GameDefine.DefaultBlockBreakSession;
        }
    }

    /// <summary>Called each time a level has been built.</summary>
    public void StartLevel(bool isTutorial, int blockAmount)
    {
        isTutorialLevel = isTutorial;
        startBlockAmount = blockAmount;
        currSessionTime = Time.realtimeSinceStartup;
        if (uiPlayerRank == null) return;
        bool shown = IsRankLevel();
        uiPlayerRank.ShowRankUI(shown);
        if (shown) uiPlayerRank.InitUI();
    }

    public bool IsRankLevel() =>
        PlayerDataService.Instance.currentLevel > GameDefine.START_RANK_LEVEL
        && !isTutorialLevel
        && startBlockAmount >= GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT;

    /// <summary>Counts one block that left the board.</summary>
    public void CollectBlock()
    {
        if (!IsRankLevel()) return;
        int perRank = BlocksPerRank;
        var player = PlayerDataService.Instance;
        RepairStoredRank(player, perRank);
        player.currentRankBlocks += 1;
        int r = BlocksWithinRank(player.currentRankBlocks, perRank);
        if (r == 0)
        {
            player.currentRank += 1;
            player.AddCoin(GameDefine.UP_RANK_COIN_REWARD);
            player.Save();
        }
        rankProgress?.Invoke(r);
        if (uiPlayerRank != null) uiPlayerRank.UpdateRankProgress(r);
    }

    /// <summary>Blocks within the current rank for any stored count, 0 to <paramref name="perRank"/> - 1; 0 is a rank just completed.</summary>
    public static int BlocksWithinRank(int blocks, int perRank)
    {
        int r = blocks % perRank;
        return r < 0 ? r + perRank : r;
    }

    /// <summary>
    /// A stored rank below 1 or block count below 0 (a damaged profile) restarts from there; a
    /// count or rank at the top of the integer range keeps counting without wrapping negative.
    /// </summary>
    private void RepairStoredRank(PlayerDataService player, int perRank)
    {
        int rank = player.currentRank, blocks = player.currentRankBlocks;
        if (rank < 1) player.currentRank = 1;
        else if (rank == int.MaxValue) player.currentRank = int.MaxValue - 1;
        if (blocks < 0) player.currentRankBlocks = 0;
        // Keeps the place within the rank, so the bar does not jump.
        else if (blocks > int.MaxValue - perRank) player.currentRankBlocks = blocks % perRank;
        if (rank == player.currentRank && blocks == player.currentRankBlocks) return;
        if (!_reportedBadStore)
            Debug.LogWarning($"RankManager: the stored rank {rank} with {blocks} blocks is out of range; counting goes on from rank {player.currentRank} with {player.currentRankBlocks}");
        _reportedBadStore = true;
    }

    /// <summary>True once the break-session ad gap has passed since the level start or the last such ad; then restarts the gap.</summary>
    public bool CanShowBreakSessionAds()
    {
        float now = Time.realtimeSinceStartup;
        if (now - currSessionTime <= GameDefine.BREAK_SESSION_ADS_TIME_GAP) return false;
        currSessionTime = now;
        return true;
    }
}
