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
    /// <summary>Added to a label's sort order: world labels draw before (under) every canvas of
    /// the screen's interface, however their templates order them among themselves.</summary>
    public const int WorldSortBase = -1000;

    /// <summary>Alpha of a label while the player stands behind it on the screen.</summary>
    public const float OverPlayerAlpha = 0.3f;

    /// <summary>Height of the player drawn on the screen, in metres (for the overlap with a label).</summary>
    public const float PlayerHeight = 1.9f;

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
        if (_canvas.SortOrder > WorldSortBase / 2)
        {
            _canvas.SortOrder += WorldSortBase;
        }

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

        // A label never hides the player: it fades while the player stands behind it.
        float target = CoversPlayer(cam!) ? OverPlayerAlpha : 1f;
        _fade += (target - _fade) * MathUtil.Clamp01(Time.UnscaledDeltaTime * 12f);
        if (Time.UnscaledDeltaTime <= 0f)
        {
            _fade = target;
        }

        _group.Alpha = _fade;
    }

    private float _fade = 1f;

    /// <summary>The player's figure on the screen, from feet to head, overlaps one of the label's parts.</summary>
    public bool CoversPlayer(Camera cam)
    {
        if (!Player.HasInstance || Player.Instance.IsDestroyed)
        {
            return false;
        }

        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, Player.Instance.Owner))
            {
                return false; // the player's own labels (what it carries, the amount it picked up)
            }
        }

        var foot = Player.Instance.Transform.Position;
        var feet = cam.WorldToScreen(foot);
        var head = cam.WorldToScreen(foot + new Vector3(0f, PlayerHeight, 0f));
        if (feet.Z <= 0f || head.Z <= 0f)
        {
            return false;
        }

        float height = MathF.Abs(feet.Y - head.Y);
        float width = height * 0.5f;
        var body = new Rect(((feet.X + head.X) * 0.5f) - (width * 0.5f), MathF.Min(feet.Y, head.Y), width, height);
        foreach (var (rect, _) in _pinned)
        {
            if (rect.Owner.ActiveInHierarchy)
            {
                var r = rect.ScreenRect;
                if (r.X < body.XMax && body.X < r.XMax && r.Y < body.YMax && body.Y < r.YMax)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
