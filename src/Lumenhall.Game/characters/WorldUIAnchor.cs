using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Shows a piece of user interface over a point of the world: the object carries a
/// <see cref="UICanvas"/>, and every frame the direct children's rectangles are pinned to the
/// screen point of this object's world position (each keeps the anchored position the template
/// gave it, as an offset from that point). Behind the camera, or without a camera, nothing is shown.
/// </summary>
public sealed class WorldUIAnchor : Component
{
    private readonly List<(UIRect Rect, Vector2 Offset)> _pinned = new();
    private UICanvas? _canvas;
    private UIGroup? _group;
    private bool _collected;

    /// <summary>World offset from this object's position to the point shown.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>The screen point of the last frame (pixels, from the top-left); NaN when hidden.</summary>
    public Vector2 ScreenPoint { get; private set; } = new(float.NaN, float.NaN);

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        _canvas = Owner.GetComponent<UICanvas>() ?? Owner.AddComponent<UICanvas>();
        _group = Owner.GetComponent<UIGroup>() ?? Owner.AddComponent<UIGroup>();
        _group.BlocksPointer = false;
        foreach (var child in Owner.Children)
        {
            var rect = child.GetComponent<UIRect>();
            if (rect == null)
            {
                continue;
            }

            _pinned.Add((rect, rect.AnchoredPosition));
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
        }
    }

    private void Place()
    {
        Collect();
        var cam = Camera.Main;
        Vector3 sp = cam == null ? new Vector3(0f, 0f, -1f) : cam.WorldToScreen(Transform.Position + WorldOffset);
        bool shown = sp.Z > 0f;
        _group!.Alpha = shown ? 1f : 0f;
        if (!shown)
        {
            ScreenPoint = new Vector2(float.NaN, float.NaN);
            return;
        }

        ScreenPoint = new Vector2(sp.X, sp.Y);
        float scale = _canvas!.ScaleFactor;
        var at = ScreenPoint / (scale > 0f ? scale : 1f);
        foreach (var (rect, offset) in _pinned)
        {
            rect.AnchoredPosition = at + offset;
        }
    }
}
