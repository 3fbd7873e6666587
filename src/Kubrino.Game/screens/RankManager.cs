using games.core;

namespace Kubrino.Game;

/// <summary>
/// Rank progression: on large levels past the early game every cleared block counts, and every
/// <see cref="GameDefine.BLOCK_BREAK_SESSION"/> counted blocks raise the player's rank and pay coins.
/// </summary>
public class RankManager : SingletonMono<RankManager>
{
    public bool isTutorialLevel;
    /// <summary>Real seconds since start-up at the last level start or break-session ad.</summary>
    public float currSessionTime;
    /// <summary>Block count of the current level as designed (a resumed level counts its full size).</summary>
    public int startBlockAmount;

    private bool _reportedBadBlockCount;

    /// <summary>Raised with the blocks counted within the current rank after each counted block (0: a new rank).</summary>
    public event Action<int>? rankProgress;

    /// <summary>Called each time a level has been built.</summary>
    public void StartLevel(bool isTutorial, int blockAmount)
    {
        isTutorialLevel = isTutorial;
        startBlockAmount = blockAmount;
        currSessionTime = Time.realtimeSinceStartup;
    }

    public bool IsRankLevel() =>
        PlayerDataService.Instance.currentLevel > GameDefine.START_RANK_LEVEL
        && !isTutorialLevel
        && startBlockAmount >= GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT;

    /// <summary>Counts one block that left the board.</summary>
    public void CollectBlock()
    {
        if (!IsRankLevel()) return;
        int perRank = GameDefine.BLOCK_BREAK_SESSION;
        if (perRank <= 0)
        {
            // A rank of no blocks cannot be counted towards; say so once and count nothing.
            if (!_reportedBadBlockCount) Debug.LogError($"RankManager: {perRank} blocks per rank cannot be counted; ranks stay as they are");
            _reportedBadBlockCount = true;
            return;
        }
        var player = PlayerDataService.Instance;
        player.currentRankBlocks += 1;
        int r = player.currentRankBlocks % perRank;
        if (r == 0)
        {
            player.currentRank += 1;
            player.AddCoin(GameDefine.UP_RANK_COIN_REWARD);
            player.Save();
        }
        rankProgress?.Invoke(r);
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
