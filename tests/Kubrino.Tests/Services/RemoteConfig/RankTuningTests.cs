/*
 * Checks when fetched tuning values reach the static GameDefine fields through RankManager. Each
 * test sets what the server gives, starts the services, and touches RankManager or builds the
 * scene that uses it. Deliver then lets the answer arrive, and a further frame step lets it be
 * applied. Hold and Release place the answer before or after the RankManager.FetchWaitSeconds
 * limit.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>The rank's five tuning values follow their remote keys: defaults first, a prompt fetch after.</summary>
public sealed class RankTuningTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Read anew on each access, so the same expression shows the state before and after a fetch.
    /// The tuple order is that of the expected values in the tests.
    /// </summary>
    private static (int perRank, int startLevel, int coins, int gap, int minBlocks) Values =>
        (GameDefine.BLOCK_BREAK_SESSION, GameDefine.START_RANK_LEVEL, GameDefine.UP_RANK_COIN_REWARD,
            GameDefine.BREAK_SESSION_ADS_TIME_GAP, GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT);

    /// <summary>
    /// Each value differs from its shipped default (600, 11, 100, 60, 100), so a key that isn't
    /// applied shows up.
    /// </summary>
    private static readonly Dictionary<string, object> Served = new()
    {
        ["break_session_block_count"] = 80,
        ["break_session_start_level"] = 20,
        ["break_session_coin_reward"] = 25,
        ["break_session_ads_time_gap"] = 90,
        ["break_session_level_min_block_count"] = 150,
    };

    [Fact]
    public void The_shipped_defaults_apply_before_the_first_frame_and_a_fetch_within_five_seconds_replaces_them()
    {
        _box.Server.Serve(Served);
        _box.StartServices();
        // The result is dropped; only the effect of reading Instance matters here.
        _ = RankManager.Instance;
        _box.Host.Step();
        Assert.Equal((600, 11, 100, 60, 100), Values);

        _box.Deliver();
        _box.Host.Step();
        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        Assert.Equal((80, 20, 25, 90, 150), Values);
    }

    [Fact]
    public void A_fetch_that_completes_after_five_seconds_of_play_changes_nothing()
    {
        _box.Server.Serve(Served);
        _box.Server.Hold();
        _box.StartServices();
        _ = RankManager.Instance;
        // Goes 0.2 s past the limit while the answer is still held back.
        _box.Host.StepSeconds(RankManager.FetchWaitSeconds + 0.2f);
        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);

        _box.Server.Release();
        _box.Deliver();
        // Thirty frames give a late change the chance to show, so unchanged values mean the fetch
        // was ignored.
        _box.Host.Step(30);
        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        Assert.Equal((600, 11, 100, 60, 100), Values);
    }

    [Fact]
    public void A_fetch_that_lands_during_the_first_level_redraws_its_rank_bar_by_the_new_rules()
    {
        _box.Server.Serve(new Dictionary<string, object> { ["break_session_block_count"] = 20, ["break_session_level_min_block_count"] = 100 });
        // Out while the board flies in (well within five seconds of play), answered after.
        _box.Server.Hold();
        _box.StartServices();
        var player = games.core.PlayerDataService.Instance;
        player.currentLevel = 16; // 104 blocks in the shipped pack
        // 1208 leaves a remainder of 8 under both rules: 2 x 600 + 8 before the fetch and 60 x 20
        // + 8 after it. The bar therefore moves from 8/600 to 8/20 without a block being
        // collected.
        player.currentRankBlocks = 1200 + 8;
        var scene = Kubrino.Game.Content.GameScene.Build(null, Kubrino.Tests.Screens.ScreensRig.Config());
        Assert.True(_box.Host.StepUntil(() => scene.Manager.IsDoneLoadLevel, 900));
        var bar = RankManager.Instance!.uiPlayerRank!;
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.Equal(8f / 600f, bar.rankProgressImg!.fillAmount, 4);
        // Guards the premise: if loading took longer than the limit, the answer would be ignored.
        Assert.True(Time.unscaledTime < RankManager.FetchWaitSeconds);
        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);

        _box.Server.Release();
        _box.Deliver();
        _box.Host.Step(2);
        Assert.Equal(20, GameDefine.BLOCK_BREAK_SESSION);
        Assert.Equal(8f / 20f, bar.rankProgressImg.fillAmount, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    public void A_block_count_of_zero_or_less_falls_back_to_fifty_with_one_line_and_counting_goes_on(int served)
    {
        _box.Server.Serve(new Dictionary<string, object> { ["break_session_block_count"] = served, ["break_session_coin_reward"] = 7 });
        _box.StartServices();
        var rank = RankManager.Instance!;
        _box.Deliver();
        _box.Host.Step();

        Assert.Equal(50, GameDefine.BLOCK_BREAK_SESSION);
        // The other served key still applies, so one bad value doesn't discard the rest.
        Assert.Equal(7, GameDefine.UP_RANK_COIN_REWARD);
        Assert.Single(_box.Lines(LogLevel.Warning), l => l.StartsWith("RankManager:", StringComparison.Ordinal));

        var player = games.core.PlayerDataService.Instance;
        player.currentLevel = 30;
        // One block short of the fallback of 50, so a single CollectBlock completes the session
        // and raises the rank to 2. Level 30 and its 200 blocks meet the default minimums of 11
        // and 100.
        player.currentRankBlocks = 49;
        rank.StartLevel(false, 200);
        rank.CollectBlock();
        Assert.Equal(2, player.currentRank);
    }
}
