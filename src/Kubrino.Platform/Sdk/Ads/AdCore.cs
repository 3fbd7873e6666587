namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The local network's engine room: one lock for all ad state, the loads in flight, the callbacks
/// waiting for the SDK thread, and a per-frame pump on the main thread that runs the on-screen
/// timers. In real-time mode callbacks go to the SDK thread at once and loads answer after the
/// settings' latency; in deterministic mode callbacks wait for the next frame (or the test's
/// flush) and loads wait for the test (or a frame count), and the caller waits while the SDK
/// thread raises them, so every run orders events the same way.
/// </summary>
internal static class AdCore
{
    public static readonly object Gate = new();

    public const string AdapterClassName = "LocalAdNetwork.Adapter";
    public const string MediationAdapterClassName = "LocalAdNetwork.MediationAdapter";
    private const int DeterministicSeed = 20260101;

    private static int _epoch;
    private static readonly List<Action> _deferred = new();
    private static readonly List<PendingLoad> _pending = new();
    private static bool _pumpQueued;
    private static Random _random = new();
    private static long _responses;

    static AdCore() => Engine.resetting += Reset;

    public static int Epoch => Volatile.Read(ref _epoch);
    public static AdNetworkSettings Settings { get; private set; } = new();
    public static DeterministicAdNetwork Deterministic { get; } = new();
    public static AdRequestConfiguration RequestConfiguration { get; set; } = new();
    public static bool Initialized { get; private set; }
    public static bool IsDeterministic => Deterministic.Enabled;

    // ---- modes ---------------------------------------------------------------------------------

    public static void UseDeterministic(int completeAfterFrames)
    {
        lock (Gate)
        {
            Deterministic.Enabled = true;
            Deterministic.CompleteAfterFrames = Math.Max(0, completeAfterFrames);
            Deterministic.ClearScripts();
            _random = new Random(DeterministicSeed);
        }
    }

    public static void UseRealTime()
    {
        List<Action> deferred;
        List<PendingLoad> pending;
        lock (Gate)
        {
            Deterministic.Enabled = false;
            Deterministic.ClearScripts();
            _random = new Random();
            deferred = [.. _deferred];
            _deferred.Clear();
            pending = [.. _pending];
            _pending.Clear();
        }
        foreach (var a in deferred) AdSdkThread.Post(a);
        foreach (var p in pending) AnswerLater(p, Settings.LatencySeconds);
    }

    // ---- callbacks -----------------------------------------------------------------------------

    /// <summary>Raises <paramref name="raise"/> on the SDK thread, unless an engine reset comes first.</summary>
    public static void Deliver(Action raise)
    {
        int epoch = Epoch;
        void Guarded()
        {
            if (epoch == Epoch) raise();
        }
        lock (Gate)
        {
            if (Deterministic.Enabled)
            {
                _deferred.Add(Guarded);
                EnsurePumpLocked();
                return;
            }
        }
        AdSdkThread.Post(Guarded);
    }

    /// <summary>Deterministic mode: raises every waiting callback on the SDK thread and waits for them.</summary>
    public static void Flush()
    {
        List<Action> batch;
        lock (Gate)
        {
            if (_deferred.Count == 0) return;
            batch = [.. _deferred];
            _deferred.Clear();
        }
        AdSdkThread.RunAndWait(batch);
    }

    /// <summary>After a call made by a test or the front end on the player's behalf: deterministic mode raises its callbacks now.</summary>
    public static void FlushIfDeterministic()
    {
        if (IsDeterministic) Flush();
    }

    /// <summary>Runs <paramref name="work"/> on a pool thread after <paramref name="seconds"/> real seconds.</summary>
    private static void After(float seconds, Action work)
    {
        int epoch = Epoch;
        var delay = TimeSpan.FromSeconds(Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, 3600f));
        Task.Delay(delay).ContinueWith(_ =>
        {
            if (epoch != Epoch) return;
            try { work(); }
            catch (Exception e) { Debug.LogException(e); }
        }, TaskScheduler.Default);
    }

    // ---- initialisation ------------------------------------------------------------------------

    public static void Initialize(Action<AdInitializationStatus>? onComplete)
    {
        void Complete()
        {
            var status = new AdInitializationStatus(new Dictionary<string, AdapterStatus>(StringComparer.Ordinal)
            {
                [AdapterClassName] = new(AdapterState.Ready, "Ready", 12),
                [MediationAdapterClassName] = new(AdapterState.Ready, "Ready", 31),
            });
            lock (Gate) Initialized = true;
            onComplete?.Invoke(status);
        }
        if (IsDeterministic) Deliver(Complete);
        else After(Settings.InitializationSeconds, () => Deliver(Complete));
    }

    // ---- loads ---------------------------------------------------------------------------------

    /// <summary>
    /// Starts a load of <paramref name="slot"/>; <paramref name="onAnswer"/> runs on the SDK thread
    /// after the slot took the answer, unless the slot was destroyed or loaded again meanwhile.
    /// </summary>
    public static void StartLoad(AdSlot slot, Action<LoadAnswer> onAnswer)
    {
        PendingLoad pending;
        lock (Gate)
        {
            if (!slot.Live) return;
            slot.Generation++;
            slot.Loading = true;
            slot.Loaded = false;
            slot.Impressed = false;
            slot.Response = null;
            pending = new PendingLoad(slot, slot.Generation, onAnswer, Deterministic.CompleteAfterFrames);
            if (!TestAdUnits.IsWellFormed(slot.AdUnitId))
            {
                // Refused at once, like any SDK's request validation: there is nothing to wait for.
                var message = string.IsNullOrWhiteSpace(slot.AdUnitId)
                    ? "Invalid request: the ad unit id is empty"
                    : $"Invalid request: \"{slot.AdUnitId}\" is not an ad unit id (publisher/10 digits)";
                Answer(pending, LoadAnswer.Failed(AdErrorCode.InvalidRequest, message));
                return;
            }
            if (Deterministic.Enabled)
            {
                _pending.Add(pending);
                if (pending.FramesLeft > 0) EnsurePumpLocked();
                return;
            }
        }
        AnswerLater(pending, Settings.LatencySeconds);
    }

    private static void AnswerLater(PendingLoad pending, float seconds) =>
        After(seconds, () => Answer(pending, Decide(pending.Slot.Format)));

    private static void Answer(PendingLoad pending, LoadAnswer answer)
    {
        Deliver(() =>
        {
            lock (Gate)
            {
                var slot = pending.Slot;
                if (!slot.Live || slot.Generation != pending.Generation) return;
                slot.Loading = false;
                slot.Loaded = answer.Error is null;
                slot.Response = answer.Response;
                slot.ValueMicros = answer.ValueMicros;
            }
            pending.OnAnswer(answer);
        });
    }

    public static int PendingCount(AdFormat? format)
    {
        lock (Gate) return _pending.Count(p => format is null || p.Slot.Format == format);
    }

    /// <summary>Deterministic mode: answers up to <paramref name="max"/> waiting loads, oldest first.</summary>
    public static int Complete(Func<PendingLoad, bool> which, int max)
    {
        var due = new List<(PendingLoad load, LoadAnswer answer)>();
        lock (Gate)
        {
            foreach (var p in _pending.ToArray())
            {
                if (due.Count >= max) break;
                if (!which(p)) continue;
                _pending.Remove(p);
                // Outcomes are taken in request order, under the lock, so scripts apply predictably.
                due.Add((p, Decide(p.Slot.Format)));
            }
        }
        foreach (var (load, answer) in due) Answer(load, answer);
        return due.Count;
    }

    private static LoadAnswer Decide(AdFormat format)
    {
        if (Network.Reachability == NetworkReachability.NotReachable)
            return LoadAnswer.Failed(Settings.NetworkErrorCode, "Network error: the network is not reachable");
        lock (Gate)
        {
            var outcome = Deterministic.Enabled ? Deterministic.TakeOutcome(format) : null;
            outcome ??= _random.NextDouble() < Settings.FillRate ? AdLoadOutcome.Fill() : AdLoadOutcome.NoFill();
            switch (outcome.Kind)
            {
                case AdLoadOutcomeKind.Fill:
                    var adapter = outcome.AdapterClassName
                        ?? (Deterministic.Enabled || _random.NextDouble() < 0.75 ? AdapterClassName : MediationAdapterClassName);
                    var id = Deterministic.Enabled ? $"lan-resp-{++_responses:D8}" : Guid.NewGuid().ToString("N");
                    return new LoadAnswer(null, new ResponseInfo(id, adapter), outcome.ValueMicros ?? ValueOf(format));
                case AdLoadOutcomeKind.NoFill:
                    return LoadAnswer.Failed(Settings.NoFillErrorCode, "No fill: the network has no ad for this request");
                case AdLoadOutcomeKind.NetworkError:
                    return LoadAnswer.Failed(Settings.NetworkErrorCode, "Network error: the request timed out");
                default:
                    return LoadAnswer.Failed(outcome.ErrorCode, outcome.Message);
            }
        }
    }

    /// <summary>What one impression pays, in micro-units: in line with typical per-thousand rates of the format.</summary>
    private static long ValueOf(AdFormat format)
    {
        long typical = format switch
        {
            AdFormat.Banner => 450,
            AdFormat.MediumRectangle => 1_200,
            AdFormat.Interstitial => 7_800,
            AdFormat.Rewarded => 11_500,
            AdFormat.AppOpen => 5_600,
            _ => 1_900,
        };
        if (Deterministic.Enabled) return typical;
        return (long)Math.Round(typical * (0.7 + 0.6 * _random.NextDouble()));
    }

    /// <summary>Whether the next show fails: a scripted failure first, then the settings' rate.</summary>
    public static AdError? TakeShowFailure()
    {
        lock (Gate)
        {
            if (Deterministic.Enabled && Deterministic.TakeShowFailure() is { } scripted) return scripted;
            if (Settings.ShowFailureRate > 0 && _random.NextDouble() < Settings.ShowFailureRate)
                return new AdError(Settings.ShowFailureErrorCode, "The ad could not be shown");
            return null;
        }
    }

    public static void Destroy(AdSlot slot)
    {
        lock (Gate)
        {
            if (slot.Destroyed) return;
            slot.Destroyed = true;
            slot.Generation++;
            slot.Loaded = slot.Loading = false;
            _pending.RemoveAll(p => p.Slot == slot);
        }
        AdScreen.Forget(slot);
    }

    // ---- the frame pump ------------------------------------------------------------------------

    public static void EnsurePump()
    {
        lock (Gate) EnsurePumpLocked();
    }

    private static void EnsurePumpLocked()
    {
        if (_pumpQueued) return;
        _pumpQueued = true;
        int epoch = Epoch;
        MainThread.Enqueue(() =>
        {
            if (epoch == Epoch) Pump();
        });
    }

    /// <summary>Start of a frame, main thread: frame-counted loads, the screen's timers, then waiting callbacks.</summary>
    private static void Pump()
    {
        lock (Gate) _pumpQueued = false;
        if (IsDeterministic)
        {
            var due = new HashSet<PendingLoad>();
            lock (Gate)
                foreach (var p in _pending)
                    if (p.FramesLeft > 0 && --p.FramesLeft == 0) due.Add(p);
            if (due.Count > 0) Complete(due.Contains, int.MaxValue);
        }
        AdScreen.Tick(Time.unscaledDeltaTime);
        Flush();
        bool again;
        lock (Gate) again = _deferred.Count > 0 || _pending.Any(p => p.FramesLeft > 0);
        if (again || AdScreen.NeedsTicks) EnsurePump();
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Interlocked.Increment(ref _epoch);
            _deferred.Clear();
            _pending.Clear();
            _pumpQueued = false;
            Settings = new AdNetworkSettings();
            Deterministic.Enabled = false;
            Deterministic.CompleteAfterFrames = 0;
            Deterministic.ClearScripts();
            RequestConfiguration = new AdRequestConfiguration();
            Initialized = false;
            _random = new Random();
            _responses = 0;
        }
        AdScreen.Reset();
    }
}
