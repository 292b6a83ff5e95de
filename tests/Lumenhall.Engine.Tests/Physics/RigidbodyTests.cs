/*
 * Checks how rigid bodies move and collide: gravity, forces, drag, bouncing, resting, kinematic
 * switching, contact messages and allocation in a steady step. Body builds an object with a
 * collider and a Rigidbody, a test sets its properties, and Make.Steps advances the simulation by
 * 0.02 s a step, so 50 steps are one second. The ground plane lies at y 0; tests that need free
 * motion or their own floor switch it off first. Expected positions come from the shape's size and
 * plain mechanics, with tolerances for the integration.
 */
using System.Numerics;
using Xunit;

namespace Lumenhall.Engine.Tests.PhysicsWorld;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Several tests turn the ground plane off or give it a layer and don't put that back, so the
    /// tests that land on it depend on this reset.
    /// </summary>
    public RigidbodyTests() => Lumenhall.Engine.Engine.Reset();

    /// <summary>
    /// The default size makes a sphere of radius 0.25, while a box or capsule stands 1 high. These
    /// give the rest heights of 0.25 and 0.5 expected below.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 at, Shape shape = Shape.Sphere, Vector3? size = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        Make.Add(o, shape, size ?? new Vector3(0.5f, 1f, 0.5f));
        return o.AddComponent<Rigidbody>();
    }

    [Fact]
    public void FallsUnderGravityLikeAFreeBody()
    {
        var body = Body("ore", new Vector3(0, 20, 0));
        // Updating velocity before position gives 20 - 9.81 * 0.0004 * 1275 = 15.00, and the other
        // order gives 15.19. The range below admits both.
        Make.Steps(50);
        // Free fall for one second: 20 - g/2 = 15.1, within the step's integration error.
        Assert.InRange(body.Position.Y, 14.9f, 15.2f);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
    }

    /// <summary>Each shape dropped from 3 m comes to rest with its lowest point on the floor.</summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.25f)]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Capsule, 0.5f)]
    public void ComesToRestOnTheGroundWithoutSinkingOrJitter(Shape shape, float restHeight)
    {
        var body = Body("ore", new Vector3(0, 3, 0), shape);
        body.Bounciness = 0f;
        // The fall takes under 0.8 s, so three seconds leave ample time to settle before the
        // second of watching begins.
        Make.Steps(150);

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            Make.Steps(1);
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
            Assert.True(body.Velocity.Length() < 1e-4f, $"moving at rest: {body.Velocity}");
            Assert.True(body.IsGrounded);
        }

        // The lowest height shows sinking or hovering, and the spread between lowest and highest
        // shows jitter that a single final reading would miss.
        Assert.Equal(restHeight, lowest, 4);
        Assert.True(highest - lowest < 1e-5f, $"jitter {highest - lowest}");
    }

    [Fact]
    public void AFastFallNeverEndsBelowTheGround()
    {
        var body = Body("ore", new Vector3(0, 200, 0));
        body.Velocity = new Vector3(3, -60, 0);
        // The ball reaches about 87 m/s, or 1.7 m a step, over three times its own diameter. The
        // check runs after every step because a body that sank and was pushed back later would
        // pass a final check.
        for (int i = 0; i < 400; i++)
        {
            Make.Steps(1);
            Assert.True(body.Position.Y >= 0.25f - 1e-4f, $"step {i}: {body.Position.Y}");
        }
    }

    [Fact]
    public void BounceAndFrictionSettleAThrownPiece()
    {
        var body = Body("ore", new Vector3(0, 1, 0));
        body.Bounciness = 0.5f;
        body.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        float peakAfterFirstBounce = 0f;
        bool landed = false;
        for (int i = 0; i < 250; i++)
        {
            Make.Steps(1);
            // Once set, the flag stays set while the ball is in the air again. Without it the
            // starting height of 1 would count as the peak. The drop is 0.75, so a bounciness of
            // 0.5 gives a rise near 0.25 * 0.75 = 0.19 and a peak near 0.44.
            landed |= body.IsGrounded;
            if (landed)
            {
                peakAfterFirstBounce = MathF.Max(peakAfterFirstBounce, body.Position.Y);
            }
        }

        // It bounced (rose again) but lower than it fell from, then stopped sliding.
        Assert.InRange(peakAfterFirstBounce, 0.3f, 0.9f);
        Assert.True(body.Velocity.Length() < 1e-3f);
        Assert.True(body.AngularVelocity.Length() < 0.05f, $"still turning {body.AngularVelocity}");
        Assert.InRange(body.Position.X, 0.5f, 4f);
    }

    /// <summary>
    /// Force and Acceleration act over the step and so carry the factor 0.02, while Impulse and
    /// VelocityChange change the speed at once. Force and Impulse are divided by the mass.
    /// </summary>
    public static TheoryData<ForceMode, Vector3, float> ForceCases => new()
    {
        // Mass 2, the vector (4, 0, 0); velocity after one step.
        { ForceMode.Force, new Vector3(4, 0, 0), 4f / 2f * 0.02f },
        { ForceMode.Acceleration, new Vector3(4, 0, 0), 4f * 0.02f },
        { ForceMode.Impulse, new Vector3(4, 0, 0), 2f },
        { ForceMode.VelocityChange, new Vector3(4, 0, 0), 4f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForcesAndImpulsesScaleByMassAsTheirModeSays(ForceMode mode, Vector3 force, float expected)
    {
        // A ball centred at y 0 would be half sunk in the ground plane, whose push and friction
        // would spoil the expected speed.
        Physics.GroundPlaneEnabled = false;
        var body = Body("ore", Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        body.AddForce(force, mode);
        Make.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4);
        // A force acts for one step only; the velocity then stays.
        Make.Steps(49);
        Assert.Equal(expected, body.Velocity.X, 4);
        // The first step has to move the body too. In the Impulse case 50 moves give 2 * 50 * 0.02
        // = 2 m, and 49 would give 1.96.
        Assert.Equal(expected * 50 * 0.02f, body.Position.X, 2);
    }

    [Fact]
    public void DragSlowsAndAngularImpulseTurns()
    {
        Physics.GroundPlaneEnabled = false;
        var body = Body("ore", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 10f;
        body.Velocity = new Vector3(1, 0, 0);
        body.AddTorque(new Vector3(0, 0.05f, 0), ForceMode.Impulse);
        // Read before any step, so an angular impulse has to change the spin immediately.
        Assert.True(body.AngularVelocity.Y > 0f);
        Make.Steps(50);
        Assert.True(body.Velocity.X < 0.01f);
        Assert.NotEqual(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void KinematicStopsTheSimulationAndSwitchingBackResumesIt()
    {
        var body = Body("ore", new Vector3(0, 5, 0));
        Make.Steps(10);
        Assert.True(body.Velocity.Y < 0f);

        body.IsKinematic = true;
        var held = body.Position;
        // A kinematic body must drop this impulse and not store it. If it were kept, the body
        // would shoot upwards once switched back and fail the last check.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Make.Steps(25);
        Assert.Equal(held, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        Make.Steps(10);
        // Ten steps from rest fall roughly 0.2 m, so the margin of 0.1 shows real falling and not
        // rounding.
        Assert.True(body.Position.Y < held.Y - 0.1f);
    }

    /// <summary>A ball (radius 0.25) rolls along x, gravity off, into a wall whose near face is at
    /// x 2.5: at walking pace, and so fast that one step is longer than the wall is thick.</summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(40f, 0.1f)]
    [InlineData(200f, 0.1f)]
    public void ABodyHittingAStaticBoxStopsAtItsFace(float speed, float thickness)
    {
        Physics.GroundPlaneEnabled = false;
        // Adding half the thickness to the centre keeps the near face at 2.5, so the ball stops at
        // 2.5 - 0.25 = 2.25 for any thickness. At 200 m/s a step covers 4 m, which would carry it
        // from the start to beyond the wall.
        var wall = Make.Object<BoxCollider>("wall", new Vector3(2.5f + (thickness / 2), 0, 0), c => c.Size = new Vector3(thickness, 3, 3));
        var log = wall.Owner.AddComponent<Recorder>();
        var body = Body("ore", Vector3.Zero);
        body.UseGravity = false;
        body.Bounciness = 0f;
        body.Velocity = new Vector3(speed, 0, 0);
        Make.Steps(200);

        Assert.Equal(2.25f, body.Position.X, 2);
        Assert.True(body.Velocity.X <= 1e-4f);
        // The recorder sits on the wall, so the side without a body is told as well, and once only
        // although the contact lasts.
        Assert.Equal(1, log.Count("hit:ore"));
    }

    [Fact]
    public void ABodyRestsOnAStaticFloorBoxAndReportsTheLandingOnce()
    {
        Physics.GroundPlaneEnabled = false;
        var floor = Make.Object<BoxCollider>("floor", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(20, 1, 20));
        floor.Owner.Layer = 20;
        var body = Body("ore", new Vector3(0, 2, 0));
        body.Bounciness = 0f;
        var log = body.Owner.AddComponent<Recorder>();
        Make.Steps(200);

        Assert.Equal(0.25f, body.Position.Y, 3);
        // A single entry also rules out a contact that flickers, since that would log a leave and
        // a second hit.
        Assert.Equal(new[] { "hit:floor" }, log.Log);
        Assert.Equal(20, log.Collisions[0].Layer);
        // Falling 1.75 m gives about 5.9 m/s downwards. The value must be taken before the contact
        // stops the body, when it would be near zero.
        Assert.True(log.Collisions[0].RelativeVelocity.Y < -3f);
        Assert.Equal(1f, log.Collisions[0].Normal.Y, 3);
    }

    [Fact]
    public void TheGroundPlaneReportsItsLayerAndLeavingIt()
    {
        Physics.GroundLayer = 20;
        var body = Body("ore", new Vector3(0, 1, 0));
        body.Bounciness = 0f;
        var log = body.Owner.AddComponent<Recorder>();
        Make.Steps(100);
        Assert.Equal(new[] { "hit:ground" }, log.Log);
        Assert.True(log.Collisions[0].IsGroundPlane);
        Assert.Equal(20, log.Collisions[0].Layer);

        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // Five steps at nearly 5 m/s lift the ball over 0.4 m, well clear of the plane.
        Make.Steps(5);
        Assert.Equal(new[] { "hit:ground", "leave:ground" }, log.Log);
    }

    [Fact]
    public void TwoBodiesMeetingShareThePush()
    {
        Physics.GroundPlaneEnabled = false;
        var a = Body("a", new Vector3(-1, 0, 0));
        var b = Body("b", new Vector3(1, 0, 0));
        a.UseGravity = b.UseGravity = false;
        a.Bounciness = b.Bounciness = 0f;
        a.Velocity = new Vector3(1, 0, 0);
        b.Velocity = new Vector3(-1, 0, 0);
        // The gap of 1.5 closes at 2 m/s in 0.75 s, about 38 steps, and the rest let the contact
        // settle.
        Make.Steps(100);
        Assert.True(b.Position.X - a.Position.X >= 0.5f - 1e-3f, "they interpenetrate");
        // The start is symmetric about x 0, so the sum stays zero only if both bodies are pushed
        // back equally.
        Assert.Equal(0f, a.Position.X + b.Position.X, 3);
        Assert.True(a.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void ACollectiblePieceTurnedKinematicTriggerMeetsThePlayersTrigger()
    {
        var piece = Body("ore", new Vector3(0, 0.25f, 0));
        piece.Owner.Layer = 19;
        Make.Steps(10);
        var player = Make.Object<SphereCollider>("player", new Vector3(3, 0.5f, 0), c => c.IsTrigger = true);
        var log = player.Owner.AddComponent<Recorder>();

        // Kinematic state, trigger flag, layer and the player's position all change without a step
        // between them, and the next step must report the enter. The centres are then 0.39 apart,
        // less than the radii's sum of 0.75.
        piece.IsKinematic = true;
        piece.GetComponent<Collider>()!.IsTrigger = true;
        piece.Owner.Layer = 17;
        player.Transform.Position = new Vector3(0.3f, 0.5f, 0);
        Make.Steps(1);
        Assert.Equal(new[] { "enter:ore" }, log.Log);
    }

    [Fact]
    public void ASteadyStepAllocatesNothing()
    {
        for (int i = 0; i < 60; i++)
        {
            var t = Make.Object<BoxCollider>("t" + i, new Vector3(i % 10, 0, i / 10), c => c.IsTrigger = true);
            t.Owner.AddComponent<Quiet>();
        }

        for (int i = 0; i < 100; i++)
        {
            // The integer division picks the row, giving a 10 by 10 grid. At a spacing of 0.7 the
            // balls, 0.5 wide, rest on the ground among the triggers without touching one another.
            _ = Body("b" + i, new Vector3(i % 10 * 0.7f, 0.25f, i / 10 * 0.7f));
        }

        // These steps get the first enters, buffer growth and first-call costs over with before
        // counting starts.
        Make.Steps(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Calling Simulate directly leaves the game loop's own work out of the byte count.
            Physics.Simulate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would mean little if hardly any pairs were
        // being tracked.
        Assert.True(Physics.PairCount > 50);
    }

    /// <summary>
    /// Counts calls instead of logging them, because Recorder builds strings and grows a list,
    /// which would show up as allocations.
    /// </summary>
    private sealed class Quiet : Component, ITriggerEnter, ITriggerStay, ITriggerExit
    {
        public int Calls;

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerStay(Collider other) => Calls++;

        public void OnTriggerExit(Collider other) => Calls++;
    }
}
