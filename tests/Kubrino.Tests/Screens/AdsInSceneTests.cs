/*
 * Builds the shipped scene on top of a launched ad network and checks what the player sees and
 * what the analytics sinks receive. AdsSandbox owns the host and stands in for the network's
 * answers: loads stay pending until Fill is called, so each test decides when an ad arrives.
 * Launch has to run first, since it creates the scene that the tests read. AdScreen tells which
 * ads are on screen, while Journal and AnalyticsRecorder hold the revenue events that showing them
 * produced.
 */
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Ads;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Screens;

/// <summary>The banner follower and the native-ad panel as the shipped scene builds them, over the real ad network instance.</summary>
public sealed class AdsInSceneTests : IDisposable
{
    private readonly AdsSandbox _box = new();
    private GameScene _scene = null!;

    public void Dispose() => _box.Dispose();

    private GameHost Host => _box.Host;

    /// <summary>
    /// The network is launched before the scene is built, so the scene's ad components find it
    /// running; the step then gives them their first frame.
    /// </summary>
    private void Launch()
    {
        _box.LaunchAdmob();
        _scene = GameScene.Build();
        Host.Step();
    }

    /// <summary>
    /// A missing parameter turns into readable text, so a failed comparison names the gap and the
    /// filters below simply do not match.
    /// </summary>
    private static string Param(AnalyticsRecord record, string name) => record.Parameter(name)?.Value?.ToString() ?? "<none>";

    [Fact]
    public void The_hud_keeps_its_bottom_bar_clear_of_the_banner_while_it_shows_and_takes_the_space_back_after()
    {
        Launch();
        var sync = _scene.Ui.bannerBacking!;
        var tray = sync.bannerUiBackground!;
        var bar = _scene.Ui.hud.transform.Find("BottomBar")!.GetComponent<RectTransform>()!;
        // Sizes such as sizeDelta are in canvas units and GetScreenRect is in pixels; this factor
        // converts between them. With a factor of 2, a panel 100 pixels high would have a
        // sizeDelta of 50.
        var scale = _scene.Ui.canvas!.scaleFactor;
        Assert.False(tray.gameObject.activeInHierarchy); // no banner yet

        _box.Fill();
        _box.At(10); // past the kernel's announcement
        Assert.Single(AdScreen.Banners);
        Assert.True(tray.gameObject.activeInHierarchy);
        Assert.Equal((AdsManager.BannerHeight + sync.addHeight) / scale, tray.sizeDelta.Y, 3);
        float trayTop = tray.GetScreenRect().yMax;
        // The bar's rectangle does not end where its lowest content does, so the offset of that
        // edge, given in canvas units, is scaled to pixels and added.
        float barBottom = bar.GetScreenRect().y + HudLayout.BottomBarLowestEdge * scale;
        Assert.True(bar.anchoredPosition.Y > 0f);
        Assert.True(barBottom >= trayTop, $"the bottom bar ({barBottom}) reaches into the banner's panel ({trayTop})");
        // The banner itself is under the panel, and nothing of the bar's buttons is.
        var banner = AdScreen.Banners[0].ScreenRect;
        Assert.True(trayTop >= banner.yMax);
        foreach (var button in bar.GetComponentsInChildren<Button>())
            Assert.True(button.GetComponent<RectTransform>()!.GetScreenRect().y >= banner.yMax, button.name + " is under the banner");

        _box.Ads.ClearAds(); // a reset drops the banner: the panel goes, the bar comes down
        Host.Step();
        Assert.False(tray.gameObject.activeInHierarchy);
        Assert.Equal(0f, bar.anchoredPosition.Y);

        // The dropped banner has to be requested again before Fill has a load to answer, hence the
        // time stepped first.
        Host.StepSeconds(1.5f);
        _box.Fill();
        Host.Step();
        Assert.True(tray.gameObject.activeInHierarchy);
        Assert.True(bar.anchoredPosition.Y > 0f);
    }

    [Fact]
    public void The_native_panel_on_the_win_screen_reports_its_revenue_through_the_helper_and_counts_it()
    {
        Launch();
        var helper = _scene.Ui.nativeAds!;
        Assert.NotNull(helper.kavexHelper);
        Assert.NotNull(helper.adIcon);
        Assert.NotNull(helper.adChoices);
        Assert.NotNull(helper.adHeadline);
        Assert.NotNull(helper.adCallToAction);
        Assert.NotNull(helper.adAdvertiser);
        Assert.True(helper.testAds); // from the shipped ad settings
        _box.Fill();
        Host.StepSeconds(2.5f); // a second's wait for the networks, the load a second later
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Native));
        _box.Fill();
        Host.Step(2);

        Assert.True(helper.nativeAdContentReady);
        // The helper must be the very object registered for paid events, or the revenue checked at
        // the end would never reach its counter.
        Assert.Same(helper.kavexHelper, helper.adPaidHandler);
        Assert.Equal(helper.nativeAd!.Headline, helper.adHeadline!.text);
        Assert.True(helper.adNatovePannel!.activeSelf);
        // Filled, but out of sight during play: no impression yet.
        Assert.Empty(AdScreen.NativeAds);
        Host.Step(3);
        // The baseline for the count after the win: a filled panel that is out of sight must not
        // have earned anything.
        Assert.Equal(0, PlayerPrefs.GetInt(OldKavexHelper.PaidAdCountKey, 0));

        // The win screen brings the panel into view, and that alone causes the impression; nothing
        // more is loaded in between.
        _scene.Ui.manager.Win();
        Host.Step(3);
        Assert.Contains(helper.nativeAd, AdScreen.NativeAds);
        Assert.Equal(1, PlayerPrefs.GetInt(OldKavexHelper.PaidAdCountKey, 0));
        // Filtered by format, because the banner of the same scene may report revenue of its own.
        // A single native record also rules out double reporting.
        var paid = Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "native");
        Assert.Equal("googleadmob", Param(paid, "ad_platform"));
        Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue), r => Param(r, "ad_type") == "native");
        Assert.Contains("NativeAd revenue paid", _box.Lines);
    }
}
