using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kubrino.Platform.Sdk;

/// <summary>
/// The journal behind the local analytics services: every call is kept in memory (for tests and
/// the developer tools) and appended as one JSON line to <c>analytics/&lt;sink&gt;.jsonl</c> in the
/// data directory. Safe to call from any thread; an engine reset empties the memory side.
/// </summary>
public static class AnalyticsRecorder
{
    public const string DirectoryName = "analytics";

    private static readonly object _lock = new();
    private static readonly List<AnalyticsRecord> _records = new();
    private static readonly Dictionary<AnalyticsSink, (string Path, StreamWriter? Writer)> _files = new();
    private static readonly HashSet<string> _failedPaths = new(StringComparer.Ordinal);
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static AnalyticsRecorder() => Engine.resetting += Reset;

    /// <summary>Raised after each record is kept, on the calling thread.</summary>
    public static event Action<AnalyticsRecord>? recorded;

    /// <summary>A snapshot of every record since the last reset, oldest first.</summary>
    public static IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (_lock) return _records.ToArray(); }
    }

    /// <summary>The events called <paramref name="name"/> sent to <paramref name="sink"/>, oldest first.</summary>
    public static IReadOnlyList<AnalyticsRecord> Events(AnalyticsSink sink, string name)
    {
        lock (_lock)
            return _records.Where(r => r.Sink == sink && r.Kind == AnalyticsRecordKind.Event && r.Name == name).ToArray();
    }

    /// <summary>The records of <paramref name="kind"/> sent to <paramref name="sink"/>, oldest first.</summary>
    public static IReadOnlyList<AnalyticsRecord> OfKind(AnalyticsSink sink, AnalyticsRecordKind kind)
    {
        lock (_lock)
            return _records.Where(r => r.Sink == sink && r.Kind == kind).ToArray();
    }

    /// <summary>The values the user property <paramref name="name"/> was set to, oldest first.</summary>
    public static IReadOnlyList<string?> UserProperties(AnalyticsSink sink, string name)
    {
        lock (_lock)
            return _records.Where(r => r.Sink == sink && r.Kind == AnalyticsRecordKind.UserProperty && r.Name == name).Select(r => r.Value).ToArray();
    }

    /// <summary>The journal file of <paramref name="sink"/> in the current data directory.</summary>
    public static string JournalPath(AnalyticsSink sink) =>
        Path.Combine(DataPaths.DataDirectory, DirectoryName, sink.ToString().ToLowerInvariant() + ".jsonl");

    public static void Clear()
    {
        lock (_lock) _records.Clear();
    }

    /// <summary>Keeps <paramref name="record"/> and appends it to its journal file.</summary>
    public static void Append(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_lock)
        {
            _records.Add(record);
            WriteLine(record);
        }
        recorded?.Invoke(record);
    }

    private static void WriteLine(AnalyticsRecord record)
    {
        var path = JournalPath(record.Sink);
        if (!_files.TryGetValue(record.Sink, out var file) || file.Path != path)
        {
            Close(file.Writer);
            file = (path, null);
        }
        if (_failedPaths.Contains(path)) return;
        try
        {
            if (file.Writer is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (RegularFile.OddKind(path) is { } odd) throw new IOException($"it is {odd}, not a regular file");
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            file.Writer.WriteLine(Serialize(record));
            _files[record.Sink] = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game: say it once per file and keep the memory side.
            _failedPaths.Add(path);
            Close(file.Writer);
            _files.Remove(record.Sink);
            Debug.LogWarning($"Analytics: cannot write {path} ({e.Message}); records are kept in memory only");
        }
    }

    // Closing flushes what a full disk refused a moment ago and fails the same way; the file is
    // given up either way, so that failure must not escape into the caller's service.
    private static void Close(StreamWriter? writer)
    {
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static string Serialize(AnalyticsRecord record)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", record.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
            switch (record.Kind)
            {
                case AnalyticsRecordKind.Event:
                case AnalyticsRecordKind.AdRevenue:
                    if (record.Kind == AnalyticsRecordKind.AdRevenue) w.WriteString("kind", "ad_revenue");
                    w.WriteString("event", record.Name);
                    w.WriteStartArray("parameters");
                    foreach (var p in record.Parameters)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", p.Name);
                        w.WriteString("type", p.TypeName);
                        w.WritePropertyName("value");
                        switch (p.Value)
                        {
                            case null: w.WriteNullValue(); break;
                            case long l: w.WriteNumberValue(l); break;
                            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                            case double d: w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                            default: w.WriteStringValue(p.Value.ToString()); break;
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    break;
                default:
                    w.WriteString("kind", record.Kind switch
                    {
                        AnalyticsRecordKind.UserProperty => "user_property",
                        AnalyticsRecordKind.UserId => "user_id",
                        AnalyticsRecordKind.Collection => "collection",
                        _ => record.Kind.ToString(),
                    });
                    w.WriteString("name", record.Name);
                    if (record.Value is null) w.WriteNull("value");
                    else w.WriteString("value", record.Value);
                    break;
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _records.Clear();
            foreach (var (_, file) in _files) Close(file.Writer);
            _files.Clear();
            _failedPaths.Clear();
        }
    }
}
