namespace Kubrino.Platform.Sdk.Haptics;

/// <summary>
/// The haptics layer. A desktop has no vibration motor, so a pulse is recorded (for tests and the
/// developer tools) and announced through <see cref="pulsed"/>, where a front end may give a
/// visual nudge instead. Safe from any thread; an engine reset forgets the record.
/// </summary>
public static class Haptics
{
    private const int MaxRecorded = 256;

    private static readonly object _lock = new();
    private static readonly List<HapticPulse> _pulses = new();

    static Haptics() => Engine.resetting += () =>
    {
        Clear();
        pulsed = null;
    };

    /// <summary>Raised for every pulse, on the calling thread.</summary>
    public static event Action<HapticPulse>? pulsed;

    /// <summary>The most recent pulses (up to 256), oldest first.</summary>
    public static IReadOnlyList<HapticPulse> Pulses
    {
        get { lock (_lock) return _pulses.ToArray(); }
    }

    public static void Play(HapticPulse pulse)
    {
        lock (_lock)
        {
            _pulses.Add(pulse);
            if (_pulses.Count > MaxRecorded) _pulses.RemoveAt(0);
        }
        pulsed?.Invoke(pulse);
    }

    public static void Clear()
    {
        lock (_lock) _pulses.Clear();
    }
}
