/*
 * Stores a node's local position, rotation and scale and builds its world matrix and world
 * rotation on demand. Local setters call MarkDirty, which flags the node and its descendants; the
 * world getters call Refresh, which rebuilds from the parent's refreshed values and clears the
 * flag. World setters convert into the parent's space and then use the local setters, so the local
 * values remain the source of truth. A change of parent must also be followed by MarkDirty, as
 * SceneObject.SetParent does.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent, with the world
/// values derived lazily (a change marks the subtree dirty; reading recomputes once).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Bumped whenever the world matrix changes (renderers cache on it).</summary>
    public int Version { get; private set; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                MarkDirty();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the same rotation dirties
            // nothing beyond rounding. A zero or NaN quaternion becomes identity.
            value = SafeNormalize(value);
            if (_localRotation != value)
            {
                _localRotation = value;
                MarkDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            var parent = Parent;
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // The inverse takes the world point into the parent's space: with an unrotated
                // parent at x 10 and scale 2, world x 14 becomes local x 2.
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            // World rotation is parent times local, so the parent's inverse goes on the left. A
            // parent yaw of 30 and a wanted yaw of 50 leave a local yaw of 20.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew (product of the chain's scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplied up the chain on each read and not cached: a scale of 2 under a parent of
            // 3 gives 6.
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that its forward axis points at the target (up stays world up).</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        // Below a distance of 1e-6 (squared, 1e-12) there is no usable direction, so the rotation
        // is kept.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    internal void MarkDirty()
    {
        // Refreshing a node refreshes its ancestors first, so a dirty node has no clean
        // descendants and the walk can stop here.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
        // rotate, then translate. Unrotated, with scale 2 and offset 5, a point at 1 goes to 2 and
        // then 7. The parent's matrix follows on the right for the same reason.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            // Quaternion products apply the right operand first, hence the reverse order from the
            // matrices. Normalizing stops rounding errors from growing down a deep chain.
            _worldRotation = SafeNormalize(parent.Rotation * _localRotation);
        }

        _dirty = false;
        // Moves on at the rebuild and not when a value is set, so a cache comparing it must read a
        // world value first to notice a change.
        Version++;
    }

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.Length();
        return len < 1e-8f || float.IsNaN(len) ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
