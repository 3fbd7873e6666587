/*
 * Drives RankManager directly, without a board: each test sets the player's level and stored
 * count, calls StartLevel to decide whether the level counts, then reports cleared blocks through
 * CollectBlock. StartLevel has to come first, since its arguments and the current level settle
 * what CollectBlock does. Results are read from the shared PlayerDataService and from the progress
 * event.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Session;

/// <summary>Which levels count cleared blocks towards the rank, and what a full rank pays.</summary>
public sealed class RankCountingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case starts with its own host and
    /// disposes it.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows sit on both sides of each limit: level 11 against 12, and 99 blocks against 100.
    /// The last row passes both limits and is refused only for being a tutorial.
    /// </summary>
    [Theory]
    [InlineData(11, false, 500, false)]
    [InlineData(12, false, 99, false)]
    [InlineData(12, false, 100, true)]
    [InlineData(40, true, 500, false)]
    public void Only_large_levels_past_the_early_game_count(int level, bool tutorial, int blocks, bool counts)
    {
        PlayerDataService.Instance.currentLevel = level;
        var rank = RankManager.Instance!;
        rank.StartLevel(tutorial, blocks);

        rank.CollectBlock();

        Assert.Equal(counts, rank.IsRankLevel());
        Assert.Equal(counts ? 1 : 0, PlayerDataService.Instance.currentRankBlocks);
    }

    [Fact]
    public void The_fiftieth_counted_block_raises_the_rank_and_pays_fifteen_coins_and_the_next_starts_over()
    {
        var player = PlayerDataService.Instance;
        player.currentLevel = 20;
        player.currentRankBlocks = 48;
        var rank = RankManager.Instance!;
        var progress = new List<int>();
        rank.rankProgress += progress.Add;
        rank.StartLevel(false, 150);

        // From 48 the three blocks give 49, then 50, which completes the rank and is reported as
        // 0, then 1.
        for (int i = 0; i < 3; i++) rank.CollectBlock();

        Assert.Equal([49, 0, 1], progress);
        Assert.Equal(2, player.currentRank);
        Assert.Equal(15, player.currentCoin);
        Assert.Contains("\"currentRank\":2", PlayerPrefs.GetString(PlayerDataService.KEY));
    }

    [Fact]
    public void A_rank_of_no_blocks_counts_with_the_start_value_and_says_so_once()
    {
        var player = PlayerDataService.Instance;
        player.currentLevel = 20;
        player.currentRankBlocks = 48;
        GameDefine.BLOCK_BREAK_SESSION = 0;
        var rank = RankManager.Instance!;
        rank.StartLevel(false, 150);
        var warnings = new List<string>();
        void OnLog(string text, LogLevel level) { if (level == LogLevel.Warning) warnings.Add(text); }
        Debug.messageLogged += OnLog;
        try
        {
            rank.CollectBlock();
            rank.CollectBlock();
        }
        finally { Debug.messageLogged -= OnLog; }

        // The two blocks still take 48 to 50 and complete the rank, so a divisor of zero neither
        // throws nor stops the counting.
        Assert.Equal(50, player.currentRankBlocks);
        Assert.Equal(2, player.currentRank);
        Assert.Single(warnings, e => e.StartsWith("RankManager:", StringComparison.Ordinal));
    }

    /// <summary>
    /// A plain remainder keeps the sign of a negative count: int.MinValue % 100 is -48, and one
    /// rank more gives 52.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(99, 100, 99)]
    [InlineData(100, 100, 0)]   // a rank just completed
    [InlineData(250, 100, 50)]
    [InlineData(-1, 100, 99)]   // a damaged negative count still lands within the rank
    [InlineData(int.MinValue, 100, 52)]
    [InlineData(int.MaxValue, 100, 47)]
    public void Blocks_within_the_rank_stay_from_zero_to_one_short_of_a_rank(int blocks, int perRank, int within)
    {
        Assert.Equal(within, RankManager.BlocksWithinRank(blocks, perRank));
    }
}
