/*
 * Checks the game's data readers against arbitrary bytes: a target supplies seed inputs and a run
 * that feeds one input to a reader, then tests what came back. A run ends quietly when the result
 * holds up or the reader refuses in its agreed way; it throws Finding when a promise is broken,
 * and other exceptions pass through to the caller as crashes. Seeds and runs share one
 * FuzzContext, and several also change static state such as PlayerPrefs,
 * PlayerDataService.Instance and Resources, so they have to run one at a time. Between runs the
 * caller can use Tidy to drop the log and running tweens.
 */
using System.Collections;
using System.Reflection;
using System.Numerics;
using System.Text;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Fuzz;

/// <summary>
/// An input the reader handled wrongly without throwing: a broken promise, not a crash.
/// <paramref name="kind"/> names the promise (findings are counted by it); the detail says how.
/// </summary>
internal sealed class Finding(string kind, string? detail = null) : Exception(detail is null ? kind : kind + ": " + detail)
{
    /// <summary>
    /// Kept apart from the message, which also carries the detail: two inputs breaking one promise
    /// with different values still share a kind.
    /// </summary>
    public string Kind { get; } = kind;
}

/// <summary>One reader under fuzzing: its seeds and one execution over an input.</summary>
internal sealed record Target(string Name, string Reader, Func<FuzzContext, List<byte[]>> Seeds, Action<FuzzContext, byte[]> Run);

/// <summary>
/// What the targets share: a headless engine over a scratch data directory, the shipped assets
/// and a board scene whose loader builds the fuzzed levels and snapshots.
/// </summary>
internal sealed class FuzzContext : IDisposable
{
    /// <summary>
    /// The host is made first, before the scene and the components that live in it. The board
    /// starts as a single cell, "1|1|1|6": three sides of 1, then one block of direction 6. Two
    /// steps then run before the ads components are added.
    /// </summary>
    public FuzzContext(string repoRoot)
    {
        RepoRoot = repoRoot;
        Debug.writeToConsole = false;
        Host = new GameHost();
        Loader = BoardScene.Build("1|1|1|6");
        Host.Step(2);
        var ads = new GameObject("Ads");
        Admob = ads.AddComponent<AdsInstanceAdmob>();
        IronSource = ads.AddComponent<AdsInstanceIronSource>();
        NativePanel = ads.AddComponent<AdsMAXHelper>();
    }

    public string RepoRoot { get; }
    public GameHost Host { get; }
    public DataLoader Loader { get; }
    public AdsInstanceAdmob Admob { get; }
    public AdsInstanceIronSource IronSource { get; }
    public AdsMAXHelper NativePanel { get; }
    /// <summary>
    /// Read from the host on each use; the preference and log files that the targets write and
    /// delete are looked up here.
    /// </summary>
    public string DataDir => Host.DataDirectory;

    /// <summary>
    /// Reads from disk on each call and throws if the asset is missing, so a seed function fails
    /// early instead of returning an empty seed.
    /// </summary>
    public byte[] Asset(string name) => File.ReadAllBytes(Path.Combine(RepoRoot, "assets", name));

    /// <summary>
    /// Empty lines are dropped before indexing, so index 36 is the 37th non-empty line, which
    /// RichProfile uses as level 37.
    /// </summary>
    public string[] LevelLines() => LevelText.SplitLines(Encoding.UTF8.GetString(Asset("levels.txt"))).Where(l => l.Length > 0).ToArray();

    /// <summary>Keeps the log file and the engine's leftovers from growing over a long run.</summary>
    public void Tidy()
    {
        // The log is closed before the delete, because Windows refuses to delete a file that is
        // still open without delete sharing.
        Debug.CloseFile();
        var log = Path.Combine(DataDir, "kubrino.log");
        if (File.Exists(log)) File.Delete(log);
        Kubrino.Platform.Tweening.Tweens.KillAll();
    }

    /// <summary>
    /// Ends the host only; the loader and the ads components belong to its scene and are not
    /// released one by one here.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Each reader has a seed function and a run method, paired in All. A run reports by throwing, so
/// returning means that the input passed.
/// </summary>
internal static class Targets
{
    /// <summary>
    /// The entries hold delegates and read no other static field, so it does not matter that
    /// StateTypes and DevKey are initialised further down. Seeds are built only when a caller
    /// invokes the delegate with a context.
    /// </summary>
    public static readonly Target[] All =
    [
        new("prefs", "the preference store's file (prefs.json)", PrefsSeeds, Prefs),
        new("profile", "the saved player profile (P_PLAYER_DATA)", ProfileSeeds, Profile),
        new("snapshot", "the resume snapshot, built by the board loader", SnapshotSeeds, Snapshot),
        new("level", "a level line, parsed and built by the board loader", c => c.LevelLines().Select(Encoding.UTF8.GetBytes).ToList(), Level),
        new("levelconfig-json", "the level configuration asset (level_config.json)", c => [c.Asset("level_config.json")], LevelConfigJson),
        new("levelconfig-csv", "the level configuration sheet (CSV)", SheetSeeds, LevelConfigCsv),
        new("texts", "the text table (texts.tsv)", c => [c.Asset("texts.tsv")], Texts),
        new("remote", "a remote configuration answer", RemoteSeeds, Remote),
        new("ads", "the ads settings (ads_config.json)", c => [c.Asset("ads_config.json")], Ads),
        new("conversion", "the attribution conversion data", ConversionSeeds, Conversion),
        new("links", "the build's web addresses (links.json)", c => [c.Asset(BuildLinks.AssetName), "{\"privacyAddress\":\"\\ud800\"}"u8.ToArray()], Links),
        new("winrewards", "the win screen's reward table (win_rewards.json)", c => [c.Asset(WinRewardsAsset.AssetName)], WinRewards),
        new("skins", "the skin collection (skins.json)", c => [c.Asset(SkinCollectionAsset.AssetName)], Skins),
        new("remote-defaults", "the remote configuration defaults (remote_defaults.json)", c => [c.Asset(ServicesAssembly.DefaultsAssetName)], RemoteDefaults),
        new("attribution", "the attribution settings (attribution.json)", c => [c.Asset(AppFlyerController.SettingsAssetName)], Attribution),
        new("wav", "a WAV sound file", c => WavSeeds(), Wav),
        new("visualstate", "a visual state's data value", c => VisualStateSeeds(), VisualState),
    ];

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    // ---- the text table ---------------------------------------------------------------------

    private static void Texts(FuzzContext c, byte[] input)
    {
        // Damage to the table itself may be dropped row by row, but a row that is kept needs both
        // a key and an English text, and Translate has to return some string for its zh text.
        var text = Text(input);
        var table = TextTable.Parse(text, "fuzz.tsv");
        foreach (var row in table.Rows)
        {
            if (row.key.Length == 0 || row.en.Length == 0) throw new Finding("a row without a name or an English text was kept", row.key);
            if (table.Translate(row.zh) is null) throw new Finding("a shipped text translated to null", row.key);
        }
        // Whatever a label shows goes through the table: lines of the input stand for such texts.
        foreach (var line in text.Split('\n'))
            if (table.Translate(line) is null) throw new Finding("a shown text translated to null");
    }

    // ---- the preference store --------------------------------------------------------------

    private static List<byte[]> PrefsSeeds(FuzzContext c)
    {
        // The first seed is made by the store itself, so it follows the real file format: one
        // value of each type, a whole profile as a nested JSON string, and a NaN float. The second
        // is the smallest file with all three sections.
        PlayerPrefs.SetString(PlayerDataService.KEY, RichProfile(c).ToJson());
        PlayerPrefs.SetInt("useBoosterCount", 2);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetFloat("broken", float.NaN);
        PlayerPrefs.SetString("last_screen", "UIGamePlayScreen");
        PlayerPrefs.Save();
        var seed = File.ReadAllBytes(Path.Combine(c.DataDir, PlayerPrefs.FileName));
        return [seed, "{\"ints\":{},\"floats\":{},\"strings\":{}}"u8.ToArray()];
    }

    /// <summary>
    /// Puts the input in place of the preference file, makes the store load it, changes a value and
    /// saves, then looks at what is left on disk.
    /// </summary>
    private static void Prefs(FuzzContext c, byte[] input)
    {
        var path = Path.Combine(c.DataDir, PlayerPrefs.FileName);
        // The wildcard also removes ".damaged-*" copies left by an earlier input; without that,
        // the count below would include them.
        foreach (var f in Directory.GetFiles(c.DataDir, PlayerPrefs.FileName + "*")) File.Delete(f);
        File.WriteAllBytes(path, input);
        // Has to come after the write and before the first access, so that the store works from
        // these bytes and not from values held since the previous input.
        PlayerPrefs.ResetForHost();

        // The answer is ignored; the call makes a read happen before the first change, as in a
        // game that reads its profile on starting.
        PlayerPrefs.HasKey(PlayerDataService.KEY);
        PlayerPrefs.SetInt("fuzz", 1);
        PlayerPrefs.Save();

        // Whatever happened, the bytes we wrote survive: read as they are, or kept aside unchanged.
        var aside = Directory.GetFiles(c.DataDir, PlayerPrefs.FileName + ".damaged-*");
        // One damaged file may leave one copy at most. With none, the file counts as readable and
        // the new value must be there; with one, its bytes must equal the input exactly.
        if (aside.Length > 1) throw new Finding("more than one copy kept aside for one damaged file", $"{aside.Length}");
        if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input))
            throw new Finding("the copy kept aside differs from the damaged file");
        if (aside.Length == 0 && PlayerPrefs.GetInt("fuzz") != 1)
            throw new Finding("a value set after loading was lost");
    }

    // ---- the profile and its snapshot ------------------------------------------------------

    private static PlayerDataService RichProfile(FuzzContext c)
    {
        // A profile in mid-game, with most kinds of field filled: level 37 in play, levels 1 to 36
        // unlocked, and the blocks of level 37 as its snapshot. It needs at least 37 non-empty
        // lines in levels.txt, or the index below throws.
        var p = new PlayerDataService { currentCoin = 1234, currentLevel = 37, curentBoosterBomb = 1 };
        p.unlockedLevels.AddRange(Enumerable.Range(1, 36));
        p.unlockedSkins.AddRange(["0", "win0", "cube_3", "trail_1"]);
        p.winGameProgress.currentPart = 2;
        var s = p.playingData;
        s.currentLevel = 37;
        s.currentMoves = 12;
        s.currentTime = 29.5f;
        // Puts a non-finite float through ToJson, so the seed shows how the format carries one.
        s.camFov = float.NaN;
        s.blocks.AddRange(new KubrinoDataParser().Parse(c.LevelLines()[36]).Where(b => b.direction != Direction.none));
        return p;
    }

    /// <summary>
    /// One full profile and one fresh one, so edits start both from long lists and from default
    /// values.
    /// </summary>
    private static List<byte[]> ProfileSeeds(FuzzContext c) =>
        [Encoding.UTF8.GetBytes(RichProfile(c).ToJson()), Encoding.UTF8.GetBytes(new PlayerDataService().ToJson())];

    /// <summary>
    /// Takes every 40th level starting at index 5 (5, 45, 85 and so on), which gives boards from
    /// across the pack without a seed for each level. Cells without a block are left out, as in
    /// RichProfile.
    /// </summary>
    private static List<byte[]> SnapshotSeeds(FuzzContext c)
    {
        var seeds = new List<byte[]>();
        foreach (var line in c.LevelLines().Where((_, i) => i % 40 == 5))
        {
            var p = new PlayerDataService();
            p.playingData.currentMoves = 9;
            p.playingData.blocks.AddRange(new KubrinoDataParser().Parse(line).Where(b => b.direction != Direction.none));
            seeds.Add(Encoding.UTF8.GetBytes(p.ToJson()));
        }
        return seeds;
    }

    /// <summary>
    /// Reads a profile and checks the rules that the rest of the game may rely on. Null means a
    /// refusal with a reason, which is a valid outcome; a returned profile has passed every check
    /// here, so Snapshot can use its lists without null tests.
    /// </summary>
    private static PlayerDataService? CheckedProfile(byte[] input)
    {
        var p = PlayerDataService.FromJson(Text(input), out var problem);
        if (p is null)
        {
            if (string.IsNullOrEmpty(problem)) throw new Finding("a refused profile gives no reason");
            return null;
        }
        // A level starts at 1, while coins and boosters may be 0. A profile with coins at -40 must
        // be refused or repaired, not passed on.
        if (p.currentLevel < 1 || p.currentCoin < 0 || p.curentBoosterBomb < 0 || p.curentBoosterMove < 0 || p.curentBoosterTime < 0)
            throw new Finding("a level, coin or booster value no game writes was kept", $"level {p.currentLevel}, coins {p.currentCoin}, boosters {p.curentBoosterBomb}/{p.curentBoosterMove}/{p.curentBoosterTime}");
        // Comes before the checks below, which walk these lists: a null would otherwise surface as
        // a NullReferenceException and hide which promise was broken.
        if (p.unlockedLevels is null || p.unlockedSkins is null || p.playingData?.blocks is null || p.winGameProgress is null)
            throw new Finding("a list or record of the profile is null");
        if (p.unlockedLevels.Any(l => l < 1)) throw new Finding("an unlocked level below 1 was kept");
        // Records with direction none stand for empty cells and are skipped, so they may repeat a
        // position. What remains must have a direction from 1 to 6 and a cell of its own.
        var blocks = p.playingData.blocks.Where(b => b.direction != Direction.none).ToList();
        if (blocks.Any(b => (int)b.direction is < 1 or > 6)) throw new Finding("a saved block without a direction was kept");
        if (blocks.Select(b => b.position).Distinct().Count() != blocks.Count) throw new Finding("two saved blocks share a cell");
        // What was read saves, and reads back the same.
        var text = p.ToJson();
        // The comparison is between the first and second saved text, not with the input: reading
        // may repair or drop values, so the input can differ legitimately. Once read, though,
        // saving and reading again must change nothing.
        var again = PlayerDataService.FromJson(text, out var reread) ?? throw new Finding("a saved profile cannot be read back", reread);
        if (again.ToJson() != text) throw new Finding("a saved profile reads back differently");
        return p;
    }

    /// <summary>
    /// The returned profile is not needed; the checks inside do the work by throwing.
    /// </summary>
    private static void Profile(FuzzContext c, byte[] input) => CheckedProfile(input);

    /// <summary>
    /// Goes one step past Profile: a snapshot that reads well must also build, with one block for
    /// each saved record that has a direction.
    /// </summary>
    private static void Snapshot(FuzzContext c, byte[] input)
    {
        var p = CheckedProfile(input);
        if (p is null) return;
        // The loader is given no snapshot as an argument, so this one is placed in the shared
        // profile before Load is called with true, the resume case.
        PlayerDataService.Instance.playingData = p.playingData;
        int built = c.Loader.Load(0, true, null);
        int expected = p.playingData.blocks.Count(b => b.direction != Direction.none);
        if (built != expected) throw new Finding("the board built another number of blocks than the snapshot holds", $"{expected} saved, {built} built");
    }

    // ---- the level pack -------------------------------------------------------------------

    private static void Level(FuzzContext c, byte[] input)
    {
        // Runs the line through the parser alone and through the loader, and requires them to
        // agree: both refuse it, or both read it with the same number of blocks.
        var line = Text(input);
        // The line becomes the loader's whole level pack, so level index 0 below means this input.
        c.Loader.data = [line];
        List<BlockData>? records = null;
        try
        {
            // Records stay null when the parser refuses. Only FormatException and
            // IndexOutOfRangeException count as a refusal; an OverflowException or
            // OutOfMemoryException leaves the method as a crash.
            records = new KubrinoDataParser().Parse(line);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // A refused line; the loader must refuse it the same way.
        }
        int built;
        try
        {
            built = c.Loader.Load(0, false, null);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // A refusal by the loader is right only if the parser refused too, and it must leave
            // an empty board, with no blocks from this line or from the previous input.
            if (records is not null) throw new Finding("the loader refused a line the parser reads");
            if (c.Loader.GetBlocks().Count != 0) throw new Finding("a refused line left blocks on the board");
            return;
        }
        if (records is null) throw new Finding("the loader built a line the parser refuses");
        // A line can claim far more cells than it holds: "5000|5000|5000" asks for 125 billion.
        // The cap bounds the records by the largest cube allowed.
        int side = KubrinoDataParser.MaxSide;
        if (records.Count > side * side * side) throw new Finding("more cells read from one line than the size cap allows", $"{records.Count}");
        // Counts only directions 1 to 6, so empty cells do not matter. For "1|1|1|6" the count is
        // 1, and both Load and GetLevelBlockCount must give 1 as well.
        int blocks = records.Count(r => (int)r.direction is >= 1 and <= 6);
        if (built != blocks || c.Loader.GetLevelBlockCount(0) != blocks)
            throw new Finding("the blocks built or counted differ from the blocks of the line", $"{blocks} in the line, {built} built, {c.Loader.GetLevelBlockCount(0)} counted");
    }

    // ---- the level configuration ----------------------------------------------------------

    private static void CheckRows(IEnumerable<LevelConfig> rows)
    {
        // Shared by the JSON and the CSV reader, so both are held to the same rules for a row.
        foreach (var r in rows)
        {
            if (!Enum.IsDefined(r.mode)) throw new Finding("a row kept a mode that is not a mode", $"level {r.level}, mode {(int)r.mode}");
            // Written as not (time >= 0) because comparisons with NaN are false: a NaN time is
            // caught here, while time < 0 would let it through.
            if (r.moves < 0 || !(r.time >= 0f)) throw new Finding("a row kept a negative limit", $"level {r.level}, {r.moves} moves, {r.time} s");
        }
    }

    /// <summary>
    /// Besides the rows, no list or text of the asset may be null, and looking up levels 1 to 3
    /// must not throw, even if the input has lost those rows. The configs returned are not
    /// examined.
    /// </summary>
    private static void LevelConfigJson(FuzzContext c, byte[] input)
    {
        var asset = LevelConfigAsset.FromJson(Text(input), "fuzz.json");
        if (asset.levelConfigs is null || asset.tutorialLevel is null || asset.publicKey is null || asset.spreadsheetHost is null || asset.spreadsheetScheme is null)
            throw new Finding("the asset kept a null list or text");
        CheckRows(asset.levelConfigs);
        for (int level = 1; level <= 3; level++) asset.GetConfig(level);
    }

    /// <summary>
    /// Builds the sheet from the shipped JSON, since the two hold the same kind of rows: level 5
    /// becomes "5,l5,", its mode number and its moves. The second seed is the same text with CRLF
    /// line ends.
    /// </summary>
    private static List<byte[]> SheetSeeds(FuzzContext c)
    {
        var asset = LevelConfigAsset.FromJson(Text(c.Asset("level_config.json")));
        var csv = new StringBuilder("level,name,mode,limit\n");
        foreach (var r in asset.levelConfigs) csv.Append(r.level).Append(",l").Append(r.level).Append(',').Append((int)r.mode).Append(',').Append(r.moves).Append('\n');
        return [Encoding.UTF8.GetBytes(csv.ToString()), Encoding.UTF8.GetBytes(csv.ToString().Replace("\n", "\r\n"))];
    }

    /// <summary>
    /// ReadSheet fills the list it is given, so a new list per input keeps rows of earlier inputs
    /// out of the check.
    /// </summary>
    private static void LevelConfigCsv(FuzzContext c, byte[] input)
    {
        var rows = new List<LevelConfig>();
        LevelConfigSO.ReadSheet(Text(input), rows);
        CheckRows(rows);
    }

    // ---- the remote configuration answer --------------------------------------------------

    private static List<byte[]> RemoteSeeds(FuzzContext c)
    {
        // Mixes the shapes a value can take: number, text, empty text, boolean, null, non-ASCII
        // text, a nested object, and the same kind of object written as a JSON string, which has
        // to be unescaped before it can be parsed.
        var flat = "{\"interstitial_time_gap\":40,\"start_level_show_interstitial\":3,\"mediation_platform\":\"admob\"," +
                   "\"use_open_ads_as_interstitial\":false,\"admob_inter_ad_id\":\"\",\"version_name\":\"关卡\"," +
                   "\"by_level_condition_interstitial_time_gap\":\"{\\\"data\\\":[{\\\"key\\\":1,\\\"value\\\":45}]}\"," +
                   "\"nested\":{\"data\":[{\"key\":1,\"value\":30}]},\"nothing\":null,\"ratio\":0.25}";
        return [Encoding.UTF8.GetBytes(flat), c.Asset("remote_defaults.json")];
    }

    private static void Remote(FuzzContext c, byte[] input)
    {
        // The request is completed by hand with status 200, so Interpret takes the path of a
        // successful answer and only the body varies.
        var request = new HttpRequest("http://127.0.0.1/remote-config");
        // The body as the HTTP layer decodes it: UTF-8, invalid bytes replaced.
        request.Complete(200, Text(input), null);
        var (values, failure, _) = RemoteConfigService.Interpret(request);
        // Exactly one of values and failure must be set. The equality is true when both are null
        // or both are present, and either case is a finding.
        if ((values is null) == (failure is null)) throw new Finding("an answer is neither read nor refused");
        if (values is not null && values.Values.Any(v => v is null)) throw new Finding("a null value was kept");
    }

    // ---- the ads settings -------------------------------------------------------------------

    private static void Ads(FuzzContext c, byte[] input)
    {
        // Apply writes into the three components of the context, which stay the same objects from
        // one input to the next.
        AdsConfig.Apply(Text(input), "fuzz.json", c.Admob, c.IronSource, c.NativePanel);
        foreach (var component in new object[] { c.Admob, c.IronSource, c.NativePanel })
            foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Reflection covers the public instance fields of the components, so a setting
                // added later is checked without a change here.
                var value = field.GetValue(component);
                if (field.FieldType == typeof(string) && value is null) throw new Finding("a setting was set to null", field.Name);
                // A string is itself an IEnumerable of characters, so it is left out here; its
                // null case is handled just above. A list that is null has no entries to walk and
                // falls to the next check.
                if (value is IEnumerable list and not string && list.Cast<object?>().Any(e => e is null)) throw new Finding("a list setting holds a null entry", field.Name);
                if (value is null && typeof(IEnumerable).IsAssignableFrom(field.FieldType)) throw new Finding("a setting was set to null", field.Name);
            }
    }

    // ---- the attribution conversion data ----------------------------------------------------

    private static List<byte[]> ConversionSeeds(FuzzContext c) =>
    [
        "{\"af_status\":\"Non-organic\",\"media_source\":\"ads\",\"campaign\":\"spring\",\"af_sub1\":\"s1\",\"clickid\":\"c1\",\"is_first_launch\":true,\"cost\":0.5,\"nothing\":null}"u8.ToArray(),
        "{\"af_status\":\"Organic\",\"is_first_launch\":false}"u8.ToArray(),
        c.Asset("attribution.json"),
    ];

    /// <summary>
    /// Null stands for data that could not be read and is accepted; a list that does come back may
    /// not contain null entries.
    /// </summary>
    private static void Conversion(FuzzContext c, byte[] input)
    {
        var fields = AppFlyerController.ParseConversionData(Text(input));
        if (fields is not null && fields.Any(f => f is null)) throw new Finding("a null field was kept");
    }

    // ---- the data assets ----------------------------------------------------------------------

    private static void Links(FuzzContext c, byte[] input)
    {
        // An empty address is allowed and means no link. Otherwise it has to pass IsWebAddress, so
        // a plain word must not survive reading.
        var links = BuildLinks.FromJson(Text(input), "fuzz.json");
        foreach (var address in new[] { links.storeAddress, links.privacyAddress })
            if (address is null || address.Length > 0 && !BuildLinks.IsWebAddress(address))
                throw new Finding("a link that is not an http(s) address was kept", address);
    }

    private static void WinRewards(FuzzContext c, byte[] input)
    {
        WinRewardsAsset.Table table;
        try
        {
            table = WinRewardsAsset.FromJson(Text(input), "fuzz.json");
        }
        catch (InvalidDataException)
        {
            return; // refused, naming the file: the screen keeps its built-in table
        }
        var coins = table.coinRewards!;
        // Requires exactly PartCount rewards, each from 1 to Coins.MaxPayment: a reward of 0 is a
        // finding, as is a table one entry short.
        if (coins.Length != UIWinScreen.PartCount || coins.Any(v => v < 1 || v > Coins.MaxPayment))
            throw new Finding("a reward outside 1 to the largest payment was kept", string.Join(",", coins));
        // Added up as long because Sum over int is checked and would throw OverflowException
        // itself. Two rewards of 1.5 billion give 3 billion here, above the int limit of
        // 2,147,483,647, and so a finding.
        if (coins.Sum(v => (long)v) > int.MaxValue) throw new Finding("the rewards' sum overflows");
    }

    private static void Skins(FuzzContext c, byte[] input)
    {
        var skins = SkinCollectionAsset.FromJson(Text(input), out _, "fuzz.json");
        // The finally block matters for findings too: templates are destroyed whether the checks
        // pass or throw.
        try
        {
            // All is true for an empty sequence, so this catches both a collection with no sets
            // and one whose sets are all empty.
            if (skins.cubeSkinCollection.All(set => set.skins.Count == 0)) throw new Finding("a collection without a cube skin was kept");
            if (skins.RandomBuyPricing <= 0) throw new Finding("a price of 0 or less was kept", $"{skins.RandomBuyPricing}");
        }
        finally
        {
            // Each read builds its effect templates in the scene: a long run would keep millions.
            foreach (var t in skins.trails) EngineObject.DestroyImmediate(t.effectTemplate);
            foreach (var w in skins.wins) EngineObject.DestroyImmediate(w.effectTemplate);
        }
    }

    /// <summary>
    /// Created on first use, because it needs a running host and static fields may be initialised
    /// before there is one. Later inputs reuse it, so the scene does not gain an object per run.
    /// </summary>
    private static RemoteConfigController? _defaultsTarget;

    private static void RemoteDefaults(FuzzContext c, byte[] input)
    {
        // The three lists are replaced before each Apply, so the checks see only what this input
        // produced and not entries from earlier ones.
        var target = _defaultsTarget ??= new GameObject("RemoteDefaults").AddComponent<RemoteConfigController>();
        target.defaultConfigs = new();
        target.defaultConfigs2 = new();
        target.defaultRemoteDatabase = new();
        RemoteDefaultsFile.Apply(Text(input), target, "fuzz.json");
        if (target.defaultConfigs is null || target.defaultConfigs2 is null || target.defaultRemoteDatabase is null)
            throw new Finding("a list of defaults was left null");
        // The two lists are joined through their common base type. Finiteness is tested only for
        // entries of type Float; defaultFloat is ignored in the others.
        if (target.defaultConfigs.Concat<BaseRemoteConfigDefault>(target.defaultConfigs2).Any(d => d is null || d.dataType == DataType.Float && !float.IsFinite(d.defaultFloat)))
            throw new Finding("a null or non-finite default was kept");
    }

    /// <summary>
    /// Found by name because the method is private. Renaming SettingsDevKey still compiles, but
    /// GetMethod then returns null and the Attribution target fails when it invokes it.
    /// </summary>
    private static readonly MethodInfo DevKey = typeof(AppFlyerController).GetMethod("SettingsDevKey", BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void Attribution(FuzzContext c, byte[] input)
    {
        // SettingsDevKey takes no argument and gets its text from the registered asset, so the
        // input is registered under that asset's name first and removed in the finally block, even
        // after a failure.
        Resources.Register(AppFlyerController.SettingsAssetName, new TextAsset("attribution", Text(input)));
        try
        {
            if (DevKey.Invoke(null, null) is not string) throw new Finding("the developer key read as null");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps whatever the method throws. The inner exception is rethrown with its
            // own type and stack trace, so a crash is reported as the reader's and not as a
            // reflection error.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        finally
        {
            Resources.Register(AppFlyerController.SettingsAssetName, null);
        }
    }

    // ---- sounds ----------------------------------------------------------------------------------

    private static byte[] WavBytes(int format, int channels, int bits, byte[] data, bool extensible = false)
    {
        // Writes a WAV file by hand: RIFF header, fmt chunk, data chunk. The RIFF size counts what
        // follows that field: with 64 data bytes and a 16-byte fmt it is 4 + 8 + 16 + 8 + 64 =
        // 100, for a file of 108 bytes. Data of odd length would need a pad byte, which is not
        // written, so callers pass even lengths.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8); w.Write(4 + 8 + fmtSize + 8 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize);
        w.Write((short)(extensible ? 0xFFFE : format)); w.Write((short)channels); w.Write(22050);
        // Byte rate, then bytes per frame, then bits per sample. Stereo at 32 bits gives 22050 * 2
        // * 32 / 8 = 176400 and 8.
        w.Write(22050 * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // The extension adds 24 bytes, which brings fmt from 16 to 40: its own size field (2),
        // valid bits (2), channel mask (4), and 16 bytes of sub-format that begin with the real
        // format number. The 22 counts everything after the size field.
        if (extensible) { w.Write((short)22); w.Write((short)bits); w.Write(0); w.Write((short)format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// The float data is 16 samples within 0.9 of zero, so an unedited seed is in range. The 48 PCM
    /// bytes divide evenly into the frames used below (2, 6, 1 and 12 bytes), so no seed ends in
    /// the middle of a frame.
    /// </summary>
    private static List<byte[]> WavSeeds()
    {
        var floats = new byte[64];
        for (int i = 0; i < 16; i++) BitConverter.TryWriteBytes(floats.AsSpan(i * 4), MathF.Sin(i) * 0.9f);
        var pcm = new byte[48];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (byte)(i * 37);
        return
        [
            WavBytes(3, 2, 32, floats), WavBytes(3, 1, 32, floats, extensible: true),
            WavBytes(1, 1, 16, pcm), WavBytes(1, 2, 24, pcm), WavBytes(1, 1, 8, pcm), WavBytes(1, 3, 32, pcm),
        ];
    }

    private static void Wav(FuzzContext c, byte[] input)
    {
        float[] samples;
        try
        {
            (samples, _) = WavFile.Read(input);
        }
        catch (InvalidDataException)
        {
            // InvalidDataException is the agreed refusal of a bad file; anything else leaves the
            // method as a crash.
            return;
        }
        // The test is negated as a whole so that NaN, for which both comparisons are false, is
        // reported as well.
        foreach (var s in samples)
            if (!(s >= -1f && s <= 1f)) throw new Finding("a sample outside [-1, 1] (or NaN) was read", $"{s}");
    }

    // ---- the visual-state value format -----------------------------------------------------------

    private static readonly Type[] StateTypes =
    [
        typeof(bool), typeof(int), typeof(long), typeof(short), typeof(byte), typeof(ulong), typeof(float), typeof(double), typeof(string),
        typeof(Platform.UI.Image.Type), typeof(Color), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(Vector3Int), typeof(float?), typeof(Color?),
    ];

    /// <summary>
    /// Covers the value shapes of StateTypes: booleans, numbers, names, a colour as object and as
    /// hex text, two to four components, null, and 18446744073709551615, the largest ulong, which
    /// does not fit a long.
    /// </summary>
    private static List<byte[]> VisualStateSeeds() =>
        new[]
        {
            "true", "3", "-1", "0.5", "1e-3", "\"Play\"", "\"Filled\"", "{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1}", "\"#FF8800\"",
            "{\"x\":1,\"y\":2}", "{\"x\":1,\"y\":2,\"z\":3}", "{\"x\":1,\"y\":2,\"z\":3,\"w\":4}", "null", "18446744073709551615",
        }.Select(Encoding.UTF8.GetBytes).ToList();

    /// <summary>
    /// Tries one text against every type in StateTypes, since the same text may be valid for
    /// several: "3" can be read as an integer or as a float. A refusal is fine for any of them.
    /// </summary>
    private static void VisualState(FuzzContext c, byte[] input)
    {
        var text = Text(input);
        foreach (var type in StateTypes)
        {
            if (!VisualStateJson.TryRead(text, type, out var value)) continue;
            // A nullable value boxes as its plain type, so a float? that was read arrives as a
            // float and has to be compared with float.
            var inner = Nullable.GetUnderlyingType(type) ?? type;
            // Null is accepted only for string and the nullable types; any other value must be an
            // instance of the type asked for.
            if (value is null ? !(inner != type || type == typeof(string)) : !inner.IsInstanceOfType(value))
                throw new Finding("a value of another type was read", $"{type.Name}: {value?.GetType().Name}");
            if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
                throw new Finding("a NaN or infinite number was read", type.Name);
            // What was read writes, and reads back the same.
            var written = VisualStateJson.Write(value);
            if (!VisualStateJson.TryRead(written, type, out var again) || !Equals(again, value))
                throw new Finding("a value read back differently", $"{type.Name}: {written}");
        }
    }
}
