/*
 * Runs the built scene with a banner ad up and checks, in screen coordinates, that the interface
 * and the ads keep clear of one another. Both tests start with Launch, which prepares the player
 * data, builds the scene, waits for the level to load and then fills the ads, so the layout is
 * measured with a banner present. Vertical positions grow upwards, so a control is clear of the
 * banner when its bottom edge is at or above the banner's top.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Ads;

namespace Kubrino.Tests.Screens;

/// <summary>At the shipped window size nothing a player must read or press is covered, with the ads the game shows.</summary>
public sealed class LayoutClearanceTests : IDisposable
{
    private readonly AdsSandbox _box = new();
    private GameScene _scene = null!;

    public void Dispose() => _box.Dispose();

    private GameHost Host => _box.Host;

    /// <summary>Level 12 (bomb and extra moves shown) with no coins and no free boosters, a banner up.</summary>
    private void Launch()
    {
        _box.LaunchAdmob();
        var player = PlayerDataService.Instance;
        player.currentLevel = 12;
        player.currentCoin = 0;
        player.curentBoosterBomb = player.curentBoosterMove = player.curentBoosterTime = 0;
        // Marks the move-limit announcement as seen. A move-limited level waits behind that pop-up
        // when the key is missing, and the wait for loading below would run out.
        PlayerPrefs.SetInt("tut_LimitMove", 1);
        _scene = GameScene.Build();
        Host.FrameSeconds = 1f / 60f;
        Assert.True(Host.StepUntil(() => _scene.Manager.IsDoneLoadLevel, 600));
        _box.Fill();
        _box.At(12);
        Host.Step(2);
        Assert.Single(AdScreen.Banners);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: spans 0
    /// to 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_booster_tags_and_every_bottom_control_stay_above_the_banner()
    {
        Launch();
        _scene.Ui.hud.RefreshBoosterStatus();
        Host.Step();
        var bar = _scene.Ui.hud.transform.Find("BottomBar")!;
        var videoTags = bar.GetComponentsInChildren<RectTransform>().Where(r => r.name == "VideoMarker").ToList();
        Assert.Equal(2, videoTags.Count); // bomb and extra moves, bought with a video
        // Takes the higher of the ad's top edge and the top of the backing behind it, so a control
        // has to clear both. With tops at 90 and 100, a control starting at 100 passes and one at
        // 99 fails.
        float bannerTop = MathF.Max(AdScreen.Banners[0].ScreenRect.yMax, _scene.Ui.bannerBacking!.bannerUiBackground!.GetScreenRect().yMax);
        foreach (var graphic in bar.GetComponentsInChildren<Graphic>())
        {
            var r = graphic.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.y >= bannerTop, $"{graphic.transform.parent?.name}/{graphic.name} reaches down to {r.y}, into the banner (top {bannerTop})");
        }
    }

    [Fact]
    public void The_win_card_pops_in_opaque_over_the_win_effect_with_the_native_panel_clear_of_it_and_of_the_banner()
    {
        Launch();
        var win = _scene.Ui.manager.winPopup!;
        _scene.Ui.manager.Win();
        Host.Step();

        // From its first frame the card hides what is behind it; only the backdrop fades in.
        Assert.Equal(1f, win.canvasGroup!.alpha);
        // Checked one frame after the win, while the fade is still on its way; a longer wait
        // before this line would let the backdrop reach its final alpha and fail the test.
        Assert.True(win.backdrop!.alpha < win.backdropAlpha);
        Host.StepSeconds(0.6f);
        Assert.Equal(win.backdropAlpha, win.backdrop.alpha, 3);
        Assert.Equal(1f, win.card!.transform.localScale.X, 3);

        var card = win.card.GetScreenRect();
        var panel = _scene.Ui.nativeAds!.adNatovePannel!.GetComponent<RectTransform>()!.GetScreenRect();
        var banner = AdScreen.Banners[0].ScreenRect;
        Assert.False(Overlap(card, panel), $"the native panel {panel} covers the win card {card}");
        Assert.False(Overlap(banner, panel), $"the native panel {panel} runs under the banner {banner}");
        Assert.True(panel.y >= 0f && panel.xMax <= Screen.width && panel.x >= 0f);
    }
}
