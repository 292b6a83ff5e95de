using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A simple rigid body for small loose things (ore pieces popping out of boulders, falling,
/// rolling a little and settling). Each physics step a dynamic body takes gravity and the forces
/// added since the last step, loses speed to drag, moves, and is pushed out of the ground plane and
/// of solid colliders it overlaps (static ones, kinematic bodies, and other dynamic bodies, which
/// share the push by mass). Contacts are resolved by moving the body, never by turning it: the
/// rotation follows the angular velocity, which on the ground is steered towards rolling with the
/// motion, so a piece slowing down also stops turning. The body's solid colliders are those on its
/// own object. A kinematic body is not moved by physics but stops dynamic bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;

    /// <summary>Kilograms (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f;
    }

    /// <summary>Linear drag: the velocity is divided by (1 + drag × step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, like <see cref="Drag"/> for the turning speed.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>0 (no bounce) to 1; an impact slower than <see cref="Physics.BounceThreshold"/> never bounces.</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>Sliding friction against what it rests on (deceleration = friction × the push of the contact).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The turning speed is cut to this (radians per second).</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Switching on stops the body where it is (its velocities become zero); switching off
    /// lets physics move it again from rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            Physics.BodyChanged();
        }
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Finite(value);
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = Finite(value);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True when a solid collider touched something (ground or collider) in the last step.</summary>
    public bool IsTouching { get; internal set; }

    /// <summary>True when the body rested on the ground plane in the last step.</summary>
    public bool IsGrounded { get; internal set; }

    internal bool WasOnGroundPlane { get; set; }

    internal Vector3 GroundPlanePoint { get; set; }

    /// <summary>Moment of inertia about any axis (the body is treated as a ball of its colliders' size).</summary>
    internal float Inertia { get; set; } = 0.4f * 0.25f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
        }
    }

    /// <summary>Adds turning: torque (Force, Acceleration) or angular impulse (Impulse, VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _torque += torque * Inertia;
                break;
            case ForceMode.Impulse:
                _angularVelocity = ClampAngular(_angularVelocity + (torque / Inertia));
                break;
            case ForceMode.VelocityChange:
                _angularVelocity = ClampAngular(_angularVelocity + torque);
                break;
        }
    }

    /// <summary>Applies gravity, the accumulated forces and drag to the velocities for one step.</summary>
    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        var accel = _force / _mass;
        if (UseGravity)
        {
            accel += gravity;
        }

        _velocity = Finite((_velocity + (accel * dt)) / (1f + (MathF.Max(0f, Drag) * dt)));
        var angular = (_angularVelocity + (_torque / Inertia * dt)) / (1f + (MathF.Max(0f, AngularDrag) * dt));
        _angularVelocity = ClampAngular(Finite(angular));
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = MathF.Max(0f, MaxAngularVelocity);
        float len = w.Length();
        return len > max && len > 0f ? w / len * max : w;
    }

    internal void SetVelocityInternal(Vector3 v) => _velocity = Finite(v);

    internal void SetAngularInternal(Vector3 w) => _angularVelocity = ClampAngular(Finite(w));

    protected override void OnEnable() => Physics.AddBody(this);

    protected override void OnDisable() => Physics.RemoveBody(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
