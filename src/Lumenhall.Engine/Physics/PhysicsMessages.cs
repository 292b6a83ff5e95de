using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Trigger and contact messages. A component receives them by implementing one of these
/// interfaces. A collider's messages go to the nearest object, starting with the collider's own
/// object and going up its parents, that carries a component implementing any of the five
/// interfaces (so a trigger volume on a child reports to the behaviour on its parent unless the
/// child handles messages itself); of that object, only the live components hear. Both sides of a
/// pair receive them, each with the other side's collider.
/// </summary>
public interface ITriggerEnter
{
    /// <summary>The first physics step in which the two colliders overlap.</summary>
    void OnTriggerEnter(Collider other);
}

public interface ITriggerStay
{
    /// <summary>Every later physics step while they still overlap.</summary>
    void OnTriggerStay(Collider other);
}

public interface ITriggerExit
{
    /// <summary>The first physics step in which they no longer overlap, or the next step after one
    /// of them was disabled, deactivated or destroyed (or turned between trigger and solid).</summary>
    void OnTriggerExit(Collider other);
}

public interface ICollisionEnter
{
    /// <summary>A rigid body's solid collider started touching another solid collider or the
    /// ground plane.</summary>
    void OnCollisionEnter(Collision collision);
}

public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}

/// <summary>What a contact message reports about the other side.</summary>
public readonly struct Collision
{
    public Collision(Collider? collider, int layer, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Layer = layer;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider; null for the ground plane.</summary>
    public Collider? Collider { get; }

    /// <summary>The other side's object; null for the ground plane.</summary>
    public SceneObject? SceneObject => Collider?.Owner;

    /// <summary>The other side's layer (<see cref="Physics.GroundLayer"/> for the ground plane).</summary>
    public int Layer { get; }

    /// <summary>True when the other side is the ground plane.</summary>
    public bool IsGroundPlane => Collider == null;

    public Vector3 Point { get; }

    /// <summary>Points from the other side towards the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the receiver relative to the other side when the contact began or ended.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>The result of a ray query.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject SceneObject => Collider.Owner;

    public readonly Transform Transform => Collider.Transform;
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons: acts over the next physics step, divided by the mass.</summary>
    Force = 0,

    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>Newton seconds: changes the velocity at once, divided by the mass.</summary>
    Impulse = 1,

    /// <summary>Metres per second: changes the velocity at once, whatever the mass.</summary>
    VelocityChange = 2,
}
