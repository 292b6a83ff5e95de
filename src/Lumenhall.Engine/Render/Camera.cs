using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A perspective camera at its object's position, looking along its forward (+z) axis with its up
/// (+y) axis up. The world is seen left-handed: with an unrotated camera, +x is to the right of
/// the screen, +y up and +z into the screen. Screen points are in pixels from the top-left corner,
/// y growing downwards.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> LiveCameras = new();

    private float _fieldOfView = 50f;
    private float _near = 0.3f;
    private float _far = 500f;

    /// <summary>The first live camera, or null when none is live.</summary>
    public static Camera? Main => LiveCameras.Count > 0 ? LiveCameras[0] : null;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(float.IsNaN(value) ? 50f : value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane (at least 0.01).</summary>
    public float Near
    {
        get => _near;
        set => _near = MathF.Max(0.01f, value);
    }

    /// <summary>Distance of the far clipping plane (always beyond the near one).</summary>
    public float Far
    {
        get => _far;
        set => _far = value;
    }

    /// <summary>The colour drawn where nothing is (the top of the sky gradient).</summary>
    public Rgba Background { get; set; } = new(120, 196, 255);

    /// <summary>The colour at the horizon of the sky gradient.</summary>
    public Rgba Horizon { get; set; } = new(214, 240, 255);

    private float FarPlane => MathF.Max(_far, _near + 0.01f);

    /// <summary>World to view space: the camera at the origin looking along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for the given width/height ratio: clip z runs from -w at the near
    /// plane to +w at the far plane, clip w is the view depth.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 1e-6f))
        {
            aspect = 1f;
        }

        float f = 1f / MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = _near, fa = FarPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewProjection(aspect));

    /// <summary>The screen point of a world point: x, y in pixels (from the top-left), z the depth
    /// along the view (negative: behind the camera, where x and y mean nothing).</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(screenSize.X / screenSize.Y));
        float depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f);
        }

        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, depth);
    }

    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, Screen.Size);

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public Ray ScreenToRay(Vector2 screen, Vector2 screenSize)
    {
        float nx = (screen.X / screenSize.X * 2f) - 1f;
        float ny = 1f - (screen.Y / screenSize.Y * 2f);
        float f = 1f / MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = screenSize.X / screenSize.Y;
        var local = Vector3.Normalize(new Vector3(nx * aspect / f, ny / f, 1f));
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    public Ray ScreenToRay(Vector2 screen) => ScreenToRay(screen, Screen.Size);

    protected override void OnEnable()
    {
        LiveCameras.Add(this);
        Visibility.EnsureInstalled();
    }

    protected override void OnDisable() => LiveCameras.Remove(this);
}
