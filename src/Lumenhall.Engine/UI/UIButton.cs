using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>A clickable element: raises <see cref="OnClick"/> when pressed and released over it. It
/// needs a raycast-target graphic on its object or below it to be hit.</summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector3 _restScale = Vector3.One;
    private bool _pressedDown;

    static UIButton() => Engine.Resetting += () => AnyClick = null;

    public event Action? OnClick;

    /// <summary>Raised for every button's click, before its own handlers (the click sound).</summary>
    public static event Action<UIButton>? AnyClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Scale while held down (1: no feedback).</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Clicks the button as if by the pointer (nothing happens when not interactable or not live).</summary>
    public void Click()
    {
        if (Interactable && IsLive)
        {
            AnyClick?.Invoke(this);
            OnClick?.Invoke();
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || _pressedDown)
        {
            return;
        }

        _pressedDown = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e) => Click();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (_pressedDown)
        {
            _pressedDown = false;
            Transform.LocalScale = _restScale;
        }
    }
}
