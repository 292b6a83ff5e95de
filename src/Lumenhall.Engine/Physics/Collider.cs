using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A shape on a scene object that takes part in physics while it is live (enabled, object active):
/// triggers report overlaps, solid colliders stop rigid bodies. The world shape follows the
/// object's transform: position, rotation and the product of the scales along the parent chain
/// (skew from a non-uniformly scaled parent under a rotated child is ignored). Layer and tag are
/// the scene object's.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;
    private int _builtTransformVersion = -1;
    private int _builtParams = -1;
    private int _shapeParams;
    private int _bodyStamp = -1;
    private Rigidbody? _body;

    internal WorldShape Shape;

    protected Collider() => Id = Interlocked.Increment(ref _nextId);

    /// <summary>Stable for the collider's life; orders the pair keys.</summary>
    internal int Id { get; }

    /// <summary>True while the physics world holds the collider.</summary>
    internal bool Registered { get; set; }

    /// <summary>A trigger reports enter, stay and exit and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public int Layer => Owner.Layer;

    public string Tag => Owner.Tag;

    /// <summary>The rigid body on the collider's own object, if any (a collider moves with the body
    /// of its own object; bodies on parents are not looked up).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_bodyStamp != Physics.BodyStamp)
            {
                _bodyStamp = Physics.BodyStamp;
                var b = Owner.GetComponent<Rigidbody>();
                _body = b != null && !b.IsDestroyed ? b : null;
            }

            return _body;
        }
    }

    /// <summary>The world-space bounds as of the last physics step or query.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return Shape.Bounds;
        }
    }

    /// <summary>True when the collider is solid and moved by a live, non-kinematic body.</summary>
    internal bool IsDynamic
    {
        get
        {
            var b = AttachedRigidbody;
            return b != null && b.IsLive && !b.IsKinematic;
        }
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        Refresh();
        switch (Shape.Kind)
        {
            case ShapeKind.Box:
                float sd = Geometry.BoxSignedDistance(Shape, p, out var n);
                return sd <= 0f ? p : p - (n * sd);
            default:
                var c = Geometry.ClosestOnSegment(p, Shape.P0, Shape.P1, out _);
                var d = p - c;
                float len = d.Length();
                return len <= Shape.Radius ? p : c + (d / len * Shape.Radius);
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool Contains(Vector3 p) => ClosestPoint(p) == p;

    protected void ShapeChanged() => _shapeParams++;

    /// <summary>Recomputes the world shape when the transform or the shape's settings changed.</summary>
    internal void Refresh()
    {
        var t = Transform;
        var m = t.LocalToWorld;
        if (t.Version == _builtTransformVersion && _shapeParams == _builtParams)
        {
            return;
        }

        _builtTransformVersion = t.Version;
        _builtParams = _shapeParams;
        var scale = Vector3.Abs(t.LossyScale);
        Shape = Build(Vector3.Transform(_center, m), t.Rotation, scale);
    }

    /// <summary>Forces the next <see cref="Refresh"/> to rebuild (a body moved the shape itself).</summary>
    internal void Invalidate() => _builtParams = -1;

    internal abstract WorldShape Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    protected override void OnEnable() => Physics.Register(this);

    protected override void OnDisable() => Physics.Unregister(this);
}

/// <summary>An oriented box: centre and size in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override WorldShape Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(worldCenter, rotation, _size * scale * 0.5f);
}

/// <summary>A ball: centre and radius in local space (the radius grows with the largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override WorldShape Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(worldCenter, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>The local axis a capsule stands along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: centre, radius and total height (caps included) along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeChanged();
        }
    }

    internal override WorldShape Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        float along, across;
        Vector3 local;
        switch (_axis)
        {
            case CapsuleAxis.X:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                local = Vector3.UnitX;
                break;
            case CapsuleAxis.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                local = Vector3.UnitZ;
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                local = Vector3.UnitY;
                break;
        }

        float r = _radius * across;
        float halfSegment = MathF.Max(0f, (_height * along * 0.5f) - r);
        var dir = Vector3.Transform(local, rotation) * halfSegment;
        return WorldShape.Capsule(worldCenter - dir, worldCenter + dir, r);
    }
}
