/*
 * Checks ManualClock's conversion between UTC and local time, and that assigning null to the
 * static Clock.Current brings back a SystemClock, which Dispose relies on for cleanup.
 */
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Services;

public sealed class ManualClockTests : IDisposable
{
    public void Dispose() => Clock.Current = null!;

    [Fact]
    public void Local_time_follows_utc_with_the_fixed_offset()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
        Clock.Current = clock;

        // 23:30 UTC plus 8 hours is 07:30 the next day.
        Assert.Equal(new DateTime(2026, 3, 2, 7, 30, 0), Clock.Now);
        // DateTime equality ignores Kind, so the kinds need their own asserts.
        Assert.Equal(DateTimeKind.Local, Clock.Now.Kind);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);

        clock.Advance(TimeSpan.FromHours(17));
        Assert.Equal(new DateTime(2026, 3, 3, 0, 30, 0), Clock.Now);

        // Setting local time moves UTC back by the offset: midnight minus 8 hours is 16:00 the day
        // before.
        clock.Now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.Equal(new DateTime(2025, 12, 31, 16, 0, 0), Clock.UtcNow);
    }

    [Fact]
    public void Null_restores_the_system_clock()
    {
        Clock.Current = new ManualClock(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Clock.Current = null!;

        Assert.IsType<SystemClock>(Clock.Current);
        Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }
}
