using System.Globalization;
using System.Text.Json;

namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>
/// Local remote-configuration service. In-app defaults, a fetch that GETs one JSON object of
/// key → value from <see cref="Url"/> (else the <c>KUBRINO_REMOTE_CONFIG_URL</c> environment
/// variable), activation of the fetched values, typed reads and fetch information.
/// With no URL the fetch is answered by the configuration the game ships (<see cref="PublishedAsset"/>),
/// as a server publishing that file would answer: after <see cref="PublishedLatency"/>, through the
/// same size and JSON-object checks. It needs no network, so an offline machine still gets it.
/// A fetch with no source at all, while offline, throttled, timed out, with an error status, a body
/// over <see cref="MaxBodyBytes"/> or an answer that is not a JSON object fails; defaults and
/// earlier values stay. Fetch tasks complete on the main thread. The sources and limits are host
/// settings and survive engine resets; values and fetch state do not.
/// </summary>
public static class RemoteConfigService
{
    public const string UrlEnvironmentVariable = "KUBRINO_REMOTE_CONFIG_URL";

    private static readonly object _lock = new();
    private static Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private static Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _fetched;
    private static LastFetchStatus _lastStatus;
    private static FetchFailureReason _lastReason;
    private static DateTime _throttledEnd = DateTime.MinValue;
    private static DateTime _fetchTime = DateTime.MinValue;
    private static int _inFlight;

    static RemoteConfigService() => Engine.resetting += Reset;

    /// <summary>Where values are fetched from; null or blank falls back to the environment variable.</summary>
    public static string? Url { get; set; }

    /// <summary>
    /// The assets-folder name of the published configuration served when no URL is set; null or
    /// blank leaves a fetch without a source.
    /// </summary>
    public static string? PublishedAsset { get; set; }

    /// <summary>How long the published configuration takes to arrive, like a short round trip to a server.</summary>
    public static TimeSpan PublishedLatency { get; set; } = TimeSpan.FromMilliseconds(150);

    public static float TimeoutSeconds { get; set; } = 10f;

    /// <summary>Answers larger than this fail the fetch.</summary>
    public static long MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>How long fetches are refused after the server answered 429 (too many requests).</summary>
    public static TimeSpan ThrottleDuration { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The URL a fetch would use now, or null when none is configured.</summary>
    public static string? EffectiveUrl
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Url)) return Url.Trim();
            var env = Environment.GetEnvironmentVariable(UrlEnvironmentVariable);
            return string.IsNullOrWhiteSpace(env) ? null : env.Trim();
        }
    }

    /// <summary>Fetches started whose completion has not yet run on the main thread.</summary>
    public static int FetchesInFlight
    {
        get { lock (_lock) return _inFlight; }
    }

    public static ConfigInfo Info
    {
        get
        {
            lock (_lock)
                return new ConfigInfo(_inFlight > 0 ? LastFetchStatus.Pending : _lastStatus, _lastReason, _throttledEnd, _fetchTime);
        }
    }

    /// <summary>Replaces the in-app defaults. Values are kept as text: numbers in invariant form, booleans as "true"/"false".</summary>
    public static Task SetDefaultsAsync(IDictionary<string, object?> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
            if (key is not null) map[key] = ToText(value);
        lock (_lock) _defaults = map;
        return Task.CompletedTask;
    }

    /// <summary>The active value, else the default, else the empty static value.</summary>
    public static ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var def)) return new ConfigValue(def, ValueSource.DefaultValue);
        }
        return new ConfigValue("", ValueSource.StaticValue);
    }

    /// <summary>Every key that has an active or a default value.</summary>
    public static IReadOnlyCollection<string> Keys
    {
        get { lock (_lock) return _active.Keys.Union(_defaults.Keys).ToArray(); }
    }

    /// <summary>
    /// Starts a fetch. With a positive <paramref name="cacheExpiration"/> a success younger than it
    /// is reused without asking the server. The task completes on the main thread; it faults with
    /// <see cref="RemoteConfigFetchException"/> when the fetch fails.
    /// </summary>
    public static Task FetchAsync(TimeSpan cacheExpiration)
    {
        var tcs = new TaskCompletionSource();
        var now = Clock.UtcNow;

        string? refusal = null;
        var reason = FetchFailureReason.Error;
        var url = EffectiveUrl;
        lock (_lock)
        {
            _inFlight++;
            if (cacheExpiration > TimeSpan.Zero && _fetchTime != DateTime.MinValue && now - _fetchTime < cacheExpiration)
            {
                SdkEpoch.Post(() => Finish(tcs, null, FetchFailureReason.None, null));
                return tcs.Task;
            }
            if (now < _throttledEnd)
            {
                refusal = $"throttled until {_throttledEnd:u}";
                reason = FetchFailureReason.Throttled;
            }
        }
        var published = url is null && !string.IsNullOrWhiteSpace(PublishedAsset) ? PublishedAsset.Trim() : null;
        if (refusal is null && url is null && published is null) refusal = $"no remote configuration URL is set ({UrlEnvironmentVariable} or the host's setting)";
        if (refusal is null && published is null && Network.Reachability == NetworkReachability.NotReachable) refusal = "the network is not reachable";
        if (refusal is not null)
        {
            var message = refusal;
            SdkEpoch.Post(() => Finish(tcs, null, reason, message));
            return tcs.Task;
        }

        long cap = Math.Max(0, MaxBodyBytes);
        var answer = published is not null ? Task.Run(() => ServePublishedAsync(published, cap)) : Http.GetAsync(url!, TimeoutSeconds, cap);
        answer.ContinueWith(t =>
        {
            // Parse off the main thread; only the hand-over of the result runs there. Nothing may
            // escape here: a fetch that never finishes stays pending for the whole session.
            Dictionary<string, string>? values;
            string? failure;
            FetchFailureReason failReason;
            try
            {
                (values, failure, failReason) = Interpret(t.Result);
            }
            catch (Exception e)
            {
                (values, failure, failReason) = (null, $"the answer could not be read ({e.GetType().Name}: {e.Message})", FetchFailureReason.Error);
            }
            SdkEpoch.Post(() => Finish(tcs, values, failReason, failure));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return tcs.Task;
    }

    /// <summary>
    /// The published file as a server would answer it: read off the main thread after the
    /// latency, refused when missing or over <paramref name="maxBytes"/>.
    /// </summary>
    private static async Task<HttpRequest> ServePublishedAsync(string asset, long maxBytes)
    {
        var request = new HttpRequest("asset:" + asset);
        var latency = PublishedLatency;
        if (latency > TimeSpan.Zero) await Task.Delay(latency).ConfigureAwait(false);
        var text = Resources.LoadText(asset);
        if (text is null)
            request.Complete(404, "", $"the published configuration {asset} is missing from the assets folder");
        else if (System.Text.Encoding.UTF8.GetByteCount(text) > maxBytes)
            request.Complete(200, "", $"response body is larger than the limit of {maxBytes} bytes");
        else
            request.Complete(200, text, null);
        return request;
    }

    /// <summary>Makes the last fetched values active; true when there were new values to activate.</summary>
    public static Task<bool> ActivateAsync()
    {
        lock (_lock)
        {
            if (_fetched is null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
        }
        return Task.FromResult(true);
    }

    internal static (Dictionary<string, string>? Values, string? Failure, FetchFailureReason Reason) Interpret(HttpRequest request)
    {
        if (request.responseCode == 429)
            return (null, "the server is throttling requests (HTTP 429)", FetchFailureReason.Throttled);
        if (request.error is { } error)
            return (null, error, FetchFailureReason.Error);
        try
        {
            using var doc = JsonDocument.Parse(request.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (null, $"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of key → value", FetchFailureReason.Error);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null: break; // a null means "no value": the default applies
                    case JsonValueKind.String: values[member.Name] = member.Value.GetString()!; break;
                    case JsonValueKind.True: values[member.Name] = "true"; break;
                    case JsonValueKind.False: values[member.Name] = "false"; break;
                    default: values[member.Name] = member.Value.GetRawText(); break; // numbers, nested JSON
                }
            }
            return (values, null, FetchFailureReason.None);
        }
        catch (JsonException e)
        {
            return (null, "the answer is not JSON: " + e.Message, FetchFailureReason.Error);
        }
        catch (InvalidOperationException e)
        {
            // A text that is valid JSON but not valid Unicode (a lone surrogate escape).
            return (null, "the answer holds text that is not valid Unicode: " + e.Message, FetchFailureReason.Error);
        }
    }

    /// <summary>Runs on the main thread: records the outcome and completes the task.</summary>
    private static void Finish(TaskCompletionSource tcs, Dictionary<string, string>? values, FetchFailureReason reason, string? failure)
    {
        var now = Clock.UtcNow;
        lock (_lock)
        {
            _inFlight = Math.Max(0, _inFlight - 1);
            if (failure is null)
            {
                if (values is not null)
                {
                    _fetched = values;
                    _fetchTime = now;
                }
                _lastStatus = LastFetchStatus.Success;
                _lastReason = FetchFailureReason.None;
            }
            else
            {
                _lastStatus = LastFetchStatus.Failure;
                _lastReason = reason;
                if (reason == FetchFailureReason.Throttled && now >= _throttledEnd) _throttledEnd = now + ThrottleDuration;
            }
        }
        if (failure is null)
        {
            tcs.TrySetResult();
        }
        else
        {
            Debug.LogWarning("RemoteConfig: fetch failed: " + failure);
            tcs.TrySetException(new RemoteConfigFetchException(failure, reason));
        }
    }

    private static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static void Reset()
    {
        lock (_lock)
        {
            _defaults = new Dictionary<string, string>(StringComparer.Ordinal);
            _active = new Dictionary<string, string>(StringComparer.Ordinal);
            _fetched = null;
            _lastStatus = LastFetchStatus.NoFetchYet;
            _lastReason = FetchFailureReason.None;
            _throttledEnd = DateTime.MinValue;
            _fetchTime = DateTime.MinValue;
            _inFlight = 0;
        }
    }
}
