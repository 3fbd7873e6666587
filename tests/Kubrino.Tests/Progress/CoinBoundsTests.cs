using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Screens;

namespace Kubrino.Tests.Progress;

/// <summary>
/// The coin balance never wraps and a reward from outside never takes coins: hostile remote
/// values for the rank's reward, served to the whole game, and a balance at the top of the range.
/// </summary>
public sealed class CoinBoundsTests
{
    /// <summary>The rank reward the shipped remote defaults give.</summary>
    private const int ShippedReward = 100;

    private static int RankUp(ScreensRig rig)
    {
        var player = ScreensRig.Player;
        var rank = RankManager.Instance!;
        player.currentLevel = 30;
        player.currentRankBlocks = rank.BlocksPerRank - 1;
        rank.StartLevel(false, 200);
        int before = player.currentCoin;
        rank.CollectBlock();
        return player.currentCoin - before;
    }

    [Theory]
    [InlineData(2147483647L)]
    [InlineData(4294967296L)]
    [InlineData(-5L)]
    [InlineData(-2147483648L)]
    [InlineData(1_000_001L)]
    public void A_remote_rank_reward_outside_a_sane_payment_is_refused_with_one_warning_and_the_default_paid(long served)
    {
        using var rig = new ScreensRig(ads: true, remote: new Dictionary<string, object> { [RankManager.CoinRewardKey] = served },
            player: p => p.currentCoin = 500);

        Assert.Equal(ShippedReward, GameDefine.UP_RANK_COIN_REWARD);
        Assert.Single(rig.Log, l => l.StartsWith("RankManager:", StringComparison.Ordinal) && l.Contains(RankManager.CoinRewardKey, StringComparison.Ordinal));
        Assert.Equal(ShippedReward, RankUp(rig));
        Assert.Equal(500 + ShippedReward, ScreensRig.Player.currentCoin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(1_000_000)]
    public void A_sane_remote_rank_reward_is_paid(int served)
    {
        using var rig = new ScreensRig(ads: true, remote: new Dictionary<string, object> { [RankManager.CoinRewardKey] = served });
        Assert.Equal(served, RankUp(rig));
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("RankManager:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_over_a_balance_at_the_top_keeps_the_largest_balance_through_a_restart()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = int.MaxValue - 10);
        RankUp(rig);
        Assert.Equal(int.MaxValue, ScreensRig.Player.currentCoin);
        // The break screen counts up to the balance from the balance less the reward, never below 0.
        rig.Ui.ShowBreakSessionUI();
        rig.Step();

        rig.Restart(DateTime.Now);
        Assert.Equal(int.MaxValue, ScreensRig.Player.currentCoin);
    }

    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(10, -25, 0)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, int.MaxValue, int.MaxValue)]
    [InlineData(40, -40, 0)]
    public void Adding_coins_saturates_at_zero_and_the_largest_balance(int balance, int added, int expected)
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = balance);
        ScreensRig.Player.AddCoin(added);
        Assert.Equal(expected, ScreensRig.Player.currentCoin);
    }
}
