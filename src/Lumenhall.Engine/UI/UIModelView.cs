using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A live 3D model shown inside a user-interface rectangle (a character in a window): the model is
/// a scene object of its own (usually a child of this widget's object) moved to
/// <see cref="UILayer"/>, which the world view leaves out; the front end draws it in this widget's
/// rectangle, turned by <see cref="Yaw"/>, framed so that its whole height fits.
/// </summary>
public sealed class UIModelView : UIGraphic
{
    /// <summary>The layer of models shown only in the interface.</summary>
    public const int UILayer = 5;

    public UIModelView() => RaycastTarget = false;

    /// <summary>The model shown; nothing is drawn without one.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Turn of the model about its up axis, in degrees (0 faces the viewer).</summary>
    public float Yaw { get; set; } = 20f;

    /// <summary>Degrees per second the model turns on its own (0: it stands still).</summary>
    public float Spin { get; set; }

    /// <summary>Height of the model in its own units that the rectangle's height shows.</summary>
    public float FrameHeight { get; set; } = 2f;

    /// <summary>Point of the model (in its own units) at the middle of the rectangle.</summary>
    public Vector3 FrameCenter { get; set; } = new(0f, 0.95f, 0f);

    /// <summary>Puts an object and everything under it on <see cref="UILayer"/>.</summary>
    public static void MoveToUILayer(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = UILayer;
        foreach (var child in go.Children)
        {
            MoveToUILayer(child);
        }
    }

    protected override void Update()
    {
        if (Spin != 0f)
        {
            Yaw = (Yaw + (Spin * Time.UnscaledDeltaTime)) % 360f;
        }
    }
}
