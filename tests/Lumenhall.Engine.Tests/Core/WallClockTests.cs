/*
 * Checks WallClock with a fixed time, with a source function and, after Engine.Reset, on the
 * machine's own clock.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Core;

public class WallClockTests
{
    /// <summary>
    /// The clock is static, so a time set by one test would otherwise still be there in the next.
    /// </summary>
    public WallClockTests() => Engine.Reset();

    [Fact]
    public void Set_time_is_read_in_its_own_zone_moves_when_advanced_and_reset_returns_to_the_machine()
    {
        var eve = new DateTimeOffset(2026, 12, 24, 23, 59, 30, TimeSpan.FromHours(2));
        WallClock.Set(eve);

        Assert.True(WallClock.IsSet);
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 30), WallClock.LocalNow);
        Assert.Equal(new DateTime(2026, 12, 24), WallClock.Today);
        // 23:59:30 at two hours ahead of UTC is 21:59:30 UTC.
        Assert.Equal(new DateTime(2026, 12, 24, 21, 59, 30, DateTimeKind.Utc), WallClock.UtcNow);

        WallClock.Advance(TimeSpan.FromMinutes(1));
        // The date turns in the zone of the set time: it is now 00:00:30 there, but still the 24th
        // in UTC.
        Assert.Equal(new DateTime(2026, 12, 25), WallClock.Today);

        Engine.Reset();
        Assert.False(WallClock.IsSet);
        Assert.True(Math.Abs((WallClock.UtcNow - DateTime.UtcNow).TotalSeconds) < 5);
        // Only a set time can be advanced; the machine's clock refuses.
        Assert.Throws<InvalidOperationException>(() => WallClock.Advance(TimeSpan.FromDays(1)));
    }

    [Fact]
    public void A_source_is_read_afresh_each_time()
    {
        var t = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        WallClock.Use(() => t);
        // The lambda captures the variable, not its value, so this change reaches the clock
        // without another Use.
        t = t.AddHours(5);
        Assert.Equal(5, WallClock.LocalNow.Hour);
    }
}
