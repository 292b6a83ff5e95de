/*
 * Checks how a component's routines advance with the game loop: what each kind of yield waits for,
 * and what ends a routine. The routines write to the shared _trace list, and the tests step whole
 * frames through Frames and compare the list with the expected order. xUnit makes a new instance
 * for each test, so the constructor gives each one a reset engine, a new host and an empty trace.
 */
using System.Collections;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly List<string> _trace = new();
    private readonly Host _host;

    public RoutineTests()
    {
        Lumenhall.Engine.Engine.Reset();
        _host = new SceneObject("host").AddComponent<Host>();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The step is a fixed sixtieth of a second, so results don't depend on how fast the
            // test runs.
            GameLoop.Step(1f / 60);
        }
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        _host.StartRoutine(Steps());
        // StartRoutine runs the body up to its first yield at once, so "a" is there before any
        // frame.
        Assert.Equal(new[] { "a" }, _trace);
        Frames(1);
        Assert.Equal(new[] { "a", "b" }, _trace);
        Frames(1);
        Assert.Equal(new[] { "a", "b", "c" }, _trace);

        IEnumerator Steps()
        {
            _trace.Add("a");
            yield return null;
            _trace.Add("b");
            yield return null;
            _trace.Add("c");
        }
    }

    [Fact]
    public void WaitSecondsCountsGameTime()
    {
        var h = _host.StartRoutine(Wait());
        // 59 frames are just short of the one-second wait; the sixtieth completes it, and the
        // handle stops running in that same frame.
        Frames(59);
        Assert.Empty(_trace);
        Frames(1);
        Assert.Equal(new[] { "done" }, _trace);
        Assert.False(h.IsRunning);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            _trace.Add("done");
        }
    }

    [Fact]
    public void UnscaledWaitRunsWhileGameTimeIsStopped()
    {
        Time.TimeScale = 0f;
        _host.StartRoutine(Wait(new WaitSeconds(0.5f), "scaled"));
        _host.StartRoutine(Wait(new WaitUnscaledSeconds(0.5f), "unscaled"));
        // 40 frames are about 0.67 s of unscaled time, past the half second, while game time has
        // not moved at all.
        Frames(40);
        Assert.Equal(new[] { "unscaled" }, _trace);

        IEnumerator Wait(object wait, string tag)
        {
            yield return wait;
            _trace.Add(tag);
        }
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndFirst()
    {
        _host.StartRoutine(Outer());
        Frames(5);
        Assert.Equal(new[] { "outer-start", "inner-1", "inner-2", "outer-end" }, _trace);

        IEnumerator Outer()
        {
            _trace.Add("outer-start");
            // Yielding another enumerator runs it to its end before this body goes on.
            yield return Inner();
            _trace.Add("outer-end");
        }

        IEnumerator Inner()
        {
            _trace.Add("inner-1");
            yield return null;
            _trace.Add("inner-2");
        }
    }

    [Fact]
    public void StoppingByHandleNameOrDeactivationEndsARoutine()
    {
        var byHandle = _host.StartRoutine(Forever("h"));
        _host.StartRoutine(Forever("n"), "named");
        Frames(1);
        // Cleared after the frame both routines ran in, so an entry found later can only come from
        // a routine that was not stopped.
        _trace.Clear();

        _host.StopRoutine(byHandle);
        _host.StopRoutine("named");
        Frames(2);
        Assert.Empty(_trace);

        _host.StartRoutine(Forever("d"));
        _host.Owner.SetActive(false);
        // The start itself has already traced "d" once, so the list is emptied before the frames
        // that must add nothing.
        _trace.Clear();
        Frames(2);
        Assert.Empty(_trace);

        IEnumerator Forever(string tag)
        {
            while (true)
            {
                _trace.Add(tag);
                yield return null;
            }
        }
    }

    [Fact]
    public void AFaultingRoutineIsLoggedAndStopped()
    {
        Log.ClearMemory();
        var h = _host.StartRoutine(Bad());
        // The throw comes in a later frame, not in StartRoutine; that Frames returns shows the
        // exception does not leave the loop.
        Frames(2);
        Assert.False(h.IsRunning);
        Assert.True(Log.Contains("broken routine", LogLevel.Error));

        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>
    /// Adds nothing to Component; it gives the tests a concrete type to attach and start routines
    /// on.
    /// </summary>
    private sealed class Host : Component
    {
    }
}
