namespace Kubrino.Platform;

/// <summary>The time of day, behind an interface so daily rewards and timers can be tested.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
