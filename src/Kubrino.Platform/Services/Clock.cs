namespace Kubrino.Platform;

/// <summary>The clock the game reads. Setting null restores the system clock.</summary>
public static class Clock
{
    private static IClock _current = SystemClock.Instance;

    public static IClock Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? SystemClock.Instance);
    }

    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;

    internal static void ResetForHost() => Current = SystemClock.Instance;
}
