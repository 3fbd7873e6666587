/*
 * Tests the rank bar against the profile it reflects, with fifty blocks to a rank. Tests set the
 * stored rank and block count first and then call Play, because the bar takes its starting state
 * from them. CollectBlock changes the profile at once, while the bar follows over time: it fills,
 * turns to the new rank after a delay, and later the break opens. Most assertions therefore step
 * the host between a count and what the bar shows.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The rank bar on the play view: when it shows, how it fills, and the break it leads to.</summary>
public sealed class RankBarTests : IDisposable
{
    // Shipped level 16 has 104 blocks and level 12 has 43; tutorial levels are the fixture's 30.
    private const int RankLevel = 16, SmallLevel = 12, TutorialLevel = 30;

    private readonly ScreensRig _rig;

    public RankBarTests()
    {
        _rig = new ScreensRig(ScreensRig.Config(tutorialLevels: [TutorialLevel]), player: p => p.currentLevel = RankLevel);
    }

    public void Dispose() => _rig.Dispose();

    private static PlayerDataService Player => PlayerDataService.Instance;
    private static RankManager Rank => RankManager.Instance!;
    private UIPlayerRank Bar => Rank.uiPlayerRank!;
    private float Fill => Bar.rankProgressImg!.fillAmount;

    [Theory]
    [InlineData(11, false)]
    [InlineData(SmallLevel, false)]
    [InlineData(TutorialLevel, false)]
    [InlineData(RankLevel, true)]
    public void The_bar_shows_on_large_levels_past_the_early_game_only(int level, bool shown)
    {
        Player.currentRank = 3;
        // The count runs on across ranks: two full ranks of 50 lie behind rank 3, and the
        // remaining 20 of 120 fill the bar to 0.4.
        Player.currentRankBlocks = 2 * 50 + 20;
        _rig.Play(level);

        Assert.Equal(shown, ScreensRig.Shown(Bar));
        Assert.Same(Bar.transform.parent, _rig.Hud.transform);
        if (!shown) return;
        Assert.Equal("3", Bar.currentRankTxt!.text);
        Assert.Equal("4", Bar.nextRankTxt!.text);
        Assert.Equal(20f / 50f, Fill, 4);
        // Rank 3 takes the third look of each cycle; the right badge shows the next rank's.
        Assert.Same(Bar.rankProgressSprs[2], Bar.rankProgressImg!.sprite);
        Assert.Same(Bar.rankCircleLeftSprs[2], Bar.rankCircleLeftImg!.sprite);
        Assert.Same(Bar.rankCircleRightSprs[3], Bar.rankCircleRightImg!.sprite);
        // Neighbouring looks must differ in tint, or a change of rank could not be seen.
        Assert.NotEqual(Bar.rankProgressSprs[2]!.tint, Bar.rankProgressSprs[3]!.tint);
    }

    [Fact]
    public void The_fiftieth_block_fills_the_bar_turns_to_the_new_rank_and_opens_the_break_and_the_next_starts_a_new_bar()
    {
        Player.currentRankBlocks = 48;
        _rig.Play(RankLevel);
        int coins = Player.currentCoin;
        Rank.CollectBlock();
        _rig.StepSeconds(0.5f);
        Assert.Equal(49f / 50f, Fill, 2);
        Assert.False(Bar.isProgressRunning);

        Rank.CollectBlock();
        // Rank and coins move with the count itself, without waiting for the bar, whose label
        // still reads 1 when it is full.
        Assert.Equal(2, Player.currentRank);
        Assert.Equal(coins + 15, Player.currentCoin);
        Assert.True(_rig.Host.StepUntil(() => Fill >= 1f, 120), "the bar fills to the end");
        Assert.Equal("1", Bar.currentRankTxt!.text);
        _rig.StepSeconds(UIPlayerRank.TurnDelay + 0.05f);
        Assert.Equal("2", Bar.currentRankTxt!.text);
        Assert.Equal("3", Bar.nextRankTxt!.text);
        Assert.Equal(0f, Fill);
        Assert.Same(Bar.rankProgressSprs[1], Bar.rankProgressImg!.sprite);
        Assert.False(ScreensRig.Shown(_rig.Ui.breakSessionScreen!), "the break waits half a second after the turn");
        Assert.True(_rig.Session.IsPlaying);

        // The 0.05 s margin stepped above already counts towards this delay, so a full BreakDelay
        // is enough to pass it.
        _rig.StepSeconds(UIPlayerRank.BreakDelay);
        Assert.True(ScreensRig.Shown(_rig.Ui.breakSessionScreen!));
        Assert.False(_rig.Session.IsPlaying, "the break pauses play");

        // Block 51 is counted while the break has play paused, and the bar still moves, to 1/50 of
        // the new rank.
        Rank.CollectBlock();
        _rig.StepSeconds(0.5f);
        Assert.InRange(Fill, 1f / 50f, 1f / 50f + 0.01f); // the last frame of filling may step a little past
        Assert.Equal("2", Bar.currentRankTxt!.text);
    }

    [Fact]
    public void A_rank_reached_while_the_bar_is_still_filling_shows_when_the_fill_gets_there()
    {
        Player.currentRankBlocks = 30;
        _rig.Play(RankLevel);
        // 30 + 20 reaches 50 within one frame, so the profile is at rank 2 while the bar still
        // stands near 0.6.
        for (int i = 0; i < 20; i++) Rank.CollectBlock();
        Assert.Equal(2, Player.currentRank);
        Assert.True(Bar.isProgressRunning);

        // 0.15 a second rising to 0.5: the last 40 % takes about a second, and the rank waits for it.
        _rig.StepSeconds(0.3f);
        // At 0.15 to 0.5 a second, 0.3 s add between 0.045 and 0.15 to 0.6, so the bar has moved
        // but is not full.
        Assert.InRange(Fill, 0.61f, 0.99f);
        Assert.Equal("1", Bar.currentRankTxt!.text);
        Assert.True(_rig.Host.StepUntil(() => Bar.currentRankTxt!.text == "2", 180));
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(_rig.Ui.breakSessionScreen!), 60));
        Assert.False(Bar.isProgressRunning);
    }

    /// <summary>
    /// Rank and block count as a broken save might hold them: negative, zero, and the ends of int,
    /// where one more step in unchecked arithmetic would wrap round.
    /// </summary>
    public static TheoryData<int, int> DamagedStores => new()
    {
        { -4, -7 },
        { 0, int.MinValue },
        { int.MaxValue, int.MaxValue },
        { int.MinValue, 12 },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_stored_rank_shows_a_sane_bar_and_counting_goes_on(int rank, int blocks)
    {
        Player.currentRank = rank;
        Player.currentRankBlocks = blocks;
        _rig.Play(RankLevel);

        // A bar at rest is never full, since the fiftieth block starts a new rank; 49/50 is the
        // highest it may show.
        Assert.InRange(Fill, 0f, 49f / 50f);
        Assert.True(int.Parse(Bar.currentRankTxt!.text) >= 1);
        Assert.NotNull(Bar.rankProgressImg!.sprite);

        for (int i = 0; i < 60; i++) Rank.CollectBlock();
        _rig.StepSeconds(4f);
        Assert.True(Player.currentRank >= 1);
        Assert.True(Player.currentRankBlocks >= 0);
        // Ranks below 1 are measured from 1, so a stored -4 must end at 2 or more. int.MaxValue is
        // exempt because no higher rank exists.
        Assert.True(Player.currentRank > Math.Max(1, rank) || rank == int.MaxValue, "sixty blocks make at least one new rank");
        Assert.InRange(Fill, 0f, 1f);
    }

    /// <summary>
    /// The index is rank - 1 wrapped into 0 to count - 1, also for negative ranks: rank 0 gives -1,
    /// which wraps to 5. For int.MinValue the subtraction must not overflow: -2147483649 wraps to
    /// 3, whereas a 32-bit wrap would give 1. An empty array yields -1, meaning no look.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(6, 6, 5)]
    [InlineData(7, 6, 0)]
    [InlineData(0, 6, 5)]
    [InlineData(int.MinValue, 6, 3)]
    [InlineData(int.MaxValue, 6, 0)]
    [InlineData(3, 0, -1)]
    public void Any_rank_picks_a_look_inside_the_arrays(int rank, int count, int index) =>
        Assert.Equal(index, UIPlayerRank.SpriteIndex(rank, count));
}
