/*
 * Checks the player profile in memory against the JSON text that PlayerPrefs holds for it. Each
 * test takes the profile from the static Instance while its GameHost is running, changes or reads
 * it, then compares the members with what Stored returns. Assigning a plain member such as
 * currentCoin does not save, so several tests plant such a value as a marker: if it turns up in
 * Stored, the call under test wrote the profile. The events are static too, so one test checks
 * that handlers do not outlive their host.
 */
using games.core;
using Kubrino.Platform;

namespace Kubrino.Tests.Progress;

public sealed class PlayerDataServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own host, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read afresh on each access. The fallback text lets a Contains check fail legibly when no
    /// profile is stored, but a DoesNotContain check passes on it, so absence alone does not prove
    /// that a profile exists.
    /// </summary>
    private static string Stored => PlayerPrefs.GetString(PlayerDataService.KEY, "<none>");

    [Fact]
    public void Fresh_profile_has_new_values_and_nothing_is_stored_until_the_first_save()
    {
        var p = PlayerDataService.Instance;

        Assert.Same(p, PlayerDataService.Instance);
        // Instance has been read twice by now, so this and the next check show that creating the
        // profile neither sets the key nor writes the file.
        Assert.False(PlayerPrefs.HasKey(PlayerDataService.KEY));
        Assert.False(File.Exists(Path.Combine(_host.DataDirectory, PlayerPrefs.FileName)));
        Assert.Equal((1, 0, 1, 0), (p.currentLevel, p.currentCoin, p.currentRank, p.currentRankBlocks));
        Assert.Equal((3, 3, 3), (p.curentBoosterBomb, p.curentBoosterMove, p.curentBoosterTime));
        Assert.True(p.enableSound && p.enableVibrate && p.enableInterAds && p.enableRewardAds);
        Assert.False(p.enableHandReview || p.alreadyRate || p.alreadyShowRate);
        Assert.Empty(p.unlockedLevels);
        Assert.Empty(p.unlockedSkins);
        Assert.Empty(p.playingData.blocks);

        p.SetLevel(4);
        Assert.Contains("\"currentLevel\":4", Stored);
    }

    /// <summary>
    /// Each row holds a getter's name, the id it gives on a fresh profile, and the ids owned
    /// afterwards. The empty trail is a valid choice but adds nothing to the owned list.
    /// </summary>
    public static TheoryData<string, string, string[]> SkinGetters => new()
    {
        { nameof(PlayerDataService.currentSkin), "0", new[] { "0" } },
        { nameof(PlayerDataService.currentWinEff), "win0", new[] { "win0" } },
        { nameof(PlayerDataService.currentTrail), "", Array.Empty<string>() },
    };

    /// <summary>
    /// Any unlisted name falls through to the trail, here and in Set, so a row for another getter
    /// needs its own arm in both.
    /// </summary>
    private static string Get(PlayerDataService p, string getter) => getter switch
    {
        nameof(PlayerDataService.currentSkin) => p.currentSkin,
        nameof(PlayerDataService.currentWinEff) => p.currentWinEff,
        _ => p.currentTrail,
    };

    private static void Set(PlayerDataService p, string setter, string value)
    {
        switch (setter)
        {
            case nameof(PlayerDataService.currentSkin): p.currentSkin = value; break;
            case nameof(PlayerDataService.currentWinEff): p.currentWinEff = value; break;
            default: p.currentTrail = value; break;
        }
    }

    [Theory]
    [MemberData(nameof(SkinGetters))]
    public void Skin_getter_on_a_fresh_profile_picks_the_starter_id_owns_it_and_saves(string getter, string id, string[] owned)
    {
        var p = PlayerDataService.Instance;

        Assert.Equal(id, Get(p, getter));
        Assert.Equal(owned, p.unlockedSkins);
        Assert.True(PlayerPrefs.HasKey(PlayerDataService.KEY));
        // The stored member is the getter's name behind an underscore, as in "_currentSkin":"0",
        // so the row's name serves for both.
        Assert.Contains($"\"_{getter}\":\"{id}\"", Stored);

        // Asking again changes nothing.
        Assert.Equal(id, Get(p, getter));
        Assert.Equal(owned, p.unlockedSkins);
    }

    [Fact]
    public void The_empty_trail_is_saved_on_its_first_reading_only_not_on_every_tapped_block()
    {
        var p = PlayerDataService.Instance;
        Assert.Equal("", p.currentTrail);
        Assert.Contains("\"_currentTrail\":\"\"", Stored);

        // Each block that flies off reads the trail: that must not write the profile each time.
        p.currentRankBlocks = 7;
        Assert.Equal("", p.currentTrail);
        Assert.DoesNotContain("\"currentRankBlocks\":7", Stored);
        // Shows that the pattern does match once the profile is written, so its absence above
        // means no save took place.
        p.Save();
        Assert.Contains("\"currentRankBlocks\":7", Stored);
    }

    [Fact]
    public void After_a_save_the_first_reading_of_the_empty_trail_writes_nothing_so_the_first_tap_does_not()
    {
        var p = PlayerDataService.Instance;
        p.Save(); // as the level's start does: the stored profile already holds the empty trail
        p.currentRankBlocks = 7;
        Assert.Equal("", p.currentTrail);
        Assert.DoesNotContain("\"currentRankBlocks\":7", Stored);
        Assert.Contains("\"_currentTrail\":\"\"", Stored);
    }

    [Theory]
    [InlineData(nameof(PlayerDataService.currentSkin))]
    [InlineData(nameof(PlayerDataService.currentTrail))]
    [InlineData(nameof(PlayerDataService.currentWinEff))]
    public void Skin_setter_saves_then_raises_OnSkinChanged_only(string setter)
    {
        var p = PlayerDataService.Instance;
        int skin = 0, data = 0;
        string? storedWhenRaised = null;
        // Copies the stored text at the moment of the event. Had the save come after the event,
        // the copy would lack the new id and the check below would fail.
        PlayerDataService.OnSkinChanged += () => { skin++; storedWhenRaised = Stored; };
        PlayerDataService.OnDataChanged += () => data++;

        Set(p, setter, "s7");

        Assert.Equal((1, 0), (skin, data));
        Assert.Equal("s7", Get(p, setter));
        Assert.Contains($"\"_{setter}\":\"s7\"", storedWhenRaised);
        Assert.Empty(p.unlockedSkins); // choosing is not buying
    }

    [Theory]
    [InlineData(0, 25, 25)]
    [InlineData(40, -15, 25)]
    [InlineData(10, -30, 0)] // callers check the balance; past it, the balance stops at 0 (a stored negative would read as 0)
    public void AddCoin_changes_the_balance_saves_and_raises_OnDataChanged(int start, int add, int expected)
    {
        var p = PlayerDataService.Instance;
        p.currentCoin = start;
        int data = 0, skin = 0;
        PlayerDataService.OnDataChanged += () => data++;
        PlayerDataService.OnSkinChanged += () => skin++;

        p.AddCoin(add);

        Assert.Equal(expected, p.currentCoin);
        Assert.Equal((1, 0), (data, skin));
        // The trailing comma makes the whole number match: 25 must not be satisfied by 250. It
        // also requires another member to follow currentCoin in the JSON.
        Assert.Contains($"\"currentCoin\":{expected},", Stored);
    }

    [Fact]
    public void Subscribers_of_an_earlier_run_are_not_called()
    {
        int calls = 0;
        PlayerDataService.OnDataChanged += () => calls++;
        PlayerDataService.OnSkinChanged += () => calls++;
        // Ends the first run by hand. The class's own Dispose calls it again after the test, so
        // GameHost must accept being disposed twice.
        _host.Dispose();
        using var next = new GameHost();

        PlayerDataService.Instance.AddCoin(1);
        PlayerDataService.Instance.currentSkin = "1";

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// For 1, 2, 1 the count goes 1, 0, 1, and the flag raised by the 2 stays true through the last
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 3, false)]
    [InlineData(new[] { 1, 1, 0 }, 0, true)]
    [InlineData(new[] { 1, 2, 1 }, 1, true)] // any value but 1 restarts the count
    [InlineData(new[] { -1 }, 0, true)]
    public void SetCountLevelRate_counts_ones_and_restarts_on_anything_else(int[] values, int count, bool shown)
    {
        var p = PlayerDataService.Instance;
        foreach (var v in values) p.SetCountLevelRate(v);

        Assert.Equal((count, shown), (p.countLevelRate, p.alreadyShowRate));
        // Relies on the two members being neighbours in this order in the JSON. The conditional is
        // needed because C# formats a bool as True, not true.
        Assert.Contains($"\"alreadyShowRate\":{(shown ? "true" : "false")},\"countLevelRate\":{count},", Stored);
    }

    [Fact]
    public void UnlockSkin_of_an_owned_id_neither_saves_nor_duplicates()
    {
        var p = PlayerDataService.Instance;
        p.UnlockSkin("a");
        Assert.True(p.UnlockedLSkin("a"));
        p.currentCoin = 999; // unsaved marker: any further save would write it
        var before = Stored;

        p.UnlockSkin("a");

        Assert.Equal(new[] { "a" }, p.unlockedSkins);
        Assert.Equal(before, Stored);
        Assert.DoesNotContain("999", Stored);
        Assert.False(p.UnlockedLSkin("b"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void UnlockLevel_adds_once_and_saves_only_when_asked_and_new(bool save, bool expectStored)
    {
        var p = PlayerDataService.Instance;
        p.currentLevel = 5;

        p.UnlockCurrentLevel(save);
        p.UnlockLevel(9, save);
        p.UnlockLevel(5, save);

        // The current level, 5, went in first, then 9; the second 5 was ignored.
        Assert.Equal(new[] { 5, 9 }, p.unlockedLevels);
        Assert.True(p.UnlockedLevel(9));
        Assert.False(p.UnlockedLevel(6));
        Assert.Equal(expectStored, PlayerPrefs.HasKey(PlayerDataService.KEY));

        if (save)
        {
            p.currentCoin = 999;
            p.UnlockLevel(9, true); // already there: no save
            Assert.DoesNotContain("999", Stored);
        }
    }

    [Fact]
    public void Clear_deletes_every_stored_key_on_disk_and_keeps_the_profile_in_memory()
    {
        var p = PlayerDataService.Instance;
        p.AddCoin(70);
        PlayerPrefs.SetInt("NoAds", 1);
        PlayerPrefs.SetString("remote_value_x", "y");
        // Puts all three keys on disk first, so that the reread below can tell a deletion in the
        // file from one in memory only.
        PlayerPrefs.Save();

        p.Clear();

        Assert.Same(p, PlayerDataService.Instance);
        Assert.Equal(70, p.currentCoin);
        PlayerPrefs.ResetForHost(); // read the file again, as a restart would
        foreach (var key in new[] { PlayerDataService.KEY, "NoAds", "remote_value_x" })
            Assert.False(PlayerPrefs.HasKey(key), key);
    }

    [Fact]
    public void Log_writes_the_stored_text()
    {
        var lines = new List<string>();
        // Held in a variable so that the finally block removes the very delegate that was added;
        // messageLogged is static and would otherwise keep calling it after the test.
        Action<string, LogLevel> sink = (text, _) => lines.Add(text);
        Debug.messageLogged += sink;
        try
        {
            PlayerDataService.Instance.AddCoin(12);
            PlayerDataService.Instance.Log();
        }
        finally { Debug.messageLogged -= sink; }

        Assert.Contains(Stored, lines);
    }
}
