using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kubrino.Platform;

/// <summary>
/// The preference store: ints, floats and strings by key, kept in memory and written to
/// <c>prefs.json</c> in the data directory by <see cref="Save"/>. Each value keeps its type, so a
/// key read as another type gives the default. Loaded on first use and again whenever the data
/// directory changes. Safe to call from any thread.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// A store of a long-played profile is a few kilobytes; a file past this is not ours and is
    /// kept aside unread rather than loaded into memory.
    /// </summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    private static readonly object _lock = new();
    private static readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private static string? _loadedDir;
    private static bool _dirty;
    // Set when prefs.json exists but could not be read: saving would replace data we never saw.
    private static bool _protectFile;
    private static SaveFailure _saveFailure;

    /// <summary>Writes the store's bytes to its file; tests replace it with one whose writes fail.</summary>
    public delegate void FileWriter(string path, ReadOnlySpan<byte> bytes);

    /// <summary>The writer <see cref="Save"/> uses; null is the atomic write to disk.</summary>
    internal static FileWriter? writerOverride;

    /// <summary>Why the last save that had something to write failed; <see cref="SaveFailure.None"/> once one succeeds.</summary>
    public static SaveFailure LastSaveFailure
    {
        get { lock (_lock) return _saveFailure; }
    }

    /// <summary>How the file's bytes are read; tests make a read fail on a file that is there.</summary>
    internal static Func<string, byte[]> ReadFile = path => RegularFile.ReadAllBytes(path, MaxFileBytes);

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text! : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to disk atomically. On failure logs one error line and keeps every value in
    /// memory, so a later Save can still write them.
    /// </summary>
    public static void Save()
    {
        lock (_lock)
        {
            EnsureLoaded();
            if (!_dirty) return;
            var path = Path.Combine(_loadedDir!, FileName);
            // Once the unreadable entry is gone there is nothing left that saving could replace.
            if (_protectFile && !File.Exists(path) && !Directory.Exists(path)) _protectFile = false;
            if (_protectFile)
            {
                Debug.LogError($"PlayerPrefs: not saving, {path} could not be read earlier and would be lost; values are kept in memory");
                return;
            }
            try
            {
                if (writerOverride is { } write) write(path, Serialize());
                else AtomicFile.Write(path, Serialize());
                _dirty = false;
                _saveFailure = SaveFailure.None;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveFailure = SaveFailures.Classify(e);
                Debug.LogError($"PlayerPrefs: could not save {path} ({e.Message}); values are kept in memory");
            }
        }
    }

    /// <summary>Drops the in-memory store; the next call loads from the current data directory.</summary>
    internal static void ResetForHost()
    {
        lock (_lock)
        {
            _values.Clear();
            _loadedDir = null;
            _dirty = false;
            _protectFile = false;
            _saveFailure = SaveFailure.None;
            writerOverride = null;
        }
    }

    private static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            // The same value again changes nothing, so the next Save has nothing to write.
            if (_values.TryGetValue(key, out var old) && Same(old, value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private static bool Same(Value a, Value b) => a.Kind == b.Kind && a.Kind switch
    {
        Kind.Int => a.Int == b.Int,
        // Bit for bit: 0 and -0 are stored apart, and NaN equals itself.
        Kind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    private static bool TryGet(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    // ---- loading -------------------------------------------------------------------------------

    private static void EnsureLoaded()
    {
        var dir = DataPaths.DataDirectory;
        if (dir == _loadedDir) return;
        if (_dirty && _loadedDir is not null)
            Debug.LogWarning($"PlayerPrefs: data directory changed to {dir}; unsaved values of {_loadedDir} were dropped");
        _values.Clear();
        _dirty = false;
        _protectFile = false;
        _saveFailure = SaveFailure.None;
        _loadedDir = dir;
        Load(Path.Combine(dir, FileName));
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path)) throw new IOException("it is a directory");
                return;
            }
            // A FIFO or a device is never opened (that would block or never end): it is damaged.
            if (RegularFile.OddKind(path) is { } odd)
            {
                KeepAside(path, $"it is {odd}, not a regular file");
                return;
            }
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                KeepAside(path, $"it is larger than {MaxFileBytes} bytes");
                return;
            }
            bytes = ReadFile(path);
        }
        catch (Exception e)
        {
            _protectFile = true;
            Debug.LogError($"PlayerPrefs: could not read {path} ({e.Message}); starting with empty preferences");
            return;
        }

        var parsed = new Dictionary<string, Value>(StringComparer.Ordinal);
        string? problem;
        try
        {
            problem = Parse(bytes, parsed);
        }
        catch (Exception e)
        {
            // Whatever the reader trips on (a bad UTF-8 byte or a lone surrogate in a string, ...),
            // the file is one we cannot read: it is kept, never replaced by an empty store.
            problem = $"{e.GetType().Name}: {e.Message}";
        }
        if (problem is null)
        {
            foreach (var (k, v) in parsed) _values[k] = v;
            return;
        }
        KeepAside(path, problem);
    }

    private static void KeepAside(string path, string problem)
    {
        var aside = MoveAside(path);
        if (aside is null)
        {
            _protectFile = true;
            Debug.LogError($"PlayerPrefs: {path} is damaged ({problem}) and could not be kept aside; starting with empty preferences and not overwriting it");
        }
        else
        {
            Debug.LogError($"PlayerPrefs: {path} is damaged ({problem}); kept it as {Path.GetFileName(aside)} and started with empty preferences");
        }
    }

    /// <summary>Fills <paramref name="into"/> and returns null, or returns what is wrong with the file.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Value> into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in root.EnumerateObject())
            {
                Kind kind;
                switch (section.Name)
                {
                    case "ints": kind = Kind.Int; break;
                    case "floats": kind = Kind.Float; break;
                    case "strings": kind = Kind.String; break;
                    default: return $"unknown section \"{section.Name}\"";
                }
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryRead(kind, entry.Value, out var value))
                        return $"\"{section.Name}\" entry \"{entry.Name}\" is not a valid {kind.ToString().ToLowerInvariant()}";
                    into[entry.Name] = value;
                }
            }
            return null;
        }
    }

    private static bool TryRead(Kind kind, JsonElement e, out Value value)
    {
        value = default;
        switch (kind)
        {
            case Kind.Int when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i):
                value = new Value(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.String && NonFinite(e.GetString()) is float nf:
                value = new Value(Kind.Float, 0, nf, null);
                return true;
            case Kind.String when e.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, e.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    /// <summary>Renames a damaged file to a name not yet taken; falls back to a copy. Null if neither worked.</summary>
    private static string? MoveAside(string path)
    {
        var stem = $"{path}.damaged-{DateTime.Now:yyyyMMddHHmmss}";
        for (int n = 1; n < 1000; n++)
        {
            var candidate = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // taken between the check and the move: try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A FIFO or device cannot be copied without blocking on it.
                if (RegularFile.OddKind(path) is not null) return null;
                try
                {
                    File.Copy(path, candidate, overwrite: false);
                    return candidate;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        return null;
    }

    // ---- writing -------------------------------------------------------------------------------

    // Saves happen after every move; the file is written through one buffer and writer kept for the process.
    private static readonly ArrayBufferWriter<byte> _buffer = new();
    private static Utf8JsonWriter? _writer;
    private static readonly List<KeyValuePair<string, Value>> _sorted = new();
    private static readonly Comparison<KeyValuePair<string, Value>> ByKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private static readonly Kind[] Sections = [Kind.Int, Kind.Float, Kind.String];

    /// <summary>The file's bytes, valid until the next call; call under the lock.</summary>
    private static ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.Reset(_buffer);
        w.WriteStartObject();
        foreach (var kind in Sections)
        {
            w.WriteStartObject(kind switch { Kind.Int => "ints", Kind.Float => "floats", _ => "strings" });
            _sorted.Clear();
            foreach (var p in _values)
                if (p.Value.Kind == kind) _sorted.Add(p);
            _sorted.Sort(ByKey);
            foreach (var (key, v) in _sorted)
            {
                w.WritePropertyName(key);
                switch (kind)
                {
                    case Kind.Int: w.WriteNumberValue(v.Int); break;
                    case Kind.Float when float.IsFinite(v.Float): w.WriteNumberValue(v.Float); break;
                    case Kind.Float: w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity"); break;
                    default: w.WriteStringValue(v.Text); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        _sorted.Clear();
        return _buffer.WrittenSpan;
    }
}
