using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The joystick: a full-screen layer under every other widget that takes the presses no widget
/// took, shows a ring and a knob, and turns the pointer into <see cref="SendType.JoyStickPointDown"/>,
/// <see cref="SendType.JoyStickDrag"/> (the pointer's point in the ring, reference pixels, y up,
/// neither clamped nor normalised) and <see cref="SendType.JoyStickPointUp"/>. W/A/S/D and the
/// arrow keys send the same three messages (a unit vector for the drag).
/// </summary>
/// <remarks>
/// The main window calls <see cref="InitCtrl"/> when it is built, <see cref="InitMsg"/> and
/// <see cref="OnPreOpen"/> when it opens and <see cref="ClearMsg"/> when it closes. With
/// <see cref="AutoInit"/> the panel does the first two itself on its first frame.
/// </remarks>
public sealed class VyJoyStickPanel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string OuterPath = "stickOuter";
    public const string InnerPath = "stickOuter/stickInner";

    /// <summary>The panel's own template under "ui/Prefab/".</summary>
    public const string PrefabName = "VyJoyStick";

    public UIRect? pannelRt;
    public UIImage? imgOuter;
    public UIImage? imgInner;
    public UIImage? imgCtrl;

    private bool _ctrlReady;
    private bool _listening;
    private bool _pointerSteering;
    private bool _keySteering;
    private Vector2 _lastKeySteer;

    /// <summary>How the ring behaves.</summary>
    public VyJoyStickType StickType { get; set; } = VyJoyStickType.SolidPos;

    /// <summary>How far the knob may leave the ring's centre (reference pixels).</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>Finds its parts and starts listening on its first frame when nobody did.</summary>
    public bool AutoInit { get; set; } = true;

    /// <summary>Steers with the keys as well.</summary>
    public bool KeysSteer { get; set; } = true;

    public bool IsListening => _listening;

    /// <summary>Finds the ring and the knob; hides them unless the ring is fixed.</summary>
    public void InitCtrl()
    {
        _ctrlReady = true;
        pannelRt ??= Owner.GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();
        imgCtrl ??= Owner.GetComponent<UIImage>();
        if (imgCtrl == null)
        {
            // The press area: the whole panel, invisible.
            imgCtrl = Owner.AddComponent<UIImage>();
            imgCtrl.Color = Rgba.Clear;
        }

        imgOuter ??= Util.GetChildControl<UIImage>(Owner, OuterPath);
        imgInner ??= Util.GetChildControl<UIImage>(Owner, InnerPath);
        if (StickType != VyJoyStickType.SolidPos)
        {
            ShowStick(false);
        }
    }

    /// <summary>Starts turning pointer events into messages.</summary>
    public void InitMsg() => _listening = true;

    /// <summary>Stops listening, puts the knob back and hides the stick.</summary>
    public void ClearMsg()
    {
        if (_pointerSteering || _keySteering)
        {
            _pointerSteering = false;
            _keySteering = false;
            Send.SendMsg(SendType.JoyStickPointUp);
        }

        _listening = false;
        CentreKnob();
        ShowStick(false);
    }

    /// <summary>Before the main window opens: knob to the centre, stick hidden.</summary>
    public void OnPreOpen()
    {
        CentreKnob();
        ShowStick(false);
    }

    protected override void Start()
    {
        if (!AutoInit)
        {
            return;
        }

        if (!_ctrlReady)
        {
            InitCtrl();
        }

        if (!_listening)
        {
            InitMsg();
            OnPreOpen();
        }
    }

    protected override void OnDisable()
    {
        if (_pointerSteering || _keySteering)
        {
            _pointerSteering = false;
            _keySteering = false;
            Send.SendMsg(SendType.JoyStickPointUp);
            CentreKnob();
            if (StickType is VyJoyStickType.CanChangePos or VyJoyStickType.CanBgMove)
            {
                ShowStick(false);
            }
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!_listening || _keySteering)
        {
            return;
        }

        _pointerSteering = true;
        Send.SendMsg(SendType.JoyStickPointDown);
        if (StickType is VyJoyStickType.CanChangePos or VyJoyStickType.CanBgMove && imgOuter != null && pannelRt != null)
        {
            var panel = pannelRt.ScreenRect;
            var scale = pannelRt.PixelScale;
            var ring = imgOuter.Rect;
            ring.AnchorMin = Vector2.Zero;
            ring.AnchorMax = Vector2.Zero;
            ring.AnchoredPosition = (e.Position - panel.Position) / Safe(scale);
            ShowStick(true);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_listening || !_pointerSteering)
        {
            return;
        }

        var p = LocalPoint(e.Position);
        if (StickType != VyJoyStickType.None)
        {
            var knob = p;
            float len = p.Length();
            if (len > Radius && len > 0f)
            {
                var dir = p / len;
                knob = dir * Radius;
                if (StickType == VyJoyStickType.CanBgMove && imgOuter != null)
                {
                    var move = dir * (len - Radius);
                    imgOuter.Rect.AnchoredPosition += new Vector2(move.X, -move.Y);
                }
            }

            SetKnob(knob);
        }

        Send.SendMsg(SendType.JoyStickDrag, p);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_listening || !_pointerSteering)
        {
            return;
        }

        _pointerSteering = false;
        Send.SendMsg(SendType.JoyStickPointUp);
        CentreKnob();
        if (StickType is VyJoyStickType.CanChangePos or VyJoyStickType.CanBgMove)
        {
            ShowStick(false);
        }
    }

    protected override void Update()
    {
        if (!_listening || !KeysSteer || _pointerSteering)
        {
            return;
        }

        var steer = InputState.Steer;
        if (steer != Vector2.Zero)
        {
            if (!_keySteering)
            {
                _keySteering = true;
                _lastKeySteer = Vector2.Zero;
                Send.SendMsg(SendType.JoyStickPointDown);
            }

            if (steer != _lastKeySteer)
            {
                _lastKeySteer = steer;
                Send.SendMsg(SendType.JoyStickDrag, steer);
            }
        }
        else if (_keySteering)
        {
            _keySteering = false;
            Send.SendMsg(SendType.JoyStickPointUp);
        }
    }

    /// <summary>A screen point as a point of the ring: reference pixels from its centre, y up.</summary>
    public Vector2 LocalPoint(Vector2 screen)
    {
        if (imgOuter == null)
        {
            return Vector2.Zero;
        }

        var rect = imgOuter.Rect;
        var d = (screen - rect.ScreenRect.Center) / Safe(rect.PixelScale);
        return new Vector2(d.X, -d.Y);
    }

    private void SetKnob(Vector2 p)
    {
        if (imgInner != null)
        {
            imgInner.Rect.AnchoredPosition = new Vector2(p.X, -p.Y);
        }
    }

    private void CentreKnob() => SetKnob(Vector2.Zero);

    private void ShowStick(bool show)
    {
        imgOuter?.Owner.SetActive(show);
        imgInner?.Owner.SetActive(show);
    }

    private static Vector2 Safe(Vector2 s) => new(s.X != 0f ? s.X : 1f, s.Y != 0f ? s.Y : 1f);
}
