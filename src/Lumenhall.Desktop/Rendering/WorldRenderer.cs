using System.Numerics;
using Lumenhall.Engine;
using Raylib_cs;
using static Lumenhall.Desktop.Rendering.RaylibConvert;

namespace Lumenhall.Desktop.Rendering;

/// <summary>
/// Draws the world: a sky gradient, every live <see cref="ShapeRenderer"/> under the world's roots
/// lit by the main <see cref="DirectionalLight"/>, seen from <see cref="Camera.Main"/>, and
/// soft round shadows on the ground under the shapes that cast them (all shadows in one batch).
/// Shapes outside the view are skipped. Opaque shapes are drawn with one instanced call per kind
/// of mesh, whatever their number and colours; see-through ones one by one, farthest first.
/// Nothing is allocated per frame once the buffers have grown.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const float ShadowHeight = 0.02f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Shape>().Length];
    private readonly Matrix4x4[] _meshFix = new Matrix4x4[Enum.GetValues<Shape>().Length];
    private readonly List<ShapeRenderer> _found = new();
    private readonly Matrix4x4[][] _instances = new Matrix4x4[Enum.GetValues<Shape>().Length][];
    private readonly int[] _instanceCounts = new int[Enum.GetValues<Shape>().Length];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly List<DrawItem> _translucent = new();
    private readonly List<Bounds> _shadows = new();
    private readonly Comparison<DrawItem> _farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private Shader _shader;
    private Material _material;
    private Texture2D _shadowTexture;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locFogColor, _locFogRange;

    private readonly record struct DrawItem(Shape Mesh, Matrix4x4 World, Rgba Color, bool Unlit, float Distance);

    public WorldRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault() || _shader.Locs == null)
        {
            throw new InvalidOperationException("the lighting shader did not compile on this graphics driver (OpenGL 3.3 is needed)");
        }

        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        // The library feeds instance matrices to the attribute at the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        for (int i = 0; i < _instances.Length; i++)
        {
            _instances[i] = new Matrix4x4[64];
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        AddMesh(Shape.Box, Raylib.GenMeshCube(1f, 1f, 1f));
        AddMesh(Shape.Sphere, Raylib.GenMeshSphere(0.5f, 8, 12));
        AddMesh(Shape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 14));
                AddMesh(Shape.Cone, Raylib.GenMeshCone(0.5f, 1f, 12));
        AddMesh(Shape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        AddMesh(Shape.Torus, Raylib.GenMeshTorus(0.4f, 1f, 10, 18));

        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
    }

    /// <summary>Maps a generated mesh onto the unit shape the engine describes (centred, fitting the
    /// cube -0.5..0.5, lying flat when it is a ring).</summary>
    private void AddMesh(Shape shape, Mesh mesh)
    {
        _meshes[(int)shape] = mesh;
        var box = Raylib.GetMeshBoundingBox(mesh);
        var min = box.Min;
        var max = box.Max;
        var rotate = Matrix4x4.Identity;
        var size = max - min;
        if (shape == Shape.Torus && size.Z < size.Y)
        {
            // The ring is generated standing up; lay it on the ground.
            rotate = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            var a = Vector3.Transform(min, rotate);
            var b = Vector3.Transform(max, rotate);
            min = Vector3.Min(a, b);
            max = Vector3.Max(a, b);
            size = max - min;
        }

        var center = (min + max) * 0.5f;
        var inv = new Vector3(Inv(size.X), Inv(size.Y), Inv(size.Z));
        _meshFix[(int)shape] = rotate * Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateScale(inv);
    }

    private static float Inv(float v) => v > 1e-6f ? 1f / v : 1f;

    public void Draw(int width, int height)
    {
        var cam = Camera.Main;
        var top = cam?.Background ?? new Rgba(120, 196, 255);
        var horizon = cam?.Horizon ?? new Rgba(214, 240, 255);
        Raylib.ClearBackground(ToColor(horizon));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(top), ToColor(horizon));
        if (cam == null)
        {
            return;
        }

        float aspect = (float)width / Math.Max(1, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var frustum = Frustum.FromViewProjection(view * proj);
        var eye = cam.Transform.Position;
        Collect(frustum, eye);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        SetLighting(eye, horizon, cam.Far);

        // Seen through a left-handed view, the generated meshes' front faces wind the other way.
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _instances.Length; i++)
        {
            if (_instanceCounts[i] > 0)
            {
                Raylib.DrawMeshInstanced(_meshes[i], _material, _instances[i], _instanceCounts[i]);
                RenderStats.DrawCalls++;
            }
        }

        DrawShadows();

        if (_translucent.Count > 0)
        {
            _translucent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var item in _translucent)
            {
                _single[0] = Pack(item);
                Raylib.DrawMeshInstanced(_meshes[(int)item.Mesh], _material, _single, 1);
                RenderStats.DrawCalls++;
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void Collect(Frustum frustum, Vector3 eye)
    {
        _found.Clear();
        Array.Clear(_instanceCounts);
        _translucent.Clear();
        _shadows.Clear();
        var roots = World.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            Gather(roots[i]);
        }

        int culled = 0, drawn = 0;
        foreach (var r in _found)
        {
            var bounds = r.Bounds;
            bool inView = frustum.Intersects(bounds);
            if (r.CastsShadow && !r.Unlit && r.Shape != Shape.Plane && r.Color.A > 200)
            {
                AddShadow(bounds, frustum);
            }

            if (!inView)
            {
                culled++;
                continue;
            }

            drawn++;
            float dist = Vector3.DistanceSquared(bounds.Center, eye);
            var model = r.ModelMatrix;
            if (r.Shape == Shape.Capsule)
            {
                AddCapsule(r, model, dist);
            }
            else
            {
                Add(new DrawItem(r.Shape, model, r.Color, r.Unlit, dist));
            }
        }

        RenderStats.ShapesDrawn = drawn;
        RenderStats.ShapesCulled = culled;
    }

    /// <summary>A capsule as a cylinder with a half-sphere cap at each end, keeping the caps round
    /// however tall the capsule is.</summary>
    private void AddCapsule(ShapeRenderer r, Matrix4x4 model, float dist)
    {
        var size = r.Size;
        float diameter = MathF.Max(1e-4f, MathF.Min(size.X, size.Z));
        float height = MathF.Max(size.Y, diameter);
        float body = height - diameter;
        // Unit-space (the model matrix already scales by Size) pieces: undo Y scaling, then rebuild.
        float sy = 1f / MathF.Max(size.Y, 1e-4f);
        var cap = Matrix4x4.CreateScale(1f, diameter * sy, 1f);
        float capCenter = (height * 0.5f) - (diameter * 0.5f);
        Add(new DrawItem(Shape.Sphere, cap * Matrix4x4.CreateTranslation(0, capCenter * sy, 0) * model, r.Color, r.Unlit, dist));
        Add(new DrawItem(Shape.Sphere, cap * Matrix4x4.CreateTranslation(0, -capCenter * sy, 0) * model, r.Color, r.Unlit, dist));
        if (body > 1e-4f)
        {
            Add(new DrawItem(Shape.Cylinder, Matrix4x4.CreateScale(1f, body * sy, 1f) * model, r.Color, r.Unlit, dist));
        }
    }

    private void Add(in DrawItem item)
    {
        if (item.Color.A < 255)
        {
            _translucent.Add(item);
            return;
        }

        int k = (int)item.Mesh;
        if (_instanceCounts[k] == _instances[k].Length)
        {
            Array.Resize(ref _instances[k], _instances[k].Length * 2);
        }

        _instances[k][_instanceCounts[k]++] = Pack(item);
    }

    /// <summary>The instance matrix of an item in the library's layout, its colour packed into the
    /// row an affine transform leaves unused (see <see cref="Shaders.LitVertex"/>).</summary>
    private Matrix4x4 Pack(in DrawItem item)
    {
        var m = _meshFix[(int)item.Mesh] * item.World;
        m.M14 = item.Color.R / 255f;
        m.M24 = item.Color.G / 255f;
        m.M34 = item.Color.B / 255f;
        m.M44 = 1f + (item.Color.A / 255f) + (item.Unlit ? 2f : 0f);
        return ToRaylib(m);
    }

    private void AddShadow(in Bounds b, in Frustum frustum)
    {
        float bottom = b.Min.Y;
        if (bottom < -0.5f || bottom > 8f || b.Extents.X > 25f || b.Extents.Z > 25f)
        {
            return;
        }

        var ground = Bounds.FromCenterExtents(new Vector3(b.Center.X, ShadowHeight, b.Center.Z), new Vector3(b.Extents.X * 1.3f, 0.01f, b.Extents.Z * 1.3f));
        if (frustum.Intersects(ground))
        {
            // Keep the height in Y of the extents' slot: it fades the shadow of things high up.
            _shadows.Add(Bounds.FromCenterExtents(ground.Center, ground.Extents with { Y = MathF.Max(0f, bottom) }));
        }
    }

    private void Gather(SceneObject o)
    {
        // Models on the interface layer are drawn by their widget (DrawModelView), not in the world.
        if (!o.ActiveInHierarchy || o.Layer == UIModelView.UILayer)
        {
            return;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ShapeRenderer r && r.IsLive && r.Visible)
            {
                _found.Add(r);
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Gather(children[i]);
        }
    }

    private void SetLighting(Vector3 eye, Rgba horizon, float far)
    {
        var light = DirectionalLight.Main;
        Vector3 dir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
        Vector3 color = light != null ? ToVector3(light.Color) * light.Intensity : new Vector3(1f, 0.96f, 0.87f);
        Vector3 sky = light != null ? ToVector3(light.AmbientColor) : new Vector3(0.59f, 0.67f, 0.8f);
        Vector3 ground = light != null ? ToVector3(light.GroundAmbientColor) : new Vector3(0.47f, 0.43f, 0.37f);
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, ToVector3(horizon), ShaderUniformDataType.Vec3);
        var fog = new Vector2(MathF.Min(60f, far * 0.3f), MathF.Max(far * 0.9f, 61f));
        Raylib.SetShaderValue(_shader, _locFogRange, fog, ShaderUniformDataType.Vec2);
    }

    private void DrawShadows()
    {
        if (_shadows.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var s in _shadows)
        {
            float lift = s.Extents.Y;
            byte alpha = (byte)(120f * Math.Clamp(1f - (lift / 8f), 0.25f, 1f));
            float x0 = s.Center.X - s.Extents.X, x1 = s.Center.X + s.Extents.X;
            float z0 = s.Center.Z - s.Extents.Z, z1 = s.Center.Z + s.Extents.Z;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(x0, ShadowHeight, z0);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(x0, ShadowHeight, z1);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(x1, ShadowHeight, z1);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(x1, ShadowHeight, z0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RenderStats.DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the model of an interface widget into its rectangle: the shapes under the widget's
    /// target, relative to the target, turned by the widget's yaw and lit like the world, rendered
    /// into a texture of the rectangle's size (kept per widget) and drawn over the interface there.
    /// </summary>
    public void DrawModelView(UIModelView view, Rect rect, float alpha)
    {
        var target = view.Target;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy || rect.Width < 2f || rect.Height < 2f)
        {
            return;
        }

        int w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        if (!_viewTextures.TryGetValue(view, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(rt);
            }

            rt = Raylib.LoadRenderTexture(w, h);
            _viewTextures[view] = rt;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));

        Matrix4x4.Invert(target.Transform.LocalToWorld, out var toModel);
        var turn = toModel * Matrix4x4.CreateRotationY(view.Yaw * MathUtil.Deg2Rad);
        _found.Clear();
        Array.Clear(_instanceCounts);
        _translucent.Clear();
        GatherAll(target);
        const float fov = 28f;
        float distance = (view.FrameHeight * 0.5f) / MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        var center = view.FrameCenter;
        var eye = center + new Vector3(0f, distance * 0.12f, distance);
        var camWorld = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(7f, 180f, 0f)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(camWorld, out var camView);
        foreach (var r in _found)
        {
            var model = r.ModelMatrix * turn;
            float dist = Vector3.DistanceSquared(Vector3.Transform(Vector3.Zero, model), eye);
            if (r.Shape == Shape.Capsule)
            {
                AddCapsule(r, model, dist);
            }
            else
            {
                Add(new DrawItem(r.Shape, model, r.Color, r.Unlit, dist));
            }
        }

        float f = 1f / MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
        float n = 0.05f, fa = 60f, aspect = (float)w / h;
        var proj = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(camView));
        SetLighting(eye, new Rgba(214, 240, 255), 400f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _instances.Length; i++)
        {
            if (_instanceCounts[i] > 0)
            {
                Raylib.DrawMeshInstanced(_meshes[i], _material, _instances[i], _instanceCounts[i]);
                RenderStats.DrawCalls++;
            }
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();

        // Render textures come out upside down: the source rectangle is flipped.
        byte a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(rect.X, rect.Y, w, h), Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, a));
        RenderStats.DrawCalls++;
    }

    private readonly Dictionary<UIModelView, RenderTexture2D> _viewTextures = new();

    private void GatherAll(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ShapeRenderer r && r.IsLive)
            {
                _found.Add(r);
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GatherAll(children[i]);
        }
    }

    public void Dispose()
    {
        foreach (var rt in _viewTextures.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        Raylib.UnloadTexture(_shadowTexture);
        for (int i = 0; i < _meshes.Length; i++)
        {
            // Capsules are drawn from the cylinder and sphere meshes and have none of their own.
            if (i != (int)Shape.Capsule)
            {
                Raylib.UnloadMesh(_meshes[i]);
            }
        }

        _material.Shader = default;
        Raylib.UnloadShader(_shader);
    }
}
