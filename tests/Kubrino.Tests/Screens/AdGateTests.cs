/*
 * Walks the game through lost levels, wins, revives and connection outages, and checks which ads
 * were asked for by reading the call list of a fake ad provider. Each test builds its own
 * ScreensRig, handing over the remote values and the player's profile before the game starts,
 * while video readiness and the connection are changed on the running rig. The tests then press
 * the real screen buttons and step the host's clock, so results depend on how much time has been
 * stepped before a press. Assertions placed straight after a press, with no step between, also pin
 * down that the effect comes in the same call.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Screens;

/// <summary>The screen manager's interstitial gate, the revive flow and the internet watch, over the services as the game builds them.</summary>
public sealed class AdGateTests
{
    /// <summary>
    /// Level 7 is limited by moves, 36 of them, so that running out counts as a loss and a revive
    /// can be measured on moveCount.
    /// </summary>
    private static readonly LevelConfigSO Levels = ScreensRig.Config([ScreensRig.Row(7, GameMode.LimitMove, 36)]);

    /// <param name="showInterAt">Null: neither served nor given a default, so that any read of it is reported.</param>
    private static Dictionary<string, object> Remote(int? showInterAt)
    {
        // A gap of zero keeps the time since an earlier ad from deciding the outcome, which leaves
        // the profile switch and the level threshold as the deciding inputs.
        var values = new Dictionary<string, object>
        {
            ["interstitial_time_gap"] = 0,
            // Only the "any level" argument the gate passes gets past this.
            ["start_level_show_interstitial"] = 1_000_000,
        };
        // With null the key is left out altogether, since a stored value, even 0, would count as
        // found and no missing-key line would be logged.
        if (showInterAt is { } v) values["show_inter_at_level"] = v;
        return values;
    }

    /// <summary>
    /// Takes the threshold key out of each list of defaults. One left in any of them could answer
    /// the read, and the test that waits for the missing-key log line would then fail. The database
    /// is optional, hence the null check.
    /// </summary>
    private static void WithoutThresholdDefault(GameObject root)
    {
        var remote = root.GetComponentInChildren<RemoteConfigController>(includeInactive: true)!;
        remote.defaultConfigs.RemoveAll(d => d.GetKey() == UIManager.ShowInterAtLevelKey);
        remote.defaultConfigs2.RemoveAll(d => d.GetKey() == UIManager.ShowInterAtLevelKey);
        remote.defaultRemoteDatabase?.defaultConfigs.RemoveAll(d => d.GetKey() == UIManager.ShowInterAtLevelKey);
    }

    /// <summary>
    /// Built from the key constant, so the expected log text follows the key if that is renamed.
    /// </summary>
    private const string ThresholdRead = "not found remote config " + UIManager.ShowInterAtLevelKey;

    /// <summary>
    /// Matches the whole call text, so a request made with another focus value is not counted.
    /// </summary>
    private static int Interstitials(ScreensRig rig) => rig.Fake!.Calls.Count(c => c == "inters focus=False");

    /// <summary>
    /// The rows fix both the order and the edge of the gate. With the switch off, level 7 gets no
    /// ad. With it on and a threshold of 5, level 3 gets none, while level 5 gets one, so the
    /// comparison includes the threshold itself. With no threshold anywhere, level 2 still gets an
    /// ad.
    /// </summary>
    [Theory]
    [InlineData(false, 7, null, false, false)]
    [InlineData(false, 7, null, true, false)]
    [InlineData(true, 3, 5, false, false)]
    [InlineData(true, 3, 5, true, false)]
    [InlineData(true, 5, 5, false, true)]
    [InlineData(true, 7, 5, true, true)]
    [InlineData(true, 2, null, false, true)]
    public void Continue_and_retry_pass_the_gate_and_start_the_level_at_once(bool interAds, int level, int? showInterAt, bool retry, bool requested)
    {
        using var rig = new ScreensRig(ScreensRig.Config(), ads: true, remote: Remote(showInterAt), player: p =>
        {
            p.currentLevel = level;
            p.enableInterAds = interAds;
        }, services: showInterAt is null ? WithoutThresholdDefault : null);
        // The name is static and outlives a rig, so a value left by an earlier test would break
        // the rows that expect it to stay empty.
        KavexAnalyticTracker.InterstitialLogName = "";

        if (retry)
        {
            rig.Ui.Lose();
            var button = ScreensRig.ButtonOf(rig.Ui.loseScreen!, "RetryButton");
            // The two steps bracket the delay: at 2.9 s the button must be hidden, and at 3.1 s it
            // can be pressed.
            rig.StepSeconds(2.9f);
            Assert.False(ScreensRig.Shown(button), "retry waits 3 s");
            rig.StepSeconds(0.2f);
            rig.Click(button);
        }
        else
        {
            rig.Ui.Win();
            // The continue tap is taken once the win sequence has shown its hint.
            var next = ScreensRig.ButtonOf(rig.Ui.winPopup!, "ContinueButton");
            Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(next), 600), "the win screen never offered to continue");
            rig.Click(next);
        }

        // The level starts in the same call, whatever the gate decided.
        Assert.False(rig.Session.IsDoneLoadLevel);
        // A pending start delay together with an unfinished load shows that the new level is under
        // way before any step has been taken.
        Assert.NotNull(rig.Session.startLevelDelay);
        Assert.False(ScreensRig.Shown(rig.Ui.winPopup!));
        Assert.False(ScreensRig.Shown(rig.Ui.loseScreen!));
        Assert.Equal(requested ? 1 : 0, Interstitials(rig));
        Assert.Equal(requested ? UIManager.InterPlacement : "", KavexAnalyticTracker.InterstitialLogName);
        // Switched off, the gate does not even read the level threshold (a read of the missing key is reported).
        Assert.Equal(interAds && showInterAt is null, rig.Logged(ThresholdRead));
        rig.WaitReady();
        // Ui.Win and Ui.Lose only run the screens here, so the level that loads is the one set in
        // the profile, in both branches.
        Assert.Equal(level, ScreensRig.Player.currentLevel);
    }

    public enum ReviveCase { RewardAdsOff, VideoReady, NoVideo }

    /// <summary>
    /// Both paying cases run two rounds, which shows that a second loss in the same level can be
    /// revived on the same terms. The case without a video ends in its first round, because the
    /// level stays lost.
    /// </summary>
    [Theory]
    [InlineData(ReviveCase.RewardAdsOff)]
    [InlineData(ReviveCase.VideoReady)]
    [InlineData(ReviveCase.NoVideo)]
    public void Revive_pays_with_a_video_only_when_reward_ads_are_on_and_grants_only_on_the_reward(ReviveCase c)
    {
        using var rig = new ScreensRig(Levels, ads: true, remote: Remote(5), player: p =>
        {
            p.currentLevel = 7;
            p.enableRewardAds = c != ReviveCase.RewardAdsOff;
        });
        // A video is ready in the RewardAdsOff case too, so the missing "video" call there is owed
        // to the profile switch and not to an empty provider.
        rig.Fake!.videoReady = c != ReviveCase.NoVideo;
        var lose = rig.Ui.loseScreen!;

        for (int round = 1; round <= 2; round++)
        {
            // Read anew each round because the moves granted before are kept: 36 becomes 46, then
            // 56.
            int moves = rig.Session.moveCount;
            rig.Session.Lose();
            Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(lose), 120), "the lose screen did not show");
            Assert.Equal(GameTexts.OutOfMoves, lose.loseReason!.text);
            Assert.Equal(GameTexts.ReviveMoves, lose.reviveReward!.text);
            rig.StepSeconds(0.6f);
            rig.Click(ScreensRig.ButtonOf(lose, "ReviveButton"));

            if (c == ReviveCase.NoVideo)
            {
                Assert.True(rig.Ui.noVideoNoti!.gameObject.activeSelf);
                Assert.Equal(GameTexts.NoVideo, rig.Ui.notiText!.text);
                Assert.True(ScreensRig.Shown(lose));
                Assert.Equal(moves, rig.Session.moveCount);
                Assert.False(rig.Session.IsPlaying);
                Assert.DoesNotContain("video", rig.Fake.Calls);
                return;
            }
            if (c == ReviveCase.VideoReady)
            {
                // The call list grows over the whole test, so the count must equal the round
                // number: one video for each press.
                Assert.Equal(round, rig.Fake.Calls.Count(x => x == "video"));
                Assert.Equal(UIManager.RevivePlacement, KavexAnalyticTracker.RewardedLogName);
                // Nothing is granted while the video plays.
                rig.StepSeconds(1f);
                Assert.True(ScreensRig.Shown(lose));
                Assert.Equal(moves, rig.Session.moveCount);
                // Completes the video. No step follows before the checks below, so the revive must
                // be carried out inside the reward callback.
                rig.Fake.Reward();
            }
            else
            {
                Assert.DoesNotContain("video", rig.Fake.Calls);
            }

            Assert.False(ScreensRig.Shown(lose));
            Assert.True(ScreensRig.Shown(rig.Hud));
            Assert.True(rig.Session.IsPlaying);
            Assert.Equal(moves + 10, rig.Session.moveCount);
        }
    }

    [Fact]
    public void The_no_internet_screen_shows_once_per_outage_while_the_switch_asks_for_a_connection()
    {
        var remote = Remote(5);
        remote["internet_connection"] = true;
        using var rig = new ScreensRig(ScreensRig.Config(), ads: true, remote: remote);
        var screen = rig.Ui.noInternetScreen!;
        rig.StepSeconds(1.1f);
        Assert.False(ScreensRig.Shown(screen));

        // The second pass proves that coming back online arms the screen again; a flag that was
        // set once and never cleared would fail here.
        for (int outage = 0; outage < 2; outage++)
        {
            rig.Ads!.Box.Offline();
            Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(screen), 70));
            // Shown once: later checks of the same outage do not show it again (which would restart its fade).
            for (int second = 0; second < 3; second++)
            {
                rig.StepSeconds(1f);
                Assert.True(ScreensRig.Shown(screen));
                // A fade that began again would leave the alpha below 1 at one of these samples.
                Assert.Equal(1f, screen.canvasGroup!.alpha, 3);
            }
            rig.Ads.Box.Online();
            Assert.True(rig.Host.StepUntil(() => !ScreensRig.Shown(screen), 70));
        }
    }

    [Fact]
    public void With_the_switch_off_an_outage_shows_nothing()
    {
        var remote = Remote(5);
        remote["internet_connection"] = false;
        using var rig = new ScreensRig(ScreensRig.Config(), ads: true, remote: remote);
        rig.Ads!.Box.Offline();
        // Long enough for several checks of the connection, which in the test above bring the
        // screen up within 70 steps.
        rig.StepSeconds(3.5f);
        Assert.False(ScreensRig.Shown(rig.Ui.noInternetScreen!));
    }
}
