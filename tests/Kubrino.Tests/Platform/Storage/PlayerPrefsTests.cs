/*
 * Checks that PlayerPrefs keeps typed values across restarts and loses nothing when its file is
 * damaged, unreadable or unwritable. The common path is to set values, call Save, call Restart on
 * the sandbox to drop the in-memory store, and read again, so that the answer has to come from
 * disk. The store loads on first use, which is why tests that plant a file write it before the
 * first query. PlatformSandbox gives each test its own directory and collects the error lines.
 * PlayerPrefs is static, so Dispose resets it after each test.
 */
using System.Text.Json;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly PlatformSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_survives_a_restart_and_stays_an_int(int value)
    {
        PlayerPrefs.SetInt("k", value);
        PlayerPrefs.Save();
        _box.Restart();

        // The default 99 is none of the cases, so a lost value cannot pass as a stored one.
        Assert.Equal(value, PlayerPrefs.GetInt("k", 99));
        // Asking for a key as another type gives the caller's default and does not convert the
        // stored value.
        Assert.Equal(-1f, PlayerPrefs.GetFloat("k", -1f));
        Assert.Equal("none", PlayerPrefs.GetString("k", "none"));
    }

    [Theory]
    [InlineData(1f)] // a whole float must not come back as an int
    [InlineData(0.1f)]
    [InlineData(-2.5e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Float_survives_a_restart_bit_for_bit_and_stays_a_float(float value)
    {
        PlayerPrefs.SetFloat("k", value);
        PlayerPrefs.Save();
        _box.Restart();

        // Comparing bits catches any rounding on the way through the text file. JSON has no number
        // for NaN or the infinities, so these cases also check that the store has some other form
        // for them.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("k", 42f)));
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Empty(_box.Errors);
    }

    /// <summary>
    /// The cases include the empty string, text beyond ASCII, characters that JSON must escape, and
    /// text that looks like the store's own file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("关卡 12 ✓")]
    [InlineData("quote \" backslash \\ newline \n tab \t </script>")]
    [InlineData("{\"ints\":{\"x\":1}}")]
    public void String_survives_a_restart(string value)
    {
        PlayerPrefs.SetString("k", value);
        // The key needs the same escaping as the value, so it gets quotes and a non-ASCII
        // character as well.
        PlayerPrefs.SetString("键 with \"quotes\"", value);
        PlayerPrefs.Save();
        _box.Restart();

        // The default differs from every case, so an empty string that was stored is told apart
        // from a key that is missing.
        Assert.Equal(value, PlayerPrefs.GetString("k", "default"));
        Assert.Equal(value, PlayerPrefs.GetString("键 with \"quotes\"", "default"));
        Assert.Equal(5, PlayerPrefs.GetInt("k", 5));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        Assert.False(PlayerPrefs.HasKey("nope"));
        Assert.Equal(0, PlayerPrefs.GetInt("nope"));
        Assert.Equal(3, PlayerPrefs.GetInt("nope", 3));
        Assert.Equal(0f, PlayerPrefs.GetFloat("nope"));
        Assert.Equal("", PlayerPrefs.GetString("nope"));
        // Reading alone must not create the file.
        Assert.False(File.Exists(_box.PrefsPath));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_and_its_type()
    {
        PlayerPrefs.SetInt("k", 5);
        // A key has one type at a time, so this must also remove the 5 stored as an int. Otherwise
        // both would be saved and the last check would find it.
        PlayerPrefs.SetString("k", "five");
        PlayerPrefs.Save();
        _box.Restart();

        Assert.Equal("five", PlayerPrefs.GetString("k"));
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_persist()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetFloat("b", 2f);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.Save();
        _box.Restart();
        Assert.True(PlayerPrefs.HasKey("a") && PlayerPrefs.HasKey("b") && PlayerPrefs.HasKey("c"));

        PlayerPrefs.DeleteKey("b");
        // Deleting a key that does not exist is allowed and must leave no error, which the final
        // check confirms.
        PlayerPrefs.DeleteKey("never-there");
        PlayerPrefs.Save();
        _box.Restart();
        Assert.True(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal("3", PlayerPrefs.GetString("c"));

        // Takes the same path as DeleteKey: the Save after it carries the removal to disk, and the
        // restart proves it.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        _box.Restart();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("c"));
        Assert.Empty(_box.Errors);
    }

    [Fact]
    public void Unsaved_values_are_not_on_disk()
    {
        PlayerPrefs.SetInt("saved", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("unsaved", 2);
        // Dropping the store without a Save loses what was set since the last one, so the restart
        // itself must not write.
        _box.Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("saved"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
    }

    [Fact]
    public void A_new_data_directory_is_loaded_on_next_use()
    {
        PlayerPrefs.SetInt("where", 1);
        PlayerPrefs.Save();

        var other = Path.Combine(_box.Dir, "other");
        // There is no Restart in this test: the change of directory alone must make the store load
        // again. The folder has not been created here, so the first query finds nothing and the
        // later Save has to work from there.
        DataPaths.SetOverride(other);
        Assert.False(PlayerPrefs.HasKey("where"));
        PlayerPrefs.SetInt("where", 2);
        PlayerPrefs.Save();

        DataPaths.SetOverride(_box.Dir);
        // Each directory gives back its own value, so the Save made under the other one did not
        // reach this file.
        Assert.Equal(1, PlayerPrefs.GetInt("where"));
        DataPaths.SetOverride(other);
        Assert.Equal(2, PlayerPrefs.GetInt("where"));
    }

    [Fact]
    public void Saved_file_is_plain_json_with_typed_sections_and_no_temporary_file_left()
    {
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetString("name", "小明");
        PlayerPrefs.Save();

        // Fixes the layout on disk: one object with the sections ints, floats and strings, each
        // mapping keys to values. Changing it would make existing files unreadable.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_box.PrefsPath));
        Assert.Equal(12, doc.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
        Assert.Equal(0.5f, doc.RootElement.GetProperty("floats").GetProperty("volume").GetSingle());
        Assert.Equal("小明", doc.RootElement.GetProperty("strings").GetProperty("name").GetString());
        // The log may be written to the same directory, so it is left out of the list. A leftover
        // temporary file from Save would show up here.
        Assert.Equal(new[] { PlayerPrefs.FileName },
            Directory.GetFiles(_box.Dir).Select(Path.GetFileName).Where(f => f != "kubrino.log"));
    }

    /// <summary>
    /// The cases are text that is not JSON, an empty or cut file, a root or section of the wrong
    /// kind, values that do not fit their section, an unknown section, and lone surrogates in a
    /// value and in a key. One bad part makes the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1}")] // cut short
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": \"1\"}}")]
    [InlineData("{\"floats\": {\"a\": true}}")]
    [InlineData("{\"strings\": {\"a\": 3}}")]
    [InlineData("{\"settings\": {\"a\": 3}}")]
    [InlineData("{\"strings\": {\"a\": \"x\\ud800\"}}")] // a lone surrogate escape: valid JSON, not a string
    [InlineData("{\"strings\": {\"\\udc00\": \"x\"}}")]
    public void Damaged_file_is_kept_aside_reported_and_the_store_starts_empty(string damaged)
    {
        File.WriteAllText(_box.PrefsPath, damaged);

        // This first query triggers the load. The key a appears in several cases, so false also
        // shows that nothing was salvaged from the damaged text.
        Assert.False(PlayerPrefs.HasKey("a"));

        var aside = Assert.Single(Directory.GetFiles(_box.Dir, PlayerPrefs.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // The file was moved and not copied, so the normal name is free for the next Save.
        Assert.False(File.Exists(_box.PrefsPath));
        var error = Assert.Single(_box.Errors);
        Assert.Contains("damaged", error);
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.DoesNotContain("\n", error);

        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();
        _box.Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Still the one error from the first load: the new file loads cleanly and the copy set
        // aside is not reported again.
        Assert.Single(_box.Errors);
    }

    [Fact]
    public void A_file_past_the_size_cap_is_kept_aside_unread()
    {
        var big = new byte[PlayerPrefs.MaxFileBytes + 1];
        // Spaces are valid after a JSON value, so the content would parse, and being one byte over
        // the cap is the sole reason to refuse it.
        Array.Fill(big, (byte)' ');
        "{\"ints\":{\"a\":1}}"u8.CopyTo(big);
        File.WriteAllBytes(_box.PrefsPath, big);

        Assert.False(PlayerPrefs.HasKey("a"));

        var aside = Assert.Single(Directory.GetFiles(_box.Dir, PlayerPrefs.FileName + ".damaged-*"));
        // The whole file is kept, not a part cut at the cap.
        Assert.Equal(big.Length, new FileInfo(aside).Length);
        Assert.Contains("larger than", Assert.Single(_box.Errors));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_copy()
    {
        File.WriteAllText(_box.PrefsPath, "first damage");
        // The result does not matter here; the call makes the store load and set the file aside.
        PlayerPrefs.HasKey("x");
        _box.Restart();
        File.WriteAllText(_box.PrefsPath, "second damage");
        PlayerPrefs.HasKey("x");

        // Directory.GetFiles promises no order, so the contents are sorted before the comparison.
        // Two copies made in quick succession still need different names.
        var copies = Directory.GetFiles(_box.Dir, PlayerPrefs.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, copies);
        Assert.Equal(2, _box.Errors.Count);
    }

    [Fact]
    public void A_file_that_is_there_but_cannot_be_read_is_not_overwritten_by_the_next_save()
    {
        const string Stored = "{\"ints\":{\"coins\":500}}";
        File.WriteAllText(_box.PrefsPath, Stored);
        _box.Restart();
        var read = PlayerPrefs.ReadFile;
        // Stands in for a file that exists but is locked or forbidden. The hook is static, so the
        // finally block restores it.
        PlayerPrefs.ReadFile = _ => throw new UnauthorizedAccessException("permission denied");
        try
        {
            // The default is returned instead of an exception, so the game can go on while the
            // file on disk still says 500.
            Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        }
        finally
        {
            PlayerPrefs.ReadFile = read;
        }
        Assert.Contains(_box.Errors, e => e.Contains("could not read", StringComparison.Ordinal));
        // Drops the read error, so the check after Save sees what Save itself reports.
        _box.ClearLog();

        PlayerPrefs.SetInt("coins", 1);
        // Reading would work again by now, but the store remembers that its load failed. Saving
        // would replace 500 coins it never saw, so it must refuse and keep the new value in
        // memory.
        PlayerPrefs.Save();

        Assert.Equal(Stored, File.ReadAllText(_box.PrefsPath));
        Assert.Contains(_box.Errors, e => e.Contains("not saving", StringComparison.Ordinal));
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
    }

    public static TheoryData<string> UnwritableSetups => new() { "parent-is-a-file", "prefs-is-a-directory" };

    [Theory]
    [MemberData(nameof(UnwritableSetups))]
    public void Save_to_an_unwritable_place_logs_one_line_and_keeps_the_values(string setup)
    {
        string dir;
        Action makeUsable;
        // In one setup a plain file stands where a parent folder is needed, so the directory
        // cannot be created. In the other a directory occupies the name of the preference file.
        // Each supplies the action that removes its own obstacle.
        if (setup == "parent-is-a-file")
        {
            var file = Path.Combine(_box.Dir, "plain-file");
            File.WriteAllText(file, "x");
            dir = Path.Combine(file, "data");
            makeUsable = () => File.Delete(file);
        }
        else
        {
            dir = Path.Combine(_box.Dir, "data");
            Directory.CreateDirectory(Path.Combine(dir, PlayerPrefs.FileName));
            makeUsable = () => Directory.Delete(Path.Combine(dir, PlayerPrefs.FileName));
        }
        _box.Use(dir);
        PlayerPrefs.SetInt("score", 10);
        // Loading from such a place may log something too, so the log is cleared and the single
        // error below belongs to Save.
        _box.ClearLog();

        PlayerPrefs.Save();

        var error = Assert.Single(_box.Errors);
        Assert.Contains("PlayerPrefs", error);
        Assert.DoesNotContain("\n", error);
        Assert.Equal(10, PlayerPrefs.GetInt("score"));

        // Once the place is usable again the kept values are written.
        makeUsable();
        // Nothing is set again before this call, so the store must still hold the value as unsaved
        // after the failure. A store that considered itself clean would skip the write.
        PlayerPrefs.Save();
        _box.Restart();
        Assert.Equal(10, PlayerPrefs.GetInt("score"));
        Assert.True(File.Exists(Path.Combine(dir, PlayerPrefs.FileName)));
    }

    [Fact]
    public void Values_kept_after_a_failed_save_are_written_by_the_next_one()
    {
        var blocker = Path.Combine(_box.Dir, "blocker");
        File.WriteAllText(blocker, "x");
        var dir = Path.Combine(blocker, "data");
        _box.Use(dir);
        PlayerPrefs.SetString("progress", "level 7");
        PlayerPrefs.Save();
        // The log was not cleared here, so loading, setting and saving together may produce no
        // more than this one error.
        Assert.Single(_box.Errors);

        File.Delete(blocker);
        PlayerPrefs.Save();
        // Drops the store while the data directory stays the same, so the text read next comes
        // from the new file.
        PlayerPrefs.ResetForHost();

        Assert.Equal("level 7", PlayerPrefs.GetString("progress"));
        Assert.True(File.Exists(Path.Combine(dir, PlayerPrefs.FileName)));
    }

    [Fact]
    public void Lone_surrogate_in_a_string_does_not_break_save_or_the_other_values()
    {
        // A high surrogate without its partner is legal in a C# string but is not valid text.
        // Written as an escape it would make the next load treat the file as damaged and lose the
        // ok value too, so it has to be replaced on the way out.
        PlayerPrefs.SetString("broken", "a\uD800b");
        PlayerPrefs.SetInt("ok", 1);
        PlayerPrefs.Save();
        _box.Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("ok"));
        Assert.Empty(_box.Errors);
        // Invalid UTF-16 cannot be stored as UTF-8: the broken half becomes U+FFFD, the rest is kept.
        Assert.Equal("a\uFFFDb", PlayerPrefs.GetString("broken"));
    }
}
