using Kubrino.Game;

namespace Kubrino.Tests.Session;

/// <summary>What a win pays, as tables: the fill, the part's payment, the box or the draw, the needle's payment and damaged progress.</summary>
public sealed class WinRewardRulesTests
{
    // The shipped reward table.
    private static readonly int[] Rewards = [50, 75, 100, 125, 150];
    private static readonly float[] Ends = [0.2f, 0.4f, 0.6f, 0.8f, 1f];

    [Theory]
    [InlineData(0, 0, true, 50, WinPay.Nothing, 50, 0)]    // a first win fills half a part and pays nothing yet
    [InlineData(0, 50, true, 100, WinPay.CoinDraw, 50, 1)] // the second completes it and opens the draw
    [InlineData(1, 50, true, 100, WinPay.CoinDraw, 75, 2)]
    [InlineData(2, 0, false, 50, WinPay.Nothing, 100, 2)]  // what the next win brings: this part's coins
    [InlineData(3, 75, true, 100, WinPay.CoinDraw, 125, 4)] // past half: the fill stops at full
    [InlineData(3, 100, true, 100, WinPay.CoinDraw, 125, 4)]
    [InlineData(4, 0, true, 50, WinPay.Nothing, 0, 4)]     // the box part says the box is next
    [InlineData(4, 0, false, 50, WinPay.Nothing, 150, 4)]  // with every prize owned it says its coins
    [InlineData(4, 50, true, 100, WinPay.Box, 0, 0)]       // the box, and the cycle starts over
    [InlineData(4, 50, false, 100, WinPay.CoinDraw, 150, 0)] // every prize owned: a coin draw of its own reward
    public void A_win_fills_the_part_and_a_full_part_pays_its_coins_or_the_box(int part, int percent, bool prizesLeft, int to, WinPay pay, int coins, int next)
    {
        var step = WinRewardRules.Win(part, percent, prizesLeft, Rewards);
        Assert.Equal(new WinStep(part, percent, to, pay, coins, next), step);
        Assert.Equal(pay != WinPay.Nothing, step.Complete);
    }

    [Fact]
    public void The_box_is_paid_once_a_cycle_and_the_last_prize_leaves_the_next_box_part_paying_coins()
    {
        // One prize left: the cycle's ten wins pay four coin draws and one box, and nothing else.
        int part = 0, percent = 0;
        var paid = new List<WinPay>();
        for (int win = 0; win < 2 * WinRewardRules.PartCount; win++)
        {
            var step = WinRewardRules.Win(part, percent, prizesLeft: true, Rewards);
            if (step.Complete) paid.Add(step.Pay);
            (part, percent) = step.Complete ? (step.NextPart, 0) : (step.Part, step.To);
        }
        Assert.Equal([WinPay.CoinDraw, WinPay.CoinDraw, WinPay.CoinDraw, WinPay.CoinDraw, WinPay.Box], paid);
        Assert.Equal((0, 0), (part, percent));
        Assert.Equal(0, WinRewardRules.Win(WinRewardRules.BoxPart, 50, prizesLeft: true, Rewards).Coins);

        // The box gave the last prize: the next cycle's last part pays its coins.
        var after = WinRewardRules.Win(WinRewardRules.BoxPart, 50, prizesLeft: false, Rewards);
        Assert.Equal((WinPay.CoinDraw, Rewards[WinRewardRules.BoxPart]), (after.Pay, after.Coins));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    [InlineData(4, false, false)]
    public void Only_the_last_node_offers_the_box_and_only_while_a_prize_is_left(int part, bool prizesLeft, bool box)
    {
        Assert.Equal(box, WinRewardRules.BoxOffered(part, prizesLeft));
    }

    [Theory]
    [InlineData(-2, -30, 0, 0, true)]
    [InlineData(7, 250, 4, 100, true)]
    [InlineData(2, 75, 2, 75, false)]
    [InlineData(0, 0, 0, 0, false)]     // the lower bounds are in range
    [InlineData(4, 100, 4, 100, false)] // and so are the upper
    [InlineData(-1, 0, 0, 0, true)]     // one past each bound is not
    [InlineData(0, -1, 0, 0, true)]
    [InlineData(5, 100, 4, 100, true)]
    [InlineData(4, 101, 4, 100, true)]
    [InlineData(int.MinValue, int.MaxValue, 0, 100, true)]
    public void Damaged_saved_progress_is_brought_into_range(int part, int percent, int usedPart, int usedPercent, bool damaged)
    {
        Assert.Equal((usedPart, usedPercent, damaged), WinRewardRules.Clamp(part, percent));
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 50, 0.1f)]
    [InlineData(0, 100, 0.2f)]
    [InlineData(2, 50, 0.5f)]
    [InlineData(4, 100, 1f)]
    public void The_bar_fills_within_the_part_between_its_ends(int part, int percent, float fill)
    {
        Assert.Equal(fill, WinRewardRules.BarFill(Ends, part, percent), 4);
    }

    [Theory]
    [InlineData(0, 75, 150, 1)]
    [InlineData(1, 75, 225, 2)]
    [InlineData(2, 75, 300, 3)]
    [InlineData(3, 75, 375, 4)]
    [InlineData(6, 75, 150, 0)] // the needle wraps from the last cell to the first
    [InlineData(3, int.MaxValue, int.MaxValue, 4)] // a payment near the top stops at the largest, never wrapping
    [InlineData(3, 0, 0, 4)]
    public void The_video_pays_the_base_times_the_cell_under_the_needle(int needle, int baseCoins, int paid, int next)
    {
        Assert.Equal(paid, WinRewardRules.VideoPayment(baseCoins, needle));
        Assert.Equal(next, WinRewardRules.NextNeedle(needle));
    }
}
