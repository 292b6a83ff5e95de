using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A picture for an image, registered with <see cref="Assets.Register"/> under "Atlas/{folder}/{name}"
/// (the game's pictures are made in code, see <see cref="GameSprites"/>). <see cref="Size"/> is its
/// native size in reference pixels, which <see cref="Util.SetSprite"/> can give the image;
/// <see cref="Picture"/> is what is drawn (its shapes, tinted by the image's colour); a sprite
/// without one shows as a rectangle of <see cref="Tint"/>.
/// </summary>
public sealed class UISprite : IPictureSource
{
    public UISprite(string name, Vector2 size, Rgba tint, UIPicture? picture = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Size = size;
        Tint = tint;
        Picture = picture;
    }

    public string Name { get; }

    public Vector2 Size { get; }

    public Rgba Tint { get; }

    public UIPicture? Picture { get; }
}

/// <summary>Which pointer event a listener added with <see cref="Util.AddListener(SceneObject, UIEventKind, Action{PointerEvent})"/> hears.</summary>
public enum UIEventKind
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
}

/// <summary>Pointer presses, releases, clicks, entering and leaving on a widget, handed to listeners.</summary>
public sealed class UIPointerListener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEvent>? Down;

    public event Action<PointerEvent>? Up;

    public event Action<PointerEvent>? Click;

    public event Action<PointerEvent>? Enter;

    public event Action<PointerEvent>? Exit;

    internal void Add(UIEventKind kind, Action<PointerEvent> a)
    {
        switch (kind)
        {
            case UIEventKind.Down: Down += a; break;
            case UIEventKind.Up: Up += a; break;
            case UIEventKind.Click: Click += a; break;
            case UIEventKind.Enter: Enter += a; break;
            case UIEventKind.Exit: Exit += a; break;
        }
    }

    internal void Remove(UIEventKind kind, Action<PointerEvent> a)
    {
        switch (kind)
        {
            case UIEventKind.Down: Down -= a; break;
            case UIEventKind.Up: Up -= a; break;
            case UIEventKind.Click: Click -= a; break;
            case UIEventKind.Enter: Enter -= a; break;
            case UIEventKind.Exit: Exit -= a; break;
        }
    }

    public void OnPointerDown(PointerEvent e) => Down?.Invoke(e);

    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);

    public void OnPointerClick(PointerEvent e) => Click?.Invoke(e);

    public void OnPointerEnter(PointerEvent e) => Enter?.Invoke(e);

    public void OnPointerExit(PointerEvent e) => Exit?.Invoke(e);
}

/// <summary>Drags on a widget, handed to listeners. Kept apart from <see cref="UIPointerListener"/>:
/// a widget that hears drags stops counting a moved press as a click.</summary>
public sealed class UIDragListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEvent>? BeginDrag;

    public event Action<PointerEvent>? Drag;

    public event Action<PointerEvent>? EndDrag;

    internal void Add(UIEventKind kind, Action<PointerEvent> a)
    {
        switch (kind)
        {
            case UIEventKind.BeginDrag: BeginDrag += a; break;
            case UIEventKind.Drag: Drag += a; break;
            case UIEventKind.EndDrag: EndDrag += a; break;
        }
    }

    internal void Remove(UIEventKind kind, Action<PointerEvent> a)
    {
        switch (kind)
        {
            case UIEventKind.BeginDrag: BeginDrag -= a; break;
            case UIEventKind.Drag: Drag -= a; break;
            case UIEventKind.EndDrag: EndDrag -= a; break;
        }
    }

    public void OnBeginDrag(PointerEvent e) => BeginDrag?.Invoke(e);

    public void OnDrag(PointerEvent e) => Drag?.Invoke(e);

    public void OnEndDrag(PointerEvent e) => EndDrag?.Invoke(e);
}
