/*
 * Plays the win screen from a chosen saved progress to its ending and checks what is shown, paid
 * and stored. A test normally calls Launch to set the profile and build the scene with a fake ad
 * network, then WinLevel, then UntilPanel if the win completes a part. A win adds 50 percent to
 * one of five parts; a full part opens the coin draw, or the skin box on the last part while
 * prizes are left. Videos are answered by the test through the fake, so the moment of the reward
 * is under its control. The reward table test builds its own host and scene instead.
 */
using System.Numerics;
using System.Text.Json;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Screens;

/// <summary>
/// The win sequence through the real scene and services, on the game's fake clock: the progress
/// bar, the lucky draw and its video, the skin box, the pay step with the coin burst and counter,
/// and the endings (automatic continue after coins, the hint otherwise).
/// </summary>
public sealed class WinScreenTests : IDisposable
{
    /// <summary>
    /// Set by Launch and not by an initialiser, because each test needs its own starting profile.
    /// The other helpers fail until Launch has run.
    /// </summary>
    private ScreensRig _rig = null!;

    /// <summary>
    /// The null check covers the tests that build their own scene and do not launch the rig.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    private UIWinScreen Win => _rig.Ui.winPopup!;

    /// <summary>
    /// Builds the scene with services on, starting at level 3 with the given part and percentage.
    /// The extra action runs last, so it can add owned skins or override what was set before it.
    /// </summary>
    private void Launch(int part, int percent, int coins = 0, Action<PlayerDataService>? more = null)
    {
        _rig = new ScreensRig(ScreensRig.Config(), ads: true, player: p =>
        {
            p.currentLevel = 3;
            p.currentCoin = coins;
            p.winGameProgress = new WinGameProgress { currentPart = part, currentPartProgress = percent };
            more?.Invoke(p);
        });
    }

    /// <summary>Wins the level in play and steps until the win screen shows.</summary>
    private void WinLevel()
    {
        // Uses the session's own test win and does not solve the level. The limit of 600 frames is
        // ten seconds of game time.
        _rig.Session.TestWin();
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(Win), 600), "the win screen did not show");
    }

    /// <summary>Steps until the part is complete and its panel (draw or box) is up.</summary>
    private void UntilPanel(CanvasGroup panel)
    {
        // Being active is not enough: the panel already stands in the scene with zero alpha while
        // the bar fills, so the wait also asks for full opacity.
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(panel) && panel.alpha >= 1f, 600), $"{panel.name} did not open");
    }

    /// <summary>
    /// Looks only under the win screen, so a button of the same name elsewhere in the scene is not
    /// picked up.
    /// </summary>
    private Button Button(string name) => ScreensRig.ButtonOf(Win, name);

    /// <summary>
    /// The text and the button that takes the tap must both be there. One without the other is not
    /// a finished ending.
    /// </summary>
    private bool HintShown => ScreensRig.Shown(Win.txtTabToContinue!) && ScreensRig.Shown(Win.continueButton!);

    /// <summary>
    /// Parses the text in PlayerPrefs, so it shows what would survive closing the game, which can
    /// differ from the live profile.
    /// </summary>
    private static JsonElement SavedProfile() => JsonDocument.Parse(PlayerPrefs.GetString(PlayerDataService.KEY)).RootElement;

    /// <summary>
    /// Counts the videos asked of the fake network, whether or not they were rewarded.
    /// </summary>
    private int Videos => _rig.Fake!.Calls.Count(c => c == "video");

    // ---- the bar ---------------------------------------------------------------------------------

    [Fact]
    public void A_first_win_fills_half_a_part_and_waits_and_the_second_completes_it_and_opens_the_draw()
    {
        // Two wins in a row on the first part: 0 to 50 percent, which pays nothing, then 50 to
        // 100, which opens the draw.
        Launch(part: 0, percent: 0, coins: 40);
        WinLevel();
        Assert.Equal("0%", Win.partPercent!.text);
        Assert.Equal(0f, Win.skinProgress!.fillAmount, 3);
        _rig.StepSeconds(2f);
        // Two seconds in, the bar must be on its way between 0 and 0.1, which catches both a bar
        // that has not started and one that jumped to its end.
        Assert.InRange(Win.skinProgress.fillAmount, 0.02f, 0.09f);
        Assert.InRange(int.Parse(Win.partPercent.text.TrimEnd('%')), 5, 45);

        Assert.True(_rig.Host.StepUntil(() => HintShown, 300), "the hint did not show");
        Assert.Equal("50%", Win.partPercent.text);
        // A part covers a fifth of the bar here, so half of the first part is 0.5 x 0.2 = 0.1. The
        // full part further down reads 0.2.
        Assert.Equal(0.1f, Win.skinProgress.fillAmount, 3);
        Assert.False(ScreensRig.Shown(Win.rootLuckyDraw!));
        Assert.False(ScreensRig.Shown(Win.openBoxRoot!));
        // Half a part pays no coins, but the progress is already on the live profile.
        Assert.Equal(40, ScreensRig.Player.currentCoin);
        Assert.Equal(50, ScreensRig.Player.winGameProgress.currentPartProgress);
        Assert.Equal(0, ScreensRig.Player.winGameProgress.currentPart);
        // The hint rises into place and fades in.
        _rig.StepSeconds(0.8f);
        Assert.Equal(UIWinScreen.HintToY, Win.txtTabToContinue!.GetComponent<RectTransform>()!.anchoredPosition.Y, 1);
        Assert.Equal(1f, Win.txtTabToContinue.color.a, 3);
        // Nothing goes on by itself: the screen waits for the tap.
        _rig.StepSeconds(3f);
        Assert.True(ScreensRig.Shown(Win));

        _rig.Click(Button("ContinueButton"));
        Assert.False(ScreensRig.Shown(Win));
        _rig.WaitReady();
        // Read from storage after going on, so the half part has been saved and not just kept in
        // memory.
        Assert.Equal(50, SavedProfile().GetProperty("winGameProgress").GetProperty("currentPartProgress").GetInt32());

        WinLevel();
        // The second win starts its label from the saved half and not from zero.
        Assert.Equal("50%", Win.partPercent.text);
        UntilPanel(Win.rootLuckyDraw!);
        Assert.Equal(GameTexts.ProgressCoins, Win.partPercent.text);
        Assert.Equal(0.2f, Win.skinProgress.fillAmount, 3);
        // Until the reward is taken, any save of the profile (and then a closed game) keeps the part
        // as it was before this win, so its reward is not lost.
        Assert.Equal(50, ScreensRig.Player.winGameProgress.currentPartProgress);
        ScreensRig.Player.Save();
        Assert.Equal(50, SavedProfile().GetProperty("winGameProgress").GetProperty("currentPartProgress").GetInt32());
        // Only the first node has been reached; the next one must keep the colour of a node still
        // ahead.
        Assert.Equal(UIWinScreen.NodeReached, Win.coinProgress[0]!.color);
        Assert.Equal(UIWinScreen.NodeAhead, Win.coinProgress[1]!.color);
        Assert.True(Win.lightRotate!.activeSelf);
        Assert.False(HintShown);
        Assert.Equal(Win.coinRewards[0].ToString(), Win.amount!.text);
    }

    /// <summary>
    /// Starts at 80 percent so that the win passes 100 and a panel is sure to follow. Both kinds of
    /// panel are tried, because each has a button that would start a video.
    /// </summary>
    [Theory]
    [InlineData(0, "GetXButton")]
    [InlineData(UIWinScreen.BoxPart, "OpenBoxButton")]
    public void Taps_on_the_card_while_the_bar_fills_reach_no_button_of_the_panel_still_to_come(int part, string name)
    {
        Launch(part, percent: 80, more: p => p.skinCollectionIndex = 0);
        WinLevel();
        var button = Button(name);
        var panel = part == 0 ? Win.rootLuckyDraw! : Win.openBoxRoot!;
        // The panel waits in place, unseen, while the bar fills: a press there is the card's.
        _rig.StepSeconds(0.8f);
        // States the condition under test: the panel is active, so its buttons exist, yet it is
        // invisible.
        Assert.True(ScreensRig.Shown(panel) && panel.alpha == 0f);
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.NotSame(button, EventSystem.Raycast(at)?.GetComponentInParent<Button>());
        // Sent through the host and not through Click, because Click would fail on a button that
        // the tap does not reach.
        _rig.Host.Tap(at);
        _rig.StepSeconds(0.5f);
        Assert.Equal(0, Videos);

        // The same button has to work once its panel is up, which shows that the earlier tap
        // missed because of the timing and not because of the layout.
        UntilPanel(panel);
        _rig.Click(button);
        Assert.Equal(1, Videos);
    }

    // ---- the lucky draw ----------------------------------------------------------------------------

    public static TheoryData<int> Cells => new() { 0, 1, 2, 3, 6 };

    // The draw's table as the player is promised it, written out: not read from the screen's own.
    private static readonly int[] DrawTable = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>
    /// Runs over every distinct multiplier and both ends of the row. For example, a base of 75 with
    /// the needle on cell 3 (x5) has to pay 375 on top of the 30 coins held.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cells))]
    public void The_video_pays_the_base_times_the_multiplier_under_the_needle_and_the_next_level_starts(int cell)
    {
        Launch(part: 1, percent: 50, coins: 30);
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        int baseReward = Win.coinRewards[1];
        // Subscribed once the panel is open, so sounds from the win and from the filling bar stay
        // out of the list.
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;
        // Steps one frame at a time and stops on the first frame at the wanted cell, which leaves
        // the tap below the rest of that cell's time.
        Assert.True(_rig.Host.StepUntil(() => Win.NeedleIndex == cell, 300), $"the needle never reached cell {cell}");
        int x = DrawTable[cell];
        Assert.Equal($"领 x{x}", Win.getX!.text);
        Assert.Equal(DrawTable.Select(m => "x" + m), Win.bars.Select(b => b!.GetChild(1).GetComponent<Text>()!.text));
        Assert.Equal((baseReward * x).ToString(), Win.amountX!.text);
        // In a cell the first child is the light and the second the multiplier text. The neighbour
        // is taken modulo 7, so cell 6 is compared with cell 0.
        Assert.True(Win.bars[cell]!.GetChild(0).gameObject.activeSelf);
        Assert.Equal(Color.white, Win.bars[cell]!.GetChild(1).GetComponent<Text>()!.color);
        Assert.Equal(UIWinScreen.CellTextGrey, Win.bars[(cell + 1) % 7]!.GetChild(1).GetComponent<Text>()!.color);

        _rig.Click(Button("GetXButton"));
        Assert.Equal(1, Videos);
        Assert.Equal(UIWinScreen.GetCoinXPlacement, KavexAnalyticTracker.RewardedLogName);
        // The needle freezes while the video plays.
        _rig.StepSeconds(1f);
        // A second without a reward must change neither the needle nor the balance; asking for the
        // video pays nothing by itself.
        Assert.Equal(cell, Win.NeedleIndex);
        Assert.Equal(30, ScreensRig.Player.currentCoin);
        _rig.Fake!.Reward();

        int paid = baseReward * x;
        // The sum is fixed and announced as soon as the reward arrives, while the balance changes
        // only after the draw has faded.
        Assert.Equal($"+{paid}", Win.finalAmount!.text);
        var earned = Journal.Firebase("earn_virtual_currency").Single();
        Assert.Equal(UIWinScreen.EarnPlacement, earned.Parameter("placement")?.Value);
        Assert.Equal((double)paid, earned.Parameter("value")?.Value);

        // Paid after the draw fades out, and the counter counts up to the new total.
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Player.currentCoin != 30, 120));
        Assert.Equal(30 + paid, ScreensRig.Player.currentCoin);
        // The payment must already be stored in the frame in which the balance changes, so closing
        // the game during the coin flight loses nothing.
        Assert.Equal(30 + paid, SavedProfile().GetProperty("currentCoin").GetInt32());
        // The button's press sound, then the coins (the needle's ticks aside).
        Assert.Equal([SoundFx.button_click, SoundFx.getCoin], sounds.Where(f => f != SoundFx.counting));
        Assert.True(CoinEffect.Current!.IsPlaying, "the paid coins do not fly");
        // The balance is already paid, but the counter still shows the old 30 until the coins have
        // had time to arrive.
        Assert.Equal("30", Win.txtCoin!.text);
        // Half-way through the count the number must lie strictly between the old and new totals.
        // A counter that jumps or has not started fails here.
        _rig.StepSeconds(UIWinScreen.PayWait + UIWinScreen.CountSeconds / 2f);
        int shown = int.Parse(Win.txtCoin.text);
        Assert.InRange(shown, 31, 30 + paid - 1);
        _rig.StepSeconds(UIWinScreen.CountSeconds);
        Assert.Equal((30 + paid).ToString(), Win.txtCoin.text);

        // A coin reward goes on by itself.
        Assert.True(_rig.Host.StepUntil(() => !ScreensRig.Shown(Win), 200), "the next level did not start by itself");
        Assert.False(HintShown);
        // The finished part 1 gives way to part 2 at 0 percent, both in the live profile and in
        // storage. This happens only now that the reward has been taken.
        Assert.Equal(2, ScreensRig.Player.winGameProgress.currentPart);
        Assert.Equal(2, SavedProfile().GetProperty("winGameProgress").GetProperty("currentPart").GetInt32());
        Assert.Equal(0, SavedProfile().GetProperty("winGameProgress").GetProperty("currentPartProgress").GetInt32());
        _rig.WaitReady();
        Assert.Equal(30 + paid, ScreensRig.Player.currentCoin);
    }

    /// <summary>
    /// Both claims are pressed in the same draw; the second must reach its button but add nothing.
    /// </summary>
    [Fact]
    public void The_base_reward_pays_once_and_not_after_a_paid_video()
    {
        Launch(part: 0, percent: 50, coins: 0);
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        var normal = Win.getNormal!;
        Assert.False(normal.gameObject.activeSelf);
        // The base reward is offered 1.5 s into the draw (which was 0.3 s in when its panel was up).
        _rig.StepSeconds(1.1f);
        // 0.3 + 1.1 = 1.4 seconds is just before the offer, and 0.2 more makes 1.6, just after it.
        Assert.False(normal.gameObject.activeSelf);
        _rig.StepSeconds(0.2f);
        Assert.True(normal.gameObject.activeSelf);

        // Read before the press, so the expected sum comes from the multiplier the player saw when
        // tapping.
        int x = Win.curX;
        _rig.Click(Button("GetXButton"));
        _rig.Fake!.Reward();
        int paid = Win.coinRewards[0] * x;
        _rig.Click(Button("GetNormalButton"));
        Assert.Equal(paid, Win.totalcoinGet);
        Assert.Single(Journal.Firebase("earn_virtual_currency"));
        Assert.True(_rig.Host.StepUntil(() => !ScreensRig.Shown(Win), 400));
        Assert.Equal(paid, ScreensRig.Player.currentCoin);
    }

    /// <summary>
    /// Covers a video that is requested but gives no answer: the player must still be able to leave
    /// with the base reward.
    /// </summary>
    [Fact]
    public void A_video_that_never_rewards_freezes_the_needle_and_leaves_the_base_reward()
    {
        Launch(part: 2, percent: 50, coins: 5);
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        // Long enough for the base reward button, due at 1.5 seconds, to be out when it is needed.
        _rig.StepSeconds(2f);
        _rig.Click(Button("GetXButton"));
        int frozen = Win.NeedleIndex;
        _rig.StepSeconds(2f);
        Assert.Equal(frozen, Win.NeedleIndex);
        // A second tap while the first video is out asks for nothing more.
        _rig.Click(Button("GetXButton"));
        Assert.Equal(1, Videos);
        Assert.True(ScreensRig.Shown(Win.rootLuckyDraw!));

        _rig.Click(Button("GetNormalButton"));
        int baseReward = Win.coinRewards[2];
        Assert.Equal($"+{baseReward}", Win.finalAmount!.text);
        // A reward arriving after the base reward was taken earns nothing more.
        _rig.Fake!.Reward();
        Assert.Equal(baseReward, Win.totalcoinGet);
        // The base claim makes no such event, and neither does the late reward, so the list stays
        // empty although coins are paid.
        Assert.Empty(Journal.Firebase("earn_virtual_currency"));
        Assert.True(_rig.Host.StepUntil(() => !ScreensRig.Shown(Win), 400));
        Assert.Equal(5 + baseReward, ScreensRig.Player.currentCoin);
    }

    /// <summary>
    /// The fake has no video ready, so nothing may be requested. The needle must keep moving,
    /// because a frozen draw would look as if a video were on its way.
    /// </summary>
    [Fact]
    public void Without_a_video_the_multiplier_shows_the_notice_and_the_draw_runs_on()
    {
        Launch(part: 0, percent: 50);
        _rig.Fake!.videoReady = false;
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        _rig.Click(Button("GetXButton"));
        Assert.True(_rig.Ui.noVideoNoti!.gameObject.activeSelf);
        Assert.Equal(GameTexts.NoVideo, _rig.Ui.notiText!.text);
        Assert.Equal(0, Videos);
        // A quarter of a second is enough for the needle to leave its cell, so an unchanged index
        // means that it stopped.
        int at = Win.NeedleIndex;
        _rig.StepSeconds(0.25f);
        Assert.NotEqual(at, Win.NeedleIndex);
    }

    // ---- the skin box ------------------------------------------------------------------------------

    private static SkinCollectionSO WithPrizes(params string[] ids)
    {
        // Starts from the shipped collection and adds the given ids as box prizes. They borrow the
        // starter skin's look, since only the ids matter to these tests. Without ids the added
        // entries hold no prize at all.
        var shipped = DefaultSkins.Create();
        var set = shipped.cubeSkinCollection[0];
        var starter = set.skins[0];
        foreach (var id in ids)
            set.skins.Add(new SkinItemConfig { id = id, UnlockType = UnlockType.Random, skinMaterials = starter.skinMaterials, skinMesh = starter.skinMesh });
        // A skin sold for coins is put beside the prizes, so a test can tell that the box does not
        // hand it out.
        set.skins.Add(new SkinItemConfig { id = "forsale", UnlockType = UnlockType.Coin, coin = 300, skinMaterials = starter.skinMaterials });
        return shipped;
    }

    /// <summary>
    /// Starting at 0 percent makes this win end half-way, which pays nothing; the next win
    /// completes the same part, so the line must name that part's reward.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)] // the box part with every prize owned pays coins
    [InlineData(4, true)]
    public void A_win_that_pays_nothing_says_what_the_next_win_brings_from_the_shipped_table(int part, bool prizesLeft)
    {
        Launch(part, percent: 0, more: p => { if (!prizesLeft) p.unlockedSkins.AddRange(["prize1", "prize2"]); });
        // Replaced before the win, because the screen works out what is left to win when it opens.
        Win.skinCollection = WithPrizes("prize1", "prize2");
        // Read from the asset again and not from the screen, so a screen that ignores the table
        // would be noticed.
        var table = WinRewardsAsset.FromJson(Resources.LoadText(WinRewardsAsset.AssetName)!);
        WinLevel();
        Assert.True(_rig.Host.StepUntil(() => HintShown, 400), "the hint did not show");
        _rig.StepSeconds(0.8f);

        var next = Win.txtNextReward!;
        Assert.True(ScreensRig.Shown(next));
        Assert.Equal(prizesLeft ? "Next win: the skin box" : $"Next win: {table.coinRewards![part]} coins", next.text);
        Assert.Equal(1f, next.color.a, 3);
        // It sits on the card, clear of the rising hint.
        var card = Win.card!.GetScreenRect();
        var line = next.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(line.xMin >= card.xMin && line.xMax <= card.xMax && line.yMin >= card.yMin && line.yMax <= card.yMax, "the line leaves the card");
        var hint = Win.txtTabToContinue!.GetComponent<RectTransform>()!.GetScreenRect();
        // Either side will do: the line may sit wholly below the hint or wholly above it.
        Assert.True(line.yMax <= hint.yMin || line.yMin >= hint.yMax, "the line covers the hint");

        // The next win pays, and its card does not repeat the line.
        _rig.Click(Button("ContinueButton"));
        _rig.WaitReady();
        WinLevel();
        // Four seconds cover the filling of the bar, so the line would have had time to appear.
        _rig.StepSeconds(4f);
        Assert.False(ScreensRig.Shown(next));
    }

    /// <summary>
    /// Both ways out of the box, taking the video or declining it, must end with the hint, an
    /// unchanged balance and the parts starting over.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_part_offers_the_box_and_a_video_unlocks_exactly_one_locked_prize_without_putting_it_on(bool open)
    {
        // One prize is already owned and two are locked, so the box has a real choice and must not
        // give the owned one again.
        Launch(part: 4, percent: 50, coins: 10, more: p => p.unlockedSkins.Add("owned"));
        Win.skinCollection = WithPrizes("owned", "prize1", "prize2");
        string skinBefore = ScreensRig.Player.currentSkin;
        WinLevel();
        _rig.Step(2);
        // The icons already promise the box two frames in, before the bar is full: the last node
        // shows a skin, and the box shows the mystery picture and not the prize.
        Assert.Same(Win.skin, Win.lastNodeReward!.sprite);
        Assert.Equal(1, Win.boxRewardState!.state);
        Assert.Same(Win.mysterySkin, Win.finalBoxReward!.sprite);
        UntilPanel(Win.openBoxRoot!);
        Assert.Equal(GameTexts.ProgressSkin, Win.partPercent!.text);
        Assert.False(ScreensRig.Shown(Win.rootLuckyDraw!));

        if (open)
        {
            _rig.Click(Button("OpenBoxButton"));
            Assert.Equal(UIWinScreen.OpenSkinBoxPlacement, KavexAnalyticTracker.RewardedLogName);
            _rig.StepSeconds(1f);
            Assert.True(ScreensRig.Shown(Win.openBoxRoot!), "nothing is given before the reward");
            // Subscribed after the press, so the button's click is not in the list and the
            // reward's sound stands alone.
            var sounds = new List<SoundFx>();
            AudioManager.sfxRequested += sounds.Add;
            _rig.Fake!.Reward();
            Assert.Equal([SoundFx.getCoin], sounds);
            // The prize is drawn at random, so the test accepts either one and asks only that
            // exactly one is unlocked and that the screen names the same one.
            var won = new[] { "prize1", "prize2" }.Where(ScreensRig.Player.UnlockedLSkin).ToArray();
            Assert.Single(won);
            Assert.Equal(won[0], Win.WonSkin!.id);
            Assert.False(ScreensRig.Player.UnlockedLSkin("forsale"));
            // Winning a skin only unlocks it; the one worn before stays on.
            Assert.Equal(skinBefore, ScreensRig.Player.currentSkin);
            Assert.True(Win.lightRotate!.activeSelf);
            Assert.Contains(won[0], SavedProfile().GetProperty("unlockedSkins").EnumerateArray().Select(e => e.GetString()));
            // A second reward report gives nothing more.
            _rig.Fake.Reward();
            Assert.Equal(1, new[] { "prize1", "prize2" }.Count(ScreensRig.Player.UnlockedLSkin));
        }
        else
        {
            // Declining must neither ask for a video nor unlock anything.
            _rig.Click(Button("LoseBoxButton"));
            Assert.Equal(0, Videos);
            Assert.False(ScreensRig.Player.UnlockedLSkin("prize1") || ScreensRig.Player.UnlockedLSkin("prize2"));
        }

        Assert.True(_rig.Host.StepUntil(() => HintShown, 300), "the hint did not show after the box");
        Assert.False(ScreensRig.Shown(Win.openBoxRoot!));
        // After the last part, number 4, the count goes back to 0. This holds for a declined box
        // as well.
        Assert.Equal(0, ScreensRig.Player.winGameProgress.currentPart);
        Assert.Equal(0, SavedProfile().GetProperty("winGameProgress").GetProperty("currentPart").GetInt32());
        Assert.Equal(10, ScreensRig.Player.currentCoin);
        // Unlike a coin reward, a box ending must not go on by itself, so it is given three
        // seconds to do so wrongly.
        _rig.StepSeconds(3f);
        Assert.True(ScreensRig.Shown(Win), "a box ending waits for the tap");
        _rig.Click(Button("ContinueButton"));
        _rig.WaitReady();
    }

    /// <summary>
    /// Puts the reward, the closing of the video and the player's tap at separate moments, because
    /// the skin is unlocked at the first, shown at the second and settled at the third.
    /// </summary>
    [Fact]
    public void The_box_lifts_the_won_skin_into_the_prize_card_once_the_video_has_gone_and_it_settles_onto_the_win_card()
    {
        // One shipped prize left: the box gives it, picture and all.
        Launch(part: 4, percent: 50, coins: 10, more: p => p.unlockedSkins.AddRange(["forest", "gold", "sunset", "ice"]));
        WinLevel();
        UntilPanel(Win.openBoxRoot!);
        _rig.Click(Button("OpenBoxButton"));
        var reveal = Win.prizeReveal!;
        var box = Win.finalBoxReward!;

        // The reward comes while the video is still up: the card waits for it to close.
        _rig.Fake!.videoShowing = true;
        _rig.Fake.Reward();
        _rig.StepSeconds(3f);
        // The unlock does not wait for the card: the skin already belongs to the player while the
        // video still covers the screen.
        Assert.True(ScreensRig.Player.UnlockedLSkin("neon"));
        Assert.False(reveal.IsOpen, "the card came out behind the video");
        Assert.False(HintShown);
        _rig.Fake.videoShowing = false;
        _rig.Step(2);

        // The shop's card, with the won skin, out of the box's icon.
        Assert.True(reveal.IsOpen);
        Assert.Equal("neon", reveal.Prize!.id);
        Assert.Equal((GameTexts.NewSkin, "Neon"), (reveal.title!.text, reveal.skinName!.text));
        Assert.Same(SkinPictures.For(reveal.Prize), reveal.picture!.sprite);
        // The icon shrinks to nothing while the card is out, so the prize is not seen in two
        // places at once.
        Assert.Equal(Vector3.Zero, box.transform.localScale);
        var shopCard = _rig.Ui.skinningScreen!.prizeReveal!.card!;
        Assert.Equal(shopCard.sizeDelta, reveal.card!.sizeDelta);
        // Checked two frames after the video closed, when a card that grows from the icon must
        // still be small.
        Assert.True(reveal.card.transform.localScale.X < 0.7f, "the card does not grow out of the box");
        // Nothing of the win card takes a press meanwhile, and it does not go on by itself.
        var at = Win.card!.GetScreenRect().center;
        // The middle of the win card is covered by the reveal's own tap area, so a tap meant for
        // the reveal cannot press something underneath.
        Assert.Same(reveal.tapArea, EventSystem.Raycast(at)!.GetComponentInParent<Button>());
        Assert.False(ScreensRig.Shown(Win.continueButton!));

        _rig.StepSeconds(0.6f);
        // Tapped at a point and not on a named button, as a player would do to send the card away.
        _rig.Host.Tap(at);
        Assert.True(_rig.Host.StepUntil(() => !reveal.IsOpen, 30), "a tap did not settle the card");
        Assert.True(ScreensRig.Shown(Win), "the tap that settled the card went on to the next level");
        Assert.True(_rig.Host.StepUntil(() => HintShown, 120), "the hint did not follow the card");
        // The icon is back at full size and now shows the won skin where the mystery picture was.
        Assert.Equal(Vector3.One, box.transform.localScale);
        Assert.Same(Resources.Load<Sprite>(UIWinScreen.SkinPicturePrefix + "neon"), box.sprite);
        Assert.True(Win.lightRotate!.activeSelf);
        Assert.NotEqual("neon", ScreensRig.Player.currentSkin);
        _rig.Click(Button("ContinueButton"));
        _rig.WaitReady();
    }

    /// <summary>
    /// With nothing left to win, the last part must behave like the other four and pay from its own
    /// entry in the reward table.
    /// </summary>
    [Fact]
    public void With_every_prize_owned_the_last_part_pays_a_coin_draw_of_its_own_reward()
    {
        Launch(part: 4, percent: 50, coins: 0, more: p => p.unlockedSkins.AddRange(["prize1", "prize2"]));
        Win.skinCollection = WithPrizes("prize1", "prize2");
        WinLevel();
        _rig.Step(2);
        // Coin icons on the last node and the box from the start, so the card does not promise a
        // skin it cannot give.
        Assert.Same(Win.coin, Win.lastNodeReward!.sprite);
        Assert.Equal(0, Win.boxRewardState!.state);
        Assert.Same(Win.coin, Win.finalBoxReward!.sprite);
        UntilPanel(Win.rootLuckyDraw!);
        Assert.False(ScreensRig.Shown(Win.openBoxRoot!));
        Assert.Equal(GameTexts.ProgressCoins, Win.partPercent!.text);
        Assert.Equal(Win.coinRewards[4].ToString(), Win.amount!.text);

        // Just past the 1.5 seconds after which the base reward is offered.
        _rig.StepSeconds(1.6f);
        _rig.Click(Button("GetNormalButton"));
        Assert.True(_rig.Host.StepUntil(() => !ScreensRig.Shown(Win), 400), "a coin ending goes on by itself");
        Assert.Equal(Win.coinRewards[4], ScreensRig.Player.currentCoin);
        // A coin ending of the last part also returns to part 0.
        Assert.Equal(0, ScreensRig.Player.winGameProgress.currentPart);
    }

    // ---- the coin burst ------------------------------------------------------------------------

    [Fact]
    public void The_coin_burst_scatters_growing_coins_and_flies_each_to_the_counter_where_it_goes()
    {
        // The screen is shown without a win, so no payment of its own starts a second burst while
        // this one is measured.
        Launch(part: 0, percent: 0);
        var effect = CoinEffect.Current;
        Assert.NotNull(effect);
        Assert.Equal(CoinEffectLayout.CoinCount, effect!.childs.Count);
        Win.Show();
        _rig.Step();
        // Both ends are taken in canvas units, the same measure as the coins' rectangles below.
        var from = Win.startCoinAnim!.GetCanvasRect().center;
        var to = Win.endCoinAnim!.GetCanvasRect().center;

        CoinEffect.DoAnim(Win.startCoinAnim, Win.endCoinAnim);
        _rig.Step();
        Assert.All(effect.childs, c => Assert.True(c.gameObject.activeSelf));
        Assert.All(effect.childs, c => Assert.InRange(c.transform.localScale.X, 0f, 0.3f));
        // The first phase: the coins grow to full size while spreading out from the start point.
        _rig.StepSeconds(effect.time1);
        for (int i = 0; i < effect.childs.Count; i++)
        {
            var at = effect.childs[i].GetCanvasRect().center;
            var scatter = effect.target1Position[i];
            Assert.Equal(1f, effect.childs[i].transform.localScale.X, 3);
            Assert.True(Vector2.Distance(at, new Vector2(scatter.X, scatter.Y)) < 30f, $"coin {i} at {at}, its scatter point {scatter}");
            // The two components of delta are the least and greatest offset, and the same range
            // serves both axes.
            Assert.InRange(scatter.X - from.X, effect.delta.X, effect.delta.Y);
            Assert.InRange(scatter.Y - from.Y, effect.delta.X, effect.delta.Y);
        }

        // The longest delay plus nine tenths of the flight, so even the last coin to leave must be
        // close to the counter.
        _rig.StepSeconds(effect.delayDelta.Y + effect.time2 * 0.9f);
        // Takes the farthest coin still in flight. The default of 0 is needed because Max throws
        // on an empty sequence, which occurs if they have all landed.
        float near = effect.childs.Where(c => c.gameObject.activeSelf).Select(c => Vector2.Distance(c.GetCanvasRect().center, to)).DefaultIfEmpty(0f).Max();
        Assert.True(near < 120f, $"coins still {near} units from the counter");
        // Together with the step before, this makes 1.1 flight times after the longest delay, so
        // the coins must all have gone.
        _rig.StepSeconds(effect.time2 * 0.2f);
        Assert.All(effect.childs, c => Assert.False(c.gameObject.activeSelf));
        // The counter's last punch settles, and the burst is over.
        Assert.True(_rig.Host.StepUntil(() => !effect.IsPlaying, (int)(effect.punchSeconds * 60f) + 2), "the burst did not end");
    }

    // ---- what the nodes pay, and the draw's motion ----------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_node_shows_what_its_part_pays_from_the_reward_table_and_the_last_the_box_while_prizes_are_left(bool prizesLeft)
    {
        // When no prizes are to be left, both ids are owned before the scene wakes, so the last
        // node must fall back to its coin amount.
        Launch(part: 0, percent: 0, more: p => { if (!prizesLeft) p.unlockedSkins.AddRange(["prize1", "prize2"]); });
        Win.skinCollection = WithPrizes("prize1", "prize2");
        // Checks first that the screen took the shipped table, before the test replaces the
        // amounts with its own.
        var shipped = WinRewardsAsset.FromJson(Resources.LoadText(WinRewardsAsset.AssetName)!).coinRewards!;
        Assert.Equal(shipped, Win.coinRewards);
        // A table of other amounts shows those: the labels follow the table, whatever it holds.
        Win.coinRewards = [11, 22, 33, 44, 55];
        WinLevel();
        _rig.Step(3);
        var labels = Win.nodeLabels.Select(l => l!.text).ToArray();
        // The first four labels are coin amounts in either case; only the fifth depends on the
        // prizes.
        Assert.Equal(["11", "22", "33", "44", prizesLeft ? "Box" : "55"], labels);
        Assert.All(Win.nodeLabels, l => Assert.True(ScreensRig.Shown(l!)));
        // Each label sits under its own node.
        for (int i = 0; i < UIWinScreen.PartCount; i++)
        {
            var node = Win.coinProgress[i]!.GetComponent<RectTransform>()!.GetScreenRect();
            var label = Win.nodeLabels[i]!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.Equal(node.center.X, label.center.X, 1);
            // The y axis points up here, so a label below its node has its top edge at or under
            // the node's lower edge, with one unit of tolerance.
            Assert.True(label.yMax <= node.yMin + 1f, $"label {i} overlaps its node");
        }
    }

    /// <summary>
    /// The first win takes part 1 to 50 percent and must leave the nodes still; the second fills it
    /// and must set only that node pulsing.
    /// </summary>
    [Fact]
    public void The_node_a_win_filled_pulses_and_a_half_filled_part_pulses_nothing()
    {
        Launch(part: 1, percent: 0);
        WinLevel();
        Assert.True(_rig.Host.StepUntil(() => HintShown, 400), "the hint did not show");
        Assert.Null(Win.PulsingNode);
        Assert.All(Win.coinProgress, n => Assert.Equal(1f, n!.transform.localScale.X, 3));
        _rig.Click(Button("ContinueButton"));
        _rig.WaitReady();

        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        var node = Win.coinProgress[1]!.transform;
        Assert.Same(node, Win.PulsingNode);
        var sizes = new List<float>();
        // Samples the size on 90 frames, a second and a half, to catch the largest and smallest
        // size of the pulse.
        for (int i = 0; i < 90; i++) { _rig.Step(); sizes.Add(node.localScale.X); }
        // It swells and settles, over and over.
        Assert.InRange(sizes.Max(), UIWinScreen.NodePulseScale - 0.02f, UIWinScreen.NodePulseScale + 0.001f);
        Assert.InRange(sizes.Min(), 1f, 1.03f);
        Assert.All(Win.coinProgress.Where((_, i) => i != 1), n => Assert.Equal(1f, n!.transform.localScale.X, 3));
        // The card leaves with the node at its own size.
        Win.Hide();
        // Hidden in mid-pulse, the node must be put back to size 1, or the next win would start
        // from a swollen node.
        Assert.Equal(1f, node.localScale.X, 3);
        Assert.Null(Win.PulsingNode);
    }

    /// <summary>
    /// Watches the needle for 150 frames, 2.5 seconds, and compares the light, the size and the
    /// sound with the needle's index in every frame.
    /// </summary>
    [Fact]
    public void The_draws_cells_light_one_after_another_each_with_a_tick_the_lit_one_standing_out()
    {
        Launch(part: 1, percent: 50);
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        var ticks = 0;
        AudioManager.sfxRequested += f => { if (f == SoundFx.counting) ticks++; };
        var lit = new List<int>();
        for (int i = 0; i < 150; i++)
        {
            _rig.Step();
            // Collects the lit cells from the scene itself; exactly one may be lit, and it must be
            // the one the needle reports.
            var on = Enumerable.Range(0, Win.bars.Length).Where(k => Win.bars[k]!.GetChild(0).gameObject.activeSelf).ToList();
            Assert.Single(on);
            Assert.Equal(Win.NeedleIndex, on[0]);
            Assert.All(Enumerable.Range(0, Win.bars.Length), k =>
                Assert.Equal(k == on[0] ? UIWinScreen.LitCellScale : 1f, Win.bars[k]!.localScale.X, 3));
            // Notes a cell only when it differs from the last one, so the list holds steps and not
            // frames.
            if (lit.Count == 0 || lit[^1] != on[0]) lit.Add(on[0]);
        }
        // Left to right and round again, never skipping a cell.
        Assert.True(lit.Count >= 10, $"only {lit.Count} steps in 2.5 s");
        // Each step must go to the next cell, and from the last one back to 0: after 5 and 6 comes
        // 0.
        for (int i = 1; i < lit.Count; i++) Assert.Equal((lit[i - 1] + 1) % UIWinScreen.Multipliers.Length, lit[i]);
        // One tick for each cell lit (the first seen may have lit just before the count began).
        Assert.InRange(ticks, lit.Count - 1, lit.Count);
    }

    /// <summary>
    /// Uses two cells with large multipliers, which leave a wide gap between the base and the sum
    /// for the count to run through.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Stopping_the_needle_grows_its_cell_and_the_claim_button_counts_up_to_the_multiplied_sum(int cell)
    {
        Launch(part: 1, percent: 50, coins: 10);
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        Assert.True(_rig.Host.StepUntil(() => Win.NeedleIndex == cell, 300), $"the needle never reached cell {cell}");
        int x = UIWinScreen.Multipliers[cell];
        int baseReward = Win.coinRewards[1];
        _rig.Click(Button("GetXButton"));
        // The time the stopped cell takes to grow, plus three frames of slack.
        _rig.StepSeconds(UIWinScreen.StoppedCellSeconds + 0.05f);
        Assert.Equal(UIWinScreen.StoppedCellScale, Win.bars[cell]!.localScale.X, 2);
        Assert.All(Win.bars.Where((_, k) => k != cell), b => Assert.Equal(1f, b!.localScale.X, 3));

        _rig.Fake!.Reward();
        int paid = baseReward * x;
        var shown = new List<int>();
        for (int i = 0; i < 60 && ScreensRig.Shown(Win.rootLuckyDraw!); i++)
        {
            // Reads the number only while the panel is fully opaque, which leaves out the frames
            // in which the draw is fading.
            _rig.Step();
            if (Win.rootLuckyDraw!.alpha >= 1f) shown.Add(int.Parse(Win.getX!.text.TrimStart('+')));
        }
        // From the base up to the sum, never down, and it ends on the sum before the draw fades.
        Assert.True(shown.Count > 10, $"the count showed for {shown.Count} frames");
        // The first number seen must still be short of the sum, which rules out a label that shows
        // the final amount straight away.
        Assert.InRange(shown[0], baseReward, paid - 1);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], "the count went down");
        Assert.Equal(paid, shown[^1]);
        // At least one value in between is needed, since a jump from the base to the sum would
        // pass the check that the count never goes down.
        Assert.Contains(shown, n => n > baseReward && n < paid);
        Assert.Equal($"+{paid}", Win.getX!.text);
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Player.currentCoin == 10 + paid, 120), "the sum was not paid");
    }

    /// <summary>
    /// Measures the flight itself: how far the coins leave the straight line, and how much the
    /// counter grows as they land.
    /// </summary>
    [Fact]
    public void Paid_coins_fly_on_bows_and_each_landing_punches_the_counter_which_settles_after()
    {
        Launch(part: 0, percent: 0);
        var effect = CoinEffect.Current!;
        Win.Show();
        _rig.Step();
        // The punch acts on the parent of the target icon. Its size beforehand is kept, because it
        // need not be 1 and has to be restored exactly.
        var counter = Win.endCoinAnim!.transform.parent!;
        var own = counter.localScale;
        CoinEffect.DoAnim(Win.startCoinAnim!, Win.endCoinAnim!);
        _rig.StepSeconds(effect.time1);
        var to = Win.endCoinAnim.GetCanvasRect().center;
        float bent = 0f, biggest = 0f;
        // Ends with the burst or after 120 frames, whichever is first, so a burst that does not
        // finish fails the check below and does not hang the test.
        for (int f = 0; f < 120 && effect.IsPlaying; f++)
        {
            _rig.Step();
            biggest = MathF.Max(biggest, counter.localScale.X / own.X);
            for (int i = 0; i < effect.childs.Count; i++)
            {
                // A coin that has landed is switched off and no longer says anything about the
                // path.
                if (!effect.childs[i].gameObject.activeSelf) continue;
                var at = effect.childs[i].GetCanvasRect().center;
                var a = new Vector2(effect.target1Position[i].X, effect.target1Position[i].Y);
                // The straight path runs from the coin's own scatter point to the counter; the
                // largest distance from it shows how far the flights bend.
                bent = MathF.Max(bent, DistanceToSegment(at, a, to));
            }
        }
        Assert.False(effect.IsPlaying);
        Assert.True(effect.Landed == effect.childs.Count, $"{effect.Landed} of {effect.childs.Count} coins landed");
        Assert.True(bent > 20f, $"the coins flew straight (at most {bent} units off the line)");
        // The lower bound proves that there was a visible punch, the upper one that landings close
        // together do not add up beyond a single punch.
        Assert.InRange(biggest, 1.05f, 1f + effect.punch + 0.001f);
        Assert.Equal(own, counter.localScale);
    }

    /// <summary>
    /// Projects the point onto the line and limits the position to the segment. From (0, 0) to (10,
    /// 0), the point (5, 3) gives k = 0.5 and distance 3, while (-4, 3) gives k = -0.4, raised to
    /// 0, and distance 5. The small minimum avoids dividing by zero when both ends coincide.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }

    // ---- bad data --------------------------------------------------------------------------------

    [Theory]
    [InlineData(-2, -30, 0, 0)]
    [InlineData(7, 250, 4, 100)]
    [InlineData(2, 75, 2, 75)]
    public void A_damaged_saved_progress_is_brought_into_range_with_one_log_line(int part, int percent, int usedPart, int usedPercent)
    {
        // Stores the progress as given, out of range or not; 7 and 250 must come back as part 4
        // and 100 percent. The last row is valid and shows that good data is left alone without a
        // log line.
        Launch(part, percent);
        // No prizes to win: a full box part pays a coin draw, so every case opens the same panel.
        Win.skinCollection = WithPrizes();
        WinLevel();
        // Two frames in, the bar has not yet moved on, so the label still shows the percentage the
        // win started from.
        _rig.Step(2);
        int lines = _rig.Log.Count(l => l.Contains("saved win progress", StringComparison.Ordinal));
        Assert.Equal(usedPart == part && usedPercent == percent ? 0 : 1, lines);
        Assert.Equal(usedPart, ScreensRig.Player.winGameProgress.currentPart);
        Assert.Equal($"{usedPercent}%", Win.partPercent!.text);
        // The win adds 50 to the corrected value: 0 gives 50 and no panel, 75 gives 125 and a
        // panel. The draw already counts as shown here, because it is active, though unseen, while
        // the bar fills.
        Assert.Equal(usedPercent + 50 >= 100, ScreensRig.Shown(Win.rootLuckyDraw!));
    }

    /// <summary>
    /// Two limits are tested one after the other: first the multiplied reward, then the balance it
    /// is added to.
    /// </summary>
    [Fact]
    public void A_draw_paid_over_a_balance_near_the_top_stops_at_the_largest_balance_and_never_wraps()
    {
        Launch(part: 1, percent: 50, coins: int.MaxValue - 100);
        // A reward this large times the multiplier passes the integer range by itself.
        Win.coinRewards = [50, int.MaxValue / 2, 100, 125, 150];
        WinLevel();
        UntilPanel(Win.rootLuckyDraw!);
        // Waits for x3 or more because x2 would still fit: 1073741823 x 2 = 2147483646, while x3
        // is 3221225469, above the largest integer, 2147483647.
        Assert.True(_rig.Host.StepUntil(() => Win.curX >= 3, 300));
        _rig.Click(Button("GetXButton"));
        _rig.Fake!.Reward();

        Assert.Equal($"+{int.MaxValue}", Win.finalAmount!.text);
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Player.currentCoin != int.MaxValue - 100, 120));
        // The balance was 100 below the top, so only 100 coins of the reward can be added before
        // it stops.
        Assert.Equal(int.MaxValue, ScreensRig.Player.currentCoin);
        Assert.Equal(int.MaxValue, SavedProfile().GetProperty("currentCoin").GetInt32());
    }

    /// <summary>
    /// Each pair is a table and a fragment its log line must contain. The number in brackets counts
    /// from 0: in 0.2, 0.5, 0.4 the third value does not rise, so entry [2] is named. For the
    /// broken character escape only the asset's name is asked for.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { """{ "coinRewards": [1, 2, 3, 4], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\" needs 5 values" },
        { """{ "coinRewards": [1, 2, 3, 4, 5], "progressArray": [0.2, 0.4, 0.6, 0.8, 0.9, 1] }""", "\"progressArray\" needs 5 values" },
        { """{ "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\" needs 5 values" },
        { """{ "coinRewards": [1, 2, 3, 4, 5], "progressArray": [0.2, 0.5, 0.4, 0.8, 1] }""", "\"progressArray\"[2]" },
        { """{ "coinRewards": [1, 2, 3, 4, 5], "progressArray": [0.2, 0.4, 0.6, 0.8, 1.5] }""", "\"progressArray\"[4]" },
        { """{ "coinRewards": [1, 0, 3, 4, 5], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\"[1]" },
        { """{ "coinRewards": [1, 2, """, "not valid JSON" },
        { """{ "coinRewards": [1, 2, 3, 4, 1000001], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\"[4]" },
        { """{ "coinRewards": [2147483647, 2147483647, 2147483647, 2147483647, 2147483647], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\"[0]" },
        { """{ "coinRewards": [-50, 75, 100, 125, 150], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "\"coinRewards\"[0]" },
        { """{ "coinRewards": ["\ud800", 75, 100, 125, 150], "progressArray": [0.2, 0.4, 0.6, 0.8, 1] }""", "win_rewards.json" },
    };

    /// <summary>
    /// Builds the host and scene by hand, because the bad table has to be registered before the
    /// scene reads it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_wrong_reward_table_is_refused_with_one_line_naming_the_mistake_and_the_screen_keeps_its_own(string json, string message)
    {
        // A new name for every case, so cases do not share stored data.
        string dir = Path.Combine(Path.GetTempPath(), "kubrino-win-" + Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        // Keeps only errors, so ordinary log lines do not disturb the count of one.
        void OnLog(string text, LogLevel level) { if (level >= LogLevel.Error) errors.Add(text); }
        Debug.messageLogged += OnLog;
        try
        {
            // Declared inside the try block, so the host is disposed of before the finally block
            // deletes its directory.
            using var host = new GameHost(dir);
            Resources.Register(WinRewardsAsset.AssetName, new TextAsset("win_rewards", json));
            var scene = GameScene.Build(null, ScreensRig.Config());
            var win = scene.Ui.manager.winPopup!;
            // The screen's built-in values must remain as a whole; a table with one bad entry is
            // not taken over in part.
            Assert.Equal([50, 75, 100, 125, 150], win.coinRewards);
            Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], win.progressArray);
            var line = Assert.Single(errors, e => e.StartsWith("WinRewards:", StringComparison.Ordinal));
            Assert.Contains(WinRewardsAsset.AssetName, line);
            Assert.Contains(message, line);
        }
        finally
        {
            Debug.messageLogged -= OnLog;
            TestSupport.ScratchDirectory.Delete(dir);
        }
    }

    /// <summary>
    /// Compares the screen with the asset and then with the layout, since the nodes must stand
    /// where the bar will be when a part is full.
    /// </summary>
    [Fact]
    public void The_shipped_reward_table_is_on_the_screen_and_its_nodes_sit_at_the_part_ends()
    {
        Launch(part: 0, percent: 0);
        var table = WinRewardsAsset.FromJson(Resources.LoadText(WinRewardsAsset.AssetName)!);
        Assert.Equal(table.coinRewards, Win.coinRewards);
        Assert.Equal(table.progressArray, Win.progressArray);
        Win.Show();
        _rig.Step();
        var track = Win.skinProgress!.GetComponent<RectTransform>()!.GetCanvasRect();
        for (int i = 0; i < UIWinScreen.PartCount; i++)
        {
            float x = Win.coinProgress[i]!.GetComponent<RectTransform>()!.GetCanvasRect().center.X;
            // The expected place is the track's left edge plus its width times the entry: a value
            // of 0.4 puts the node two fifths of the way along.
            Assert.Equal(track.x + track.width * Win.progressArray[i], x, 1);
        }
        // The same instance and not an equal one, so a skin collection changed for the session is
        // changed for the win screen too.
        Assert.Same(Win.skinCollection, _rig.Session.skinCollection);
    }

    [Fact]
    public void Every_reference_of_the_win_screen_is_wired_and_its_card_keeps_clear_of_the_native_ad_panel()
    {
        Launch(part: 0, percent: 0);
        // Walks the public instance fields of reference types by reflection, so a new field left
        // null fails here without being listed. Arrays are also searched for null elements, and
        // the failing field names appear in the message. The draw's routine field is exempt.
        var unwired = typeof(UIWinScreen).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.Name != nameof(UIWinScreen.routineLuckyDraw))
            .Where(f => f.GetValue(Win) is null || (f.GetValue(Win) is Array a && a.Cast<object?>().Any(e => e is null)))
            .Select(f => f.Name);
        Assert.Empty(unwired);
        Assert.Equal(DrawTable.Length, Win.bars.Length);
        // The draw reads the first child of a cell as its light and the second as its text, so
        // both must exist in that order.
        Assert.All(Win.bars, b => Assert.True(b!.childCount >= 2 && b.GetChild(1).GetComponent<Text>() != null, b.name));

        Win.Show();
        var panel = Win.transform.Find("NativeAdPanel")!.GetComponent<RectTransform>()!;
        // Switched on by hand, since the check is about the space the panel takes up and no native
        // ad is being loaded.
        panel.gameObject.SetActive(true);
        _rig.Step();
        var card = Win.transform.Find("Card")!.GetComponent<RectTransform>()!.GetCanvasRect();
        // With y pointing up, the card's lower edge must be at or above the panel's upper edge.
        Assert.True(card.y >= panel.GetCanvasRect().yMax, $"the card reaches down to {card.y}, the ad panel up to {panel.GetCanvasRect().yMax}");
    }
}
