/*
 * Feeds JSON text to SkinCollectionAsset.FromJson and checks the returned collection, the error
 * list and the log. The faulty-entry tests splice a bad entry into a small valid asset built by
 * Asset, so what goes missing can be told from what was given. Other tests cover text that yields
 * no cube skin, where a starter collection is expected, and the shipped asset, which must load
 * without errors and offer enough variety. The last test covers SkinPictures, which supplies the
 * picture for an entry. Tests that expect log lines open a GameHost first and a LogCapture second,
 * so the capture is disposed before the host.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Board;

namespace Kubrino.Tests.Skins;

/// <summary>The skin data asset: the shipped content, and the checks that name a faulty entry.</summary>
public sealed class SkinAssetTests
{
    /// <summary>
    /// A bare JSON member without outer braces, since Asset splices it into an object. Four names
    /// are defined so that the three-material case fails on its count alone, while "zz" is the name
    /// that cannot be found.
    /// </summary>
    private const string Materials = """
        "materials": {
          "a": { "color": "#FF0000" }, "b": { "color": "#00FF00" }, "c": { "color": "#0000FF" }, "d": { "color": "#FFFFFF" }
        }
        """;

    /// <summary>
    /// Puts a valid skin "0" and win effect "win0" ahead of the entries under test. The comma is
    /// written only when the argument has text, so an empty argument still leaves valid JSON.
    /// </summary>
    private static string Asset(string skins, string trails = "", string wins = "") => $$"""
        {
          {{Materials}},
          "cubeSkinCollection": [ { "skins": [
            { "id": "0", "materials": ["a"] }{{(skins.Length > 0 ? "," : "")}} {{skins}}
          ] } ],
          "trails": [ {{trails}} ],
          "wins": [ { "id": "win0", "effect": "confetti", "colors": ["#FFFFFF"] }{{(wins.Length > 0 ? "," : "")}} {{wins}} ]
        }
        """;

    /// <summary>
    /// The arguments are skin, trail, win effect and a fragment of the expected error. In the first
    /// row the skin "x" is valid and the trail loses, because ids must differ across kinds. The
    /// last row expects "cube skin 2 of set 1" because positions count from 1 and the starter skin
    /// comes first.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "x", "materials": ["a"] }""", """{ "id": "x", "effect": "sparks", "colors": ["#FFFFFF"] }""", "", "trail \"x\" uses the id of cube skin \"x\"")]
    [InlineData("""{ "id": "0", "materials": ["b"] }""", "", "", "cube skin \"0\" uses the id of cube skin \"0\"")]
    [InlineData("""{ "id": "three", "materials": ["a", "b", "c"] }""", "", "", "cube skin \"three\" has 3 materials; a skin that cycles its materials by level needs exactly 4")]
    [InlineData("""{ "id": "blob", "mesh": "blob", "materials": ["a"] }""", "", "", "cube skin \"blob\" mesh \"blob\" is unknown (known: arrow_cube, rounded_cube, gem)")]
    [InlineData("""{ "id": "odd", "materials": ["a", "zz"] }""", "", "", "cube skin \"odd\" material \"zz\" is not among the materials")]
    [InlineData("""{ "id": "bg", "materials": ["a"], "background": "blue" }""", "", "", "cube skin \"bg\" background \"blue\" is not #RRGGBB")]
    [InlineData("""{ "id": "p", "materials": ["a"], "unlock": "Gift" }""", "", "", "cube skin \"p\" unlock \"Gift\" is neither Coin nor Random")]
    [InlineData("""{ "id": "neg", "materials": ["a"], "coin": -5 }""", "", "", "cube skin \"neg\" price -5 is negative")]
    [InlineData("", """{ "id": "t", "effect": "laser", "colors": ["#FFFFFF"] }""", "", "trail \"t\" effect \"laser\" is unknown (known: sparks, smoke, stardust, bubbles, flame)")]
    [InlineData("", "", """{ "id": "w", "effect": "sparks", "colors": ["#FFFFFF"] }""", "win effect \"w\" effect \"sparks\" is unknown")]
    [InlineData("", """{ "id": "t", "effect": "smoke" }""", "", "trail \"t\" has no colors")]
    [InlineData("", "", """{ "id": "w", "effect": "fountain", "colors": ["#FFFFFF"], "offset": [1, 2] }""", "win effect \"w\" offset needs three numbers")]
    [InlineData("", "", """{ "id": "w", "effect": "fountain", "colors": ["#FFFFFF"], "mesh": "gem" }""", "win effect \"w\" gives cube-skin settings")]
    [InlineData("""{ "materials": ["a"] }""", "", "", "cube skin 2 of set 1 has no id")]
    public void A_faulty_entry_is_left_out_with_an_error_naming_it(string skin, string trail, string win, string error)
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var collection = SkinCollectionAsset.FromJson(Asset(skin, trail, win), out var errors, "test.json");

        // Exactly one error is allowed, so a rejected entry must not set off follow-up errors.
        var line = Assert.Single(errors);
        Assert.Contains(error, line);
        Assert.StartsWith("Skins (test.json): ", line);
        Assert.EndsWith("; left out", line);
        Assert.Contains(line, log.At(LogLevel.Error));
        // The good entries stay.
        Assert.Equal("0", collection.skins[0].id);
        Assert.Contains(collection.wins, w => w.id == "win0");
        // The 2 stands for the starter skin and win effect in Asset. In the first row 2 + 2 = 4
        // entries are given and 3 must remain; a row with one added entry gives 3 and keeps 2.
        int entries = collection.skins.Count + collection.trails.Count + collection.wins.Count;
        int given = 2 + new[] { skin, trail, win }.Count(s => s.Length > 0);
        Assert.Equal(given - 1, entries);
    }

    [Theory]
    [InlineData("not json at all", "is not valid skin data")]
    [InlineData("""{ "cubeSkinCollection": [] }""", "has no usable cube skin")]
    [InlineData("""{ "skinz": [] }""", "is not valid skin data")]
    public void An_unusable_asset_gives_the_starter_skins(string json, string error)
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var collection = SkinCollectionAsset.FromJson(json, out var errors);
        // Contains allows further messages beside the expected one. The text still has to yield a
        // usable collection of one skin and one win effect.
        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal("0", Assert.Single(collection.skins).id);
        Assert.Equal("win0", Assert.Single(collection.wins).id);
    }

    [Fact]
    public void The_shipped_collection_loads_cleanly_with_enough_to_buy_and_win()
    {
        using var host = new GameHost();
        var text = Resources.LoadText(SkinCollectionAsset.AssetName)!;
        var c = SkinCollectionAsset.FromJson(text, out var errors);
        // A rejected entry adds an error, so an empty list also means that nothing was left out.
        Assert.Empty(errors);

        var skins = c.skins;
        Assert.True(skins.Count >= 8, $"{skins.Count} cube skins");
        Assert.True(c.trails.Count >= 4 && c.wins.Count >= 4, $"{c.trails.Count} trails, {c.wins.Count} win effects");
        // Position matters here: the board falls back to skins[0] when the stored skin id is
        // unknown.
        Assert.Equal("0", skins[0].id);
        Assert.Equal("win0", c.wins[0].id);
        // A random skin needs two materials before cubes can differ, and a skin that cycles by
        // level needs exactly four.
        Assert.Contains(skins, s => s.isRandomMat && s.skinMaterials.Length >= 2);
        Assert.Contains(skins, s => !s.isRandomMat && s.skinMaterials.Length == 4);
        Assert.True(skins.Select(s => s.skinMesh).Where(m => m != BlockArt.ArrowCube).Distinct().Count() >= 2, "two meshes besides the plain cube");
        Assert.True(skins.Count(s => s.UnlockType == UnlockType.Random) >= 3, "prizes for the win screen's skin box");
        // Checked per tab, since a tab without locked random prizes would have nothing to draw.
        foreach (var tab in new IEnumerable<SkinItemConfig>[] { skins, c.trails, c.wins })
        {
            Assert.Contains(tab, e => e.UnlockType == UnlockType.Coin && e.coin > 0);
            Assert.Contains(tab, e => e.UnlockType == UnlockType.Random);
        }
        Assert.All(c.trails, t => Assert.NotNull(t.effectTemplate!.GetComponentInChildren<ParticleSystem>(true)));
        Assert.All(c.wins, w => Assert.NotEmpty(w.effectTemplate!.GetComponentsInChildren<ParticleSystem>(true)));

        // Every entry has its picture, found by the name the shop loads.
        foreach (var e in skins.Concat<SkinItemConfig>(c.trails).Concat(c.wins))
        {
            // The lookup goes by view id, which can differ from the entry id reported on failure.
            var picture = Resources.Load<Kubrino.Platform.UI.Sprite>(SkinPictures.Folder + e.GetViewId());
            Assert.True(picture is not null, $"no picture for {e.id}");
        }
    }

    [Fact]
    public void A_missing_picture_draws_the_placeholder_and_warns_once()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var entry = new SkinItemConfig { id = "new_skin", viewId = "not_drawn_yet" };
        // The second call must return the placeholder again without logging another warning.
        Assert.Same(SkinPictures.Placeholder, SkinPictures.For(entry));
        Assert.Same(SkinPictures.Placeholder, SkinPictures.For(entry));
        Assert.Single(log.At(LogLevel.Warning), l => l.Contains("Skins/not_drawn_yet", StringComparison.Ordinal));
        // The view id wins when it is set; otherwise the entry id names the picture.
        Assert.Equal("not_drawn_yet", entry.GetViewId());
        Assert.Equal("new_skin", new SkinItemConfig { id = "new_skin" }.GetViewId());
    }
}
