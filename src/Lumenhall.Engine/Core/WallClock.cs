namespace Lumenhall.Engine;

/// <summary>
/// The real date and time, for the few rules that follow the calendar rather than the game clock
/// (what resets at local midnight, what the time since the last save earned). Game logic reads the
/// date here and nowhere else, so a test can set it; frame timing uses <see cref="Time"/>.
/// </summary>
/// <remarks>The source gives an instant with its offset from UTC: <see cref="LocalNow"/> is the wall
/// time at that offset (the machine's own zone unless a test chose another).
/// <see cref="Engine.Reset"/> returns to the machine's clock.</remarks>
public static class WallClock
{
    private static Func<DateTimeOffset>? s_source;

    /// <summary>Now, with the local offset from UTC.</summary>
    public static DateTimeOffset Now => s_source?.Invoke() ?? DateTimeOffset.Now;

    /// <summary>The local wall time now (kind unspecified when a test set the zone).</summary>
    public static DateTime LocalNow => s_source == null ? DateTime.Now : s_source().DateTime;

    /// <summary>Now in UTC.</summary>
    public static DateTime UtcNow => Now.UtcDateTime;

    /// <summary>The local date today (midnight at its start).</summary>
    public static DateTime Today => LocalNow.Date;

    /// <summary>True while a test's time is used instead of the machine's.</summary>
    public static bool IsSet => s_source != null;

    /// <summary>Uses <paramref name="source"/> for every read from now on.</summary>
    public static void Use(Func<DateTimeOffset> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        s_source = source;
    }

    /// <summary>Stands the clock at <paramref name="now"/> until it is moved or reset.</summary>
    public static void Set(DateTimeOffset now) => s_source = () => now;

    /// <summary>Moves a clock that was set forward (or back, with a negative span).</summary>
    /// <exception cref="InvalidOperationException">The machine's clock is in use.</exception>
    public static void Advance(TimeSpan by)
    {
        if (s_source == null)
        {
            throw new InvalidOperationException("the machine's clock cannot be moved; set a time first");
        }

        Set(s_source() + by);
    }

    /// <summary>Back to the machine's clock.</summary>
    public static void Reset() => s_source = null;
}
