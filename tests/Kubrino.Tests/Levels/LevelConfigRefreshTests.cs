/*
 * Downloads level rows from a local test server into a LevelConfigSO and checks the rows, the
 * RefreshFinished result and the log. A test sets the server's reply, then calls Refresh, which
 * builds an asset holding one old row and steps the game host until the download routine ends.
 * Failed downloads must keep the old row, while a sheet that arrives replaces it, even when
 * reading stops at a bad line.
 */
using System.Text;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

public sealed class LevelConfigRefreshTests : IDisposable
{
    /// <summary>
    /// An empty component, needed only because Updateconfig takes one to run its routine on.
    /// </summary>
    private sealed class RoutineHost : MonoBehaviour { }

    private readonly SheetServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The one row that Refresh puts into the asset, in the format of Rows. Seeing it afterwards
    /// proves that nothing was replaced.
    /// </summary>
    private const string OldRows = "7:0:0:0";

    /// <summary>
    /// The sheet's limit lands in both time and moves: "12,x,1,40" becomes 12:1:40:40. A null
    /// result means RefreshFinished was never raised, which happens when a row cannot be read; the
    /// rows before it stay, as in "bad cell". The first line is skipped as a header, so one-line
    /// HTML counts as a sheet without rows.
    /// </summary>
    public static TheoryData<string, string, int, string, bool?, string?> Sheets => new()
    {
        // case, body, status, rows after (level:mode:time:moves), RefreshFinished, log part
        { "good sheet", "level,name,mode,limit\n1,a,0,0\n12,x,1,40\n13,y,2,90,extra", 200, "1:0:0:0 12:1:40:40 13:2:90:90", true, null },
        { "empty trailing line", "level,name,mode,limit\n1,a,1,30\n\n", 200, "1:1:30:30", true, null },
        { "empty first cell", "h\n,note,,\n2,b,2,60\n", 200, "2:2:60:60", true, null },
        { "windows line breaks", "h\r\n1,a,1,30\r\n2,b,2,60\r\n\r\n", 200, "1:1:30:30 2:2:60:60", true, null },
        { "spaces around numbers", "h\n 3 ,c, 1 , 25 \n", 200, "3:1:25:25", true, null },
        { "bad cell", "h\n1,a,0,0\n2,b,x,5\n3,c,0,0\n", 200, "1:0:0:0", null, "line 3: mode \"x\" is not an integer" },
        { "short row", "h\n1,a,0,0\n2,b,1\n", 200, "1:0:0:0", null, "line 3: has 3 cells" },
        { "decimal limit", "h\n1,a,2,12.5\n", 200, "", null, "limit \"12.5\" is not an integer" },
        { "html page", "<!DOCTYPE html>\n<html lang=\"en\">\n<body>sign in</body>\n</html>", 200, "", null, "looks like an HTML page" },
        { "one-line html", "<html><body>sign in</body></html>", 200, "", true, "no rows (the download looks like an HTML page" },
        { "empty body", "", 200, "", true, "no rows (the download is empty)" },
        { "header only", "level,name,mode,limit", 200, "", true, "no rows" },
        { "undefined mode", "h\n1,a,7,30\n2,b,1,20\n", 200, "1:0:30:30 2:1:20:20", true, "level 1 has the mode 7, which is not a mode; it plays as Normal" },
        { "negative limit", "h\n1,a,1,-5\n2,b,2,60\n", 200, "1:0:0:0 2:2:60:60", true, "level 1 has the negative move limit -5; it reads as 0 and the level plays as Normal" },
        { "server error", "h\n1,a,0,0\n", 500, OldRows, false, "download failed, rows kept: HTTP 500" },
        { "not found", "<html>no such sheet</html>", 404, OldRows, false, "download failed, rows kept: HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Refresh_reads_the_sheet_rows(string name, string body, int status, string rowsAfter, bool? finished, string? logPart)
    {
        _server.Text = body;
        _server.Status = status;

        var (asset, result, log) = Refresh();

        // Assert.True is used so that the message can name the case.
        Assert.True(Rows(asset) == rowsAfter, $"{name}: rows {Rows(asset)}");
        Assert.Equal(finished, result);
        if (logPart is not null) Assert.Contains(log, l => l.Contains(logPart));
        var request = Assert.Single(_server.Requests);
        Assert.Equal("/spreadsheets/d/doc-key_1/export", request.AbsolutePath);
        var query = request.Query.TrimStart('?').Split('&');
        Assert.Equal("format=csv", query[0]);
        Assert.StartsWith("index=", query[1]);
        // The index differs between requests, so only its range can be checked: 1 up to one below
        // int.MaxValue.
        Assert.InRange(long.Parse(query[1]["index=".Length..]), 1, int.MaxValue - 1);
        Assert.Contains(log, l => l == "LevelConfig: downloading " + "http://" + _server.Authority + request.PathAndQuery);
    }

    [Fact]
    public void A_body_over_the_size_limit_is_a_download_error_that_keeps_the_rows()
    {
        // One row is 8 bytes, so the limit divided by 8 plus ten more rows is over it, whatever
        // the rounding.
        _server.Body = Encoding.ASCII.GetBytes("h\n" + string.Concat(Enumerable.Repeat("1,a,0,0\n", (int)(LevelConfigSO.MaxSheetBytes / 8) + 10)));

        var (asset, result, log) = Refresh();

        Assert.Equal(OldRows, Rows(asset));
        Assert.False(result);
        Assert.Contains(log, l => l.Contains("download failed") && l.Contains("larger than the limit"));
    }

    [Fact]
    public void A_redirect_to_another_host_is_a_download_error_that_keeps_the_rows()
    {
        _server.Text = "h\n1,a,0,0\n";
        _server.RedirectTo = "http://sheets.elsewhere.test/export?format=csv";

        var (asset, result, log) = Refresh();

        Assert.Equal(OldRows, Rows(asset));
        Assert.False(result);
        Assert.Contains(log, l => l.Contains("download failed, rows kept: redirect to another host refused (http://sheets.elsewhere.test"));
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_key_that_would_leave_its_path_segment_sends_nothing()
    {
        // ".." contains nothing to escape and would climb out of the document path, so the refusal
        // has to come before any request.
        var (asset, result, log) = Refresh(key: "..");

        Assert.Equal(OldRows, Rows(asset));
        Assert.False(result);
        Assert.Contains(log, l => l.Contains("refresh refused") && l.Contains("path segment"));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_downloaded_text_is_logged_and_a_long_one_is_cut()
    {
        var longSheet = "h\n" + string.Concat(Enumerable.Range(1, 600).Select(n => $"{n},a,0,0\n"));
        _server.Text = longSheet;

        var (asset, result, log) = Refresh();

        Assert.True(result);
        Assert.Equal(600, asset.levelConfigs.Count);
        // The log keeps the start of the text and closes with the full length, so the cut can be
        // seen.
        Assert.Contains(log, l => l.StartsWith("h\n1,a,0,0\n") && l.EndsWith($"... ({longSheet.Length} characters)"));
    }

    /// <summary>
    /// Runs one refresh from start to end. The result stays null if RefreshFinished is not raised.
    /// </summary>
    private (LevelConfigSO asset, bool? result, List<string> log) Refresh(string key = "doc-key_1")
    {
        using var host = new GameHost();
        var asset = new LevelConfigSO
        {
            spreadsheetScheme = "http",
            spreadsheetHost = _server.Authority,
            publicKey = key,
            levelConfigs = { new LevelConfig(7, GameMode.Normal, 0, 0) },
        };
        bool? result = null;
        LevelConfigSO.RefreshFinished += ok => result = ok;
        var log = new List<string>();
        // The list is locked in case a message is logged from another thread.
        void OnLog(string text, LogLevel level) { lock (log) log.Add(text); }
        Debug.messageLogged += OnLog;
        try
        {
            var runner = new GameObject("runner").AddComponent<RoutineHost>();
            var routine = asset.Updateconfig(runner);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The routine advances only when the host steps. A null routine skips the loop, and
            // the clock stops a stuck download after 20 seconds.
            while (routine is { IsDone: false } && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                host.Step();
                Thread.Sleep(2);
            }
            Assert.True(routine is null || routine.IsDone, "the refresh did not finish");
        }
        finally
        {
            // The event is static; a handler left behind would go on collecting messages from
            // later tests.
            Debug.messageLogged -= OnLog;
        }
        lock (log) return (asset, result, log.ToList());
    }

    /// <summary>
    /// One word per row, so a whole table compares as one string; the mode appears as its number.
    /// </summary>
    private static string Rows(LevelConfigSO asset) =>
        string.Join(' ', asset.levelConfigs.Select(r => $"{r.level}:{(int)r.mode}:{r.time}:{r.moves}"));
}
