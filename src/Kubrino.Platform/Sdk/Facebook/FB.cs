using System.Security.Cryptography;

namespace Kubrino.Platform.Sdk.Facebook;

/// <summary>
/// Local social SDK. Initialization, sign-in and sign-out answer on the main thread in a later
/// frame, as the real screens would. A sign-in issues a local test token that stays in memory
/// only: nothing here writes it to a log or a journal. App events go to the analytics journal
/// (sink <see cref="AnalyticsSink.Facebook"/>). Any thread may call.
/// </summary>
public static class FB
{
    public const string ActivateAppEvent = "fb_mobile_activate_app";

    private static readonly object _lock = new();
    private static bool _initialized;
    private static bool _initStarted;
    private static AccessToken? _token;
    private static Action<bool>? _hide;
    private static int _users;

    static FB() => Engine.resetting += Reset;

    /// <summary>When true, initialization never succeeds (tests of the failed path).</summary>
    public static bool SimulateInitFailure { get; set; }

    /// <summary>How the next sign-in screens answer.</summary>
    public static SimulatedLogin LoginAnswer { get; set; } = SimulatedLogin.Accept;

    public static bool IsInitialized
    {
        get { lock (_lock) return _initialized; }
    }

    public static bool IsLoggedIn
    {
        get { lock (_lock) return _token is not null; }
    }

    internal static AccessToken? CurrentToken
    {
        get { lock (_lock) return _token; }
    }

    /// <summary>Initializes the SDK; <paramref name="onInitComplete"/> runs on the main thread whether or not it worked (check <see cref="IsInitialized"/>).</summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        lock (_lock)
        {
            if (_initStarted && _initialized)
            {
                if (onInitComplete is not null) SdkEpoch.Post(onInitComplete);
                return;
            }
            _initStarted = true;
            _hide = onHideUnity;
        }
        bool fail = SimulateInitFailure;
        SdkEpoch.Post(() =>
        {
            if (!fail) lock (_lock) _initialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>The app-activation event; ignored before initialization.</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("FB: ActivateApp before initialization is ignored");
            return;
        }
        LogAppEvent(ActivateAppEvent, null, null);
    }

    /// <summary>An app event with an optional value to sum and parameters in the map's order.</summary>
    public static void LogAppEvent(string logEvent, float? valueToSum, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (string.IsNullOrEmpty(logEvent))
        {
            Debug.LogError("FB: an app event needs a name; dropped");
            return;
        }
        var list = new List<AnalyticsParameter>();
        if (valueToSum is { } sum) list.Add(new AnalyticsParameter("_valueToSum", (double)sum));
        if (parameters is not null)
            foreach (var (key, value) in parameters)
                list.Add(new AnalyticsParameter(key, value switch
                {
                    null => null,
                    int i => (long)i,
                    long l => l,
                    float f => (double)f,
                    double d => d,
                    _ => value.ToString(),
                }));
        AnalyticsRecorder.Append(new AnalyticsRecord(AnalyticsSink.Facebook, AnalyticsRecordKind.Event, logEvent, null, list, Clock.UtcNow));
    }

    /// <summary>
    /// Opens the sign-in screen. The game is hidden while it covers it; the answer arrives on the
    /// main thread in a later frame, after the game is shown again.
    /// </summary>
    public static void LogInWithReadPermissions(IEnumerable<string>? permissions, Action<LoginResult>? callback)
    {
        if (!IsInitialized)
        {
            Debug.LogError("FB: sign-in before initialization is refused");
            SdkEpoch.Post(() => callback?.Invoke(new LoginResult(null, false, "the SDK is not initialized")));
            return;
        }
        var granted = (permissions ?? Array.Empty<string>()).ToArray();
        var answer = LoginAnswer;
        Action<bool>? hide;
        lock (_lock) hide = _hide;
        SdkEpoch.Post(() =>
        {
            hide?.Invoke(false);
            SdkEpoch.Post(() =>
            {
                LoginResult result;
                switch (answer)
                {
                    case SimulatedLogin.Accept:
                        var token = NewToken(granted);
                        lock (_lock) _token = token;
                        result = new LoginResult(token, false, null);
                        break;
                    case SimulatedLogin.Cancel:
                        result = new LoginResult(null, true, null);
                        break;
                    default:
                        result = new LoginResult(null, false, "the sign-in failed");
                        break;
                }
                hide?.Invoke(true);
                callback?.Invoke(result);
            });
        });
    }

    /// <summary>Signs out; <see cref="IsLoggedIn"/> turns false on the main thread in a later frame.</summary>
    public static void LogOut() => SdkEpoch.Post(() => { lock (_lock) _token = null; });

    private static AccessToken NewToken(string[] permissions)
    {
        int user;
        lock (_lock) user = ++_users;
        var text = "local-test-token-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        return new AccessToken(text, "local-user-" + user, permissions, Clock.UtcNow.AddHours(1));
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _initialized = false;
            _initStarted = false;
            _token = null;
            _hide = null;
        }
        SimulateInitFailure = false;
        LoginAnswer = SimulatedLogin.Accept;
    }
}
