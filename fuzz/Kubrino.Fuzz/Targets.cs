using System.Collections;
using System.Reflection;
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
    public FuzzContext(string repoRoot)
    {
        RepoRoot = repoRoot;
        Debug.writeToConsole = false;
        Host = new GameHost();
        Loader = BoardScene.Build("1|1|1|6", startLevel: 0);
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
    public string DataDir => Host.DataDirectory;

    public byte[] Asset(string name) => File.ReadAllBytes(Path.Combine(RepoRoot, "assets", name));

    public string[] LevelLines() => LevelText.SplitLines(Encoding.UTF8.GetString(Asset("levels.txt"))).Where(l => l.Length > 0).ToArray();

    /// <summary>Keeps the log file and the engine's leftovers from growing over a long run.</summary>
    public void Tidy()
    {
        Debug.CloseFile();
        var log = Path.Combine(DataDir, "kubrino.log");
        if (File.Exists(log)) File.Delete(log);
        Kubrino.Platform.Tweening.Tweens.KillAll();
    }

    public void Dispose() => Host.Dispose();
}

internal static class Targets
{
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
    ];

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    // ---- the text table ---------------------------------------------------------------------

    private static void Texts(FuzzContext c, byte[] input)
    {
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
        PlayerPrefs.SetString(PlayerDataService.KEY, RichProfile(c).ToJson());
        PlayerPrefs.SetInt("useBoosterCount", 2);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetFloat("broken", float.NaN);
        PlayerPrefs.SetString("last_screen", "UIGamePlayScreen");
        PlayerPrefs.Save();
        var seed = File.ReadAllBytes(Path.Combine(c.DataDir, PlayerPrefs.FileName));
        return [seed, "{\"ints\":{},\"floats\":{},\"strings\":{}}"u8.ToArray()];
    }

    private static void Prefs(FuzzContext c, byte[] input)
    {
        var path = Path.Combine(c.DataDir, PlayerPrefs.FileName);
        foreach (var f in Directory.GetFiles(c.DataDir, PlayerPrefs.FileName + "*")) File.Delete(f);
        File.WriteAllBytes(path, input);
        PlayerPrefs.ResetForHost();

        PlayerPrefs.HasKey(PlayerDataService.KEY);
        PlayerPrefs.SetInt("fuzz", 1);
        PlayerPrefs.Save();

        // Whatever happened, the bytes we wrote survive: read as they are, or kept aside unchanged.
        var aside = Directory.GetFiles(c.DataDir, PlayerPrefs.FileName + ".damaged-*");
        if (aside.Length > 1) throw new Finding("more than one copy kept aside for one damaged file", $"{aside.Length}");
        if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input))
            throw new Finding("the copy kept aside differs from the damaged file");
        if (aside.Length == 0 && PlayerPrefs.GetInt("fuzz") != 1)
            throw new Finding("a value set after loading was lost");
    }

    // ---- the profile and its snapshot ------------------------------------------------------

    private static PlayerDataService RichProfile(FuzzContext c)
    {
        var p = new PlayerDataService { currentCoin = 1234, currentLevel = 37, curentBoosterBomb = 1 };
        p.unlockedLevels.AddRange(Enumerable.Range(1, 36));
        p.unlockedSkins.AddRange(["0", "win0", "cube_3", "trail_1"]);
        p.winGameProgress.currentPart = 2;
        var s = p.playingData;
        s.currentLevel = 37;
        s.currentMoves = 12;
        s.currentTime = 29.5f;
        s.camFov = float.NaN;
        s.blocks.AddRange(new KubrinoDataParser().Parse(c.LevelLines()[36]).Where(b => b.direction != Direction.none));
        return p;
    }

    private static List<byte[]> ProfileSeeds(FuzzContext c) =>
        [Encoding.UTF8.GetBytes(RichProfile(c).ToJson()), Encoding.UTF8.GetBytes(new PlayerDataService().ToJson())];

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

    private static PlayerDataService? CheckedProfile(byte[] input)
    {
        var p = PlayerDataService.FromJson(Text(input), out var problem);
        if (p is null)
        {
            if (string.IsNullOrEmpty(problem)) throw new Finding("a refused profile gives no reason");
            return null;
        }
        if (p.currentLevel < 1 || p.currentCoin < 0 || p.curentBoosterBomb < 0 || p.curentBoosterMove < 0 || p.curentBoosterTime < 0)
            throw new Finding("a level, coin or booster value no game writes was kept", $"level {p.currentLevel}, coins {p.currentCoin}, boosters {p.curentBoosterBomb}/{p.curentBoosterMove}/{p.curentBoosterTime}");
        if (p.unlockedLevels is null || p.unlockedSkins is null || p.playingData?.blocks is null || p.winGameProgress is null)
            throw new Finding("a list or record of the profile is null");
        if (p.unlockedLevels.Any(l => l < 1)) throw new Finding("an unlocked level below 1 was kept");
        var blocks = p.playingData.blocks.Where(b => b.direction != Direction.none).ToList();
        if (blocks.Any(b => (int)b.direction is < 1 or > 6)) throw new Finding("a saved block without a direction was kept");
        if (blocks.Select(b => b.position).Distinct().Count() != blocks.Count) throw new Finding("two saved blocks share a cell");
        // What was read saves, and reads back the same.
        var text = p.ToJson();
        var again = PlayerDataService.FromJson(text, out var reread) ?? throw new Finding("a saved profile cannot be read back", reread);
        if (again.ToJson() != text) throw new Finding("a saved profile reads back differently");
        return p;
    }

    private static void Profile(FuzzContext c, byte[] input) => CheckedProfile(input);

    private static void Snapshot(FuzzContext c, byte[] input)
    {
        var p = CheckedProfile(input);
        if (p is null) return;
        PlayerDataService.Instance.playingData = p.playingData;
        int built = c.Loader.Load(0, true, null);
        int expected = p.playingData.blocks.Count(b => b.direction != Direction.none);
        if (built != expected) throw new Finding("the board built another number of blocks than the snapshot holds", $"{expected} saved, {built} built");
    }

    // ---- the level pack -------------------------------------------------------------------

    private static void Level(FuzzContext c, byte[] input)
    {
        var line = Text(input);
        c.Loader.data = [line];
        List<BlockData>? records = null;
        try
        {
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
            if (records is not null) throw new Finding("the loader refused a line the parser reads");
            if (c.Loader.GetBlocks().Count != 0) throw new Finding("a refused line left blocks on the board");
            return;
        }
        if (records is null) throw new Finding("the loader built a line the parser refuses");
        int side = KubrinoDataParser.MaxSide;
        if (records.Count > side * side * side) throw new Finding("more cells read from one line than the size cap allows", $"{records.Count}");
        int blocks = records.Count(r => (int)r.direction is >= 1 and <= 6);
        if (built != blocks || c.Loader.GetLevelBlockCount(0) != blocks)
            throw new Finding("the blocks built or counted differ from the blocks of the line", $"{blocks} in the line, {built} built, {c.Loader.GetLevelBlockCount(0)} counted");
    }

    // ---- the level configuration ----------------------------------------------------------

    private static void CheckRows(IEnumerable<LevelConfig> rows)
    {
        foreach (var r in rows)
        {
            if (!Enum.IsDefined(r.mode)) throw new Finding("a row kept a mode that is not a mode", $"level {r.level}, mode {(int)r.mode}");
            if (r.moves < 0 || !(r.time >= 0f)) throw new Finding("a row kept a negative limit", $"level {r.level}, {r.moves} moves, {r.time} s");
        }
    }

    private static void LevelConfigJson(FuzzContext c, byte[] input)
    {
        var asset = LevelConfigAsset.FromJson(Text(input), "fuzz.json");
        if (asset.levelConfigs is null || asset.tutorialLevel is null || asset.publicKey is null || asset.spreadsheetHost is null || asset.spreadsheetScheme is null)
            throw new Finding("the asset kept a null list or text");
        CheckRows(asset.levelConfigs);
        for (int level = 1; level <= 3; level++) asset.GetConfig(level);
    }

    private static List<byte[]> SheetSeeds(FuzzContext c)
    {
        var asset = LevelConfigAsset.FromJson(Text(c.Asset("level_config.json")));
        var csv = new StringBuilder("level,name,mode,limit\n");
        foreach (var r in asset.levelConfigs) csv.Append(r.level).Append(",l").Append(r.level).Append(',').Append((int)r.mode).Append(',').Append(r.moves).Append('\n');
        return [Encoding.UTF8.GetBytes(csv.ToString()), Encoding.UTF8.GetBytes(csv.ToString().Replace("\n", "\r\n"))];
    }

    private static void LevelConfigCsv(FuzzContext c, byte[] input)
    {
        var rows = new List<LevelConfig>();
        LevelConfigSO.ReadSheet(Text(input), rows);
        CheckRows(rows);
    }

    // ---- the remote configuration answer --------------------------------------------------

    private static List<byte[]> RemoteSeeds(FuzzContext c)
    {
        var flat = "{\"interstitial_time_gap\":40,\"start_level_show_interstitial\":3,\"mediation_platform\":\"admob\"," +
                   "\"use_open_ads_as_interstitial\":false,\"admob_inter_ad_id\":\"\",\"version_name\":\"关卡\"," +
                   "\"by_level_condition_interstitial_time_gap\":\"{\\\"data\\\":[{\\\"key\\\":1,\\\"value\\\":45}]}\"," +
                   "\"nested\":{\"data\":[{\"key\":1,\"value\":30}]},\"nothing\":null,\"ratio\":0.25}";
        return [Encoding.UTF8.GetBytes(flat), c.Asset("remote_defaults.json")];
    }

    private static void Remote(FuzzContext c, byte[] input)
    {
        var request = new HttpRequest("http://127.0.0.1/remote-config");
        // The body as the HTTP layer decodes it: UTF-8, invalid bytes replaced.
        request.Complete(200, Text(input), null);
        var (values, failure, _) = RemoteConfigService.Interpret(request);
        if ((values is null) == (failure is null)) throw new Finding("an answer is neither read nor refused");
        if (values is not null && values.Values.Any(v => v is null)) throw new Finding("a null value was kept");
    }

    // ---- the ads settings -------------------------------------------------------------------

    private static void Ads(FuzzContext c, byte[] input)
    {
        AdsConfig.Apply(Text(input), "fuzz.json", c.Admob, c.IronSource, c.NativePanel);
        foreach (var component in new object[] { c.Admob, c.IronSource, c.NativePanel })
            foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var value = field.GetValue(component);
                if (field.FieldType == typeof(string) && value is null) throw new Finding("a setting was set to null", field.Name);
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

    private static void Conversion(FuzzContext c, byte[] input)
    {
        var fields = AppFlyerController.ParseConversionData(Text(input));
        if (fields is not null && fields.Any(f => f is null)) throw new Finding("a null field was kept");
    }
}
