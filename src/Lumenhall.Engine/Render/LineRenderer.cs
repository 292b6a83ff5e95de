using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A line through world points with a width that runs from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/>, drawn as one thin box per segment (12 triangles each) with the shape
/// renderer, so that a rope, a cable or a string of flags needs nothing else from the front end. The
/// segment boxes are children of the line's object, made once for the largest point count seen.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<(SceneObject Go, ShapeRenderer Shape)> _segments = new();
    private Vector3[] _points = [];
    private int _count;
    private Rgba _color = Rgba.White;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Rgba Color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var (_, shape) in _segments)
            {
                shape.Color = value;
            }
        }
    }

    /// <summary>Points the line goes through.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            if (_points.Length < _count)
            {
                Array.Resize(ref _points, _count);
            }
        }
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
        }

        _points[index] = position;
    }

    /// <summary>Moves the segment boxes onto the points (call after setting them).</summary>
    public void Apply()
    {
        int needed = Math.Max(0, _count - 1);
        while (_segments.Count < needed)
        {
            var go = new SceneObject("segment" + _segments.Count);
            go.SetParent(Owner, false);
            var shape = go.AddComponent<ShapeRenderer>();
            shape.Shape = Shape.Box;
            shape.Color = _color;
            shape.CastsShadow = false;
            _segments.Add((go, shape));
        }

        for (int i = 0; i < _segments.Count; i++)
        {
            var (go, shape) = _segments[i];
            if (i >= needed)
            {
                shape.Visible = false;
                continue;
            }

            Vector3 a = _points[i];
            Vector3 b = _points[i + 1];
            Vector3 d = b - a;
            float length = d.Length();
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                shape.Visible = false;
                continue;
            }

            float t = needed <= 1 ? 0f : i / (float)(needed - 1);
            float width = StartWidth + ((EndWidth - StartWidth) * t);
            shape.Visible = true;
            go.Transform.Position = (a + b) * 0.5f;
            go.Transform.Rotation = FromUp(d / length);
            shape.Size = new Vector3(width, length + (width * 0.5f), width);
        }
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="dir"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
