using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;

namespace Lumenhall.Bench;

/// <summary>
/// One physics step of a busy mine floor: 300 colliders in a 36 × 36 m area — 50 trigger volumes
/// (build spots and pick-up zones, each with a handler), 100 static boulder boxes, 140 ore pieces
/// with rigid bodies (half resting, half thrown and rolling when the setup ends) and 10
/// characters (solid capsules without bodies) walking through the triggers. The figure is the cost
/// of <see cref="Physics.Simulate"/>: integration, the sweep, exact tests, contact resolution and
/// message delivery.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private readonly List<Walker> _walkers = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.Reset();
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var spot = new SceneObject("spot" + i);
            spot.Transform.Position = new Vector3((i % 10 * 3.6f) - 18f, 0f, (i / 10 * 7.2f) - 18f);
            var box = spot.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 2f);
            box.IsTrigger = true;
            spot.AddComponent<Counter>();
        }

        for (int i = 0; i < 100; i++)
        {
            var rock = new SceneObject("boulder" + i) { Layer = 20 };
            rock.Transform.Position = new Vector3((i % 10 * 3.6f) - 16.2f, 0.8f, (i / 10 * 3.6f) - 16.2f);
            rock.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.6f, 1.6f);
        }

        for (int i = 0; i < 140; i++)
        {
            var ore = new SceneObject("ore" + i) { Layer = 19 };
            ore.Transform.Position = new Vector3((float)(random.NextDouble() * 34) - 17f, 0.5f + (float)random.NextDouble(), (float)(random.NextDouble() * 34) - 17f);
            ore.Transform.LocalScale = new Vector3(2.5f);
            ore.AddComponent<SphereCollider>().Radius = 0.06f;
            var body = ore.AddComponent<Rigidbody>();
            body.Drag = 0.01f;
            body.AngularDrag = 0.01f;
            body.AddForce(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 8f, ForceMode.Impulse);
        }

        for (int i = 0; i < 10; i++)
        {
            var who = new SceneObject("worker" + i) { Tag = "Worker" };
            who.Transform.Position = new Vector3(-18f + i, 0.9f, (i * 3.6f) - 18f);
            var capsule = who.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            _walkers.Add(new Walker(who.Transform, i % 2 == 0 ? 1f : -1f));
        }

        // Let the first throws land; half the pieces are re-thrown so some are always in flight.
        for (int i = 0; i < 100; i++)
        {
            Physics.Simulate();
        }

        int k = 0;
        foreach (var o in World.RootObjects)
        {
            if (o.GetComponent<Rigidbody>() is { } b && k++ % 2 == 0)
            {
                b.AddForce(new Vector3(0.5f, 2f, 0.3f), ForceMode.VelocityChange);
            }
        }
    }

    [Benchmark]
    public int Step()
    {
        _step++;
        for (int i = 0; i < _walkers.Count; i++)
        {
            _walkers[i].Move(_step);
        }

        Physics.Simulate();
        return Physics.PairCount;
    }

    private sealed class Counter : Component, ITriggerEnter, ITriggerStay, ITriggerExit
    {
        public int Calls;

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerStay(Collider other) => Calls++;

        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>Paces back and forth along x over the floor, 2 m/s.</summary>
    private sealed class Walker(Transform transform, float direction)
    {
        public void Move(int step)
        {
            float x = ((step * 0.04f) % 72f) - 36f;
            var p = transform.Position;
            transform.Position = new Vector3(direction * (MathF.Abs(x) - 18f), p.Y, p.Z);
        }
    }
}
