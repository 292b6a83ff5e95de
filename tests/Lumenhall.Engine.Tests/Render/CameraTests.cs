/*
 * Pins the screen conventions of Camera: x grows to the right, y grows downwards from the top
 * edge, and z carries signed depth. Each test resets the engine first, because Camera.Main reads
 * global state, and then builds its cameras through MakeCamera. Projection is checked alone,
 * against its inverse ScreenToRay, and through the frustum used for culling.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Render;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 target, float fov = 60f)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        // The position has to be set first, since the turn depends on where the object stands when
        // LookAt runs.
        o.Transform.LookAt(target);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Screen_directions_follow_the_view_right_up_and_depth()
    {
        Engine.Reset();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var size = new Vector2(1280, 720);

        var ahead = cam.WorldToScreen(new Vector3(0, 0, 10), size);
        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(360f, ahead.Y, 3);
        // Depth is in world units along the view, not squeezed into 0..1, so a point 10 ahead
        // gives 10.
        Assert.Equal(10f, ahead.Z, 3);

        Assert.True(cam.WorldToScreen(new Vector3(2, 0, 10), size).X > 640f, "+x shows on the right");
        Assert.True(cam.WorldToScreen(new Vector3(0, 2, 10), size).Y < 360f, "+y shows upwards");
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -5), size).Z < 0f, "behind the camera has negative depth");
    }

    [Fact]
    public void Turned_camera_keeps_plus_x_on_the_right()
    {
        Engine.Reset();
        // Looking down at the ground from behind, the way a game camera does.
        var cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var size = new Vector2(1280, 720);
        Assert.True(cam.WorldToScreen(new Vector3(3, 0, 0), size).X > cam.WorldToScreen(Vector3.Zero, size).X);
        // A point further along the ground rises on the screen, which means a smaller Y.
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, 3), size).Y < cam.WorldToScreen(Vector3.Zero, size).Y);
    }

    public static TheoryData<float, float, float, float> ScreenPoints => new()
    {
        { 640, 360, 1280, 720 },
        { 10, 700, 1280, 720 },
        { 1900, 20, 1920, 1080 },
        { 333, 777, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenToRay_and_WorldToScreen_agree(float x, float y, float w, float h)
    {
        Engine.Reset();
        var cam = MakeCamera(new Vector3(3, 12, -14), new Vector3(1, 0, 2), 45f);
        var size = new Vector2(w, h);
        var ray = cam.ScreenToRay(new Vector2(x, y), size);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Points in front of the eye on one ray share a pixel, so the distance of 20 does not
        // affect the expected result.
        var back = cam.WorldToScreen(ray.GetPoint(20f), size);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void Ray_through_the_centre_meets_the_ground_at_the_look_target()
    {
        Engine.Reset();
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(4, 0, 5));
        var ray = cam.ScreenToRay(new Vector2(640, 360), new Vector2(1280, 720));
        Assert.True(ray.IntersectGround(0f, out var hit));
        // The eye is (0, 10, -10) and the view runs along (4, -10, 15), so height 0 is reached at
        // (4, 0, 5).
        Assert.Equal(4f, hit.X, 2);
        Assert.Equal(5f, hit.Z, 2);
        // This ray starts at height 1 and points up, so it moves away from the ground.
        Assert.False(new Ray(Vector3.UnitY, Vector3.UnitY).IntersectGround(0f, out _));
    }

    /// <summary>
    /// At depth 10 a 60° vertical field of view reaches about 5.77 up and, at 16:9, 10.26 sideways.
    /// So x = 7 is inside and x = 40 outside, while z = -10 lies behind the camera and z = 600 past
    /// the far plane at 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(0, 0, 600, false)]
    [InlineData(40, 0, 10, false)]
    [InlineData(7, 0, 10, true)]
    public void Frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool expected)
    {
        Engine.Reset();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        cam.Far = 500f;
        var f = cam.GetFrustum(16f / 9f);
        Assert.Equal(expected, f.Intersects(Bounds.FromCenterExtents(new Vector3(x, y, z), Vector3.One)));
    }

    [Fact]
    public void Main_is_the_first_live_camera()
    {
        Engine.Reset();
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var b = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(a, Camera.Main);
        a.Owner.SetActive(false);
        Assert.Same(b, Camera.Main);
        a.Owner.SetActive(true);
        // Coming back to life does not win back first place: b stays the main camera.
        Assert.Same(b, Camera.Main);
    }
}
