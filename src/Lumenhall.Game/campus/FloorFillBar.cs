using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Shows the fill of the image on the same object as a bar lying on the floor: a flat plane that
/// grows from the near edge of <see cref="Size"/> to the far one as the fill goes from 0 to 1.
/// </summary>
public sealed class FloorFillBar : Component
{
    private UIImage? _image;
    private ShapeRenderer? _shape;
    private float _shown = -1f;

    /// <summary>Width and depth of the full bar, in local units.</summary>
    public Vector2 Size { get; set; } = new(1.2f, 1.2f);

    protected override void Awake()
    {
        _image = Owner.GetComponent<UIImage>();
        _shape = Owner.GetComponent<ShapeRenderer>();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Matches the bar to the image's fill now.</summary>
    public void Refresh()
    {
        if (_image == null || _shape == null)
        {
            return;
        }

        float fill = _image.FillAmount;
        if (fill == _shown)
        {
            return;
        }

        _shown = fill;
        float depth = Size.Y * fill;
        _shape.Visible = fill > 0f;
        _shape.Size = new Vector3(Size.X, 0f, depth);
        _shape.Offset = new Vector3(0f, 0f, (-Size.Y / 2f) + (depth / 2f));
    }
}
