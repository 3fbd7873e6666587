/*
 * Checks which refusal an interstitial request gets, by building gate records and comparing the
 * text of FirstRefusal, where null means the ad may show. Open is a record that passes every
 * check, and the other cases are copies of it. ShutFrom numbers the gates 1 to 9 and closes all
 * from a given number on, which proves their order. Edges changes one or two values at a time,
 * which proves the limits.
 */
using Kubrino.Game;

namespace Kubrino.Tests.Services.Ads;

/// <summary>The interstitial gates as a table: the first gate that refuses names itself.</summary>
public sealed class InterstitialGateTests
{
    // Every gate open: the remote values of the manager's tests (gap 30, start level 3), one network, an ad ready.
    private static readonly InterstitialGate Open = new(
        NoAds: false, FetchStatus: ConfigFetchStatus.Fetched,
        BannerOpened: false, OpenAdsOrInterstitialOpened: false, VideoOpened: false, AppLeaving: false,
        ApplyLevelGate: true, Level: 10, StartLevel: 3, Gap: 30, PlainGap: 30, Elapsed: 100f,
        AnyReady: true, Sources: 1);

    // Everything shut: each row opens the gates before the one it names, so that gate must refuse first.
    private static InterstitialGate ShutFrom(int gate) => Open with
    {
        NoAds = gate <= 1,
        FetchStatus = gate <= 2 ? ConfigFetchStatus.Fetching : ConfigFetchStatus.Fetched,
        BannerOpened = gate <= 3,
        OpenAdsOrInterstitialOpened = gate <= 4,
        VideoOpened = gate <= 5,
        AppLeaving = gate <= 6,
        Level = gate <= 7 ? 1 : 10,
        Elapsed = gate <= 8 ? 5f : 100f,
        AnyReady = gate > 9,
    };

    /// <summary>
    /// Gate 4, for example, gets no NoAds, a finished fetch and no banner, while 4 to 9 stay shut,
    /// so the line must name OpenAdsOrInterstitialOpened. Number 10 lies past the last gate, so
    /// nothing is shut and the result is null. A new gate needs its place in ShutFrom and a row
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1, "Couldn't start inters Ads : NoAds=true")]
    [InlineData(2, "Couldn't start inters Ads : RemoteConfig not FetchedFetching")]
    [InlineData(3, "Couldn't start inters Ads :'BannerOpened:True")]
    [InlineData(4, "Couldn't start inters Ads :'OpenAdsOrInterstitialOpened:True")]
    [InlineData(5, "Couldn't start inters Ads :'VideoOpened:True")]
    [InlineData(6, "Couldn't start inters Ads :'AppLeaving:True")]
    [InlineData(7, "Couldn't start inters Ads : Level condition not valid level=1 < 3(condition)")]
    [InlineData(8, "Couldn't start inters Ads : Time gap invalid 5 < interstitial_time_gap=30)")]
    [InlineData(9, "Couldn't start inters Ads : No ads ready, total source =1")]
    [InlineData(10, null)]
    public void The_first_shut_gate_refuses_even_when_every_later_one_is_shut_too(int gate, string? refusal)
    {
        Assert.Equal(refusal, ShutFrom(gate).FirstRefusal());
    }

    /// <summary>
    /// The gap test refuses only when Elapsed is below Gap, while its line prints PlainGap. With
    /// Gap 60 and Elapsed 45 the request is refused and the text says 30; with Gap 20 and Elapsed
    /// 20 it passes, although 20 is below the plain gap.
    /// </summary>
    public static TheoryData<string, InterstitialGate, string?> Edges => new()
    {
        { "a failed fetch still lets ads through", Open with { FetchStatus = ConfigFetchStatus.FetchedFail }, null },
        { "a fetch not started waits", Open with { FetchStatus = ConfigFetchStatus.NotStarted }, "Couldn't start inters Ads : RemoteConfig not FetchedNotStarted" },
        { "the start level itself passes", Open with { Level = 3 }, null },
        { "one below the start level", Open with { Level = 2 }, "Couldn't start inters Ads : Level condition not valid level=2 < 3(condition)" },
        { "the level gate can be waived", Open with { Level = 1, ApplyLevelGate = false }, null },
        { "a gap exactly over passes", Open with { Elapsed = 30f }, null },
        { "just short of the gap", Open with { Elapsed = 29.5f }, "Couldn't start inters Ads : Time gap invalid 29.5 < interstitial_time_gap=30)" },
        { "the level's own gap decides, the line names the plain one", Open with { Gap = 60, Elapsed = 45f }, "Couldn't start inters Ads : Time gap invalid 45 < interstitial_time_gap=30)" },
        { "a shorter level gap lets an early ad through", Open with { Gap = 20, Elapsed = 20f }, null },
        { "no networks at all", Open with { AnyReady = false, Sources = 0 }, "Couldn't start inters Ads : No ads ready, total source =0" },
        { "never shown before: the clock starts far back", Open with { Elapsed = 999f + 0.5f }, null },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Gate_edges(string because, InterstitialGate gate, string? refusal)
    {
        // A plain equality check would not show the row's label, so the message is built by hand,
        // with "a show" in place of null.
        Assert.True(refusal == gate.FirstRefusal(), $"{because}: expected {refusal ?? "a show"}, got {gate.FirstRefusal() ?? "a show"}");
    }
}
