using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A hanging rope between two anchor objects (a cable, a string of bunting): a chain of points moved
/// by Verlet integration under gravity and a pull towards the previous point, held to its stick
/// lengths (never stretched past <see cref="maxStretch"/>), smoothed, and drawn by a
/// <see cref="LineRenderer"/>. Without <see cref="startUpdate"/> the rope reels in towards its end
/// anchor. A rope needs at least two points; its swinging force stops growing at
/// <see cref="MaxForceMul"/>.
/// </summary>
public sealed class VerletRope : Component
{
    /// <summary>The swinging force's multiplier grows with time up to this.</summary>
    public const float MaxForceMul = 3f;

    private static readonly Rgba[] Palette =
    [
        new(60, 52, 46), new(232, 64, 64), new(255, 196, 40), new(64, 160, 255), new(88, 196, 114), new(250, 250, 250),
    ];

    public SceneObject? startPoint;
    public SceneObject? endPoint;
    public int segments = 20;
    public float ropeWidth = 0.1f;
    public int solverIterations = 5;
    public float gravity = -9.8f;
    public float damping = 0.1f;
    public float tensionForce = 1f;
    public float force = 0.01f;
    public float maxStretch = 1.2f;
    public bool startForce;
    public float moveSpeed = 20f;
    public bool startUpdate;
    public float curTime;
    public float timeMul = 10f;

    /// <summary>Colour index of the rope (see <see cref="SetRenderer"/>).</summary>
    public int color;

    public readonly List<RopePoint> points = new();
    public readonly List<RopeStick> sticks = new();

    private LineRenderer? _line;

    public struct RopePoint
    {
        public Vector3 Position;
        public Vector3 OldPosition;
        public Vector3 Acceleration;
        public bool IsLocked;
    }

    public struct RopeStick
    {
        public int PointA;
        public int PointB;
        public float Length;
    }

    public LineRenderer Line => _line ??= Owner.GetComponent<LineRenderer>() ?? Owner.AddComponent<LineRenderer>();

    protected override void Start()
    {
        Line.StartWidth = ropeWidth;
        Line.EndWidth = ropeWidth;
        Line.Color = Palette[Math.Clamp(color, 0, Palette.Length - 1)];
        InitializeRope();
    }

    /// <summary>Lays the points evenly from the start anchor to the end anchor; both ends locked.</summary>
    public void InitializeRope()
    {
        if (segments < 2)
        {
            Log.Warn($"rope {Owner.Name}: {segments} points are too few for a rope; it has 2");
            segments = 2;
        }

        points.Clear();
        sticks.Clear();
        Vector3 a = startPoint?.Transform.Position ?? Transform.Position;
        Vector3 b = endPoint?.Transform.Position ?? Transform.Position;
        for (int i = 0; i < segments; i++)
        {
            float t = Math.Clamp(i / (float)(segments - 1), 0f, 1f);
            var p = Vector3.Lerp(a, b, t);
            points.Add(new RopePoint { Position = p, OldPosition = p, IsLocked = i == 0 || i == segments - 1 });
        }

        float length = Vector3.Distance(a, b) / (segments - 1);
        for (int i = 0; i < segments - 1; i++)
        {
            sticks.Add(new RopeStick { PointA = i, PointB = i + 1, Length = length });
        }

        Line.PositionCount = segments;
        SetPosition();
    }

    public void StartUpdate(bool isStart) => startUpdate = isStart;

    public void StartForce(bool isStart)
    {
        startForce = isStart;
        curTime = 0f;
    }

    /// <summary>Colours the rope (an index into the rope colours) and lays it out again.</summary>
    public void SetRenderer(int colorIndex)
    {
        color = colorIndex;
        Line.Color = Palette[Math.Clamp(colorIndex, 0, Palette.Length - 1)];
        InitializeRope();
    }

    /// <summary>Pushes the inner points sideways along x, most in the middle.</summary>
    public void AddForce(float mul)
    {
        if (startPoint == null || endPoint == null)
        {
            return;
        }

        var along = endPoint.Transform.Position - startPoint.Transform.Position;
        float dirX = along.LengthSquared() > 0 ? Vector3.Normalize(along).X : 0f;
        int n = points.Count;
        for (int i = 1; i < n - 1; i++)
        {
            var p = points[i];
            p.Position.X += MathF.Sin(i / (float)n * MathF.PI) * mul * force * dirX;
            points[i] = p;
        }
    }

    /// <summary>Copies the points into the line.</summary>
    public void SetPosition()
    {
        for (int i = 0; i < points.Count && i < Line.PositionCount; i++)
        {
            Line.SetPosition(i, points[i].Position);
        }

        Line.Apply();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the rope (the component calls it with the frame time).</summary>
    public void Step(float dt)
    {
        if (points.Count != segments || points.Count < 2 || !(dt > 0f))
        {
            return;
        }

        // A rope that is not simulated reels in towards its end anchor: only that end stays pinned
        // (pinning the start as well would hold one end out at the start for ever).
        if (startUpdate)
        {
            Pin(0, startPoint);
        }

        Pin(points.Count - 1, endPoint);
        if (!startUpdate)
        {
            Vector3 target = endPoint?.Transform.Position ?? points[^1].Position;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                var d = target - p.Position;
                float len = d.Length();
                float stepLen = moveSpeed * dt;
                p.Position = len <= stepLen ? target : p.Position + (d / len * stepLen);
                p.OldPosition = p.Position;
                points[i] = p;
            }

            SetPosition();
            return;
        }

        Integrate(dt);
        for (int k = 0; k < solverIterations; k++)
        {
            Constrain();
        }

        Smooth();
        if (startForce)
        {
            curTime += dt;
            AddForce(Math.Min(curTime * timeMul, MaxForceMul));
            // The push must not undo the length limit.
            for (int k = 0; k < solverIterations * 2; k++)
            {
                Constrain();
            }
        }

        Limit();
        SetPosition();
    }

    private void Pin(int index, SceneObject? anchor)
    {
        if (anchor == null)
        {
            return;
        }

        var p = points[index];
        p.Position = anchor.Transform.Position;
        p.OldPosition = p.Position;
        points[index] = p;
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p.IsLocked)
            {
                continue;
            }

            var acc = new Vector3(0f, gravity, 0f);
            if (i > 0)
            {
                var toPrev = points[i - 1].Position - p.Position;
                if (toPrev.LengthSquared() > 1e-12f)
                {
                    acc += tensionForce * Vector3.Normalize(toPrev);
                }
            }

            p.Acceleration = acc;
            var before = p.Position;
            p.Position += ((p.Position - p.OldPosition) * damping) + (acc * dt * dt);
            p.OldPosition = before;
            points[i] = p;
        }
    }

    private void Constrain()
    {
        foreach (var s in sticks)
        {
            var a = points[s.PointA];
            var b = points[s.PointB];
            var d = b.Position - a.Position;
            float len = d.Length();
            float allowed = s.Length * maxStretch;
            if (!(len > allowed) || len <= 0f)
            {
                continue;
            }

            float k = (len - allowed) / len;
            if (a.IsLocked && b.IsLocked)
            {
                continue;
            }

            if (a.IsLocked)
            {
                b.Position -= d * k;
            }
            else if (b.IsLocked)
            {
                a.Position += d * k;
            }
            else
            {
                a.Position += d * k * 0.5f;
                b.Position -= d * k * 0.5f;
            }

            points[s.PointA] = a;
            points[s.PointB] = b;
        }
    }

    /// <summary>The length limit made exact: a sweep from each end pulls every free point back to
    /// within its stick's allowed length of its neighbour (the relaxed passes above leave a little
    /// over when the rope is pushed hard).</summary>
    private void Limit()
    {
        for (int round = 0; round < 3; round++)
        {
            for (int i = 1; i < points.Count - 1; i++)
            {
                Clamp(i, i - 1, sticks[i - 1].Length * maxStretch);
            }

            for (int i = points.Count - 2; i >= 1; i--)
            {
                Clamp(i, i + 1, sticks[i].Length * maxStretch);
            }
        }
    }

    private void Clamp(int index, int toward, float allowed)
    {
        var p = points[index];
        var anchor = points[toward].Position;
        var d = p.Position - anchor;
        float len = d.Length();
        if (len > allowed && len > 0f && !p.IsLocked)
        {
            p.Position = anchor + (d / len * allowed);
            points[index] = p;
        }
    }

    private void Smooth()
    {
        for (int i = 1; i < points.Count - 1; i++)
        {
            var p = points[i];
            var target = (0.1f * points[i - 1].Position) + (0.8f * p.Position) + (0.1f * points[i + 1].Position);
            p.Position += (target - p.Position) * 0.3f;
            points[i] = p;
        }
    }
}

/// <summary>Slides its object back and forth along the world x axis, <see cref="moveDistance"/> to
/// each side of where it started, at <see cref="moveSpeed"/>.</summary>
public sealed class AutoMove : Component
{
    public float moveSpeed = 2f;
    public float moveDistance = 2f;
    public Vector3 startPos;
    public Vector3 targetPos;

    protected override void Start()
    {
        startPos = Transform.Position;
        targetPos = startPos - new Vector3(moveDistance, 0f, 0f);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        var pos = Transform.Position;
        var d = targetPos - pos;
        float len = d.Length();
        float step = moveSpeed * dt;
        Transform.Position = len <= step ? targetPos : pos + (d / len * step);
        if (Vector3.DistanceSquared(Transform.Position, targetPos) < 1e-10f)
        {
            bool reachedLeft = targetPos.X < startPos.X;
            targetPos = startPos + new Vector3(reachedLeft ? moveDistance : -moveDistance, 0f, 0f);
        }
    }
}

/// <summary>
/// A scrolling surface: the object's children named "stripe…" (the slats of a belt, the ripples of
/// water) glide along the object's local x at <see cref="scrollSpeedX"/> and along z at
/// <see cref="scrollSpeedY"/> metres a second, each wrapping round within the span the stripes cover,
/// so the pattern moves for ever without the stripes leaving it.
/// </summary>
public sealed class UVscroll : Component
{
    public int materialId;
    public float scrollSpeedX = 0.5f;
    public float scrollSpeedY = 0.5f;

    private readonly List<(Transform T, Vector3 Home)> _stripes = new();
    private Vector3 _min;
    private Vector3 _span;

    protected override void Start()
    {
        _stripes.Clear();
        foreach (var child in Owner.Children)
        {
            if (child.Name.StartsWith("stripe", StringComparison.Ordinal))
            {
                _stripes.Add((child.Transform, child.Transform.LocalPosition));
            }
        }

        if (_stripes.Count == 0)
        {
            return;
        }

        _min = new Vector3(_stripes.Min(s => s.Home.X), 0f, _stripes.Min(s => s.Home.Z));
        var max = new Vector3(_stripes.Max(s => s.Home.X), 0f, _stripes.Max(s => s.Home.Z));
        // One stripe's spacing beyond the last, so the wrap keeps the spacing even.
        float gapX = _stripes.Count > 1 ? (max.X - _min.X) / (_stripes.Count - 1) : 0f;
        float gapZ = _stripes.Count > 1 ? (max.Z - _min.Z) / (_stripes.Count - 1) : 0f;
        _span = new Vector3(max.X - _min.X + gapX, 0f, max.Z - _min.Z + gapZ);
    }

    protected override void Update() => Scroll(Time.Seconds);

    /// <summary>Puts every stripe where it is at game time <paramref name="time"/>.</summary>
    public void Scroll(float time)
    {
        foreach (var (t, home) in _stripes)
        {
            var p = home;
            if (_span.X > 0)
            {
                p.X = _min.X + Wrap(home.X - _min.X + (time * scrollSpeedX), _span.X);
            }

            if (_span.Z > 0)
            {
                p.Z = _min.Z + Wrap(home.Z - _min.Z + (time * scrollSpeedY), _span.Z);
            }

            t.LocalPosition = p;
        }
    }

    private static float Wrap(float v, float span) => ((v % span) + span) % span;
}
