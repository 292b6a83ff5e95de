using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The autoplayer's hands: the joystick (the three messages the on-screen stick sends) and taps on
/// the screen (the pointer state the desktop fills in before a frame). Nothing else reaches the game.
/// </summary>
internal sealed class AutoPlayerHands
{
    /// <summary>Length of the drag sent, in reference pixels: the rim of the stick's ring.</summary>
    public const float DragLength = 100f;

    private bool _stickDown;
    private Vector2 _lastDrag;
    private Vector2? _tapAt;
    private bool _basisReady;
    private Vector2 _right;
    private Vector2 _forward;

    public bool IsSteering => _stickDown;

    /// <summary>Taps sent so far.</summary>
    public int Taps { get; private set; }

    /// <summary>The drag that walks the player along the world direction (x, z); the stick is turned
    /// against the camera, so the mapping is read off the player's own movement step.</summary>
    public Vector2 StickFor(Vector2 worldDirection)
    {
        if (!_basisReady)
        {
            var r = Player.MoveOffset(new Vector3(1f, 0f, 0f), 1f, 1f);
            var f = Player.MoveOffset(new Vector3(0f, 1f, 0f), 1f, 1f);
            _right = new Vector2(r.X, r.Z);
            _forward = new Vector2(f.X, f.Z);
            _basisReady = true;
        }

        // Solve a·right + b·forward = direction.
        float det = (_right.X * _forward.Y) - (_forward.X * _right.Y);
        if (MathF.Abs(det) < 1e-6f || worldDirection == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        float a = ((worldDirection.X * _forward.Y) - (_forward.X * worldDirection.Y)) / det;
        float b = ((_right.X * worldDirection.Y) - (worldDirection.X * _right.Y)) / det;
        var stick = new Vector2(a, b);
        return Vector2.Normalize(stick) * DragLength;
    }

    /// <summary>Presses the stick (when not pressed yet) and drags it towards the world direction.</summary>
    public void Steer(Vector2 worldDirection)
    {
        var drag = StickFor(worldDirection);
        if (drag == Vector2.Zero)
        {
            Release();
            return;
        }

        if (!_stickDown)
        {
            _stickDown = true;
            _lastDrag = Vector2.Zero;
            Send.SendMsg(SendType.JoyStickPointDown);
        }

        if (Vector2.DistanceSquared(drag, _lastDrag) > 0.25f)
        {
            _lastDrag = drag;
            Send.SendMsg(SendType.JoyStickDrag, drag);
        }
    }

    /// <summary>Lets go of the stick.</summary>
    public void Release()
    {
        if (!_stickDown)
        {
            return;
        }

        _stickDown = false;
        _lastDrag = Vector2.Zero;
        Send.SendMsg(SendType.JoyStickPointUp);
    }

    /// <summary>Taps the middle of a widget in the coming frame.</summary>
    public void Tap(UIRect rect) => Tap(rect.ScreenRect.Center);

    /// <summary>Taps a screen point in the coming frame.</summary>
    public void Tap(Vector2 screenPoint) => _tapAt = screenPoint;

    /// <summary>Fills in the pointer for the coming frame: a tap is a press and a release within it.</summary>
    public void BeforeFrame()
    {
        InputState.BeginFrame();
        if (_tapAt is { } at)
        {
            _tapAt = null;
            Taps++;
            InputState.SetPointer(at, held: false, pressed: true, released: true);
        }
    }
}
