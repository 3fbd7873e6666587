/*
 * Covers the break screen and the rating prompt by clicking their buttons in the real scene and
 * stepping the rig's clock. ShowBreakSessionUI pauses play and counts a reward up; Continue is
 * accepted once the count is done, and may bring an interstitial when the break gap has passed.
 * The rating tests put their own UrlOpener.Handler in place of a real store page. That handler is
 * static, so it is set after the rig exists and cleared in a finally block.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The break-session screen after a new rank, and the rating prompt's store link.</summary>
public sealed class BreakAndRatingTests
{
    /// <summary>
    /// In seconds. It feeds both the remote config and the theory's rows, which lie 5 s to either
    /// side of it: 25 is too early, 35 is late enough.
    /// </summary>
    private const int BreakGap = 30;

    private static Dictionary<string, object> Remote() => new()
    {
        ["interstitial_time_gap"] = 0,
        ["start_level_show_interstitial"] = 1_000_000,
        ["break_session_ads_time_gap"] = BreakGap,
    };

    /// <summary>
    /// Counts the fake's recorded calls by their exact text, so a call logged with other arguments
    /// is not counted. It needs a rig built with ads: true.
    /// </summary>
    private static int Interstitials(ScreensRig rig) => rig.Fake!.Calls.Count(c => c == "inters focus=False");

    [Fact]
    public void The_break_counts_the_reward_into_the_coins_and_continue_waits_for_the_count_even_when_visible()
    {
        // The 215 coins already hold the reward: the screen starts its count at 215 - 15 = 200 and
        // runs back up to 215.
        using var rig = new ScreensRig(player: p => p.currentCoin = 215);
        var screen = rig.Ui.breakSessionScreen!;
        var button = ScreensRig.ButtonOf(screen, "ContinueButton");
        rig.Ui.ShowBreakSessionUI();
        Assert.False(rig.Session.IsPlaying);
        Assert.Equal("You reached rank 1!", screen.subText!.text);
        Assert.Equal("+15", screen.rewardCoinText!.text);
        Assert.Equal("200", screen.coinText!.text);
        Assert.False(ScreensRig.Shown(button));

        rig.StepSeconds(0.55f);
        var burst = CoinEffect.Current!;
        Assert.True(burst.IsPlaying, "the coins burst once the screen has faded in");
        Assert.Contains(burst.childs, c => c.gameObject.activeSelf);
        rig.StepSeconds(0.8f); // 1.35 s: the button is showing, the count is still running
        Assert.True(ScreensRig.Shown(button));
        // 214 is the upper bound because 215 would mean the count had finished, and the click
        // below would then no longer test an early press.
        Assert.InRange(int.Parse(screen.coinText.text), 200, 214);
        rig.Click(button);
        rig.Step();
        Assert.True(ScreensRig.Shown(screen), "continue is ignored until the count has finished");
        Assert.False(rig.Session.IsPlaying);

        // About 1.8 s have now passed since the screen opened, which is enough for the count to
        // end and for Continue to be accepted.
        rig.StepSeconds(0.45f);
        Assert.Equal("215", screen.coinText.text);
        Assert.True(screen.canContinue);
        rig.StepSeconds(0.6f);
        Assert.Equal(screen.continueButtonEndPos, button.GetComponent<RectTransform>()!.anchoredPosition);
        // The coin burst may outlast the count, so it is waited for separately, up to 120 frames,
        // before its coins are checked as switched off.
        Assert.True(rig.Host.StepUntil(() => !burst.IsPlaying, 120));
        Assert.All(burst.childs, c => Assert.False(c.gameObject.activeSelf));
        rig.Click(button);
        Assert.True(rig.Session.IsPlaying);
        rig.StepSeconds(0.6f);
        Assert.False(ScreensRig.Shown(screen));
    }

    [Fact]
    public void A_break_over_a_level_that_ended_meanwhile_leaves_the_level_ended()
    {
        using var rig = new ScreensRig(ScreensRig.Config([ScreensRig.Row(1, GameMode.LimitTime, 20)]));
        rig.Session.gameStarted = true;
        rig.Ui.ShowBreakSessionUI();
        // The win comes while the break screen is open, so Continue finds a level that has already
        // ended.
        rig.Session.TestWin();
        // Long enough for the count to finish; an earlier click on Continue would be ignored and
        // the test would prove nothing.
        rig.StepSeconds(2.1f);
        rig.Click(ScreensRig.ButtonOf(rig.Ui.breakSessionScreen!, "ContinueButton"));
        rig.StepSeconds(0.6f);

        Assert.False(rig.Session.IsPlaying, "the won level's clock must not run on");
        Assert.True(ScreensRig.Shown(rig.Ui.winPopup!));
        // 25 s is more than the level's limit of 20 s, so a clock that Continue had wrongly set
        // going would run out and bring up the lose screen.
        rig.StepSeconds(25f);
        Assert.False(ScreensRig.Shown(rig.Ui.loseScreen!));
    }

    [Theory]
    [InlineData(BreakGap - 5, true, false)]
    [InlineData(BreakGap + 5, true, true)]
    [InlineData(BreakGap + 5, false, true)] // the profile's interstitial switch does not apply here
    public void The_break_interstitial_comes_only_once_the_gap_has_passed_since_the_level_start_or_the_last_one(int seconds, bool interAds, bool shown)
    {
        using var rig = new ScreensRig(ads: true, remote: Remote(), player: p => p.enableInterAds = interAds);
        // Confirms that the remote value arrived. With another gap, 25 and 35 seconds might no
        // longer lie on its two sides.
        Assert.Equal(BreakGap, GameDefine.BREAK_SESSION_ADS_TIME_GAP);
        var rank = RankManager.Instance!;
        // Moves the start of the gap into the past instead of waiting: with 35 the gap of 30 is
        // over, with 25 it still has 5 s to go.
        rank.currSessionTime = Time.realtimeSinceStartup - seconds;
        // The name is static, so it is emptied first; otherwise one left by an earlier test could
        // pass for this one's.
        KavexAnalyticTracker.InterstitialLogName = "";

        Break(rig);
        Assert.Equal(shown ? 1 : 0, Interstitials(rig));
        Assert.Equal(shown ? "break_session" : "", KavexAnalyticTracker.InterstitialLogName);
        // Asked directly: the ads manager's own gap would hide a break gap that never restarted.
        Assert.False(rank.CanShowBreakSessionAds(), "the break gap did not start again from the break");

        // The next break straight after: the gap starts again from this one (or from the level start).
        Break(rig);
        // The total must not have grown: it stays 1 where the first break showed an interstitial
        // and 0 where it did not.
        Assert.Equal(shown ? 1 : 0, Interstitials(rig));
    }

    /// <summary>
    /// Runs one whole break: opens the screen, waits past the count so that Continue is accepted,
    /// and checks that the screen is gone, so the next call starts from a hidden one.
    /// </summary>
    private static void Break(ScreensRig rig)
    {
        var screen = rig.Ui.breakSessionScreen!;
        rig.Ui.ShowBreakSessionUI();
        rig.StepSeconds(2.1f);
        rig.Click(ScreensRig.ButtonOf(screen, "ContinueButton"));
        rig.StepSeconds(0.6f);
        Assert.False(ScreensRig.Shown(screen));
    }

    [Fact]
    public void A_store_page_that_cannot_be_opened_tells_the_player_so()
    {
        using var rig = new ScreensRig();
        // Returning false reports that the page could not be opened, which is what must bring up
        // the notice.
        UrlOpener.Handler = _ => false;
        try
        {
            rig.Ui.Rating_Click(UIManager.LastScreen.GamePlay);
            var rating = rig.Ui.ratingScreen!;
            rig.StepSeconds(0.4f);
            rig.Click(ScreensRig.ButtonOf(rating, "Star5"));
            rig.Click(ScreensRig.ButtonOf(rating, "RateButton"));
            rig.Step();
            Assert.True(rig.Ui.noVideoNoti!.gameObject.activeSelf);
            Assert.Equal(GameTexts.LinkCannotOpen, rig.Ui.notiText!.text);
        }
        finally
        {
            UrlOpener.Handler = null;
        }
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    public void Rating_records_the_rating_and_only_five_stars_open_the_store_page(int stars, bool store)
    {
        var opened = new List<string>();
        using var rig = new ScreensRig();
        // After the host starts: a new host forgets any handler.
        UrlOpener.Handler = url =>
        {
            opened.Add(url);
            return true;
        };
        try
        {
            rig.Ui.Rating_Click(UIManager.LastScreen.GamePlay);
            var rating = rig.Ui.ratingScreen!;
            rig.StepSeconds(0.4f);
            var rate = ScreensRig.ButtonOf(rating, "RateButton");
            // No star is chosen yet, so there is nothing to send; the first star click enables the
            // button.
            Assert.False(rate.interactable);
            rig.Click(ScreensRig.ButtonOf(rating, "Star" + stars));
            Assert.True(rate.interactable);
            // The stars light up from the left to the chosen one: 4 stars give true, true, true,
            // true, false.
            Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), rating.starsActive.Select(s => s!.gameObject.activeSelf));
            rig.Click(rate);

            Assert.True(PlayerDataService.Instance.alreadyRate);
            // Looks into the saved profile as well as the live one, so a rating that was set but
            // not written out would fail here.
            Assert.Contains("\"alreadyRate\":true", PlayerPrefs.GetString(PlayerDataService.KEY));
            Assert.Equal(store ? ["https://play.google.com/store/apps/details?id=com.kubrino.game"] : Array.Empty<string>(), opened);
            Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(rig.Ui.winPopup!), 180), "the win sequence follows");
        }
        finally
        {
            UrlOpener.Handler = null;
        }
    }

    [Fact]
    public void Closing_the_automatic_prompt_twice_runs_the_win_sequence_once()
    {
        using var rig = new ScreensRig();
        var wins = new List<SoundFx>();
        // The win sound serves as the counter of win sequences; other sounds are passed over.
        void OnSound(SoundFx s) { if (s == SoundFx.win) wins.Add(s); }
        AudioManager.sfxRequested += OnSound;
        rig.Ui.Rating_Click(UIManager.LastScreen.GamePlay);
        var rating = rig.Ui.ratingScreen!;
        rig.StepSeconds(0.4f);
        var close = ScreensRig.ButtonOf(rating, "CloseButton");
        rig.Click(close);
        // Three frames leave the card in the middle of its closing motion, so the second click
        // reaches a prompt that is already going away.
        rig.Step(3);
        rig.Click(close);
        // Gives a second win sequence time to start and be heard before the sounds are counted.
        rig.StepSeconds(3f);

        Assert.Single(wins);
        Assert.True(ScreensRig.Shown(rig.Ui.winPopup!));
        Assert.False(ScreensRig.Shown(rating));
    }
}
