using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Keys the game reads, independent of any window library.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    F1,
    F2,
    F3,
    F4,
    F5,
    W,
    A,
    S,
    D,
    Q,
    E,
    Up,
    Down,
    Left,
    Right,
    Shift,
    Control,
    F11,
}

/// <summary>
/// The raw input of the current frame. The host (the window, the test harness, the autoplayer)
/// calls <see cref="BeginFrame"/>, then fills in the pointer, the keys and the scroll wheel before
/// each <see cref="GameLoop.Step"/>. Pointer positions are screen pixels from the top-left corner.
/// </summary>
public static class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] WasHeld = new bool[KeyCount];
    private static readonly bool[] Pressed = new bool[KeyCount];
    private static readonly bool[] Released = new bool[KeyCount];
    private static Vector2 _previousPointer;
    private static bool _pointerWasHeld;
    private static bool _hasPointer;

    static InputState() => Engine.Resetting += Reset;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the last frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer (left button, touch) went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>True when the pointer is over a user-interface element that blocks it (worked out by
    /// the pointer pass at the start of the step).</summary>
    public static bool PointerOverUI { get; internal set; }

    /// <summary>Steering from W/A/S/D and the arrow keys: x right, y forward; length 0 or 1.</summary>
    public static Vector2 Steer
    {
        get
        {
            float x = (IsKeyHeld(Key.D) || IsKeyHeld(Key.Right) ? 1f : 0f) - (IsKeyHeld(Key.A) || IsKeyHeld(Key.Left) ? 1f : 0f);
            float y = (IsKeyHeld(Key.W) || IsKeyHeld(Key.Up) ? 1f : 0f) - (IsKeyHeld(Key.S) || IsKeyHeld(Key.Down) ? 1f : 0f);
            var v = new Vector2(x, y);
            return v == Vector2.Zero ? v : Vector2.Normalize(v);
        }
    }

    /// <summary>The key went down this frame.</summary>
    public static bool IsKeyDown(Key key) => Pressed[(int)key];

    public static bool IsKeyHeld(Key key) => Held[(int)key];

    /// <summary>The key came up this frame.</summary>
    public static bool IsKeyUp(Key key) => Released[(int)key];

    /// <summary>Starts a new frame: this frame's presses and releases are forgotten, held keys and the
    /// pointer stay as they were until set again.</summary>
    public static void BeginFrame()
    {
        Array.Copy(Held, WasHeld, KeyCount);
        Array.Clear(Pressed);
        Array.Clear(Released);
        _pointerWasHeld = PointerHeld;
        _previousPointer = PointerPosition;
        PointerDown = false;
        PointerUp = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    /// <summary>Sets the pointer for this frame. A press or release is seen from the change of
    /// <paramref name="held"/> since the last frame, or given outright (a tap within one frame:
    /// <paramref name="pressed"/> and <paramref name="released"/> both true, held false).</summary>
    public static void SetPointer(Vector2 position, bool held, bool pressed = false, bool released = false)
    {
        PointerPosition = position;
        PointerDelta = _hasPointer ? position - _previousPointer : Vector2.Zero;
        _hasPointer = true;
        PointerHeld = held;
        PointerDown = pressed || (held && !_pointerWasHeld);
        PointerUp = released || (!held && _pointerWasHeld);
    }

    /// <summary>Sets one key for this frame, like <see cref="SetPointer"/>.</summary>
    public static void SetKey(Key key, bool held, bool pressed = false, bool released = false)
    {
        int i = (int)key;
        Held[i] = held;
        Pressed[i] = pressed || (held && !WasHeld[i]);
        Released[i] = released || (!held && WasHeld[i]);
    }

    public static void SetScroll(float delta) => ScrollDelta = float.IsNaN(delta) ? 0f : delta;

    /// <summary>Forgets everything (no key held, pointer up at the origin).</summary>
    public static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(WasHeld);
        Array.Clear(Pressed);
        Array.Clear(Released);
        PointerPosition = Vector2.Zero;
        _previousPointer = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        PointerDown = false;
        PointerHeld = false;
        PointerUp = false;
        _pointerWasHeld = false;
        _hasPointer = false;
        ScrollDelta = 0f;
        PointerOverUI = false;
    }
}
