/*
 * Checks what the physics world answers about shapes: sphere overlaps, world bounds, point
 * containment, raycasts and whether two turned boxes meet. The scenes are small and placed so that
 * a result based on bounds instead of the real shape would differ. Most tests query straight after
 * building or changing the scene, without running a step, so they also require that queries see
 * current transforms, layers and active states. The expected numbers rest on the default collider
 * sizes: a unit box, a sphere of radius 0.5 and a capsule of radius 0.5 and height 2.
 */
using System.Numerics;
using Xunit;

namespace Lumenhall.Engine.Tests.PhysicsWorld;

public sealed class QueryTests
{
    /// <summary>
    /// The physics world is static and xUnit builds a new instance for every test case, so this
    /// reset keeps colliders of an earlier case out of the next one's results.
    /// </summary>
    public QueryTests() => Lumenhall.Engine.Engine.Reset();

    /// <summary>A unit cube turned 45° about y reaches √½ ≈ 0.707 along x and z; its bounds are a
    /// square of that half size, so points near the bounds' corners lie outside the box itself.</summary>
    public static TheoryData<string, Vector3, float, bool> TurnedBoxCases => new()
    {
        { "ball at the bounds' corner, outside the turned box", new Vector3(0.6f, 0, 0.6f), 0.1f, false },
        { "ball touching the turned face", new Vector3(0.4f, 0, 0.4f), 0.1f, true },
        { "ball at the turned box's x tip", new Vector3(0.75f, 0, 0), 0.1f, true },
        { "ball just past the x tip", new Vector3(0.82f, 0, 0), 0.1f, false },
        { "ball above the top face", new Vector3(0, 0.65f, 0), 0.1f, false },
        { "ball inside", Vector3.Zero, 0.1f, true },
    };

    /// <summary>
    /// Seen from above, the turned faces lie on |x| + |z| = 0.707. The point (0.6, 0.6) is (1.2 -
    /// 0.707) / 1.414 = 0.35 from the face, more than the ball's radius of 0.1, while (0.4, 0.4) is
    /// 0.07 away and touches.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedBoxCases))]
    public void OverlapSphereAgainstATurnedBoxUsesTheOrientedShape(string what, Vector3 at, float radius, bool expected)
    {
        var box = Make.Object<BoxCollider>("box", Vector3.Zero);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var found = new List<Collider>();
        int n = Physics.OverlapSphere(at, radius, Physics.AllLayers, found);
        // The box is the one collider in the scene, so the count is 0 or 1 and can stand for a yes
        // or no.
        Assert.True(expected == (n == 1), what);
        Assert.Equal(n, found.Count);
    }

    /// <summary>A unit cube at the origin and a second one turned 45° about y: seen from above a
    /// diamond reaching 0.707 from its centre. The bounds overlap in every case.</summary>
    public static TheoryData<string, Vector3, bool> TurnedBoxPairs => new()
    {
        { "beside the corner, bounds overlap only", new Vector3(1.15f, 0, 0.6f), false },
        { "tip pokes into the face", new Vector3(1.15f, 0, 0), true },
        { "diagonal, edge faces edge with a gap", new Vector3(1.0f, 0, 1.0f), false },
        { "diagonal, close", new Vector3(0.8f, 0, 0.8f), true },
        { "over the top, lifted clear", new Vector3(0, 1.05f, 0), false },
        { "over the top, resting into it", new Vector3(0, 0.95f, 0), true },
    };

    /// <summary>
    /// In plan the diamond around b holds points with |dx| + |dz| up to 0.707. Box a's nearest
    /// corner is (0.5, 0.5): from (1.15, 0.6) that is 0.65 + 0.1 = 0.75, a miss, and from (0.8,
    /// 0.8) it is 0.3 + 0.3 = 0.6, a hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedBoxPairs))]
    public void TurnedBoxTriggersMeetOnlyWhenTheBoxesOverlap(string what, Vector3 at, bool expected)
    {
        var a = Make.Object<BoxCollider>("a", Vector3.Zero, c => c.IsTrigger = true);
        var log = a.Owner.AddComponent<Recorder>();
        var b = Make.Object<BoxCollider>("b", at);
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        Make.Steps(1);
        // One step can add a single enter for b and no stay yet, so one entry means the boxes met.
        Assert.True(expected == (log.Log.Count == 1), what);
    }

    [Fact]
    public void ScaleAndParentsShapeTheCollider()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // The parent's scale of 2 applies to the local position, the centre offset and the radius
        // alike: x is 10 + 2 * 1, y is 2 * 1 and the radius is 2 * 0.5.
        sphere.Center = new Vector3(0, 1, 0);

        // World centre (12, 2, 0), radius 1.
        var b = sphere.Bounds;
        Assert.Equal(new Vector3(11, 1, -1), b.Min);
        Assert.Equal(new Vector3(13, 3, 1), b.Max);
        Assert.True(sphere.Contains(new Vector3(12.9f, 2, 0)));
        Assert.False(sphere.Contains(new Vector3(13.1f, 2, 0)));

        // No step runs between the move and the next read, so Bounds has to follow a parent's
        // transform at once.
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(2, 2, 0), sphere.Bounds.Center);
    }

    [Fact]
    public void CapsuleStandsAlongItsAxisAndTurnsWithTheObject()
    {
        // Height counts the rounded ends, so a height of 2 reaches 1 either way from the centre,
        // not 1 plus the radius.
        var c = Make.Object<CapsuleCollider>("cap", Vector3.Zero, k =>
        {
            k.Radius = 0.25f;
            k.Height = 2f;
        });
        Assert.Equal(new Vector3(-0.25f, -1f, -0.25f), c.Bounds.Min);
        c.Axis = CapsuleAxis.Z;
        Assert.Equal(new Vector3(-0.25f, -0.25f, -1f), c.Bounds.Min);
        // A quarter turn about y carries the capsule's z axis onto x, so the long extent moves to
        // x and z shrinks to the radius. The rotation brings rounding, hence the comparison to
        // four decimals.
        c.Transform.EulerAngles = new Vector3(0, 90, 0);
        var min = c.Bounds.Min;
        Assert.Equal(-1f, min.X, 4);
        Assert.Equal(-0.25f, min.Z, 4);
    }

    /// <summary>Along +x from the origin: a ball at x 3 (layer 1), a box at 6 (layer 2), a trigger
    /// capsule at 9 (layer 3, lying along z).</summary>
    public static TheoryData<string, int, float, bool?, string?, float> RayCases => new()
    {
        { "nearest first", Physics.AllLayers, 100f, null, "ball", 2.5f },
        { "mask skips the ball", ~(1 << 1), 100f, null, "box", 5.5f },
        { "only the capsule's layer", 1 << 3, 100f, null, "capsule", 8.5f },
        { "triggers left out", 1 << 3, 100f, false, null, 0f },
        { "too short to reach", Physics.AllLayers, 2.4f, null, null, 0f },
        { "reach exactly the ball", Physics.AllLayers, 2.5f, null, "ball", 2.5f },
        { "nothing on the mask", 1 << 7, 100f, null, null, 0f },
    };

    /// <summary>
    /// A null triggers argument lets the trigger capsule be hit, and false leaves it out. The
    /// distances are centre minus 0.5, such as 3 - 0.5 = 2.5 for the ball, and a maximum of exactly
    /// 2.5 still counts as reaching it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastHitsTheNearestColliderOnTheMask(string what, int mask, float max, bool? triggers, string? expected, float distance)
    {
        Setup();
        // The direction has length 2 on purpose: distance and maximum are in world units, so an
        // unnormalised direction must not halve or double them.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), max, mask, out var info, triggers);
        Assert.True(hit == (expected != null), what);
        if (expected != null)
        {
            Assert.Equal(expected, info.Collider.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(distance, 0, 0), info.Point);
            Assert.Equal(-1f, info.Normal.X, 3);
        }

        // The layers are set after the colliders exist, and no step runs before the ray, so the
        // mask has to be checked against the owner's current layer.
        static void Setup()
        {
            var ball = Make.Object<SphereCollider>("ball", new Vector3(3, 0, 0));
            ball.Owner.Layer = 1;
            var box = Make.Object<BoxCollider>("box", new Vector3(6, 0, 0));
            box.Owner.Layer = 2;
            var cap = Make.Object<CapsuleCollider>("capsule", new Vector3(9, 0, 0), c =>
            {
                c.Axis = CapsuleAxis.Z;
                c.IsTrigger = true;
            });
            cap.Owner.Layer = 3;
        }
    }

    [Fact]
    public void RaysMissWhatTheyStartInsideOrPassBeside()
    {
        _ = Make.Object<BoxCollider>("box", Vector3.Zero);
        var cap = Make.Object<CapsuleCollider>("cap", new Vector3(5, 0, 0));
        // The first ray starts inside the box and reports nothing, the second passes 3 units
        // beside the capsule, and the third has no direction at all, which is a miss and not an
        // error.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        Assert.False(Physics.Raycast(new Vector3(5, 0, -3), Vector3.UnitX, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 3, 0), Vector3.Zero, out _));

        // Down onto the capsule's rounded top (height 2, radius 0.5: top at y 1).
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var top));
        Assert.Same(cap, top.Collider);
        Assert.Equal(4f, top.Distance, 3);
        Assert.Equal(Vector3.UnitY, top.Normal);

        // Sideways onto its straight side.
        Assert.True(Physics.Raycast(new Vector3(5, 0.2f, -3), Vector3.UnitZ, out var side));
        // The straight part spans y -0.5 to 0.5, so a ray at 0.2 meets the side at z -0.5, 2.5
        // from its start at -3.
        Assert.Equal(2.5f, side.Distance, 3);
        Assert.Equal(-1f, side.Normal.Z, 3);
    }

    [Fact]
    public void QueriesIgnoreInactiveCollidersAndReuseTheList()
    {
        var a = Make.Object<SphereCollider>("a", Vector3.Zero);
        _ = Make.Object<SphereCollider>("b", new Vector3(0.5f, 0, 0));
        var results = new List<Collider>();
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.2f, Physics.AllLayers, results));
        a.Owner.SetActive(false);
        // The list still holds two entries from the first call, so the query has to replace them
        // instead of adding to them.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.2f, Physics.AllLayers, results));
        Assert.Equal("b", results[0].Name);
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 4f, Physics.AllLayers, out _));
    }
}
