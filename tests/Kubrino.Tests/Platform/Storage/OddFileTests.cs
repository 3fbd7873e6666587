/*
 * Puts a FIFO or a device where each of the platform's readers and writers expects a plain file,
 * and checks that it is refused, replaced or worked around without blocking. A test makes the
 * entry with Fifo, runs the code under a deadline with Within, then checks the fallback value and,
 * in most cases, that exactly one log line names the FIFO. PlatformSandbox supplies the data
 * directory, and the constructor points the assets folder at the same place. Dispose opens both
 * ends of each recorded FIFO, so a thread left blocked by a failed test can finish. On Windows the
 * tests return at once.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Platform.Sdk.Firebase.Installations;

namespace Kubrino.Tests.Platform.Storage;

/// <summary>
/// A FIFO or a device where a reader expects a file: opening a FIFO blocks until a writer comes,
/// so each reader must refuse it unopened, as it would a damaged file, and go on with defaults.
/// </summary>
public sealed class OddFileTests : IDisposable
{
    private readonly PlatformSandbox _box = new();
    /// <summary>
    /// Paths that Dispose must release. A FIFO made without the Fifo helper has to be added by
    /// hand.
    /// </summary>
    private readonly List<string> _fifos = new();

    public OddFileTests()
    {
        // Asset readers look in the assets folder: here, a folder of the test's own.
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", _box.Dir);
    }

    public void Dispose()
    {
        // Environment variables belong to the whole process, so leaving this set would send later
        // tests to a deleted folder.
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", null);
        // A reader or writer stuck on a FIFO (the fault under test) is set free by the other end opening it.
        foreach (var fifo in _fifos)
        {
            // The reading end goes first: a non-blocking open for reading succeeds with no writer,
            // while one for writing fails unless a reader is there. With both ends opened, a
            // thread stuck on either side is let go.
            int reader = open(fifo, O_RDONLY | O_NONBLOCK);
            int writer = open(fifo, O_WRONLY | O_NONBLOCK);
            if (writer >= 0) close(writer);
            if (reader >= 0) close(reader);
        }
        AppsFlyer.ConversionDataPath = null;
        // Last, because it deletes the directory and the FIFOs must still exist for the opens
        // above.
        _box.Dispose();
    }

    private const int O_RDONLY = 0, O_WRONLY = 1, O_NONBLOCK = 0x800;
    /// <summary>
    /// SetLastError keeps errno, which the failure message in Fifo reads through
    /// Marshal.GetLastWin32Error.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int mkfifo(string path, uint mode);
    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc")] private static extern int close(int fd);

    private string Fifo(string name)
    {
        var path = Path.Combine(_box.Dir, name);
        // 0x1B6 is octal 666, read and write for everyone before the umask applies. C# has no
        // octal literals.
        Assert.True(mkfifo(path, 0x1B6) == 0, $"mkfifo failed ({Marshal.GetLastWin32Error()})");
        _fifos.Add(path);
        return path;
    }

    /// <summary>Runs <paramref name="read"/> with a deadline: a reader that blocks fails the test instead of hanging it.</summary>
    private static T Within<T>(Func<T> read)
    {
        // Runs on another thread because a blocked open cannot be cancelled. After a timeout that
        // thread stays stuck until Dispose opens the other end.
        var task = Task.Run(read);
        Assert.True(Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))).Result == task, "the reader blocked on the FIFO");
        // GetResult through the awaiter rethrows the original exception instead of an
        // AggregateException, which the Assert.Throws<IOException> checks rely on.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Finds a non-public static method without parameters by its name in a string, so renaming
    /// such a method breaks these tests at run time and not at compile time.
    /// </summary>
    private static object? Private(Type type, string method) =>
        type.GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    public static bool Unix => !OperatingSystem.IsWindows();

    [Fact]
    public void A_fifo_as_the_preference_file_is_kept_aside_and_the_store_starts_empty()
    {
        if (!Unix) return;
        Fifo(PlayerPrefs.FileName);

        // The first query makes the store load its file, so this is where a blocking open would
        // show.
        Assert.False(Within(() => PlayerPrefs.HasKey("anything")));
        Assert.Single(_box.Errors, e => e.Contains("FIFO", StringComparison.Ordinal) && e.Contains(PlayerPrefs.FileName, StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_box.Dir, PlayerPrefs.FileName + ".damaged-*"));
        // The kept-aside entry no longer stands where the store writes: the next save writes a file.
        PlayerPrefs.SetInt("k", 3);
        PlayerPrefs.Save();
        // OddKind gives null when nothing odd stands at the path, so the save has put a regular
        // file there.
        Assert.Null(RegularFile.OddKind(_box.PrefsPath));
        _box.Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void A_fifo_as_the_developer_code_leaves_the_entry_closed_with_one_line()
    {
        if (!Unix) return;
        Fifo(DeveloperCode.FileName);
        var code = Within(DeveloperCode.FromSettings);
        Assert.False(code.IsSet);
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains(DeveloperCode.FileName, StringComparison.Ordinal) && w.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_a_text_asset_reads_as_missing_with_one_line()
    {
        if (!Unix) return;
        Fifo("links.json");
        // A null result is how LoadText reports a missing asset, so callers need no special case
        // for a FIFO.
        Assert.Null(Within(() => Resources.LoadText("links.json")));
        Assert.Single(_box.Errors, e => e.Contains("links.json", StringComparison.Ordinal) && e.Contains("FIFO", StringComparison.Ordinal));
        // The reader of the asset falls back as for a missing file.
        Assert.Equal(new Kubrino.Game.Content.BuildLinks().storeAddress, Within(() => Kubrino.Game.Content.BuildLinks.Load()).storeAddress);
    }

    [Fact]
    public void A_fifo_as_a_sound_file_gives_a_silent_clip_with_one_line()
    {
        if (!Unix) return;
        var path = Fifo("tap.wav");
        // The low-level reader throws, while AudioClip.FromAsset below turns the same failure into
        // a silent clip and a warning. The single matching warning at the end covers both calls,
        // so the direct read must not log one of its own.
        Assert.Throws<IOException>(() => Within(() => WavFile.Read(path)));
        var clip = Within(() => AudioClip.FromAsset("tap", "tap.wav"));
        Assert.True(clip.samples is null or { Length: 0 });
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains("tap.wav", StringComparison.Ordinal) && w.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_the_installation_id_is_replaced_by_a_new_id()
    {
        if (!Unix) return;
        Fifo(FirebaseInstallations.FileName);
        var id = (string)Within(() => Private(typeof(FirebaseInstallations), "ReadOrCreate"))!;
        Assert.Equal(22, id.Length);
        // The new id must also be written in place of the FIFO, or the next start would create a
        // different one. This read needs no deadline because a regular file stands there by now.
        Assert.Equal(id, File.ReadAllText(FirebaseInstallations.IdPath));
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_the_conversion_data_is_an_error_not_a_hang()
    {
        if (!Unix) return;
        AppsFlyer.ConversionDataPath = Fifo(AppsFlyer.ConversionFileName);
        // The method returns a boxed pair of text and error, and the cast has to match that tuple
        // type exactly to unbox it.
        var (text, error) = ((string?, string?))Within(() => Private(typeof(AppsFlyer), "ReadConversionData"))!;
        Assert.Null(text);
        Assert.Contains("FIFO", error);
    }

    [Fact]
    public void A_fifo_as_the_device_id_gives_a_new_id_with_one_line()
    {
        if (!Unix) return;
        Fifo(SystemInfo.DeviceIdFileName);
        var id = Within(() => SystemInfo.deviceUniqueIdentifier);
        // The N format is 32 hexadecimal digits without dashes.
        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains(SystemInfo.DeviceIdFileName, StringComparison.Ordinal) && w.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_the_level_pack_is_a_missing_asset_at_the_desktop_check()
    {
        if (!Unix) return;
        var assets = Path.Combine(_box.Dir, "assets");
        Directory.CreateDirectory(assets);
        mkfifo(Path.Combine(assets, "levels.txt"), 0x1B6);
        // This FIFO was made directly in a subfolder, so it is recorded here for Dispose to
        // release.
        _fifos.Add(Path.Combine(assets, "levels.txt"));
        var problem = Within(() => Kubrino.Desktop.AssetCheck.Problem(assets));
        Assert.Contains("levels.txt", problem);
    }

    [Fact]
    public void A_fifo_as_the_log_file_leaves_logging_to_the_terminal_without_blocking()
    {
        if (!Unix) return;
        Fifo("kubrino.log");
        // Closes any log file already open, so the next line has to open the path again and meets
        // the FIFO.
        Debug.CloseFile();
        // Console.Out and writeToConsole are shared by the whole process, so both are saved here
        // and put back in the finally block.
        var console = Console.Out;
        var terminal = new StringWriter();
        bool wrote = Debug.writeToConsole;
        Console.SetOut(terminal);
        Debug.writeToConsole = true;
        try
        {
            // Two lines are logged so that the check below can show that the notice about the file
            // is given once, not per line.
            Within(() => { Debug.LogWarning("a line"); Debug.LogWarning("another"); return 0; });
        }
        finally
        {
            Console.SetOut(console);
            Debug.writeToConsole = wrote;
        }
        Assert.Single(terminal.ToString().Split('\n'), l => l.Contains("kubrino.log cannot be written", StringComparison.Ordinal) && l.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_the_crash_log_drops_entries_with_one_line()
    {
        if (!Unix) return;
        Fifo(Kubrino.Platform.Sdk.Firebase.Crashlytics.Crashlytics.FileName);
        // Two entries but one warning: the second failure must stay quiet.
        Within(() => { Kubrino.Platform.Sdk.Firebase.Crashlytics.Crashlytics.Log("one"); Kubrino.Platform.Sdk.Firebase.Crashlytics.Crashlytics.Log("two"); return 0; });
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains("crash.log", StringComparison.Ordinal) && w.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_as_an_analytics_journal_keeps_the_records_in_memory_with_one_line()
    {
        if (!Unix) return;
        // The journals live in their own folder, which must exist before mkfifo can place an entry
        // in it.
        Directory.CreateDirectory(Path.Combine(_box.Dir, AnalyticsRecorder.DirectoryName));
        Fifo(Path.Combine(AnalyticsRecorder.DirectoryName, "appsflyer.jsonl"));
        // The record list is static, so it is emptied before counting to two.
        AnalyticsRecorder.Clear();
        Within(() => { AppsFlyer.SendEvent("one", null); AppsFlyer.SendEvent("two", null); return 0; });
        // Both events stay in memory although neither could be written to the journal.
        Assert.Equal(2, AnalyticsRecorder.Records.Count(r => r.Sink == AnalyticsSink.AppsFlyer));
        Assert.Single(_box.Lines(LogLevel.Warning), w => w.Contains("appsflyer.jsonl", StringComparison.Ordinal) && w.Contains("FIFO", StringComparison.Ordinal));
    }

    /// <summary>
    /// Read as files, /dev/zero would never end and /dev/null would look empty, so size or content
    /// cannot be relied on to reject them.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/null", "a character device")]
    public void A_device_is_refused_unread(string path, string kind)
    {
        if (!Unix || !File.Exists(path)) return;
        Assert.Equal(kind, RegularFile.OddKind(path));
        // The message has to name the kind of entry, which shows that the refusal is for being a
        // device and not for passing the 1024 byte limit.
        var e = Assert.Throws<IOException>(() => Within(() => RegularFile.ReadAllBytes(path, 1024)));
        Assert.Contains(kind, e.Message);
    }
}
