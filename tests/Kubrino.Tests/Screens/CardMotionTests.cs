using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>
/// Every card of the shipped scene opens with one motion (a grow with a little overshoot) and the
/// cards that close themselves close with one motion; the prize card moves on the same curve
/// between its tile and the middle. Curves are sampled frame by frame on the rig's fixed clock.
/// </summary>
public sealed class CardMotionTests
{
    private const int Frames = 30;

    /// <summary>The card's scale after each of the next frames, mapped so that its start is 0 and its rest is 1.</summary>
    private static float[] Curve(ScreensRig rig, Transform card, float from, float to)
    {
        var curve = new float[Frames];
        for (int f = 0; f < Frames; f++)
        {
            rig.Step();
            curve[f] = (card.localScale.X - from) / (to - from);
        }
        return curve;
    }

    private static void SameCurve(float[] expected, float[] actual, string what)
    {
        for (int f = 0; f < Frames; f++)
            Assert.True(MathF.Abs(expected[f] - actual[f]) < 1e-3f, $"{what} at frame {f + 1}: {actual[f]:0.0000}, every card {expected[f]:0.0000}");
    }

    private static (string name, ScreenBase screen, Transform card)[] Cards(ScreensRig rig)
    {
        var ui = rig.Ui;
        return
        [
            ("win", ui.winPopup!, ui.winPopup!.card!.transform),
            ("lose", ui.loseScreen!, ui.loseScreen!.card!.transform),
            ("break", ui.breakSessionScreen!, ui.breakSessionScreen!.card!.transform),
            ("no internet", ui.noInternetScreen!, ui.noInternetScreen!.card!.transform),
            ("privacy", ui.privacyScreen!, ui.privacyScreen!.card!.transform),
            ("level list", ui.levelSelectionScreen!, ui.levelSelectionScreen!.card!.transform),
            ("skin shop", ui.skinningScreen!, ui.skinningScreen!.card!.transform),
            ("rating", ui.ratingScreen!, ui.ratingScreen!.popupContent!.transform),
            ("settings", ui.settingScreen!, ui.settingScreen!.popupContent!.transform),
            ("limit", ui.limitLevelScreen!, ui.limitLevelScreen!.popupContent!.transform),
        ];
    }

    [Fact]
    public void Every_card_opens_with_the_same_overshoot()
    {
        using var rig = new ScreensRig();
        float[]? first = null;
        foreach (var (name, screen, card) in Cards(rig))
        {
            screen.Show();
            Assert.Equal(PopupAnim.ClosedScale, card.localScale.X, 3);
            var curve = Curve(rig, card, PopupAnim.ClosedScale, 1f);
            Assert.True(curve.Max() > 1.02f, $"the {name} card does not overshoot");
            Assert.Equal(1f, curve[^1], 3);
            if (first is null) first = curve;
            else SameCurve(first, curve, $"the {name} card");
            screen.Hide();
            rig.Step();
        }
    }

    [Fact]
    public void The_cards_that_close_themselves_close_the_same_way()
    {
        using var rig = new ScreensRig();
        var ui = rig.Ui;
        (string name, ScreenBase screen, Transform card, Action close)[] closing =
        [
            ("privacy", ui.privacyScreen!, ui.privacyScreen!.card!.transform, ui.privacyScreen.CloseClick),
            ("break", ui.breakSessionScreen!, ui.breakSessionScreen!.card!.transform, ui.breakSessionScreen.Hide),
            ("rating", ui.ratingScreen!, ui.ratingScreen!.popupContent!.transform, ui.ratingScreen.CloseClick),
            ("settings", ui.settingScreen!, ui.settingScreen!.popupContent!.transform, ui.settingScreen.BackClick),
            ("limit", ui.limitLevelScreen!, ui.limitLevelScreen!.popupContent!.transform, ui.limitLevelScreen.OKClick),
        ];
        float[]? first = null;
        foreach (var (name, screen, card, close) in closing)
        {
            screen.Show();
            rig.StepSeconds(1f);
            close();
            // Mapped from open (0) to closed (1): it pulls out a little first, then shrinks away.
            var curve = Curve(rig, card, 1f, PopupAnim.ClosedScale);
            Assert.True(curve.Min() < -0.02f, $"the {name} card does not pull before it goes");
            Assert.False(screen.IsShown, $"the {name} card is still up after its close");
            if (first is null) first = curve;
            else SameCurve(first, curve[..Frames], $"the {name} card's close");
        }
    }

    [Fact]
    public void The_prize_card_moves_on_the_curve_of_every_card_out_of_its_tile_and_back()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 600);
        var ui = rig.Ui;
        // The reference: a card opening and closing.
        var privacy = ui.privacyScreen!;
        privacy.Show();
        var open = Curve(rig, privacy.card!.transform, PopupAnim.ClosedScale, 1f);
        privacy.CloseClick();
        var shut = Curve(rig, privacy.card!.transform, 1f, PopupAnim.ClosedScale);

        rig.Click(ScreensRig.ButtonOf(rig.Hud, "SkinButton"));
        rig.Step(40);
        var shop = ui.skinningScreen!;
        var reveal = shop.prizeReveal!;
        var card = reveal.card!.transform;
        rig.Click(ScreensRig.ButtonOf(shop, "BuyRandom"));
        Assert.True(rig.Host.StepUntil(() => reveal.IsOpen, 200));
        float from = reveal.StartScale;
        Assert.InRange(from, 0.1f, 0.7f);
        SameCurve(open, Aligned(card.localScale.X, Curve(rig, card, from, 1f), from, 1f), "the prize card's opening");

        Assert.True(rig.Host.StepUntil(() => reveal.IsSettling, 200));
        SameCurve(shut, Aligned(card.localScale.X, Curve(rig, card, 1f, from), 1f, from), "the prize card's settling");
        Assert.False(reveal.IsOpen);
    }

    /// <summary>
    /// A card that comes out inside a frame may already have taken that frame's step: the curve
    /// then starts one frame early, with <paramref name="now"/> as its first value.
    /// </summary>
    private static float[] Aligned(float now, float[] curve, float from, float to)
    {
        float first = (now - from) / (to - from);
        if (MathF.Abs(first) < 1e-4f) return curve;
        return [first, .. curve[..^1]];
    }
}
