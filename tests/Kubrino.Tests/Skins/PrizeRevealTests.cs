/*
 * Plays the shop's random draw against a whole game scene and checks the card that presents the
 * prize, from its first frame to the tile's return. RollToReveal brings a rig to the moment the
 * reveal opens, with a single prize left so that the winner is known beforehand; four of the scene
 * tests start there, and the one that leaves mid-draw presses the buttons itself. Time moves only
 * when a test steps the rig, so the order of taps, steps and assertions is part of what is tested.
 * Player state is read through the static ScreensRig.Player, so a rig has to exist first. The last
 * test needs no scene and checks only how a prize's id becomes its name.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Screens;

namespace Kubrino.Tests.Skins;

/// <summary>
/// The random draw's reveal in the whole game scene: the won tile lifts into the prize card, the
/// card shows the entry turning on its board with its name and the light, it settles back into
/// the grid on a tap or by itself, and while it is out nothing else can be pressed.
/// </summary>
public sealed class PrizeRevealTests
{
    /// <summary>Opens the shop with one prize of <paramref name="tab"/> left and rolls the draw to its reveal.</summary>
    private static (UISkinningScreen shop, UISkinItem tile, SkinItemConfig prize) RollToReveal(ScreensRig rig, int tab = 0)
    {
        // Leaving one locked prize makes the outcome certain whatever the random generator gives.
        // The unlocking comes before the tab press and the purchase, so the draw starts from the
        // reduced set. The caller must hold enough coins for the draw, or the wait below fails
        // with its message.
        rig.Click(ScreensRig.ButtonOf(rig.Hud, "SkinButton"));
        rig.Step(40);
        var shop = rig.Ui.skinningScreen!;
        var prizes = shop.Entries(tab).Where(e => e.UnlockType == UnlockType.Random).ToArray();
        foreach (var e in prizes[..^1]) ScreensRig.Player.UnlockSkin(e.id);
        rig.Click(ScreensRig.ButtonOf(shop, tab switch { 1 => "TabTrails", 2 => "TabWins", _ => "TabSkins" }));
        var tile = shop.unlockRandom.Single(t => t.gameObject.activeSelf && t.config == prizes[^1]);
        rig.Click(ScreensRig.ButtonOf(shop, "BuyRandom"));
        Assert.True(rig.Host.StepUntil(() => shop.prizeReveal!.IsOpen, 200), "the reveal did not start");
        return (shop, tile, prizes[^1]);
    }

    /// <summary>
    /// Positions are compared in canvas space, so that card, tile and reveal share one coordinate
    /// system. Taps use GetScreenRect instead, because the host takes screen positions.
    /// </summary>
    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetCanvasRect().center;

    /// <summary>
    /// Runs once per tab, since each has its own heading, prizes and chosen id. The player starts
    /// with 600 coins and the draw costs 500, which is where the 100 left below comes from.
    /// </summary>
    [Theory]
    [InlineData(0, GameTexts.NewSkin)]
    [InlineData(1, GameTexts.NewTrail)]
    [InlineData(2, GameTexts.NewWinEffect)]
    public void The_won_tile_lifts_into_a_card_with_its_picture_name_and_light_then_settles_back_owned_and_chosen(int tab, string heading)
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 600);
        var (shop, tile, prize) = RollToReveal(rig, tab);
        var reveal = shop.prizeReveal!;
        var card = reveal.card!;

        // It starts where the tile is and small, and the tile has left its place.
        float tileWidth = tile.GetComponent<RectTransform>()!.rect.width;
        // Being nearer to the tile than to the middle is enough: the card may already have moved a
        // little by the frame in which the wait noticed the reveal.
        Assert.True(Vector2.Distance(Centre(card), Centre(tile)) < Vector2.Distance(Centre(card), Centre(reveal)),
            $"the card starts at {Centre(card)}, not at the tile at {Centre(tile)}");
        // The tile is scaled to zero by now, so its width comes from rect, which the scale does
        // not touch. The card is measured as it appears on the canvas.
        Assert.InRange(card.GetCanvasRect().width, tileWidth * 0.5f, tileWidth * 2f);
        Assert.Equal(Vector3.Zero, tile.transform.localScale);
        Assert.Equal((heading, PrizeReveal.NameOf(prize)), (reveal.title!.text, reveal.skinName!.text));
        Assert.Same(SkinPictures.For(prize), reveal.picture!.sprite);
        Assert.NotSame(SkinPictures.Placeholder, reveal.picture.sprite);
        Assert.True(ScreensRig.Shown(reveal.rays!) && ScreensRig.Shown(reveal.flash!));
        // Owned, paid and in use from the start: a game closed now keeps the prize.
        Assert.True(ScreensRig.Player.UnlockedLSkin(prize.id));
        // ChosenId picks the setting that belongs to the tab, so one assertion covers skin, trail
        // and win effect.
        Assert.Equal(prize.id, UISkinningScreen.ChosenId(tab));
        Assert.Equal(100, ScreensRig.Player.currentCoin);

        // It grows past its size and back, into the middle, while the board turns and the light flares.
        float biggest = 0f, narrowest = 1f, widest = 0f;
        // Extremes are gathered frame by frame because the overshoot and the narrow phase of the
        // turn are brief; a single sample at the end would miss both. The starting values are ones
        // the first frame can replace.
        for (int f = 0; f < 90; f++)
        {
            rig.Step();
            biggest = MathF.Max(biggest, card.transform.localScale.X);
            narrowest = MathF.Min(narrowest, reveal.board!.transform.localScale.X);
            widest = MathF.Max(widest, reveal.board.transform.localScale.X);
        }
        Assert.InRange(biggest, 1.02f, 1.2f);
        Assert.Equal(1f, card.transform.localScale.X, 3);
        Assert.True(Vector2.Distance(Centre(card), Centre(reveal)) < 1f, "the card is not in the middle at rest");
        // The turn shows as a change in the board's horizontal scale: it must drop below 0.85 and
        // also come close to full width within the 90 frames.
        Assert.True(narrowest < 0.85f && widest > 0.97f, $"the board does not turn: {narrowest}..{widest}");
        Assert.InRange(reveal.rays!.transform.localScale.X, 0.99f, 1.01f);
        Assert.True(reveal.IsOpen && shop.animating);

        // By itself it goes back into the grid after its time.
        Assert.True(rig.Host.StepUntil(() => !reveal.IsOpen, 120), "the card did not settle by itself");
        // OpenTime covers the hold and the closing animation together, and is still readable after
        // the card has closed. The 0.05 s either way allows for whole frames.
        Assert.InRange(reveal.OpenTime, PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds - 0.05f, PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds + 0.05f);
        Assert.False(ScreensRig.Shown(reveal));
        Assert.False(shop.animating);
        Assert.True(tile.transform.localScale.X > 0.5f, "the tile is not back in its place");
        rig.StepSeconds(0.5f);
        // The tile is still growing when the reveal reports itself closed, hence the looser check
        // before the wait and the exact one after it.
        Assert.Equal(Vector3.One, tile.transform.localScale);
        Assert.Equal((UISkinItem.Unlocked, true), (tile.cache_state, tile.selectedMark!.activeSelf));
        // Searching both tile groups proves that the mark moved: the entry used before must have
        // lost it.
        Assert.Single(shop.unlockWithCoin.Concat(shop.unlockRandom), t => t.gameObject.activeSelf && t.selectedMark!.activeSelf);
        Assert.False(shop.btnBuyRandom!.activeSelf);
    }

    /// <summary>
    /// Covers both sides of the opening guard: the same tap is ignored at first and accepted half a
    /// second later.
    /// </summary>
    [Fact]
    public void A_tap_settles_the_card_early_but_not_while_it_is_still_opening()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 600);
        var (shop, tile, _) = RollToReveal(rig);
        var reveal = shop.prizeReveal!;
        // Taken from the reveal itself and not from the moving card, so the same point serves for
        // both taps.
        var middle = reveal.GetComponent<RectTransform>()!.GetScreenRect().center;

        // A hurried tap as it opens is not taken as the player having seen it.
        rig.Host.Tap(middle);
        Assert.True(reveal.IsOpen);
        Assert.False(reveal.IsSettling);

        rig.StepSeconds(0.5f);
        rig.Host.Tap(middle);
        Assert.True(reveal.IsSettling);
        rig.StepSeconds(PopupAnim.CloseSeconds + 0.05f);
        Assert.False(reveal.IsOpen);
        // Hold time plus closing would take longer than this, so a value under one second shows
        // that the tap ended the reveal and not the timer.
        Assert.True(reveal.OpenTime < 1f, $"it settled at {reveal.OpenTime} s");
        Assert.False(shop.animating);
        Assert.True(tile.selectedMark!.activeSelf);
    }

    /// <summary>
    /// The 2000 coins leave 1500 after the draw, enough for another one at 500. Unchanged coins
    /// therefore mean the press was blocked, not refused for lack of money.
    /// </summary>
    [Fact]
    public void While_the_card_is_out_every_press_lands_on_it_and_nothing_under_it_acts()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 2000);
        var (shop, _, prize) = RollToReveal(rig);
        var reveal = shop.prizeReveal!;
        int coins = ScreensRig.Player.currentCoin;

        var candy = shop.unlockWithCoin.Single(t => t.config?.id == "candy");
        // The last entry belongs to the HUD and not to the shop. It takes part in the raycast
        // check, while the real taps below use only the five shop controls.
        Component[] under = [ScreensRig.ButtonOf(shop, "TabTrails"), ScreensRig.ButtonOf(shop, "BackButton"), ScreensRig.ButtonOf(shop, "CoinVideo"),
            ScreensRig.ButtonOf(shop, "BuyRandom"), candy, ScreensRig.ButtonOf(rig.Hud, "SkinButton")];
        foreach (var c in under)
        {
            var at = c.GetComponent<RectTransform>()!.GetScreenRect().center;
            var hit = EventSystem.Raycast(at);
            Assert.True(hit != null && hit.GetComponentInParent<Button>() == reveal.tapArea, $"a press on {c.name} reaches {hit?.name}");
        }
        // Real taps on them, and the back key, while the card opens: none acts, and none settles it.
        foreach (var c in under.Take(5)) rig.Host.Tap(c.GetComponent<RectTransform>()!.GetScreenRect().center);
        // True means the back key was consumed, yet the assertions that follow require the shop
        // and the card to stay. No seconds are stepped between these taps, so they fall inside the
        // opening guard; later ones would settle the card.
        Assert.True(rig.Ui.GetComponent<BackKey>()!.Back());
        Assert.True(reveal.IsOpen && !reveal.IsSettling, $"settling at {reveal.OpenTime} s");
        Assert.True(shop.IsShown);
        Assert.Equal(0, shop.currentTab);
        Assert.Equal(coins, ScreensRig.Player.currentCoin);
        Assert.False(ScreensRig.Player.UnlockedLSkin("candy"));
        Assert.Equal(prize.id, ScreensRig.Player.currentSkin);
        Assert.DoesNotContain(rig.Fake?.Calls ?? [], c => c == "video");
        rig.StepSeconds(PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds);
        Assert.False(reveal.IsOpen);
        Assert.Equal(coins, ScreensRig.Player.currentCoin);

        // Settled, the shop takes presses again.
        rig.Click(ScreensRig.ButtonOf(shop, "TabTrails"));
        Assert.Equal(1, shop.currentTab);
    }

    /// <summary>
    /// The prize is granted when the reveal opens, so hiding the screens half a second later must
    /// only cut the animation short, not lose the result.
    /// </summary>
    [Fact]
    public void Leaving_the_shop_mid_reveal_still_leaves_the_prize_owned_chosen_and_in_its_place()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 600);
        var (shop, tile, prize) = RollToReveal(rig);
        rig.StepSeconds(0.5f);

        rig.Ui.HideAll();

        // Checked without stepping a frame: hiding has to end the reveal and release the lock
        // immediately, as no later animation can be relied on to do it.
        Assert.False(shop.prizeReveal!.IsOpen);
        Assert.False(shop.animating);
        rig.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, tile.transform.localScale);
        Assert.Equal(prize.id, ScreensRig.Player.currentSkin);
        Assert.Equal((UISkinItem.Unlocked, true), (tile.cache_state, tile.selectedMark!.activeSelf));
    }

    /// <summary>
    /// Here the shop is left while the marks are still rolling, before the charge at the end of the
    /// draw. Coins and ownership must both stay as they were.
    /// </summary>
    [Fact]
    public void Leaving_the_shop_mid_draw_costs_nothing_and_leaves_it_unlocked_for_the_next_visit()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 600);
        rig.Click(ScreensRig.ButtonOf(rig.Hud, "SkinButton"));
        rig.Step(40);
        var shop = rig.Ui.skinningScreen!;
        rig.Click(ScreensRig.ButtonOf(shop, "BuyRandom"));
        rig.StepSeconds(0.5f);

        rig.Ui.HideAll();
        // Time runs on with the shop hidden, so a draw that had survived the hiding would finish,
        // charge 500 coins and show up below.
        rig.StepSeconds(2f);

        Assert.False(shop.animating);
        Assert.False(shop.prizeReveal!.IsOpen);
        Assert.Equal(600, ScreensRig.Player.currentCoin);
        Assert.DoesNotContain(shop.Entries(0).Where(e => e.UnlockType == UnlockType.Random), e => ScreensRig.Player.UnlockedLSkin(e.id));
        shop.Show();
        rig.Click(ScreensRig.ButtonOf(shop, "TabTrails"));
        Assert.Equal(1, shop.currentTab);
    }

    /// <summary>
    /// The two starters have fixed names. Other ids lose a leading "trail_" or "win_", and the
    /// remaining words are split at underscores and capitalised, so "deep_sea" gives "Deep Sea". A
    /// bare "trail" has no underscore after it and stays a word of its own.
    /// </summary>
    [Theory]
    [InlineData("0", GameTexts.StarterSkinName)]
    [InlineData("win0", GameTexts.StarterWinName)]
    [InlineData("neon", "Neon")]
    [InlineData("trail_stardust", "Stardust")]
    [InlineData("win_fireworks", "Fireworks")]
    [InlineData("deep_sea", "Deep Sea")]
    [InlineData("trail", "Trail")]
    public void A_prize_is_named_by_its_id(string id, string name) =>
        Assert.Equal(name, PrizeReveal.NameOf(new SkinItemConfig { id = id }));
}
