/*
 * Tests how the interface fits the window and whether its parts are connected. The scaling rule is
 * tried on a bare canvas in a GameHost, while the other tests build the whole interface through
 * ScreensRig. Both wiring tests rely on Unwired, which reads fields by reflection, and the last
 * test probes the play area with interface raycasts.
 */
using System.Numerics;
using System.Reflection;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The canvas scaling rule and what the built interface leaves to the board.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// The aspect is width divided by height, and 0.7 itself belongs to the height side: 699 / 1000
    /// = 0.699 gives 0, 700 / 1000 gives 1. The rows cross that border in both directions.
    /// </summary>
    [Theory]
    // width, height, match; then a resized window and its match
    [InlineData(540, 960, 0f, 960, 540, 1f)]
    [InlineData(699, 1000, 0f, 700, 1000, 1f)]
    [InlineData(700, 1000, 1f, 699, 1000, 0f)]
    [InlineData(1280, 1024, 1f, 720, 1280, 0f)]
    public void A_canvas_matches_the_height_from_an_aspect_of_0_7_and_the_width_below(int width, int height, float match,
        int resizedWidth, int resizedHeight, float resizedMatch)
    {
        using var host = new GameHost(width: width, height: height);
        var go = new GameObject("Canvas");
        // Kept inactive until the scaler exists and has its starting value, so SetCanvasScaler
        // first becomes active on a complete canvas.
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // Neither expected result, so a rule that never ran cannot pass.
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<SetCanvasScaler>();
        go.SetActive(true);
        host.Step();
        Assert.Equal(match, scaler.matchWidthOrHeight);

        // A resized window is judged again.
        host.SetScreenSize(resizedWidth, resizedHeight);
        // No Step call comes between, so the new match must be in place once SetScreenSize
        // returns.
        Assert.Equal(resizedMatch, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void Every_reference_of_the_screen_manager_and_the_hud_is_wired()
    {
        using var rig = new ScreensRig();
        var canvas = rig.Scene.Ui.canvas!;
        Assert.NotNull(canvas.GetComponent<SetCanvasScaler>());
        Assert.Equal(new Vector2(1080f, 1920f), canvas.GetComponent<CanvasScaler>()!.referenceResolution);
        Assert.Empty(Unwired(rig.Ui));
        // The HUD is no card.
        Assert.Empty(Unwired(rig.Hud, nameof(ScreenBase.card)));
        Assert.NotNull(rig.Scene.Ui.moveNoti);
    }

    [Fact]
    public void Every_reference_of_the_rank_bar_and_the_main_break_rating_and_settings_screens_is_wired()
    {
        using var rig = new ScreensRig();
        var rank = RankManager.Instance!;
        var settings = rig.Ui.settingScreen!;
        var panel = settings.cheatPannel!.GetComponent<UIDeveloperPanel>()!;
        object[] components = [rank, rank.uiPlayerRank!, rig.Ui.mainScreen!, rig.Ui.breakSessionScreen!, rig.Ui.ratingScreen!, settings, settings.password!, panel, panel.levelField!];
        // The main screen is no card; the rating and settings cards open through their popupContent.
        foreach (var c in components) Assert.Empty(Unwired(c, nameof(ScreenBase.card)));
        var bar = rank.uiPlayerRank!;
        Assert.True(bar.rankProgressSprs.Length > 1);
        Assert.Equal(bar.rankProgressSprs.Length, bar.rankCircleLeftSprs.Length);
        Assert.Equal(bar.rankProgressSprs.Length, bar.rankCircleRightSprs.Length);
        // Unwired sees only the array reference, so empty slots inside the arrays need their own
        // check.
        Assert.All(bar.rankProgressSprs.Concat(bar.rankCircleLeftSprs).Concat(bar.rankCircleRightSprs), Assert.NotNull);
        Assert.All(rig.Ui.ratingScreen!.starsActive, Assert.NotNull);
        Assert.Same(panel.levelField!.display, rig.Ui.levelTest);
        Assert.NotEqual("", rig.Ui.ratingScreen.storeAddress);
        Assert.NotEqual("", settings.privacyAddress);
    }

    /// <summary>
    /// Yields the names of public instance fields, inherited ones included, that hold null, so a
    /// failing Assert.Empty shows which are missing. Value types and strings are skipped, as are
    /// the names in optional; private fields and properties are not looked at. A null component
    /// throws at GetType.
    /// </summary>
    private static IEnumerable<string> Unwired(object component, params string[] optional) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !optional.Contains(f.Name))
            .Where(f => f.GetValue(component) is null)
            .Select(f => f.Name);

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(1280, 1024, 1f)]
    public void During_play_the_middle_of_the_screen_takes_no_tap_of_the_interface(int width, int height, float match)
    {
        using var rig = new ScreensRig(ScreensRig.Config([ScreensRig.Row(11, GameMode.LimitMove, 36)]), player: p => p.currentLevel = 11);
        rig.Host.SetScreenSize(width, height);
        rig.Step();
        Assert.Equal(match, rig.Scene.Ui.canvas!.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        // With the HUD hidden, the raycasts below could find nothing for the wrong reason.
        Assert.True(ScreensRig.Shown(rig.Hud));
        // Walks a grid in fractions of the screen, so one loop serves every size: at 540x960 the
        // first point is (43.2, 268.8).
        for (float fy = 0.28f; fy <= 0.76f; fy += 0.04f)
            for (float fx = 0.08f; fx <= 0.92f; fx += 0.04f)
            {
                var hit = EventSystem.Raycast(new Vector2(fx * width, fy * height));
                Assert.True(hit is null, $"{hit?.name} covers the board at ({fx:0.00}, {fy:0.00}) of a {width}x{height} screen");
            }
    }
}
