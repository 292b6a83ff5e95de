using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>The primitive solids the front end can draw.</summary>
public enum Shape
{
    /// <summary>A box of Size.X × Size.Y × Size.Z, centred.</summary>
    Box,

    /// <summary>An ellipsoid filling the Size box.</summary>
    Sphere,

    /// <summary>An upright cylinder: diameters Size.X and Size.Z, height Size.Y, centred.</summary>
    Cylinder,

    /// <summary>An upright capsule: diameter min(Size.X, Size.Z), total height Size.Y, centred.</summary>
    Capsule,

    /// <summary>An upright cone standing on its base: diameters Size.X and Size.Z, height Size.Y, centred.</summary>
    Cone,

    /// <summary>A flat rectangle Size.X × Size.Z facing up, at the object's height.</summary>
    Plane,

    /// <summary>A ring lying flat: outer diameters Size.X and Size.Z, tube thickness Size.Y.</summary>
    Torus,
}

/// <summary>
/// Draws a primitive solid of one colour at the object's transform, moved by <see cref="Offset"/> and
/// sized by <see cref="Size"/> in the object's local space. Optionally casts a soft round shadow
/// onto the ground under it.
/// </summary>
public sealed class ShapeRenderer : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _offset;
    private int _cachedVersion = -1;
    private Transform? _transform;
    private Matrix4x4 _model;
    private Bounds _bounds;

    private Shape _shape = Shape.Box;

    public Shape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _cachedVersion = -1;
        }
    }

    public Rgba Color { get; set; } = Rgba.White;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                _cachedVersion = -1;
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            if (_offset != value)
            {
                _offset = value;
                _cachedVersion = -1;
            }
        }
    }

    private int _layers = 1;
    private float _layerFill = 1f;

    /// <summary>
    /// Cuts the <see cref="Size"/> box into this many equal layers stacked from its bottom, each
    /// holding the shape squashed to <see cref="LayerFill"/> of the layer's height, the rest left as
    /// a gap above it: a pile of identical flat things drawn as one shape instead of one each. One
    /// (the default) is the plain shape; capsules and planes are always plain.
    /// </summary>
    public int Layers
    {
        get => _layers;
        set => _layers = Math.Max(1, value);
    }

    /// <summary>The part of each layer's height the shape fills (0.01 to 1; 1, the default, leaves
    /// no gaps).</summary>
    public float LayerFill
    {
        get => _layerFill;
        set => _layerFill = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 1f) : 1f;
    }

    /// <summary>False hides the shape without disabling the component; a hidden shape counts as out
    /// of view.</summary>
    public bool Visible { get; set; } = true;

    public bool CastsShadow { get; set; } = true;

    /// <summary>Drawn in its own colour without light or shade (glows, markers, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether the shape lay in the main camera's view at the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    internal bool InVisibilityList { get; set; }

    /// <summary>Local unit shape to world: scale by Size, move by Offset, then the object's transform.
    /// The unit shapes are centred on the origin and fit in the cube -0.5..0.5.</summary>
    public Matrix4x4 ModelMatrix
    {
        get
        {
            Refresh();
            return _model;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    protected override void OnEnable() => Visibility.Add(this);

    private void Refresh()
    {
        _transform ??= Transform;
        var t = _transform;
        var world = t.LocalToWorld;
        if (_cachedVersion == t.Version && _cachedVersion >= 0)
        {
            return;
        }

        var size = _shape == Shape.Plane ? _size with { Y = 1f } : _size;

        _model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(_offset) * world;
        var boxSize = _shape == Shape.Plane ? new Vector3(_size.X, 0f, _size.Z) : _size;
        _bounds = Bounds.OfUnitCube(Matrix4x4.CreateScale(boxSize) * Matrix4x4.CreateTranslation(_offset) * world);
        _cachedVersion = t.Version;
    }
}
