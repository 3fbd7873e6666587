namespace Kubrino.Platform;

/// <summary>
/// A clock that moves only when told to. Local time is UTC plus <see cref="LocalOffset"/>, fixed
/// so a test does not depend on the machine's time zone.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly object _lock = new();
    private DateTime _utc;

    /// <summary>Starts at <paramref name="start"/>: a local time if its kind is Local, else UTC.</summary>
    public ManualClock(DateTime start, TimeSpan localOffset = default)
    {
        LocalOffset = localOffset;
        UtcNow = start;
    }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow
    {
        get { lock (_lock) return _utc; }
        set { lock (_lock) _utc = DateTime.SpecifyKind(value.Kind == DateTimeKind.Local ? value - LocalOffset : value, DateTimeKind.Utc); }
    }

    public DateTime Now
    {
        get { lock (_lock) return DateTime.SpecifyKind(_utc + LocalOffset, DateTimeKind.Local); }
        set { lock (_lock) _utc = DateTime.SpecifyKind(value - LocalOffset, DateTimeKind.Utc); }
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock) _utc += by;
    }
}
