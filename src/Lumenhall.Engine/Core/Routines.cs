/*
 * Runs iterators as cooperative routines, each owned by a Component. Start runs a routine up to
 * its first wait and lists its handle; on later frames Tick checks the waits recorded in the
 * handle and calls Advance once they are over. Advance drives the handle's stack of iterators,
 * innermost on top, and turns what they yield into the next wait. Stopping only clears IsRunning,
 * and Tick drops such handles at its end. The lists are static and unlocked, so calls must come
 * from the thread that steps the frame.
 */
using System.Collections;

namespace Lumenhall.Engine;

/// <summary>Yield this from a routine to wait seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield this from a routine to wait seconds of unscaled time.</summary>
public sealed class WaitUnscaledSeconds
{
    public WaitUnscaledSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield this from a routine to wait until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>The handle of a running routine.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator root, string? name)
    {
        Owner = owner;
        Root = root;
        Name = name;
        Stack.Push(root);
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Root { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    /// <summary>
    /// Negative infinity means no wait on this clock, since any time passes the test in Tick.
    /// </summary>
    internal double WakeGameTime { get; set; } = double.NegativeInfinity;

    internal double WakeUnscaledTime { get; set; } = double.NegativeInfinity;

    internal Func<bool>? WaitCondition { get; set; }

    /// <summary>
    /// Tick skips a handle in the frame it was started, so a routine started during Update does not
    /// run its second part in that same frame.
    /// </summary>
    internal long StartFrame { get; set; }
}

/// <summary>
/// Resumable routines (iterators). Each is stepped once a frame after the frame updates:
/// <c>yield return null</c> waits one frame; <see cref="WaitSeconds"/> waits game time;
/// <see cref="WaitUnscaledSeconds"/> waits unscaled time; <see cref="WaitUntil"/> waits for a
/// condition; yielding another iterator runs it to its end first. A routine runs its first part
/// at once when started, like a call.
/// </summary>
public static class Routines
{
    private static readonly List<RoutineHandle> Running = new();
    /// <summary>
    /// Takes the handles started while Tick walks Running, which keeps them out of the current
    /// pass; Tick moves them over when it ends.
    /// </summary>
    private static readonly List<RoutineHandle> Added = new();
    /// <summary>
    /// Absorbs rounding in the summed clocks: a wake time of 2.0 counts as reached at 1.9999995.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private static bool _stepping;

    public static int Count => Running.Count + Added.Count;

    /// <summary>
    /// For an owner that is not live it logs a warning and returns a handle that is already
    /// stopped. A routine that ends in its first part is never listed, so callers should check
    /// IsRunning.
    /// </summary>
    public static RoutineHandle Start(Component owner, IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(owner, routine, name) { StartFrame = Time.FrameCount };
        if (!owner.IsLive)
        {
            Log.Warn($"routine {name ?? routine.GetType().Name} not started: {owner} is inactive");
            h.IsRunning = false;
            return h;
        }

        Advance(h);
        if (h.IsRunning)
        {
            (_stepping ? Added : Running).Add(h);
        }

        return h;
    }

    public static void Stop(RoutineHandle? handle)
    {
        if (handle != null)
        {
            handle.IsRunning = false;
        }
    }

    public static void StopByName(Component owner, string name)
    {
        foreach (var h in Enumerate())
        {
            if (h.Owner == owner && h.Name == name)
            {
                h.IsRunning = false;
            }
        }
    }

    /// <summary>
    /// Matches only the iterator passed to Start; one that is nested inside a routine does not
    /// match.
    /// </summary>
    public static void StopByEnumerator(Component owner, IEnumerator routine)
    {
        foreach (var h in Enumerate())
        {
            if (h.Owner == owner && h.Root == routine)
            {
                h.IsRunning = false;
            }
        }
    }

    internal static void StopAllOf(Component owner)
    {
        foreach (var h in Enumerate())
        {
            if (h.Owner == owner)
            {
                h.IsRunning = false;
            }
        }
    }

    /// <summary>
    /// Walks by index, and the callers only clear flags, so the lists keep their shape and a
    /// routine can stop others while Tick is running.
    /// </summary>
    private static IEnumerable<RoutineHandle> Enumerate()
    {
        for (int i = 0; i < Running.Count; i++)
        {
            yield return Running[i];
        }

        for (int i = 0; i < Added.Count; i++)
        {
            yield return Added[i];
        }
    }

    /// <summary>Steps every routine whose wait is over. Routines started during this pass wait for
    /// the next frame.</summary>
    internal static void Tick()
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < Running.Count; i++)
            {
                var h = Running[i];
                if (!h.IsRunning || h.StartFrame == Time.FrameCount)
                {
                    continue;
                }

                // Both clocks must have passed, though Advance sets at most one and leaves the
                // other at negative infinity.
                if (Time.GameTime + TimeEpsilon < h.WakeGameTime || Time.UnscaledTime + TimeEpsilon < h.WakeUnscaledTime)
                {
                    continue;
                }

                if (h.WaitCondition != null)
                {
                    bool ok;
                    try
                    {
                        ok = h.WaitCondition();
                    }
                    catch (Exception e) when (GameLoop.CatchFaults)
                    {
                        GameLoop.ReportFault(h.Owner, e);
                        h.IsRunning = false;
                        continue;
                    }

                    if (!ok)
                    {
                        continue;
                    }

                    h.WaitCondition = null;
                }

                Advance(h);
            }
        }
        finally
        {
            _stepping = false;
            // Removal waits until the pass is over so that the loop's indexes stay valid. Being in
            // the finally block, it also happens when a fault is thrown to the caller.
            Running.RemoveAll(static h => !h.IsRunning);
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    private static void Advance(RoutineHandle h)
    {
        h.WakeGameTime = double.NegativeInfinity;
        h.WakeUnscaledTime = double.NegativeInfinity;
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (GameLoop.CatchFaults)
            {
                GameLoop.ReportFault(h.Owner, e);
                h.IsRunning = false;
                return;
            }

            // The routine may have been stopped by its own code during MoveNext; whatever it
            // yielded is then ignored.
            if (!h.IsRunning)
            {
                return;
            }

            if (!more)
            {
                // A finished nested iterator hands control back to its parent at once, without
                // costing a frame.
                h.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    // Counted from the current game time: yielding 0.5 at 3.0 wakes at 3.5. Zero
                    // or less still waits for the next frame, because Advance returns here.
                    h.WakeGameTime = Time.GameTime + w.Seconds;
                    return;
                case WaitUnscaledSeconds u:
                    h.WakeUnscaledTime = Time.UnscaledTime + u.Seconds;
                    return;
                case WaitUntil c:
                    // The condition is first tested in a later Tick, not at the yield, so even one
                    // that already holds costs a frame.
                    h.WaitCondition = c.Condition;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    var target = other;
                    // Waits until the other routine is no longer running, whether it finished, was
                    // stopped or failed.
                    h.WaitCondition = () => !target.IsRunning;
                    return;
                default:
                    return;
            }
        }

        // Reached when the stack is empty, meaning the root iterator has finished.
        h.IsRunning = false;
    }

    internal static void Reset()
    {
        Running.Clear();
        Added.Clear();
        _stepping = false;
    }
}
