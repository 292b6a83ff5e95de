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

    private static readonly Matrix4x4 TurnOver = Matrix4x4.CreateRotationX(MathF.PI);

    /// <summary>Instances a plain mesh's buffer holds from the start: more than any scene of the game
    /// shows of one kind (the late-game campus about 320 boxes), so buffers do not grow while playing.</summary>
    private const int PlainCapacity = 512;

    /// <summary>The same for a stacked shape's mesh (one a pile column's height: a few dozen).</summary>
    private const int LayerCapacity = 64;

    /// <summary>Most layers a stacked shape's mesh is made with (more are drawn as this many).</summary>
    private const int MaxLayers = 64;

    // One slot a mesh: the plain kinds first, then stacked shapes' meshes as they are first seen.
    private readonly List<Mesh> _meshes = new();
    private readonly List<int> _triangles = new();
    private readonly List<Matrix4x4[]> _instances = new();
    private readonly List<int> _instanceCounts = new();

    // Per slot, each instance's distance from the eye to the nearest point of its shape's box.
    private readonly List<float[]> _nearness = new();
    private readonly Dictionary<(MeshKind Kind, int Layers, int Fill), int> _layerSlots = new();
    private readonly List<ShapeRenderer> _found = new();
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly List<DrawItem> _translucent = new();
    private readonly List<Bounds> _shadows = new();
    private readonly Comparison<DrawItem> _farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private Shader _shader;
    private Material _material;
    private Texture2D _shadowTexture;
    /// <summary>The nearness of the shape being added (see <see cref="_nearness"/>).</summary>
    private float _near;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locFogColor, _locFogRange;

    private readonly record struct DrawItem(int Slot, Matrix4x4 World, Rgba Color, bool Unlit, float Distance);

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
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            AddSlot(MeshShapes.Build(kind), PlainCapacity);
        }

        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
    }

    private int AddSlot(TriangleMesh source, int capacity)
    {
        var mesh = Upload(source);
        _meshes.Add(mesh);
        _triangles.Add(mesh.TriangleCount);
        _instances.Add(new Matrix4x4[capacity]);
        _nearness.Add(new float[capacity]);
        _instanceCounts.Add(0);
        return _meshes.Count - 1;
    }

    /// <summary>The slot of a stacked shape's mesh, made the first time it is asked for (a pile of
    /// notes uses one a column height, so there are few).</summary>
    private int LayerSlot(MeshKind kind, int layers, float fill)
    {
        var key = (kind, Math.Min(layers, MaxLayers), (int)MathF.Round(fill * 1000f));
        if (!_layerSlots.TryGetValue(key, out int slot))
        {
            slot = AddSlot(MeshShapes.BuildLayers(kind, key.Item2, key.Item3 / 1000f), LayerCapacity);
            _layerSlots.Add(key, slot);
        }

        return slot;
    }

    /// <summary>Hands a mesh to the graphics driver (positions and face normals, no indices).</summary>
    private static Mesh Upload(TriangleMesh source)
    {
        var mesh = new Mesh(source.Positions.Length, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        source.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>See-through shapes drawn one by one in the last frame.</summary>
    public int TranslucentDrawn { get; private set; }

    public void Draw(int width, int height)
    {
        var cam = Camera.Main;
        var top = cam?.Background ?? new Rgba(120, 196, 255);
        var horizon = cam?.Horizon ?? new Rgba(214, 240, 255);
        Raylib.ClearBackground(ToColor(horizon));
        if (cam == null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(top), ToColor(horizon));
            return;
        }

        float aspect = (float)width / Math.Max(1, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var frustum = Frustum.FromViewProjection(view * proj);
        var eye = cam.Transform.Position;
        Collect(frustum, eye, view, proj.M22 * height * 0.5f);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        SetLighting(eye, horizon, cam.Far);

        // Seen through a left-handed view, the generated meshes' front faces wind the other way.
        Rlgl.SetCullFace(CullFront);
        // Nearest first, and the ground (planes) after everything standing on it: on a software
        // renderer a pixel hidden behind one already drawn fails the depth test before it is shaded,
        // and the layered floors and the ground under the buildings, people and piles are most of the
        // screen.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _instances.Count; i++)
            {
                bool ground = i == (int)MeshKind.Plane || i == (int)MeshKind.TiledPlane;
                if (_instanceCounts[i] > 0 && ground == (pass == 1))
                {
                    Array.Sort(_nearness[i], _instances[i], 0, _instanceCounts[i]);
                    Raylib.DrawMeshInstanced(_meshes[i], _material, _instances[i], _instanceCounts[i]);
                    RenderStats.DrawCalls++;
                    RenderStats.Instances += _instanceCounts[i];
                    RenderStats.Triangles += _instanceCounts[i] * _triangles[i];
                }
            }
        }

        DrawSky(top, horizon, proj, view);
        DrawShadows();
        ShadowsDrawn = _shadows.Count;
        TranslucentDrawn = _translucent.Count;

        if (_translucent.Count > 0)
        {
            _translucent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var item in _translucent)
            {
                _single[0] = Pack(item);
                Raylib.DrawMeshInstanced(_meshes[item.Slot], _material, _single, 1);
                RenderStats.DrawCalls++;
                RenderStats.Instances++;
                RenderStats.Triangles += _triangles[item.Slot];
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>The sky gradient, drawn after the solid world on the far plane with the depth test
    /// on, so only the pixels nothing covers are filled: a whole-screen layer is the price of a few
    /// hundred shapes on a software renderer.</summary>
    private static void DrawSky(Rgba top, Rgba horizon, in Matrix4x4 proj, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        RenderStats.DrawCalls++;
        RenderStats.Triangles += 2;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
    }

    /// <param name="pixelsAtOne">Pixels a unit across at a depth of one unit covers on the screen.</param>
    private void Collect(Frustum frustum, Vector3 eye, in Matrix4x4 view, float pixelsAtOne)
    {
        _found.Clear();
        for (int i = 0; i < _instanceCounts.Count; i++)
        {
            _instanceCounts[i] = 0;
        }

        _translucent.Clear();
        _shadows.Clear();
        // Every enabled shape, from the list the visibility pass keeps, rather than a walk through
        // every object of the scene and its components.
        var all = Visibility.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            // Models on the interface layer are drawn by their widget (DrawModelView), not in the world.
            if (r.IsLive && r.Visible && r.Owner.Layer != UIModelView.UILayer)
            {
                _found.Add(r);
            }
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
            _near = Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
            var model = r.ModelMatrix;
            bool small = r.Shape is Shape.Sphere or Shape.Capsule
                && MeshChoice.IsSmall(r.Shape, model, pixelsAtOne / MathF.Max(MathF.Abs(Vector3.Transform(bounds.Center, view).Z), 0.01f));
            if (r.Shape == Shape.Capsule)
            {
                AddCapsule(r, model, dist, small);
            }
            else
            {
                int slot = r.Layers > 1 && r.Shape != Shape.Plane ? LayerSlot(KindOf(r.Shape), r.Layers, r.LayerFill) : (int)MeshChoice.For(r.Shape, bounds.Extents * 2f, small);
                Add(new DrawItem(slot, model, r.Color, r.Unlit, dist));
            }
        }

        RenderStats.ShapesDrawn = drawn;
        RenderStats.ShapesCulled = culled;
    }

    private static MeshKind KindOf(Shape shape) => shape switch
    {
        Shape.Box => MeshKind.Box,
        Shape.Sphere => MeshKind.Sphere,
        Shape.Cylinder => MeshKind.Cylinder,
        Shape.Cone => MeshKind.Cone,
        Shape.Plane => MeshKind.Plane,
        Shape.Torus => MeshKind.Torus,
        _ => MeshKind.Box,
    };

    /// <summary>A capsule as an open tube with a round end on each side (the lower one the upper
    /// turned over), keeping the ends round however tall the capsule is; with the small meshes
    /// when it is a few pixels across.</summary>
    private void AddCapsule(ShapeRenderer r, Matrix4x4 model, float dist, bool small = false)
    {
        int capSlot = (int)(small ? MeshKind.SmallCapsuleCap : MeshKind.CapsuleCap);
        int tubeSlot = (int)(small ? MeshKind.SmallCapsuleTube : MeshKind.CapsuleTube);
        var size = r.Size;
        float diameter = MathF.Max(1e-4f, MathF.Min(size.X, size.Z));
        float height = MathF.Max(size.Y, diameter);
        float body = height - diameter;
        // Unit-space (the model matrix already scales by Size) pieces: undo Y scaling, then rebuild.
        float sy = 1f / MathF.Max(size.Y, 1e-4f);
        var cap = Matrix4x4.CreateScale(1f, diameter * sy, 1f);
        float capCenter = (height * 0.5f) - (diameter * 0.5f);
        Add(new DrawItem(capSlot, cap * Matrix4x4.CreateTranslation(0, capCenter * sy, 0) * model, r.Color, r.Unlit, dist));
        Add(new DrawItem(capSlot, TurnOver * cap * Matrix4x4.CreateTranslation(0, -capCenter * sy, 0) * model, r.Color, r.Unlit, dist));
        if (body > 1e-4f)
        {
            Add(new DrawItem(tubeSlot, Matrix4x4.CreateScale(1f, body * sy, 1f) * model, r.Color, r.Unlit, dist));
        }
    }

    private void Add(in DrawItem item)
    {
        if (item.Color.A < 255)
        {
            _translucent.Add(item);
            return;
        }

        int k = item.Slot;
        int n = _instanceCounts[k];
        if (n == _instances[k].Length)
        {
            var grown = _instances[k];
            Array.Resize(ref grown, grown.Length * 2);
            _instances[k] = grown;
            var keys = _nearness[k];
            Array.Resize(ref keys, grown.Length);
            _nearness[k] = keys;
        }

        _instances[k][n] = Pack(item);
        _nearness[k][n] = _near;
        _instanceCounts[k] = n + 1;
    }

    /// <summary>The instance matrix of an item in the library's layout, its colour packed into the
    /// row an affine transform leaves unused (see <see cref="Shaders.LitVertex"/>).</summary>
    private Matrix4x4 Pack(in DrawItem item)
    {
        var m = item.World;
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
        RenderStats.Triangles += 2 * _shadows.Count;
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
        for (int i = 0; i < _instanceCounts.Count; i++)
        {
            _instanceCounts[i] = 0;
        }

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
                int slot = r.Layers > 1 && r.Shape != Shape.Plane ? LayerSlot(KindOf(r.Shape), r.Layers, r.LayerFill) : (int)KindOf(r.Shape);
                Add(new DrawItem(slot, model, r.Color, r.Unlit, dist));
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
        for (int i = 0; i < _instances.Count; i++)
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

    // Sized at the start: a dictionary's first entry would otherwise allocate when the first
    // window with a model opens.
    private readonly Dictionary<UIModelView, RenderTexture2D> _viewTextures = new(8);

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
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _material.Shader = default;
        Raylib.UnloadShader(_shader);
    }
}
