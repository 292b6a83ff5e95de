using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// The pointer over the user interface. At the start of every step (the loop's input phase) it hit
/// tests the pointer, sets <see cref="InputState.PointerOverUI"/>, and sends enter/exit, down, up,
/// click and drag events to the handlers of the element hit. Each event goes to the first object,
/// from the element up through its parents, that has a live component handling it, and to every
/// such component on that object. Up and drag events go to the object that took the press; a click
/// needs the release over the object that took the press and no drag in between.
/// </summary>
public static class UIInput
{
    /// <summary>Pixels the pointer must move while held before the press counts as a drag.</summary>
    public const float DragThreshold = 8f;

    private static readonly List<UIItem> Items = new();
    private static readonly PointerEvent Event = new();
    private static bool _installed;
    private static SceneObject? _hovered;
    private static SceneObject? _pressTarget;
    private static SceneObject? _clickTarget;
    private static SceneObject? _dragTarget;
    private static bool _dragging;
    private static bool _pressing;
    private static Vector2 _pressPosition;

    static UIInput() => Engine.Resetting += OnEngineReset;

    /// <summary>The topmost graphic under a screen point that takes the pointer, or null.</summary>
    public static UIGraphic? HitTest(Vector2 screenPoint) => TryHit(screenPoint, out var item) ? item.Graphic : null;

    /// <summary>The topmost pointer-taking item under a screen point, with its group settings.</summary>
    public static bool TryHit(Vector2 screenPoint, out UIItem item)
    {
        UIFrame.Collect(Items);
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (it.BlocksPointer && it.Graphic.RaycastTarget && it.Contains(screenPoint))
            {
                item = it;
                return true;
            }
        }

        item = default;
        return false;
    }

    internal static void EnsureInstalled()
    {
        if (!_installed)
        {
            _installed = true;
            GameLoop.InputPhase += Process;
        }
    }

    /// <summary>One pointer pass (the loop runs it in its input phase).</summary>
    public static void Process()
    {
        var pos = InputState.PointerPosition;
        bool over = TryHit(pos, out var hit);
        InputState.PointerOverUI = over;
        SceneObject? target = over && hit.Interactable ? hit.Graphic.Owner : null;

        Event.Position = pos;
        Event.Delta = InputState.PointerDelta;
        Event.PressPosition = _pressPosition;
        Event.Current = target;
        Event.Pressed = _pressTarget;
        Event.Dragging = _dragging;

        if (target != _hovered)
        {
            var old = _hovered;
            _hovered = target;
            if (old != null)
            {
                Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            }

            if (target != null)
            {
                Send<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e));
            }
        }

        if (InputState.PointerDown && !_pressing)
        {
            _pressing = true;
            _pressPosition = pos;
            _dragging = false;
            Event.PressPosition = pos;
            Event.Dragging = false;
            _pressTarget = target == null ? null : Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
            _clickTarget = target == null ? null : FindHandler<IPointerClickHandler>(target);
            _dragTarget = target == null ? null : FindHandler<IDragHandler>(target) ?? FindHandler<IBeginDragHandler>(target);
            Event.Pressed = _pressTarget;
        }

        if (_pressing && _dragTarget != null)
        {
            if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                Event.Dragging = true;
                Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e), false);
            }

            if (_dragging && Event.Delta != Vector2.Zero)
            {
                Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e), false);
            }
        }

        if (InputState.PointerUp && _pressing)
        {
            _pressing = false;
            if (_pressTarget != null)
            {
                Send<IPointerUpHandler>(_pressTarget, static (h, e) => h.OnPointerUp(e), false);
            }

            if (!_dragging && _clickTarget != null && target != null && FindHandler<IPointerClickHandler>(target) == _clickTarget)
            {
                Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e), false);
            }

            if (_dragging && _dragTarget != null)
            {
                Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e), false);
            }

            _pressTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            _dragging = false;
        }
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with a live
    /// component of type T, or null.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsLive)
                {
                    return o;
                }
            }

            if (o.GetComponent<UICanvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Calls the handlers of type T of the first object that has one (searching up from
    /// <paramref name="start"/> when <paramref name="bubble"/>); returns that object.</summary>
    private static SceneObject? Send<T>(SceneObject start, Action<T, PointerEvent> call, bool bubble = true)
        where T : class
    {
        var o = bubble ? FindHandler<T>(start) : start;
        if (o == null)
        {
            return null;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsLive)
            {
                try
                {
                    call(h, Event);
                }
                catch (Exception e) when (GameLoop.CatchFaults)
                {
                    GameLoop.ReportFault(comps[i], e);
                }
            }
        }

        return o;
    }

    private static void OnEngineReset()
    {
        _installed = false;
        _hovered = null;
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
        _pressing = false;
        Items.Clear();
    }
}
