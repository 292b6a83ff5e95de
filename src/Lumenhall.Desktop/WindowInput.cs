using Lumenhall.Engine;
using Raylib_cs;

namespace Lumenhall.Desktop;

/// <summary>
/// Reads the window's mouse and keys into <see cref="InputState"/>. The window is polled not only
/// once a frame (by the drawing library when a frame is shown) but also while the frame waits for
/// its turn and before drawing, and every poll is sampled into a <see cref="PressQueue"/> per button:
/// a click whose press and release both fall between two game frames reaches the game as a press
/// and a release in one frame, and several quick clicks reach it one per frame. A close request
/// seen by any poll is kept until the loop asks (<see cref="CloseRequested"/>).
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Longest sleep between two polls while a frame waits.</summary>
    private const double PollSliceSeconds = 0.002;

    private readonly (Key Key, KeyboardKey Raylib)[] _keyMap;
    private readonly PressQueue _pointer = new();
    private readonly PressQueue[] _keys;
    private readonly HashSet<KeyboardKey> _queued = new();
    private float _scroll;

    public WindowInput((Key Key, KeyboardKey Raylib)[] keyMap)
    {
        _keyMap = keyMap;
        _keys = new PressQueue[keyMap.Length];
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = new PressQueue();
        }
    }

    /// <summary>The window was asked to close (its close button, the window manager).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Polls the window now and samples what the poll brought.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Samples the state after a poll (the drawing library polls when a frame is shown;
    /// call this once after each such poll, never twice for one).</summary>
    public void Sample()
    {
        if (Raylib.WindowShouldClose())
        {
            CloseRequested = true;
        }

        _pointer.Observe(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
        _queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _queued.Add((KeyboardKey)k);
        }

        for (int i = 0; i < _keyMap.Length; i++)
        {
            var rl = _keyMap[i].Raylib;
            _keys[i].Observe(Raylib.IsKeyPressed(rl) || _queued.Contains(rl), Raylib.IsKeyDown(rl));
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (!float.IsNaN(wheel))
        {
            _scroll += wheel;
        }
    }

    /// <summary>Waits out <paramref name="seconds"/>, polling the window every couple of milliseconds.
    /// The end is a fixed moment on the clock, so the time the polls themselves take (and a sleep
    /// that overran) is taken out of the wait instead of added after it.</summary>
    public void WaitPolling(double seconds)
    {
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        while (true)
        {
            double left = (end - System.Diagnostics.Stopwatch.GetTimestamp()) / (double)System.Diagnostics.Stopwatch.Frequency;
            if (left <= 0)
            {
                break;
            }

            Raylib.WaitTime(Math.Min(left, PollSliceSeconds));
            Poll();
        }
    }

    /// <summary>Starts the game's input frame with what the polls since the last frame brought.</summary>
    public void ApplyToFrame()
    {
        InputState.BeginFrame();
        var (held, pressed, released) = _pointer.Take();
        InputState.SetPointer(Raylib.GetMousePosition(), held, pressed, released);
        InputState.SetScroll(_scroll);
        _scroll = 0f;
        for (int i = 0; i < _keyMap.Length; i++)
        {
            var (keyHeld, keyPressed, keyReleased) = _keys[i].Take();
            InputState.SetKey(_keyMap[i].Key, keyHeld, keyPressed, keyReleased);
        }

        InputState.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        InputState.SetKey(Key.Control, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
    }
}
