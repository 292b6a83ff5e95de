using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Walks its object over the surface of its <see cref="AgentKind"/>.
/// <list type="bullet">
/// <item><see cref="SetDestination"/> plans the whole path at once on the current surface, so the
/// path is known (and <see cref="RemainingDistance"/> right) on return. A path is pending only while
/// there is no surface yet; it is planned as soon as one is swapped in.</item>
/// <item>The agent moves in its frame update on game time (<see cref="Time.DeltaTime"/>): the speed
/// ramps up by <see cref="Acceleration"/>, slows down before the end when <see cref="AutoBraking"/>,
/// and the agent halts once it is within <see cref="StoppingDistance"/> of the destination. The path
/// stays until <see cref="ResetPath"/> or a new destination.</item>
/// <item>When the surface is replaced the agent plans its path again to the same destination, and
/// if the ground under it was taken away it steps onto the nearest walkable point.</item>
/// <item><see cref="Move"/> is a relative move that slides along the surface's edges (the player's
/// steering); <see cref="Warp"/> jumps to the nearest walkable point.</item>
/// <item>Disabling the agent drops its path; enabling it puts it back on the surface where its
/// object now stands. Moving the object while the agent is enabled counts as a jump: the agent
/// continues from there and plans its path again.</item>
/// <item><see cref="IsStopped"/> holds the agent where it is, path kept; a new destination does
/// not release it.</item>
/// </list>
/// Agents do not avoid each other.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>How far enabling and <see cref="Warp"/> look for the surface.</summary>
    public const float PlacementDistance = 5f;

    private readonly List<Vector3> _corners = new();
    private int _next;
    private bool _hasDestination;
    private Vector3 _requested;
    private NavPathStatus _status;
    private int _seenVersion = int.MinValue;
    private bool _needsPlacement;
    private Vector3 _position;
    private Vector3 _written;
    private bool _positionKnown;
    private float _speed;
    private long _movedFrame = -1;
    private bool _warnedNoSurface;
    private float _maxSpeed = 3.5f;
    private float _acceleration = 8f;
    private float _stoppingDistance;

    /// <summary>Which surface the agent walks on (<see cref="NavMesh.ForKind"/>).</summary>
    public string AgentKind { get; set; } = string.Empty;

    public NavMesh Mesh => NavMesh.ForKind(AgentKind);

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => _maxSpeed;
        set => _maxSpeed = NonNegative(value);
    }

    /// <summary>Speed gained (and, braking, lost) per second; zero means at once.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value);
    }

    /// <summary>Turning speed in degrees per second when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent halts once the path left is at most this long.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value);
    }

    /// <summary>Slow down before the end of the path so as to halt there without overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>How far a destination off the surface may be moved onto it.</summary>
    public float SnapDistance { get; set; } = NavSurface.DefaultSnapDistance;

    /// <summary>Write the simulated position to the object (else only <see cref="NextPosition"/> moves).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Turn the object towards its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    public bool IsStopped { get; set; }

    /// <summary>The destination: the path's end when one was found, else the point asked for.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Displacement per second of the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The agent's simulated position (the object's position while <see cref="UpdatePosition"/>).</summary>
    public Vector3 NextPosition => CurrentPosition;

    /// <summary>True when the agent stands on its surface.</summary>
    public bool IsOnSurface => Mesh.Surface?.IsWalkable(CurrentPosition) ?? false;

    public bool PathPending
    {
        get
        {
            Refresh();
            return _hasDestination && Mesh.Surface == null;
        }
    }

    public NavPathStatus PathStatus
    {
        get
        {
            Refresh();
            return _hasDestination && Mesh.Surface != null ? _status : NavPathStatus.None;
        }
    }

    public bool PathInvalid => PathStatus == NavPathStatus.Invalid;

    public bool HasPath => PathStatus == NavPathStatus.Complete;

    /// <summary>The corners of the whole current path, start first (empty without a path).</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            Refresh();
            return _corners;
        }
    }

    /// <summary>Length of the path still ahead; 0 without a destination, infinite while the
    /// path is pending or invalid.</summary>
    public float RemainingDistance
    {
        get
        {
            Refresh();
            if (!_hasDestination)
            {
                return 0f;
            }

            if (Mesh.Surface == null || _status != NavPathStatus.Complete)
            {
                return float.PositiveInfinity;
            }

            return Remaining(CurrentPosition);
        }
    }

    private Vector3 CurrentPosition
    {
        get
        {
            if (UpdatePosition || !_positionKnown)
            {
                return Transform.Position;
            }

            return _position;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>. Returns true when a path was found or is
    /// pending (no surface yet), false when the target cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        _requested = target;
        _hasDestination = true;
        Destination = target;
        var mesh = Mesh;
        _seenVersion = mesh.Version;
        if (mesh.Surface == null)
        {
            _corners.Clear();
            _status = NavPathStatus.None;
            return true;
        }

        Plan(mesh.Surface);
        return _status == NavPathStatus.Complete;
    }

    /// <summary>Forgets the destination and the path; the agent halts.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _status = NavPathStatus.None;
        _corners.Clear();
        _next = 0;
        _speed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Jumps to the walkable point nearest to <paramref name="position"/> (within
    /// <see cref="PlacementDistance"/>), dropping the path. Without a surface the agent is put at the
    /// point itself and false is returned; with a surface but nothing walkable near, the agent
    /// stays where it is and false is returned.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var surface = Mesh.Surface;
        var place = position;
        bool onSurface = surface != null && surface.SamplePosition(position, PlacementDistance, out place);
        if (surface != null && !onSurface)
        {
            Log.Warn($"{Owner.Path}: no walkable ground within {PlacementDistance} m of ({position.X:0.##}, {position.Z:0.##}); not moved");
            return false;
        }

        ResetPath();
        Place(place);
        return onSurface;
    }

    /// <summary>
    /// Moves by <paramref name="offset"/> over the surface, stopping at its edges and sliding along
    /// them; the path, if any, is left alone. Returns false (and does not move) while the agent is
    /// disabled or has no surface.
    /// </summary>
    public bool Move(Vector3 offset)
    {
        var surface = Mesh.Surface;
        if (!IsLive)
        {
            return false;
        }

        if (surface == null)
        {
            if (!_warnedNoSurface)
            {
                _warnedNoSurface = true;
                Log.Warn($"{Owner.Path}: no navigation surface to move on");
            }

            return false;
        }

        SyncFromObject();
        var from = CurrentPosition;
        var to = surface.MoveConstrained(from, offset);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (to - from) / dt : Vector3.Zero;
        _movedFrame = Time.FrameCount;
        Place(to);
        return true;
    }

    protected override void OnEnable()
    {
        _speed = 0f;
        _position = Transform.Position;
        _written = _position;
        _positionKnown = true;
        var surface = Mesh.Surface;
        _seenVersion = Mesh.Version;
        if (surface != null)
        {
            PutOnSurface(surface);
            if (_hasDestination)
            {
                Plan(surface);
            }
        }
    }

    protected override void OnDisable()
    {
        ResetPath();
    }

    protected override void Update()
    {
        bool jumped = SyncFromObject();
        Refresh();
        var surface = Mesh.Surface;
        if (surface != null && (jumped || _needsPlacement))
        {
            _needsPlacement = false;
            PutOnSurface(surface);
            if (jumped && _hasDestination)
            {
                Plan(surface);
            }
        }

        float dt = Time.DeltaTime;
        if (surface == null || _status != NavPathStatus.Complete || !_hasDestination || IsStopped || dt <= 0f)
        {
            _speed = 0f;
            if (_movedFrame != Time.FrameCount)
            {
                Velocity = Vector3.Zero;
            }

            return;
        }

        Follow(dt);
    }

    private void Follow(float dt)
    {
        var pos = CurrentPosition;
        float left = Remaining(pos) - _stoppingDistance;
        if (left <= 1e-4f || _maxSpeed <= 0f)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float desired = _maxSpeed;
        if (AutoBraking && _acceleration > 0f)
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * _acceleration * left));
        }

        _speed = desired < _speed || _acceleration <= 0f ? desired : MathUtil.MoveTowards(_speed, desired, _acceleration * dt);
        float step = _speed * dt;
        if (step >= left - 1e-3f)
        {
            step = left;
        }

        var p = pos;
        while (step > 0f && _next < _corners.Count)
        {
            var target = _corners[_next];
            float d = NavSurface.Flat(target - p);
            if (d <= step)
            {
                p = target;
                step -= d;
                _next++;
            }
            else
            {
                p += (target - p) * (step / d);
                step = 0f;
            }
        }

        Velocity = (p - pos) / dt;
        Place(p);
        if (UpdateRotation)
        {
            Turn(dt);
        }
    }

    private void Turn(float dt)
    {
        var v = Velocity;
        if ((v.X * v.X) + (v.Z * v.Z) < 1e-6f)
        {
            return;
        }

        float current = Transform.EulerAngles.Y;
        float wanted = MathUtil.YawOf(v);
        float delta = MathUtil.DeltaAngle(current, wanted);
        float max = AngularSpeed * dt;
        float turn = AngularSpeed <= 0f || MathF.Abs(delta) <= max ? delta : MathF.Sign(delta) * max;
        Transform.Rotation = MathUtil.FromEuler(0f, current + turn, 0f);
    }

    private float Remaining(Vector3 pos)
    {
        if (_next >= _corners.Count)
        {
            return 0f;
        }

        float sum = NavSurface.Flat(_corners[_next] - pos);
        for (int i = _next + 1; i < _corners.Count; i++)
        {
            sum += NavSurface.Flat(_corners[i] - _corners[i - 1]);
        }

        return sum;
    }

    /// <summary>Notices a replaced surface: the path is planned again and the agent checked for
    /// ground under it at its next update.</summary>
    private void Refresh()
    {
        var mesh = Mesh;
        if (mesh.Version == _seenVersion)
        {
            return;
        }

        _seenVersion = mesh.Version;
        _needsPlacement = true;
        if (_hasDestination && mesh.Surface != null)
        {
            Plan(mesh.Surface);
        }
    }

    private void Plan(NavSurface surface)
    {
        _status = surface.FindPath(CurrentPosition, _requested, _corners, SnapDistance);
        _next = _corners.Count > 1 ? 1 : _corners.Count;
        Destination = _status == NavPathStatus.Complete ? _corners[^1] : _requested;
    }

    /// <summary>Takes a position set on the object from outside; true when it jumped.</summary>
    private bool SyncFromObject()
    {
        if (!UpdatePosition)
        {
            return false;
        }

        var actual = Transform.Position;
        if (_positionKnown && Vector3.DistanceSquared(actual, _written) <= 1e-6f)
        {
            return false;
        }

        _position = actual;
        _written = actual;
        _positionKnown = true;
        return true;
    }

    private void PutOnSurface(NavSurface surface)
    {
        var pos = CurrentPosition;
        if (surface.IsWalkable(pos))
        {
            return;
        }

        if (surface.SamplePosition(pos, PlacementDistance, out var place))
        {
            Place(place);
        }
    }

    private void Place(Vector3 p)
    {
        _position = p;
        _positionKnown = true;
        if (UpdatePosition)
        {
            Transform.Position = p;
            _written = Transform.Position;
        }
    }

    private static float NonNegative(float v) => float.IsNaN(v) || v < 0f ? 0f : v;
}
