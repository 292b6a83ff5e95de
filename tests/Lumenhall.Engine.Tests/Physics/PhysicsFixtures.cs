/*
 * Supplies the helpers the physics tests are built from: components that log messages or move an
 * object, and factories that build colliders and run steps. A test builds its scene with Make,
 * attaches a Recorder to the object whose messages it wants, advances with Make.Steps and compares
 * Log with the expected strings. The log keeps arrival order, so a test can check sequence as well
 * as counts.
 */
using System.Numerics;

namespace Lumenhall.Engine.Tests.PhysicsWorld;

/// <summary>Writes every physics message it receives as "kind:other".</summary>
internal sealed class Recorder : Component, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter, ICollisionExit
{
    public List<string> Log { get; } = new();

    public List<Collision> Collisions { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        // The entry goes in before the callback runs, so an exit that the callback provokes lands
        // after its enter.
        Log.Add("enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Log.Add("stay:" + other.Name);

    public void OnTriggerExit(Collider other) => Log.Add("exit:" + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        // The ground plane has no scene object, so a null one is logged as "ground".
        Log.Add("hit:" + (collision.SceneObject?.Name ?? "ground"));
        Collisions.Add(collision);
    }

    public void OnCollisionExit(Collision collision) => Log.Add("leave:" + (collision.SceneObject?.Name ?? "ground"));

    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Moves its object by a fixed velocity every physics step (like a character steered by
/// navigation, without a rigid body).</summary>
internal sealed class Walker : Component
{
    public Vector3 Velocity { get; set; }

    protected override void FixedUpdate() => Transform.Position += Velocity * Time.FixedDeltaTime;
}

public enum Shape
{
    Box,
    Sphere,
    Capsule,
}

internal static class Make
{
    /// <summary>
    /// Size is read per shape: X is the diameter of a sphere or capsule, Y the capsule's full
    /// height, and Z matters to boxes alone. So (0.5, 1, 0.5) gives a radius of 0.25.
    /// </summary>
    public static Collider Add(SceneObject o, Shape shape, Vector3 size)
    {
        switch (shape)
        {
            case Shape.Box:
                var box = o.AddComponent<BoxCollider>();
                box.Size = size;
                return box;
            case Shape.Sphere:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = size.X * 0.5f;
                return sphere;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = size.X * 0.5f;
                capsule.Height = size.Y;
                return capsule;
        }
    }

    public static T Object<T>(string name, Vector3 position, Action<T>? set = null)
        where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    /// <summary>Runs whole physics steps through the game loop.</summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            GameLoop.Step(Time.FixedDeltaTime);
        }
    }
}
