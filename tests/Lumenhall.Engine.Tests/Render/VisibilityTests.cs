/*
 * Checks when components are told that their object entered or left the camera's view, and the
 * renderer bounds used to describe where a shape is. Setup resets the engine and places a camera
 * and a visible object with a Probe; a test then moves or alters the object and calls Frames,
 * since visibility is worked out as the game loop steps. The Probe's list shows both which events
 * came and in what order.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Render;

public class VisibilityTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        protected override void OnBecameVisible() => Calls.Add("visible");

        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The camera stands at (0, 5, -10) and looks at the origin, where the new object sits, so the
    /// shape starts in view. No frame has run yet, so the probe's list is still empty on return.
    /// </summary>
    private static (SceneObject Obj, ShapeRenderer Shape, Probe Probe) Setup()
    {
        Engine.Reset();
        var camObj = new SceneObject("Cam");
        camObj.Transform.Position = new Vector3(0, 5, -10);
        camObj.Transform.LookAt(Vector3.Zero);
        camObj.AddComponent<Camera>();
        var o = new SceneObject("Thing");
        var probe = o.AddComponent<Probe>();
        var shape = o.AddComponent<ShapeRenderer>();
        return (o, shape, probe);
    }

    private static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            GameLoop.Step(1f / 60f);
        }
    }

    [Fact]
    public void Events_fire_once_on_entering_and_once_on_leaving()
    {
        var (o, shape, probe) = Setup();
        Frames(3);
        // Three frames in view give one event: it marks the change, not the state.
        Assert.Equal(new[] { "visible" }, probe.Calls);
        Assert.True(shape.IsVisible);

        // The camera is at z = -10 and looks towards +z, so z = -40 is well behind it.
        o.Transform.Position = new Vector3(0, 0, -40);
        Frames(3);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);

        o.Transform.Position = new Vector3(1, 0, 2);
        Frames(2);
        Assert.Equal(new[] { "visible", "invisible", "visible" }, probe.Calls);
        Assert.Equal(0, GameLoop.FaultCount);
    }

    [Fact]
    public void Object_with_two_shapes_is_invisible_only_when_both_have_left()
    {
        var (o, first, probe) = Setup();
        var second = o.AddComponent<ShapeRenderer>();
        // The offset moves this shape behind the camera while its object stays at the origin, so
        // the two shapes can be in and out of view separately.
        second.Offset = new Vector3(0, 0, -200);
        Frames();
        Assert.Equal(new[] { "visible" }, probe.Calls);

        // The first leaves, the second comes in: the object never stops being seen.
        first.Offset = new Vector3(0, 0, -200);
        // Both offsets change before the next frame, so the swap must be judged for the object as
        // a whole. Handling the shapes one by one would add a false "invisible" and "visible"
        // pair.
        second.Offset = Vector3.Zero;
        Frames(2);
        Assert.Equal(new[] { "visible" }, probe.Calls);

        second.Offset = new Vector3(0, 0, -200);
        Frames();
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);
    }

    /// <summary>
    /// The names are matched by the switch in the test below, where "destroy" falls to the default
    /// case.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "deactivate", "disable", "hide", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_shape_that_stops_drawing_leaves_the_view(string how)
    {
        var (o, shape, probe) = Setup();
        var watcher = new SceneObject("Watcher");
        o.SetParent(watcher, false);
        Frames();
        switch (how)
        {
            case "deactivate":
                // The parent is switched off rather than the object itself, so this case also
                // covers activity inherited through the hierarchy.
                watcher.SetActive(false);
                break;
            case "disable":
                shape.Enabled = false;
                break;
            case "hide":
                shape.Visible = false;
                break;
            default:
                shape.Destroy();
                break;
        }

        // The second frame would expose a repeated "invisible" event.
        Frames(2);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);
        Assert.Equal(0, Visibility.VisibleCount);
    }

    [Fact]
    public void Screen_aspect_decides_what_the_edges_see()
    {
        var (o, _, probe) = Setup();
        // Just right of the view at 4:3, inside it at a wide 21:9.
        o.Transform.Position = new Vector3(11f, 0, 0);
        // 960 by 720 is 4:3 and 1680 by 720 is 21:9. The height stays the same, so what changes is
        // how far the view reaches sideways.
        Screen.SetSize(960, 720);
        Frames();
        Assert.Empty(probe.Calls);
        Screen.SetSize(1680, 720);
        Frames();
        Assert.Equal(new[] { "visible" }, probe.Calls);
    }

    [Fact]
    public void Bounds_follow_rotation_offset_and_scale()
    {
        Engine.Reset();
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var r = o.AddComponent<ShapeRenderer>();
        r.Size = new Vector3(4, 1, 1);
        r.Offset = new Vector3(1, 0, 0);
        var b = r.Bounds;
        // Local +x turns to world -z under a 90° yaw; scale 2 doubles everything.
        Assert.Equal(10f, b.Center.X, 3);
        // The offset (1, 0, 0) doubles to (2, 0, 0) and turns to (0, 0, -2), which is added to the
        // position (10, 0, 0).
        Assert.Equal(-2f, b.Center.Z, 3);
        // The half size (2, 0.5, 0.5) doubles to (4, 1, 1), and the yaw then swaps x and z.
        Assert.Equal(1f, b.Extents.X, 3);
        Assert.Equal(4f, b.Extents.Z, 3);
        Assert.Equal(1f, b.Extents.Y, 3);
    }
}
