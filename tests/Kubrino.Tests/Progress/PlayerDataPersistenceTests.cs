/*
 * Tests how the player profile survives in the store, from its exact JSON text to recovery from
 * damaged data. One test can open several GameHosts in turn on the same folder, each standing for
 * a run of the game; the PlayerDataService instance is new in each, while the file carries over. A
 * test that plants text does so before it first touches PlayerDataService.Instance, since that
 * access loads the profile. Errors and warnings logged on the way are collected for the asserts.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Progress;

public sealed class PlayerDataPersistenceTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps one test's store out of another's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-profile-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added. The
    /// event is static and would otherwise hold on to finished tests.
    /// </summary>
    private readonly Action<string, LogLevel> _sink;

    public PlayerDataPersistenceTests()
    {
        _sink = (text, level) =>
        {
            if (level >= LogLevel.Error) _errors.Add(text);
            else if (level == LogLevel.Warning) _warnings.Add(text);
        };
        Debug.messageLogged += _sink;
    }

    public void Dispose()
    {
        Debug.messageLogged -= _sink;
        // A test that never created the folder gets DirectoryNotFoundException here, which is an
        // IOException, so cleanup does not turn it into a failure.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Hosts made here share _dir, so what one run stored is there for the next.
    /// </summary>
    private GameHost Host() => new(_dir);

    private static string Stored => PlayerPrefs.GetString(PlayerDataService.KEY, "<none>");

    /// <summary>
    /// The comparison is on the exact text, so key order, spelling and number format all count.
    /// Renaming or reordering a saved field breaks this text and the tests built on it. The skin
    /// fields are empty because the starter ids are filled in when their getters are first read.
    /// </summary>
    private const string FreshText =
        "{\"skinCollectionIndex\":0,\"currentCoin\":0,\"currentLevel\":1,\"enableSound\":true,\"enableVibrate\":true," +
        "\"enableInterAds\":true,\"enableRewardAds\":true,\"enableHandReview\":false,\"curentBoosterBomb\":3," +
        "\"curentBoosterMove\":3,\"curentBoosterTime\":3,\"_currentSkin\":\"\",\"currentRank\":1,\"currentRankBlocks\":0," +
        "\"alreadyRate\":false,\"alreadyShowRate\":false,\"countLevelRate\":0,\"_currentTrail\":\"\",\"_currentWinEff\":\"\"," +
        "\"unlockedLevels\":[],\"unlockedSkins\":[],\"winGameProgress\":{\"currentPart\":0,\"currentPartProgress\":0}," +
        "\"playingData\":{\"currentLevel\":0,\"currentTime\":0,\"currentMoves\":0,\"camPos\":{\"x\":0,\"y\":0,\"z\":0}," +
        "\"camRot\":{\"x\":0,\"y\":0,\"z\":0},\"camFov\":0,\"rootPos\":{\"x\":0,\"y\":0,\"z\":0},\"rootRot\":{\"x\":0,\"y\":0,\"z\":0}," +
        "\"blocks\":[],\"lastTimeUsingBoom\":0,\"lastTimeUsingTime\":0,\"lastTimeUsingMove\":0}}";

    [Fact]
    public void Fresh_profile_saves_the_exact_golden_text()
    {
        using var host = Host();
        // Save runs before any skin getter is read; a getter would put its starter id into the
        // text.
        PlayerDataService.Instance.Save();

        Assert.Equal(FreshText, Stored);
    }

    /// <summary>Every field away from its new value, and a snapshot of 30 blocks.</summary>
    private static void FillEverything(PlayerDataService p)
    {
        p.skinCollectionIndex = 2;
        p.currentCoin = 1234;
        p.currentLevel = 57;
        p.enableSound = false;
        p.enableVibrate = false;
        p.enableInterAds = false;
        p.enableRewardAds = false;
        p.enableHandReview = true;
        p.curentBoosterBomb = 0;
        p.curentBoosterMove = 7;
        p.curentBoosterTime = 1;
        p.currentRank = 4;
        p.currentRankBlocks = 321;
        p.alreadyRate = true;
        p.alreadyShowRate = true;
        p.countLevelRate = 2;
        p.unlockedLevels.AddRange(new[] { 1, 2, 3, 56 });
        // The last entry holds non-ASCII characters and quotes, so it checks escaping in both
        // directions.
        p.unlockedSkins.AddRange(new[] { "0", "win0", "trail_3", "皮肤 \"q\"" });
        p.winGameProgress.currentPart = 2;
        p.winGameProgress.currentPartProgress = 3;
        var s = p.playingData;
        s.currentLevel = 57;
        s.currentTime = 29.35f;
        s.currentMoves = 12;
        s.camPos = new Vector3(0.1f, -12.75f, 1e-7f);
        s.camRot = new Vector3(30f, -45.5f, float.NaN); // a broken pose must still save
        s.camFov = float.NaN;
        s.rootPos = new Vector3(-1.5f, 2f, float.PositiveInfinity);
        // Negative zero equals zero in a comparison, so it needs the sign check made after
        // loading.
        s.rootRot = new Vector3(359.99f, 0f, -0f);
        for (int i = 0; i < 30; i++)
            s.blocks.Add(new BlockData(new Vector3Int(i % 3 - 1, i / 3, -i), (Direction)(i % 6 + 1)));
        // The 31st block holds the extreme int values and Direction.none, which is stored as -1
        // and must load again although it lies outside 1 to 6.
        s.blocks.Add(new BlockData(new Vector3Int(int.MinValue, int.MaxValue, 0), Direction.none));
        // This number is beyond 2^53, so a reader that went through double would lose the final 1.
        s.lastTimeUsingBoom = 639_000_000_000_000_001L;
        s.lastTimeUsingTime = long.MaxValue;
        s.lastTimeUsingMove = -1;
        p.currentSkin = "cube_5";
        p.currentTrail = "trail_3";
        p.currentWinEff = "win2";
    }

    [Fact]
    public void A_profile_saved_by_one_run_is_read_back_identically_by_the_next()
    {
        string saved;
        PlayerDataService before;
        // The first host is closed before the second opens, so the second run has to take the
        // profile from the folder.
        using (var first = Host())
        {
            before = PlayerDataService.Instance;
            FillEverything(before);
            before.Save();
            saved = Stored;
        }

        using var second = Host();
        var p = PlayerDataService.Instance;

        // A different instance shows that the values below were loaded and not left over in
        // memory.
        Assert.NotSame(before, p);
        // Loading must not alter the stored text, and writing the loaded profile out again must
        // give the same text, so repeated runs do not drift.
        Assert.Equal(saved, Stored);
        Assert.Equal(saved, p.ToJson());
        Assert.Equal((1234, 57, 4, 321, 2), (p.currentCoin, p.currentLevel, p.currentRank, p.currentRankBlocks, p.countLevelRate));
        Assert.Equal((0, 7, 1), (p.curentBoosterBomb, p.curentBoosterMove, p.curentBoosterTime));
        Assert.Equal(("cube_5", "trail_3", "win2"), (p.currentSkin, p.currentTrail, p.currentWinEff));
        Assert.Equal(new[] { "0", "win0", "trail_3", "皮肤 \"q\"" }, p.unlockedSkins);
        Assert.Equal((2, 3), (p.winGameProgress.currentPart, p.winGameProgress.currentPartProgress));

        var s = p.playingData;
        Assert.Equal(31, s.blocks.Count);
        Assert.Equal(new BlockData(new Vector3Int(1, 9, -29), Direction.right), s.blocks[29]);
        Assert.Equal(new BlockData(new Vector3Int(int.MinValue, int.MaxValue, 0), Direction.none), s.blocks[30]);
        Assert.Equal((29.35f, 12), (s.currentTime, s.currentMoves));
        // NaN and infinity have no literal in standard JSON, so these asserts cover the profile's
        // own way of writing them.
        Assert.True(float.IsNaN(s.camFov));
        Assert.Equal(new Vector3(0.1f, -12.75f, 1e-7f), s.camPos);
        Assert.True(float.IsNaN(s.camRot.Z));
        Assert.Equal(float.PositiveInfinity, s.rootPos.Z);
        Assert.True(float.IsNegative(s.rootRot.Z));
        Assert.Equal((639_000_000_000_000_001L, long.MaxValue, -1L), (s.lastTimeUsingBoom, s.lastTimeUsingTime, s.lastTimeUsingMove));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Blocks_are_nested_objects_with_x_y_z_cells_and_numeric_directions()
    {
        using var host = Host();
        var s = PlayerDataService.Instance.playingData;
        s.blocks.Add(new BlockData(new Vector3Int(1, -2, 3), Direction.left));
        s.blocks.Add(new BlockData(new Vector3Int(0, 0, 0), Direction.none));
        s.camPos = new Vector3(1.5f, 0, -2);
        PlayerDataService.Instance.Save();

        // Whole floats are written without a decimal part, as in 0 and -2.
        Assert.Contains("\"camPos\":{\"x\":1.5,\"y\":0,\"z\":-2},", Stored);
        // The numbers of Direction are part of the save format, left being 5 and none being -1.
        // Renumbering the enum would turn the blocks in existing saves.
        Assert.Contains("\"blocks\":[{\"position\":{\"x\":1,\"y\":-2,\"z\":3},\"direction\":5}," +
                        "{\"position\":{\"x\":0,\"y\":0,\"z\":0},\"direction\":-1}],", Stored);
        Assert.DoesNotContain('\n', Stored);
    }

    [Fact]
    public void Older_text_without_some_keys_keeps_new_values_and_ignores_unknown_keys()
    {
        using var host = Host();
        // The text is planted before the first use of Instance. It mixes an unknown nested object,
        // values out of range and vectors with parts missing.
        PlayerPrefs.SetString(PlayerDataService.KEY,
            "{\"futureFlag\":{\"a\":[1,{\"b\":null}]},\"currentCoin\":-40,\"currentLevel\":0,\"unlockedSkins\":[\"0\"]," +
            "\"playingData\":{\"currentMoves\":12,\"blocks\":[{\"position\":{\"x\":2,\"w\":9},\"direction\":3},{\"direction\":99}]," +
            "\"camPos\":{\"y\":4}},\"_currentSkin\":\"0\"}");

        var p = PlayerDataService.Instance;

        // Values no game writes are reset, one warning each; the rest of the text is kept.
        Assert.Equal((0, 1), (p.currentCoin, p.currentLevel));
        Assert.Equal((3, 3, 3, 1), (p.curentBoosterBomb, p.curentBoosterMove, p.curentBoosterTime, p.currentRank));
        Assert.True(p.enableSound && p.enableVibrate && p.enableInterAds && p.enableRewardAds);
        Assert.Equal("0", p.currentSkin);
        // No win effect is stored, so this getter picks "win0" and adds it to the owned skins. The
        // next assert depends on that having happened.
        Assert.Equal("win0", p.currentWinEff);
        Assert.Equal(new[] { "0", "win0" }, p.unlockedSkins);
        Assert.Empty(p.unlockedLevels);
        Assert.Equal((0, 0), (p.winGameProgress.currentPart, p.winGameProgress.currentPartProgress));
        Assert.Equal((12, 0, 0f), (p.playingData.currentMoves, p.playingData.currentLevel, p.playingData.currentTime));
        // Missing vector parts read as zero, so {"y":4} becomes (0, 4, 0).
        Assert.Equal(new Vector3(0, 4, 0), p.playingData.camPos);
        // The first block survives with direction 3, which is backward, and its unknown "w" is
        // ignored. The second is dropped because no direction has the number 99.
        Assert.Equal(new[] { new BlockData(new Vector3Int(2, 0, 0), Direction.backward) }, p.playingData.blocks);
        // Unknown keys are skipped, not carried along, so the next save drops them.
        Assert.DoesNotContain("futureFlag", p.ToJson());
        Assert.Empty(_errors);
        // The three warnings are for the coin balance -40, the level 0 and the block with
        // direction 99.
        Assert.Equal(3, _warnings.Count(w => w.StartsWith("PlayerDataService: the stored profile has ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row gives one broken member and the words its warning must contain. A number is put
    /// back into range, while a bad list entry is removed and its neighbours stay: [1,0,2,-3,0] may
    /// keep nothing below 1, and of two blocks in one cell the second goes.
    /// </summary>
    [Theory]
    [InlineData("\"currentCoin\":-1", "the coin balance -1")]
    [InlineData("\"currentLevel\":-5", "the current level -5")]
    [InlineData("\"curentBoosterBomb\":-2", "the bomb count -2")]
    [InlineData("\"curentBoosterMove\":-2", "the extra-moves count -2")]
    [InlineData("\"curentBoosterTime\":-2", "the extra-time count -2")]
    [InlineData("\"unlockedLevels\":[1,0,2,-3,0]", "the unlocked level 0")]
    [InlineData("\"playingData\":{\"blocks\":[{\"position\":{\"x\":1},\"direction\":2},{\"position\":{\"x\":1},\"direction\":5}]}", "a second saved block at (1, 0, 0)")]
    [InlineData("\"playingData\":{\"blocks\":[{\"position\":{\"x\":1},\"direction\":0}]}", "the saved block at (1, 0, 0) with direction 0")]
    public void Each_value_no_game_writes_is_reset_with_one_warning_and_the_rest_kept(string member, string reported)
    {
        using var host = Host();
        // The broken member stands between two good ones, so reading must carry on past it for
        // both rank and skin to arrive.
        PlayerPrefs.SetString(PlayerDataService.KEY, "{\"currentRank\":4," + member + ",\"_currentSkin\":\"cube_2\"}");

        var p = PlayerDataService.Instance;

        Assert.Contains(_warnings, w => w.Contains(reported, StringComparison.Ordinal));
        Assert.Equal((4, "cube_2"), (p.currentRank, p.currentSkin));
        Assert.True(p.currentCoin >= 0 && p.currentLevel >= 1 && p.curentBoosterBomb >= 0 && p.curentBoosterMove >= 0 && p.curentBoosterTime >= 0);
        Assert.All(p.unlockedLevels, l => Assert.True(l >= 1));
        Assert.Equal(p.playingData.blocks.Count, p.playingData.blocks.Select(b => b.position).Distinct().Count());
        Assert.All(p.playingData.blocks, b => Assert.InRange((int)b.direction, 1, 6));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Explicit_nulls_read_as_missing_keys()
    {
        using var host = Host();
        PlayerPrefs.SetString(PlayerDataService.KEY,
            "{\"currentCoin\":5,\"_currentTrail\":null,\"unlockedLevels\":null,\"unlockedSkins\":null,\"winGameProgress\":null,\"playingData\":{\"blocks\":null}}");

        var p = PlayerDataService.Instance;
        p.Save();

        // The expected text is the fresh profile with five coins, so each null left its default in
        // place, including the empty lists and the nested objects.
        Assert.Equal(FreshText.Replace("\"currentCoin\":0", "\"currentCoin\":5"), Stored);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 })] // an invalid UTF-8 sequence inside a string
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30 })] // the escape \ud800, a lone surrogate
    public void A_store_file_that_fails_to_read_is_kept_byte_for_byte_and_the_profile_survives_in_it(byte[] bad)
    {
        // The profile of a player on level 7, and another value whose string the reader cannot decode.
        string profile;
        using (var host = Host())
        {
            // The level is set in memory and taken out through ToJson. The store file is written
            // by hand further down, after this host has closed.
            PlayerDataService.Instance.currentLevel = 7;
            profile = PlayerDataService.Instance.ToJson();
        }
        // Rebuilds the store file's layout of ints, floats and strings, with the profile beside a
        // second string. "@" marks where the bad bytes go, which works because nothing before it
        // in the text contains that character.
        var text = JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { [PlayerDataService.KEY] = profile, ["name"] = "@" } });
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        int at = bytes.IndexOf((byte)'@');
        // The swap is made on bytes because a C# string could not carry an invalid UTF-8 sequence
        // through the encoder.
        bytes.RemoveAt(at);
        bytes.InsertRange(at, bad);
        var damaged = bytes.ToArray();
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, PlayerPrefs.FileName), damaged);

        using (var host = Host())
        {
            var p = PlayerDataService.Instance;
            // One undecodable string makes the whole store unreadable, so this run starts at level
            // 1 although the profile's own text is intact.
            Assert.Equal(1, p.currentLevel);
            // The next save writes a new file; the damaged one is never written over.
            p.AddCoin(5);
        }

        // The file was moved to a new name, and Single also shows that it was set aside once.
        var aside = Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(_errors, e => e.Contains("damaged") && e.Contains(Path.GetFileName(aside)));
        // JsonDocument decodes a string when it is asked for, so the profile can be read from the
        // kept file although its neighbour cannot.
        using var kept = JsonDocument.Parse(File.ReadAllBytes(aside));
        var keptProfile = PlayerDataService.FromJson(kept.RootElement.GetProperty("strings").GetProperty(PlayerDataService.KEY).GetString()!, out _);
        Assert.Equal(7, keptProfile!.currentLevel);
        // A third run reads the new file: 0 + 5 coins, with no trace of the level 7 profile.
        using (var host = Host()) Assert.Equal(5, PlayerDataService.Instance.currentCoin);
    }

    /// <summary>
    /// The rows cover text that is cut short, valid JSON whose root is not an object, and members
    /// of the wrong type. 99999999999 is a proper number but exceeds int.MaxValue, 2147483647.
    /// Unlike a value out of range, which is reset alone, one such member rejects the whole
    /// profile.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"currentCoin\":50")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"P_PLAYER_DATA\"")]
    [InlineData("{\"currentCoin\":\"lots\"}")]
    [InlineData("{\"currentLevel\":1.5}")]
    [InlineData("{\"currentCoin\":99999999999}")]
    [InlineData("{\"playingData\":{\"camPos\":[1,2,3]}}")]
    [InlineData("{\"playingData\":{\"blocks\":[{\"position\":{\"x\":\"1\"}}]}}")]
    [InlineData("{\"playingData\":{\"blocks\":[{\"direction\":\"left\"}]}}")]
    public void Unreadable_text_is_backed_up_on_disk_logged_once_and_a_new_profile_starts(string damaged)
    {
        // This run plants the text without touching the profile, so loading first happens in the
        // next run. Backup 1 is already taken, which forces the new backup to number 2 instead of
        // overwriting it.
        using (var host = Host())
        {
            PlayerPrefs.SetString(PlayerDataService.KEY, damaged);
            PlayerPrefs.SetString(PlayerDataService.BACKUP_KEY_PREFIX + "1", "an earlier backup");
            PlayerPrefs.Save();
        }

        using (var host = Host())
        {
            var p = PlayerDataService.Instance;

            Assert.Equal((1, 0), (p.currentLevel, p.currentCoin));
            // Single checks that the damage is logged once, and the message must name the key that
            // holds the backup.
            var error = Assert.Single(_errors);
            Assert.Contains("\"P_PLAYER_DATA_BACKUP_2\"", error);
            // Nothing saved yet: the damaged original is still there too.
            Assert.Equal(damaged, Stored);

            // This first save replaces the damaged text under the main key, so from here on the
            // backup is the remaining copy.
            p.AddCoin(3);
        }

        using (var host = Host())
        {
            Assert.Equal(damaged, PlayerPrefs.GetString(PlayerDataService.BACKUP_KEY_PREFIX + "2", "<none>"));
            Assert.Equal("an earlier backup", PlayerPrefs.GetString(PlayerDataService.BACKUP_KEY_PREFIX + "1"));
            Assert.Equal(3, PlayerDataService.Instance.currentCoin);
            // The list gathers errors over all three runs, so a single entry shows that the last
            // load found a healthy profile.
            Assert.Single(_errors);
        }
    }
}
