namespace Lumenhall.Desktop;

/// <summary>
/// The presses and releases of one button (the mouse button, a key) as the window saw them between
/// two game frames, handed to the game one press at a time. The window is asked for input several
/// times a frame (<see cref="Observe"/> after each poll), so a tap that is over before the next frame
/// begins is still a press and a release; several quick taps in one frame are handed out over the
/// following frames, one press and its release per frame, so none is lost.
/// </summary>
public sealed class PressQueue
{
    /// <summary>Edges kept waiting at most (a stalled frame under a hammering finger).</summary>
    public const int MaxWaiting = 32;

    private readonly Queue<bool> _edges = new();
    private bool _seen;

    /// <summary>Whether the game holds the button down after the last <see cref="Take"/>.</summary>
    public bool Held { get; private set; }

    /// <summary>Edges not yet handed to the game.</summary>
    public int Waiting => _edges.Count;

    /// <summary>One poll of the window: <paramref name="pressedInPoll"/> when the button went down
    /// since the last poll (even if it is up again), <paramref name="down"/> its state now.</summary>
    public void Observe(bool pressedInPoll, bool down)
    {
        if (pressedInPoll && !_seen)
        {
            Push(true);
        }

        if (down != _seen)
        {
            Push(down);
        }
    }

    /// <summary>The button for the next game frame: at most one press and the release that followed
    /// it, or one release.</summary>
    public (bool Held, bool Pressed, bool Released) Take()
    {
        bool pressed = false, released = false;
        if (_edges.Count > 0)
        {
            if (_edges.Dequeue())
            {
                pressed = true;
                Held = true;
                if (_edges.Count > 0)
                {
                    _edges.Dequeue();
                    released = true;
                    Held = false;
                }
            }
            else
            {
                released = true;
                Held = false;
            }
        }

        return (Held, pressed, released);
    }

    private void Push(bool down)
    {
        _seen = down;
        if (_edges.Count >= MaxWaiting)
        {
            // Keep the queue's pairs whole: drop the oldest press and its release.
            _edges.Dequeue();
            if (_edges.Count > 0)
            {
                _edges.Dequeue();
            }
        }

        _edges.Enqueue(down);
    }
}
