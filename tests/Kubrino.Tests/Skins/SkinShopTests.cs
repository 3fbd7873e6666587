/*
 * Exercises the shop from button press to its effects on coins, ownership, the board, the
 * analytics journal and the log. A test builds its own ScreensRig, usually adjusts the player in
 * the constructor callback, enters through Open, and then finds tiles by entry id with Tile and
 * buttons by name with Named. Tile sees only the tab on display, so a tab must be pressed before
 * its entries are looked up, while Prizes reads the collection and works for any tab. Animations
 * and delayed payments advance only when the rig is stepped. The player, the journal and the build
 * switches are reached through statics, so they are read after the rig exists, and a changed
 * switch is put back.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Screens;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Skins;

/// <summary>
/// The skin shop in the whole game scene over the shipped skin asset, driven by taps on its
/// buttons and tiles: buying, choosing, the random draw and its lock-out, coins for a video.
/// </summary>
public sealed class SkinShopTests
{
    /// <summary>
    /// Presses the HUD button as a player would and returns once the shop can take presses. Tests
    /// that alter the collection or need the unopened shop take rig.Ui.skinningScreen directly and
    /// call this later.
    /// </summary>
    private static UISkinningScreen Open(ScreensRig rig)
    {
        rig.Click(ScreensRig.ButtonOf(rig.Hud, "SkinButton"));
        rig.Step(40); // past the card's fade-in
        var shop = rig.Ui.skinningScreen!;
        Assert.True(shop.IsShown);
        return shop;
    }

    /// <summary>
    /// Tiles are shared between tabs and get their entry when a tab is shown, so a tile is
    /// identified by its current config and by being active. Single throws when the entry is not on
    /// display or appears twice.
    /// </summary>
    private static UISkinItem Tile(UISkinningScreen shop, string id) =>
        shop.unlockWithCoin.Concat(shop.unlockRandom).Single(t => t.gameObject.activeSelf && t.config?.id == id);

    private static void Tap(ScreensRig rig, UISkinItem tile) => rig.Click(tile.button!);

    private static Button Named(UISkinningScreen shop, string name) => ScreensRig.ButtonOf(shop, name);

    /// <summary>
    /// Returns ids in collection order, owned or not. Tests slice the end of this array to decide
    /// which prizes stay locked.
    /// </summary>
    private static string[] Prizes(UISkinningScreen shop, int tab) =>
        shop.Entries(tab).Where(e => e.UnlockType == UnlockType.Random).Select(e => e.id).ToArray();

    /// <summary>
    /// Checks the scene's wiring before anything is opened, so a missing reference is reported by
    /// field name here and not as a null failure in some other test.
    /// </summary>
    [Fact]
    public void The_scene_wires_the_shop_its_tiles_and_one_skin_collection_everywhere()
    {
        using var rig = new ScreensRig();
        var shop = rig.Ui.skinningScreen!;
        Assert.Empty(Unwired(shop));
        Assert.All(shop.tabState, t => Assert.NotNull(t));
        var tiles = shop.unlockWithCoin.Concat(shop.unlockRandom).ToList();
        // The config and screen fields may be empty at this point, before the shop has been
        // opened, so they are exempt.
        Assert.All(tiles, t => Assert.Empty(Unwired(t, nameof(UISkinItem.config), nameof(UISkinItem.screen))));
        // Two tiles sharing one state object would overwrite each other's look; equal counts after
        // Distinct rule that out.
        Assert.Equal(tiles.Count, tiles.Select(t => t.state).Distinct().Count());
        // As many tiles of each kind as the largest tab needs.
        int Most(UnlockType type) => Enumerable.Range(0, 3).Max(tab => shop.Entries(tab).Count(e => e.UnlockType == type));
        // Equality rejects spare tiles as well as missing ones. If the three tabs held 3, 5 and 4
        // coin entries, exactly 5 coin tiles would be expected.
        Assert.Equal((Most(UnlockType.Coin), Most(UnlockType.Random)), (shop.unlockWithCoin.Length, shop.unlockRandom.Length));

        var collection = shop.skinCollection;
        // Loader, session, block template and shop must hold the same instance. With copies, an
        // entry changed or added through one of them would be unknown to the others.
        Assert.Same(collection, rig.Scene.Loader.skinCollection);
        Assert.Same(collection, rig.Session.skinCollection);
        Assert.Same(collection, rig.Scene.Loader.blockTemplate!.GetComponent<BlockView>()!.skinCollectionSO);
        Assert.Contains(collection!.skins, s => s.id == "ruby");
    }

    /// <summary>
    /// Lists the public instance fields of reference type that are null. Value types cannot be null
    /// and strings are not scene references, so both are skipped, as are the names passed as
    /// optional. Private fields and properties are not examined.
    /// </summary>
    private static IEnumerable<string> Unwired(object component, params string[] optional) =>
        component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !optional.Contains(f.Name))
            .Where(f => f.GetValue(component) is null)
            .Select(f => f.Name);

    /// <summary>
    /// Fixes the defaults of a new profile and shows that they reach three places: the player data,
    /// the marks in the shop and the look of the board.
    /// </summary>
    [Fact]
    public void A_fresh_player_owns_and_uses_the_starter_skin_and_win_effect_and_no_trail()
    {
        using var rig = new ScreensRig();
        var shop = Open(rig);
        var p = ScreensRig.Player;
        Assert.Equal(("0", "", "win0"), (p.currentSkin, p.currentTrail, p.currentWinEff));
        // Sorted before comparing, so the order in which the starters were added does not matter.
        Assert.Equal(["0", "win0"], p.unlockedSkins.Order().ToArray());

        var starter = Tile(shop, "0");
        Assert.Equal((UISkinItem.Unlocked, true), (starter.cache_state, starter.selectedMark!.activeSelf));
        Assert.Equal(1, shop.unlockWithCoin.Concat(shop.unlockRandom).Count(t => t.gameObject.activeSelf && t.selectedMark!.activeSelf));
        // The board wears it: its mesh, one of its materials, its background.
        var skin = shop.skinCollection!.skins[0];
        Assert.All(rig.Scene.Loader.GetBlocks(), b => Assert.Contains(b.meshRender!.sharedMaterial, skin.skinMaterials));
        Assert.Equal(skin.backgroundColor, rig.Scene.Camera.backgroundColor);

        rig.Click(Named(shop, "TabTrails"));
        Assert.Equal(GameTexts.TrailTab, shop.txtLevel!.text);
        // With no trail in use, this tab is the one where no tile may be marked, including marks
        // left over from the tab shown before.
        Assert.DoesNotContain(shop.unlockWithCoin.Concat(shop.unlockRandom), t => t.gameObject.activeSelf && t.selectedMark!.activeSelf);
        rig.Click(Named(shop, "TabWins"));
        Assert.Equal(GameTexts.WinEffectTab, shop.txtLevel!.text);
        Assert.True(Tile(shop, "win0").selectedMark!.activeSelf);
    }

    /// <summary>
    /// The price is 400 and so is the balance, which pins the boundary: a purchase needs at least
    /// the price, not more. The next test takes the other side with 399.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_the_skin_owned_in_use_and_logged()
    {
        using var rig = new ScreensRig(ads: true, player: p => p.currentCoin = 400);
        var shop = Open(rig);
        var ocean = Tile(shop, "ocean");
        Assert.Equal((UISkinItem.ForSale, "400"), (ocean.cache_state, ocean.coinRequire!.text));

        Tap(rig, ocean);

        var p = ScreensRig.Player;
        Assert.Equal(0, p.currentCoin);
        Assert.True(p.UnlockedLSkin("ocean"));
        Assert.Equal("ocean", p.currentSkin);
        Assert.True(rig.Logged("set ocean"));
        // Looked up again, because the refresh after a purchase may have given the entry to a
        // different tile object.
        ocean = Tile(shop, "ocean");
        Assert.Equal((UISkinItem.Unlocked, true), (ocean.cache_state, ocean.selectedMark!.activeSelf));
        Assert.False(Tile(shop, "0").selectedMark!.activeSelf);
        // Assert.Single also guards against the purchase being logged twice.
        var spend = Journal.Describe(Assert.Single(Journal.Firebase("spend_virtual_currency")));
        Assert.Contains("value:double=400|placement:string=shop|item_type:string=skin|item_id:string=item_ocean", spend);
    }

    [Fact]
    public void Too_few_coins_change_nothing_but_show_the_notification()
    {
        using var rig = new ScreensRig(ads: true, player: p => p.currentCoin = 399);
        var shop = Open(rig);
        // Copied to an array, so that a later change to the player's own collection could not
        // change the expected value too.
        var owned = ScreensRig.Player.unlockedSkins.ToArray();

        Tap(rig, Tile(shop, "ocean"));

        var p = ScreensRig.Player;
        Assert.Equal(399, p.currentCoin);
        Assert.Equal(owned, p.unlockedSkins);
        Assert.Equal("0", p.currentSkin);
        Assert.Equal(GameTexts.NeedMoreCoins, rig.Ui.notiText!.text);
        Assert.True(rig.Ui.noVideoNoti!.gameObject.activeSelf);
        Assert.Empty(Journal.Firebase("spend_virtual_currency"));

        // The random purchase refuses the same way.
        rig.StepSeconds(4f);
        // One coin below the draw's price, set directly on the player while the shop stays open.
        // The lock must not be taken for a refused draw, or the shop would stay closed to presses.
        p.currentCoin = shop.skinCollection!.RandomBuyPricing - 1;
        rig.Click(Named(shop, "BuyRandom"));
        Assert.False(shop.animating);
        Assert.True(rig.Ui.noVideoNoti!.gameObject.activeSelf);
    }

    /// <summary>
    /// Follows the draw step by step with two candidates left. The balance goes from 700 to 200,
    /// and only once the last step is over.
    /// </summary>
    [Fact]
    public void The_random_draw_rolls_among_the_locked_prizes_only_and_charges_after_the_eighth_step()
    {
        using var rig = new ScreensRig(ads: true, player: p => p.currentCoin = 700);
        // Seeded after the rig is built, so random numbers used during setup do not shift the
        // draw. The assertions accept either of the two candidates as winner.
        GameRandom.InitState(5);
        var shop = Open(rig);
        var prizes = Prizes(shop, 0);
        Assert.True(prizes.Length >= 3, "the shipped set needs three prizes for this test");
        // Own all prizes but two, and the coin skin "candy": neither may take part.
        var locked = prizes[^2..];
        foreach (var id in prizes[..^2]) ScreensRig.Player.UnlockSkin(id);
        ScreensRig.Player.UnlockSkin("candy");
        // Ownership was changed directly on the player while the shop was open. Leaving the tab
        // and returning makes it show the new state before the draw starts.
        rig.Click(Named(shop, "TabTrails"));
        rig.Click(Named(shop, "TabSkins"));
        var p = ScreensRig.Player;

        rig.Click(Named(shop, "BuyRandom"));
        Assert.True(shop.animating);
        var seen = new HashSet<string>();
        // The first mark is set by the press itself, so each pass checks before it steps. Exactly
        // one tile may be marked at a time, and it must be one of the locked prizes.
        for (int step = 0; step < UISkinningScreen.RandomSteps; step++)
        {
            var marked = shop.unlockRandom.Where(t => t.gameObject.activeSelf && t.selectedMark!.activeSelf).ToList();
            Assert.Single(marked);
            Assert.Contains(marked[0].config!.id, locked);
            seen.Add(marked[0].config!.id);
            Assert.Equal(700, p.currentCoin);
            rig.StepSeconds(UISkinningScreen.RandomStepSeconds);
        }
        rig.Step(2);

        // Charged, won and put to use as the reveal starts; the shop is locked until it settles.
        Assert.True(shop.prizeReveal!.IsOpen);
        Assert.True(shop.animating);
        Assert.Equal(200, p.currentCoin);
        // Single returns the matching id, which both proves that only one of the two was won and
        // names the winner for the checks below.
        var won = Assert.Single(locked, id => p.UnlockedLSkin(id));
        Assert.Equal(won, p.currentSkin);
        rig.StepSeconds(PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds);
        Assert.False(shop.animating);
        Assert.True(Tile(shop, won).selectedMark!.activeSelf);
        // The purchase is logged under the fixed id item_random, unlike a coin purchase, which
        // carries the entry's own id.
        Assert.Contains("item_id:string=item_random", Journal.Describe(Assert.Single(Journal.Firebase("spend_virtual_currency"))));
    }

    /// <summary>
    /// With a single candidate the draw has to pick it repeatedly and still run its full eight
    /// steps. The balance of 500 equals the price, so it also covers paying with the last coin.
    /// </summary>
    [Fact]
    public void With_one_prize_left_every_step_picks_it_and_it_is_won_then_the_button_goes()
    {
        using var rig = new ScreensRig(player: p => p.currentCoin = 500);
        var shop = Open(rig);
        var prizes = Prizes(shop, 0);
        foreach (var id in prizes[..^1]) ScreensRig.Player.UnlockSkin(id);
        rig.Click(Named(shop, "TabWins"));
        rig.Click(Named(shop, "TabSkins"));
        Assert.True(shop.btnBuyRandom!.activeSelf);
        var sounds = new List<SoundFx>();
        // The event is static and outlives the rig, so the handler is removed after the reveal.
        // Removal works although sounds.Add creates a new delegate there: delegates with the same
        // target and method compare equal.
        AudioManager.sfxRequested += sounds.Add;

        rig.Click(Named(shop, "BuyRandom"));
        for (int step = 0; step < UISkinningScreen.RandomSteps; step++)
        {
            Assert.True(Tile(shop, prizes[^1]).selectedMark!.activeSelf);
            rig.StepSeconds(UISkinningScreen.RandomStepSeconds);
        }
        rig.StepSeconds(PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds);
        AudioManager.sfxRequested -= sounds.Add;

        // A tick for each of the eight steps, the win sound at the end.
        Assert.Equal(Enumerable.Repeat(SoundFx.cubeclick, 8).Append(SoundFx.win), sounds.Where(s => s != SoundFx.button_click));

        Assert.True(ScreensRig.Player.UnlockedLSkin(prizes[^1]));
        Assert.Equal(prizes[^1], ScreensRig.Player.currentSkin);
        Assert.Equal(0, ScreensRig.Player.currentCoin);
        // Every prize of the tab is owned: nothing left to draw.
        Assert.False(shop.btnBuyRandom.activeSelf);
        rig.Click(Named(shop, "TabTrails"));
        // The button depends on the tab shown: skins have nothing left to draw, while trails still
        // hold locked prizes.
        Assert.True(shop.btnBuyRandom.activeSelf);
    }

    /// <summary>
    /// The player can afford a second draw and owns "ocean", so these presses would have an effect
    /// if they got through. Unchanged state therefore shows the lock at work.
    /// </summary>
    [Fact]
    public void While_the_draw_runs_tabs_back_and_buying_are_ignored()
    {
        using var rig = new ScreensRig(player: p =>
        {
            p.currentCoin = 2000;
            p.UnlockSkin("ocean");
        });
        var shop = Open(rig);
        rig.Click(Named(shop, "BuyRandom"));
        Assert.True(shop.animating);

        rig.Click(Named(shop, "TabTrails"));
        Tap(rig, Tile(shop, "candy"));
        Tap(rig, Tile(shop, "ocean"));
        Assert.Equal("0", ScreensRig.Player.currentSkin);
        rig.Click(Named(shop, "BuyRandom"));
        rig.Click(Named(shop, "BackButton"));

        Assert.Equal((0, GameTexts.SkinTab), (shop.currentTab, shop.txtLevel!.text));
        Assert.True(shop.IsShown);
        Assert.False(ScreensRig.Player.UnlockedLSkin("candy"));
        // Still the full 2000, because the running draw is charged only when it ends.
        Assert.Equal(2000, ScreensRig.Player.currentCoin);

        // Covers the whole lock: the eight steps, the card's hold and its closing, with 0.1 s to
        // spare for frame rounding.
        rig.StepSeconds(UISkinningScreen.RandomSteps * UISkinningScreen.RandomStepSeconds + PrizeReveal.HoldSeconds + PopupAnim.CloseSeconds + 0.1f);
        Assert.False(shop.animating);
        // One draw, in the tab where it started.
        Assert.Equal(2000 - shop.skinCollection!.RandomBuyPricing, ScreensRig.Player.currentCoin);
        Assert.Single(Prizes(shop, 0), id => ScreensRig.Player.UnlockedLSkin(id));
        Assert.DoesNotContain(Prizes(shop, 1), id => ScreensRig.Player.UnlockedLSkin(id));
        rig.Click(Named(shop, "BackButton"));
        Assert.False(shop.IsShown);
    }

    /// <summary>
    /// No frame is stepped between the tap and the checks, so the new look must be applied by the
    /// choice itself and not by a later level load.
    /// </summary>
    [Fact]
    public void Choosing_an_owned_skin_mid_level_reskins_every_cube_and_the_background_in_that_frame()
    {
        using var rig = new ScreensRig(player: p =>
        {
            p.currentLevel = 6;
            p.UnlockSkin("ocean");
        });
        var shop = Open(rig);
        var ocean = shop.skinCollection!.skins.Single(s => s.id == "ocean");
        var blocks = rig.Scene.Loader.GetBlocks();
        // Assert.All passes on an empty list, so the checks below mean something only if there are
        // cubes.
        Assert.NotEmpty(blocks);

        Tap(rig, Tile(shop, "ocean"));

        // Level 6 takes the second of the four materials, every cube the same.
        Assert.All(blocks, b => Assert.Same(ocean.skinMaterials[1], b.meshRender!.sharedMaterial));
        Assert.All(blocks, b => Assert.Same(ocean.skinMesh, b.meshRender!.mesh));
        Assert.Equal(ocean.backgroundColor, rig.Scene.Camera.backgroundColor);
        Assert.Same(BlockShapes.RoundedCube, ocean.skinMesh);
    }

    /// <summary>
    /// Complements the previous test: with isRandomMat set, the material is picked per cube and not
    /// once for the level.
    /// </summary>
    [Fact]
    public void A_random_material_skin_gives_each_cube_one_of_its_materials()
    {
        using var rig = new ScreensRig(player: p => p.currentLevel = 20);
        var candy = rig.Scene.Loader.skinCollection!.skins.Single(s => s.id == "candy");
        Assert.True(candy.isRandomMat);
        // Assigning the property is enough to dress the board; the shop is not opened here.
        ScreensRig.Player.currentSkin = "candy";
        var used = rig.Scene.Loader.GetBlocks().Select(b => b.meshRender!.sharedMaterial).Distinct().ToList();
        Assert.All(used, m => Assert.Contains(m, candy.skinMaterials));
        // A single shared material would give a count of 1, so two different ones are the least
        // that shows a choice per cube.
        Assert.True(used.Count >= 2, $"only {used.Count} material on {rig.Scene.Loader.GetBlocks().Count} cubes");
    }

    /// <summary>
    /// Separates what is shown from what is stored: the board uses the first skin, while the
    /// profile keeps the unknown id until the player chooses another.
    /// </summary>
    [Fact]
    public void A_stored_skin_that_no_longer_exists_falls_back_to_the_first_and_the_shop_still_opens()
    {
        using var rig = new ScreensRig(player: p => p.currentSkin = "removed_skin");
        Assert.True(rig.Logged("cannot find skin: removed_skin"));
        var first = rig.Scene.Loader.skinCollection!.skins[0];
        Assert.Equal(first.backgroundColor, rig.Scene.Camera.backgroundColor);
        Assert.All(rig.Scene.Loader.GetBlocks(), b => Assert.Same(first.skinMesh, b.meshRender!.mesh));

        var shop = Open(rig);
        // Marks follow the stored id and not the fallback, so the first skin is worn by the cubes
        // yet its tile is unmarked.
        Assert.DoesNotContain(shop.unlockWithCoin.Concat(shop.unlockRandom), t => t.gameObject.activeSelf && t.selectedMark!.activeSelf);
        // The profile is kept as stored and reads back.
        Assert.Contains("\"_currentSkin\":\"removed_skin\"", PlayerPrefs.GetString(PlayerDataService.KEY));
        // A choice in the shop is what replaces the stale id.
        Tap(rig, Tile(shop, "0"));
        Assert.Equal("0", ScreensRig.Player.currentSkin);
    }

    /// <summary>
    /// Follows two choices from the shop into play. Both entries are unlocked beforehand, so the
    /// taps choose them and buy nothing.
    /// </summary>
    [Fact]
    public void A_chosen_trail_follows_a_flying_cube_and_a_chosen_win_effect_plays_after_the_win()
    {
        using var rig = new ScreensRig(player: p =>
        {
            p.UnlockSkin("trail_flame");
            p.UnlockSkin("win_fireworks");
        });
        var shop = Open(rig);
        rig.Click(Named(shop, "TabTrails"));
        Tap(rig, Tile(shop, "trail_flame"));
        rig.Click(Named(shop, "TabWins"));
        Tap(rig, Tile(shop, "win_fireworks"));
        Assert.Equal(("trail_flame", "win_fireworks"), (ScreensRig.Player.currentTrail, ScreensRig.Player.currentWinEff));
        rig.Click(Named(shop, "BackButton"));
        rig.Step(20);

        // The cube must be free to move and also be the first thing hit at its own centre;
        // otherwise the tap would land on a cube in front of it.
        var free = rig.Scene.Loader.GetBlocks().First(b => b.CheckMoveable() && Hits(rig, b));
        rig.Host.Tap(Screen(rig, free));
        rig.Step(3);
        var trail = free.trail;
        Assert.NotNull(trail);
        Assert.StartsWith("Trail_trail_flame", trail!.name);
        var fx = trail.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(fx.isEmitting && fx.particleCount > 0);

        // Starts the win animation directly with no delay, so the level does not have to be
        // solved. The effect's root object is named "Win_" followed by the entry's id, hence the
        // doubled prefix below.
        rig.Session.StartCoroutine(rig.Session.DoAnimWin(0f));
        rig.Step(3);
        var win = ParticleSystem.All.Where(ps => ps.isActiveAndEnabled && ps.transform.root.name.StartsWith("Win_win_fireworks", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(win);
        Assert.All(win, ps => Assert.True(ps.isPlaying));
    }

    /// <summary>
    /// Projects the cube's centre and drops the depth, leaving the two coordinates that a tap or a
    /// screen ray takes.
    /// </summary>
    private static Vector2 Screen(ScreensRig rig, BlockView b)
    {
        var p = rig.Scene.Camera.WorldToScreenPoint(b.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The collider may sit on a child of the cube, so the owner is looked up through its parents.
    /// When the ray hits nothing, &amp;&amp; stops before hit is read.
    /// </summary>
    private static bool Hits(ScreensRig rig, BlockView b) =>
        Physics.Raycast(rig.Scene.Camera.ScreenPointToRay(Screen(rig, b)), out var hit, 1000f)
        && hit.collider!.GetComponentInParent<BlockView>() == b;

    /// <summary>
    /// The two entries are added before the shop opens, so the first display already has to cope
    /// with the missing picture. Unlocking "trail_new" beforehand works although the collection
    /// does not hold it yet.
    /// </summary>
    [Fact]
    public void An_entry_without_a_picture_shows_a_tinted_stand_in_and_warns_once()
    {
        using var rig = new ScreensRig(player: p => p.UnlockSkin("trail_new"));
        var shop = rig.Ui.skinningScreen!;
        shop.skinCollection!.trails.Add(new TrailSkin { id = "trail_new", coin = 100, effectTemplate = shop.skinCollection.trails[0].effectTemplate });
        // The viewId makes this entry use the other one's picture, so two tiles ask for the same
        // missing file.
        shop.skinCollection.trails.Add(new TrailSkin { id = "trail_newer", viewId = "trail_new", coin = 100 });
        Open(rig);
        // The trails tab is shown twice with two such entries, which gives four occasions to warn;
        // the log must hold exactly one.
        rig.Click(Named(shop, "TabTrails"));
        rig.Click(Named(shop, "TabSkins"));
        rig.Click(Named(shop, "TabTrails"));

        foreach (var id in new[] { "trail_new", "trail_newer" })
        {
            var tile = Tile(shop, id);
            Assert.Same(SkinPictures.Placeholder, tile.view!.sprite);
            Assert.Equal(tile.missingPictureColor, tile.view.color);
        }
        Assert.Equal(1, rig.Log.Count(l => l.Contains("no picture \"Skins/trail_new\"", StringComparison.Ordinal)));
        // The ones with pictures are drawn untinted.
        Assert.Equal(Color.white, Tile(shop, "trail_sparks").view!.color);
        Assert.NotSame(SkinPictures.Placeholder, Tile(shop, "trail_sparks").view!.sprite);
    }

    /// <summary>
    /// Both routes end at 10 + 300 = 310. With reward videos disabled the coins come at once and no
    /// earning is logged; otherwise they wait for the reward and are logged under the shop's
    /// placement.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_for_a_video_pay_300_at_once_without_videos_or_after_the_reward(bool rewardAds)
    {
        using var rig = new ScreensRig(ads: true, player: p =>
        {
            p.currentCoin = 10;
            p.enableRewardAds = rewardAds;
        });
        var shop = Open(rig);
        rig.Click(Named(shop, "CoinVideo"));
        if (rewardAds)
        {
            // Pressing the button only requests the video; nothing is paid until the reward
            // arrives.
            Assert.Equal(10, ScreensRig.Player.currentCoin);
            Assert.Contains("video", rig.Fake!.Calls);
            Assert.Equal(UISkinningScreen.CoinVideoPlacement, KavexAnalyticTracker.RewardedLogName);
            rig.Fake.Reward();
            rig.Step(2);
        }
        Assert.Equal(310, ScreensRig.Player.currentCoin);
        var earned = Journal.Firebase("earn_virtual_currency");
        if (rewardAds) Assert.Contains("value:double=300|placement:string=reward_shop", Journal.Describe(Assert.Single(earned)));
        else Assert.Empty(earned);

        // The counter counts up from the 10 it showed over 0.7 s, and keeps going with the shop closed.
        rig.Step(6);
        // The text lags behind the balance. A few frames in, it must lie strictly between 10 and
        // 310, while lastCoin already holds the final amount.
        int shown = int.Parse(shop.txtCoin!.text);
        Assert.InRange(shown, 11, 309);
        Assert.Equal(310, shop.lastCoin);
        // Some of the count has already run, so waiting its full length after closing the shop is
        // enough to finish it.
        rig.Click(Named(shop, "BackButton"));
        rig.StepSeconds(UISkinningScreen.CoinCountSeconds);
        Assert.Equal("310", shop.txtCoin.text);
    }

    /// <summary>
    /// The ad service is present but has no video to offer. Unlike the disabled case above, this
    /// pays nothing and tells the player why.
    /// </summary>
    [Fact]
    public void No_reward_video_ready_shows_the_notification()
    {
        using var rig = new ScreensRig(ads: true, player: p => p.currentCoin = 10);
        rig.Fake!.videoReady = false;
        var shop = Open(rig);
        rig.Click(Named(shop, "CoinVideo"));
        Assert.Equal(GameTexts.NoVideo, rig.Ui.notiText!.text);
        Assert.Equal(10, ScreensRig.Player.currentCoin);
    }

    /// <summary>
    /// With the switch on, entries count as owned without being in the player's list. So no tile is
    /// for sale, no prize is left to draw, and a tap chooses immediately.
    /// </summary>
    [Fact]
    public void Unlock_all_skins_makes_every_tile_owned_and_hides_the_draw()
    {
        try
        {
            // Set once the rig's engine exists: a new engine run resets the build switches.
            using var rig = new ScreensRig(player: _ => GameDefine.UNLOCK_ALL_SKINS = true);
            var shop = Open(rig);
            Assert.All(shop.unlockWithCoin.Concat(shop.unlockRandom).Where(t => t.gameObject.activeSelf), t => Assert.Equal(UISkinItem.Unlocked, t.cache_state));
            Assert.False(shop.btnBuyRandom!.activeSelf);
            Tap(rig, Tile(shop, "neon"));
            Assert.Equal("neon", ScreensRig.Player.currentSkin);
        }
        finally
        {
            // The switch is static, so it is cleared even when an assertion fails; otherwise later
            // tests would find all skins unlocked.
            GameDefine.UNLOCK_ALL_SKINS = false;
        }
    }
}
