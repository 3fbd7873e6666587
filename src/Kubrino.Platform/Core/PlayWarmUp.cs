using Kubrino.Platform.Sdk;

namespace Kubrino.Platform;

/// <summary>
/// Framework code that play first reaches at a tap or a turn (generic collections over our own
/// types, an enum in a log line) is not in the ahead-of-time
/// images, so the runtime would compile it in that frame. Once the board is in play this runs the
/// same instantiations once on a background thread, on throwaway objects only: no game state, file,
/// log line or analytics event is touched.
/// </summary>
public static class PlayWarmUp
{
    private static readonly List<Action> _actions = new() { Platform };
    private static Thread? _thread;

    /// <summary>Adds code to the warm-up; a front end adds its own drawing types before play starts.</summary>
    public static void Add(Action action)
    {
        lock (_actions) _actions.Add(action);
    }

    /// <summary>
    /// Makes ready the code of every plain (non-generic) method of <paramref name="types"/>: its
    /// ahead-of-time code is looked up and bound, or it is compiled, without running it.
    /// </summary>
    public static void Prepare(params Type[] types)
    {
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { }
            }
        }
    }

    /// <summary>Starts the warm-up once per process; later calls return the same thread.</summary>
    public static Thread Start()
    {
        lock (_actions)
        {
            if (_thread != null) return _thread;
            var actions = _actions.ToArray();
            _thread = new Thread(() => Run(actions)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
            return _thread;
        }
    }

    /// <summary>Whether <see cref="Start"/> has been called in this process.</summary>
    public static bool Started
    {
        get { lock (_actions) return _thread != null; }
    }

    /// <summary>Every registered action, once more, on the calling thread (for tests).</summary>
    internal static void RunHere()
    {
        Action[] actions;
        lock (_actions) actions = _actions.ToArray();
        Run(actions);
    }

    /// <summary>The number of registered actions.</summary>
    internal static int Count
    {
        get { lock (_actions) return _actions.Count; }
    }

    private static void Run(Action[] actions)
    {
        foreach (var action in actions)
        {
            // A failure here costs only the compile it would have saved; the game must not hear of it.
            try { action(); }
            catch (Exception) { }
        }
    }

    private static void Platform()
    {
        var parameters = new List<AnalyticsParameter>();
        parameters.Add(new AnalyticsParameter("level", 1L));
        parameters.Add(new AnalyticsParameter("time", 1.5));
        parameters.Add(new AnalyticsParameter("name", "warm"));
        parameters.Add(new AnalyticsParameter("none", null));
        parameters.Add(new AnalyticsParameter("more", 2L));
        foreach (var p in parameters) _ = p.TypeName;
        _ = AnalyticsRecorder.Serialize(new AnalyticsRecord(AnalyticsSink.Firebase, AnalyticsRecordKind.Event, "warm", null, parameters, DateTime.UtcNow));
        _ = AnalyticsRecorder.Serialize(new AnalyticsRecord(AnalyticsSink.Firebase, AnalyticsRecordKind.UserProperty, "warm", "1", parameters, DateTime.UtcNow));
        var pulses = new List<Sdk.Haptics.HapticPulse>();
        for (int i = 0; i < 9; i++) pulses.Add(Sdk.Haptics.HapticPulse.Medium);
        _ = pulses.Count + pulses.ToArray().Length;
        _ = $"{AnalyticsSink.Firebase} {AnalyticsRecordKind.Event}";
        // The simulated ad network's objects name their enums in the log lines of its callbacks.
        _ = $"{default(Sdk.Ads.AdOrientation)} {default(Sdk.Ads.AdPosition)} {default(Sdk.Ads.AdPrecision)}";
        _ = Enum.IsDefined(AnalyticsSink.Firebase);
        Prepare(typeof(Physics), typeof(BoxCollider), typeof(Sdk.Haptics.Haptics), typeof(Tweening.Tweens));
        var names = new Dictionary<string, (int[] codepoints, int lastUsed)>(StringComparer.Ordinal) { ["a"] = ([1], 1), ["b"] = ([2], 2) };
        foreach (var (text, e) in names) _ = text.Length + e.lastUsed;
        names.Remove("a");
    }
}
