using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>What a pointer handler is told. One instance is reused: read it during the call.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True once the press has moved far enough to count as a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object the pointer is over now (null: none).</summary>
    public SceneObject? Current { get; internal set; }

    /// <summary>The object that received the press (null: none).</summary>
    public SceneObject? Pressed { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Pressed and released over the same object without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}
