using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Kubrino.Game;

/// <summary>
/// The level configuration asset: per-level mode and limit rows, tutorial levels, booster start
/// levels and difficulty thresholds. The rows can be refreshed at run time from a public
/// spreadsheet's CSV export; a refreshed list lives in memory only.
/// </summary>
[Serializable]
public sealed class LevelConfigSO
{
    /// <summary>A sheet of a thousand rows is some 20 KB; anything near this size is not our sheet.</summary>
    public const long MaxSheetBytes = 1024 * 1024;

    /// <summary>Seconds the spreadsheet download may take.</summary>
    public const float SheetTimeoutSeconds = 15f;

    private const int MaxLoggedChars = 2000;

    /// <summary>"https", or "http" for a local test server.</summary>
    public string spreadsheetScheme = "https";

    /// <summary>Host (optionally host:port) of the spreadsheet service; set by the shipped asset.</summary>
    public string spreadsheetHost = "";

    /// <summary>The spreadsheet's document key.</summary>
    public string publicKey = "";

    /// <summary>Levels played with the tap tutorial.</summary>
    public List<int> tutorialLevel = new();

    public int tut_rotate_cube_level = 4;
    public int tut_zoom_cube_level = 5;
    public int tut_booster_boom = 6;

    /// <summary>Meant for the extra-time tutorial; the level start does not read it.</summary>
    public int tut_booster_time = 9;

    public int tut_booster_move = 11;

    /// <summary>The bomb button is shown from this level on.</summary>
    public int startBoomLevel = 4;

    /// <summary>The extra-moves button is shown from this level on, in move-limited levels.</summary>
    public int startBoosterMoveLevel = 11;

    public List<LevelConfig> levelConfigs = new();

    /// <summary>First level of the medium range; also the start of the range borrowed by levels past the rows.</summary>
    public int mediumLevel;

    /// <summary>First level of the hard range.</summary>
    public int hardLevel;

    /// <summary>The highest level a player can reach; the (excluded) end of the borrowed range.</summary>
    public int maxLevel;

    /// <summary>
    /// Raised when a spreadsheet refresh ends with a result to show: true after the rows were
    /// replaced, false after a download error (the rows are kept). The screen manager hides its
    /// busy indicator and shows the status. A sheet row that cannot be read raises nothing.
    /// </summary>
    public static event Action<bool>? RefreshFinished;

    static LevelConfigSO()
    {
        // Listeners belong to the scene that subscribed them.
        Engine.resetting += () => RefreshFinished = null;
    }

    /// <summary>
    /// The configuration of <paramref name="level"/>. A level past the row count borrows the row of
    /// a random level from <see cref="mediumLevel"/> up to (not including) <see cref="maxLevel"/>;
    /// a level without a row is <see cref="GameMode.Normal"/> with no limits. The player always
    /// sees the requested number as <see cref="LevelConfig.levelView"/>.
    /// </summary>
    public LevelConfig GetConfig(int level)
    {
        var rows = levelConfigs ?? new List<LevelConfig>();
        int findLevel = level;
        // The rows are expected to cover levels 1..n, so the count stands for the last level.
        if (rows.Count < level) findLevel = GameRandom.Range(mediumLevel, maxLevel);
        foreach (var row in rows)
        {
            if (row.level != findLevel) continue;
            return new LevelConfig(row.level, row.mode, row.time, row.moves, levelView: level);
        }
        return new LevelConfig(level, GameMode.Normal, 0f, 0, levelView: level);
    }

    /// <summary>The spreadsheet's CSV export address; the key is escaped into its own path segment.</summary>
    [JsonIgnore]
    public string xlsxURL => (spreadsheetScheme ?? "") + "://" + (spreadsheetHost ?? "") + "/spreadsheets/d/"
        + Uri.EscapeDataString(publicKey ?? "") + "/export?format=csv";

    /// <summary>
    /// Null when <see cref="xlsxURL"/> can be requested as it stands: an http(s) address on the
    /// configured host whose path keeps the key inside its own segment. Otherwise why not.
    /// </summary>
    public string? CheckSheetUrl()
    {
        if (string.IsNullOrWhiteSpace(publicKey)) return "no spreadsheet key is set";
        if (string.IsNullOrWhiteSpace(spreadsheetHost)) return "no spreadsheet host is set";
        if (spreadsheetScheme is not ("https" or "http")) return $"spreadsheet scheme \"{spreadsheetScheme}\" is not http or https";
        if (!Uri.TryCreate(xlsxURL, UriKind.Absolute, out var uri)) return $"spreadsheet host \"{spreadsheetHost}\" does not make a valid address";
        if (!string.Equals(uri.Authority, spreadsheetHost, StringComparison.OrdinalIgnoreCase)
            && !string.Equals(uri.Host, spreadsheetHost, StringComparison.OrdinalIgnoreCase))
            return $"spreadsheet host \"{spreadsheetHost}\" is not a plain host name (with an optional port)";
        // "." and ".." survive escaping and would be folded into the neighbouring segments.
        var segments = uri.Segments;
        if (segments.Length != 5 || segments[1] != "spreadsheets/" || segments[2] != "d/" || segments[4] != "export"
            || Uri.UnescapeDataString(segments[3].TrimEnd('/')) != publicKey)
            return "the spreadsheet key cannot be used as a document path segment";
        return null;
    }

    /// <summary>
    /// Refreshes <see cref="levelConfigs"/> from the spreadsheet, as a frame routine on
    /// <paramref name="host"/>. Returns null (with an error line and a failed
    /// <see cref="RefreshFinished"/>) when the refresh cannot start.
    /// </summary>
    public Coroutine? Updateconfig(MonoBehaviour? host)
    {
        var problem = host == null ? "no component is running to host the refresh" : CheckSheetUrl();
        if (problem is not null)
        {
            Debug.LogError("LevelConfig: spreadsheet refresh refused: " + problem);
            RefreshFinished?.Invoke(false);
            return null;
        }
        return host!.StartCoroutine(Getconfig(xlsxURL));
    }

    /// <summary>The refresh routine: downloads <paramref name="url"/> (plus a cache-busting index) and reads its rows.</summary>
    public IEnumerator Getconfig(string url)
    {
        url = url + "&index=" + GameRandom.Range(1, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        Debug.Log("LevelConfig: downloading " + url);
        var request = Http.Get(url, SheetTimeoutSeconds, MaxSheetBytes);
        yield return request;

        if (request.error is not null)
        {
            Debug.LogError($"LevelConfig: spreadsheet download failed, rows kept: {request.error}");
            RefreshFinished?.Invoke(false);
            yield break;
        }

        var text = request.text;
        Debug.Log(text.Length <= MaxLoggedChars ? text : text[..MaxLoggedChars] + $"... ({text.Length} characters)");
        levelConfigs = new List<LevelConfig>();
        if (!ReadSheet(text, levelConfigs)) yield break;
        if (levelConfigs.Count == 0)
            Debug.LogWarning($"LevelConfig: the spreadsheet has no rows ({Describe(text)}); every level now plays as Normal");
        RefreshFinished?.Invoke(true);
    }

    /// <summary>
    /// Appends the sheet's rows to <paramref name="rows"/>: header skipped, lines with an empty first
    /// cell skipped, cells level, (ignored), mode, limit. Stops at the first row that cannot be
    /// read, keeping the rows read so far, and returns false.
    /// </summary>
    internal static bool ReadSheet(string text, List<LevelConfig> rows)
    {
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            // A lone carriage return is the empty line of a sheet saved with Windows line breaks.
            if (string.IsNullOrWhiteSpace(cells[0])) continue;
            string? problem = null;
            int level = 0, mode = 0, limit = 0;
            if (cells.Length < 4) problem = $"has {cells.Length} cells, a row needs 4 (level, -, mode, limit)";
            else if (!ReadInt(cells[0], out level)) problem = $"level \"{Trim(cells[0])}\" is not an integer";
            else if (!ReadInt(cells[2], out mode)) problem = $"mode \"{Trim(cells[2])}\" is not an integer";
            else if (!ReadInt(cells[3], out limit)) problem = $"limit \"{Trim(cells[3])}\" is not an integer";
            if (problem is not null)
            {
                Debug.LogError($"LevelConfig: spreadsheet refresh stopped at line {i + 1}: {problem} ({Describe(text)}); {rows.Count} rows read so far are in use");
                return false;
            }
            rows.Add(Checked(new LevelConfig(level, (GameMode)mode, limit, limit), $"spreadsheet line {i + 1}"));
        }
        return true;
    }

    /// <summary>
    /// <paramref name="row"/> with the values no level can use replaced, one warning each: a mode
    /// that is not a <see cref="GameMode"/> plays as <see cref="GameMode.Normal"/>; a negative limit
    /// reads as 0, and a level limited by it plays as Normal (it would be lost at the first tap).
    /// </summary>
    internal static LevelConfig Checked(LevelConfig row, string source)
    {
        if (!Enum.IsDefined(row.mode))
        {
            Debug.LogWarning($"LevelConfig: {source}: level {row.level} has the mode {(int)row.mode}, which is not a mode; it plays as Normal");
            row.mode = GameMode.Normal;
        }
        if (row.moves < 0)
        {
            Debug.LogWarning($"LevelConfig: {source}: level {row.level} has the negative move limit {row.moves}; it reads as 0{(row.mode == GameMode.LimitMove ? " and the level plays as Normal" : "")}");
            row.moves = 0;
            if (row.mode == GameMode.LimitMove) row.mode = GameMode.Normal;
        }
        if (!(row.time >= 0f))
        {
            Debug.LogWarning($"LevelConfig: {source}: level {row.level} has the time limit {row.time}, which is not a length of time; it reads as 0{(row.mode == GameMode.LimitTime ? " and the level plays as Normal" : "")}");
            row.time = 0f;
            if (row.mode == GameMode.LimitTime) row.mode = GameMode.Normal;
        }
        return row;
    }

    private static bool ReadInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string Trim(string cell) => cell.Length <= 40 ? cell.Trim() : cell[..40].Trim() + "...";

    /// <summary>A short description of a downloaded body for the log.</summary>
    private static string Describe(string text)
    {
        var start = text.TrimStart();
        if (start.Length == 0) return "the download is empty";
        if (start.StartsWith('<')) return $"the download looks like an HTML page, not a CSV sheet; is the sheet shared publicly? {text.Length} characters";
        return $"{text.Length} characters";
    }
}
