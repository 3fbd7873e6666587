using System.Text;

namespace Kubrino.Game;

/// <summary>
/// The interface's texts in both languages, one row a text: its name, the shipped text and the
/// English one, tab-separated, from a data file a designer edits. A label's text is looked up by
/// the shipped text; one made from a format ("等级 {0}" shown as "等级 12") is recognised by the
/// format's fixed parts, and its values are carried over unchanged into the English format.
/// </summary>
public sealed class TextTable
{
    /// <summary>One text: its name in <see cref="GameTexts"/>, the shipped text and its English.</summary>
    public sealed record Row(string key, string zh, string en);

    private readonly List<Row> _rows = new();
    private readonly Dictionary<string, Row> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<Pattern> _patterns = new();
    private readonly Dictionary<string, string> _seen = new(StringComparer.Ordinal);
    private const int SeenLimit = 512;

    public IReadOnlyList<Row> Rows => _rows;

    public Row? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>
    /// Reads the file: a header line, then "name, shipped text, English" separated by tabs; "\n"
    /// in a text is a line break, "\t" a tab, "\\" a backslash; blank lines and lines starting with
    /// "#" are skipped. A faulty row is left out with an error in the log naming its line.
    /// </summary>
    public static TextTable Parse(string text, string source = "texts.tsv")
    {
        var table = new TextTable();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool header = true;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line.StartsWith('#') || line.Trim().Length == 0) continue;
            if (header) { header = false; continue; }
            var cells = line.Split('\t');
            if (cells.Length != 3)
            {
                Debug.LogError($"TextTable: {source} line {i + 1} has {cells.Length} cells, not 3 (name, shipped text, English); left out");
                continue;
            }
            var row = new Row(cells[0].Trim(), Unescape(cells[1]), Unescape(cells[2]));
            if (row.key.Length == 0 || row.en.Length == 0)
            {
                Debug.LogError($"TextTable: {source} line {i + 1} has no name or no English; left out");
                continue;
            }
            if (!table.Add(row)) Debug.LogError($"TextTable: {source} line {i + 1} names \"{row.key}\" again; left out");
        }
        return table;
    }

    private bool Add(Row row)
    {
        if (!_byKey.TryAdd(row.key, row)) return false;
        _rows.Add(row);
        if (row.zh == row.en) return true;
        if (!_exact.TryAdd(row.zh, row.en) && _exact[row.zh] != row.en)
            Debug.LogWarning($"TextTable: \"{row.zh}\" has two English texts; \"{_exact[row.zh]}\" is used");
        if (Pattern.TryMake(row.zh, row.en) is { } p)
        {
            _patterns.Add(p);
            // The most specific format first: "等级 {0}-{1}" before "等级 {0}".
            _patterns.Sort((a, b) => b.literalLength.CompareTo(a.literalLength));
        }
        return true;
    }

    /// <summary>The English for <paramref name="shown"/> (a shipped text, or one made from a shipped format); itself when the table has none.</summary>
    public string Translate(string shown)
    {
        if (string.IsNullOrEmpty(shown)) return shown;
        if (_exact.TryGetValue(shown, out var en)) return en;
        if (_seen.TryGetValue(shown, out var known)) return known;
        string result = shown;
        foreach (var p in _patterns)
            if (p.TryApply(shown) is { } applied) { result = applied; break; }
        if (_seen.Count >= SeenLimit) _seen.Clear();
        _seen[shown] = result;
        return result;
    }

    /// <summary>The placeholders ("{0}", "{1}", …) a text holds, in order of appearance.</summary>
    public static IReadOnlyList<int> Placeholders(string text)
    {
        var found = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') continue;
            int close = text.IndexOf('}', i + 1);
            if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), out int n)) { found.Add(n); i = close; }
        }
        return found;
    }

    private static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char next = cell[++i];
                sb.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A shipped format as its fixed parts around numbered holes, and the English it becomes.</summary>
    private sealed class Pattern
    {
        private readonly string[] _parts;   // parts.Length == holes.Length + 1
        private readonly int[] _holes;
        private readonly string _english;
        public readonly int literalLength;

        private Pattern(string[] parts, int[] holes, string english)
        {
            _parts = parts;
            _holes = holes;
            _english = english;
            literalLength = parts.Sum(p => p.Length);
        }

        public static Pattern? TryMake(string zh, string en)
        {
            var parts = new List<string>();
            var holes = new List<int>();
            int start = 0;
            for (int i = 0; i < zh.Length; i++)
            {
                if (zh[i] != '{') continue;
                int close = zh.IndexOf('}', i + 1);
                if (close <= i + 1 || !int.TryParse(zh.AsSpan(i + 1, close - i - 1), out int n)) continue;
                parts.Add(zh[start..i]);
                holes.Add(n);
                start = close + 1;
                i = close;
            }
            if (holes.Count == 0) return null;
            parts.Add(zh[start..]);
            // A hole must be held by fixed text on at least one side, or anything would match.
            if (parts.All(p => p.Length == 0)) return null;
            for (int h = 1; h < holes.Count; h++)
                if (parts[h].Length == 0) return null; // two holes side by side cannot be told apart
            return new Pattern(parts.ToArray(), holes.ToArray(), en);
        }

        public string? TryApply(string s)
        {
            if (!s.StartsWith(_parts[0], StringComparison.Ordinal) || !s.EndsWith(_parts[^1], StringComparison.Ordinal)) return null;
            int end = s.Length - _parts[^1].Length;
            int pos = _parts[0].Length;
            if (end < pos) return null;
            var values = new string[_holes.Length];
            for (int h = 0; h < _holes.Length; h++)
            {
                int next;
                if (h == _holes.Length - 1) next = end;
                else
                {
                    if (pos + 1 > end) return null;
                    next = s.IndexOf(_parts[h + 1], pos + 1, StringComparison.Ordinal);
                    if (next < 0 || next > end) return null;
                }
                if (next <= pos) return null;
                values[h] = s[pos..next];
                pos = next + (h == _holes.Length - 1 ? 0 : _parts[h + 1].Length);
            }
            var result = _english;
            for (int h = 0; h < _holes.Length; h++) result = result.Replace("{" + _holes[h] + "}", values[h]);
            return result;
        }
    }
}
