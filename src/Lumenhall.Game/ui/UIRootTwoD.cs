using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The root of the user interface: four layer canvases ("NormalPanel", "ModalPanel", "TipsPanel",
/// "SystemPanel", drawn in that order, each over the one before) that windows are sorted onto, the
/// "UICamera" child the interface is seen from, and the hit test. A missing layer canvas or camera
/// child is made when it is needed, so the root works whether it was placed in a scene or created on
/// first use.
/// </summary>
/// <remarks>
/// The interface is drawn in screen space: "UICamera" is a plain scene object that marks the view of
/// the interface, not a world camera, so it never competes with the camera that shows the world.
/// On creation the root sets <see cref="GameApp.TargetFrameRate"/> to the smaller of
/// <see cref="MaxRate"/> and the display's refresh rate (when the host knows it); the window host
/// paces its frames by that value.
/// </remarks>
public sealed class UIRootTwoD : SingletonComponent<UIRootTwoD>
{
    public const string NormalPanelName = "NormalPanel";
    public const string ModalPanelName = "ModalPanel";
    public const string TipsPanelName = "TipsPanel";
    public const string SystemPanelName = "SystemPanel";
    public const string UICameraName = "UICamera";

    /// <summary>The most frames a second the game asks for.</summary>
    public int MaxRate = 60;

    public UICanvas? normalCanvas;
    public UICanvas? modalCanvas;
    public UICanvas? tipCanvas;
    public UICanvas? systemCanvas;
    public SceneObject? uiCamera;

    protected override void OnSingletonAwake()
    {
        // The pictures the windows show are made in code; they exist before any window draws.
        GameSprites.RegisterAll();
        uiCamera = Owner.Find(UICameraName) ?? new SceneObject(UICameraName, Owner);
        int refresh = GameApp.DisplayRefreshRate;
        GameApp.TargetFrameRate = refresh > 0 ? Math.Min(MaxRate, refresh) : MaxRate;
        if (Owner.GetComponent<OrvoGraphicRaycaster>() == null)
        {
            Owner.AddComponent<OrvoGraphicRaycaster>();
        }

        FindCanvases();
    }

    /// <summary>The object the interface is seen from.</summary>
    public SceneObject GetUICamera() => uiCamera is { IsDestroyed: false } ? uiCamera : uiCamera = Owner.Find(UICameraName) ?? new SceneObject(UICameraName, Owner);

    /// <summary>The hit test of the interface.</summary>
    public OrvoGraphicRaycaster Raycaster => Owner.GetComponent<OrvoGraphicRaycaster>() ?? Owner.AddComponent<OrvoGraphicRaycaster>();

    /// <summary>The canvas of a layer.</summary>
    public UICanvas CanvasOf(WindowType type)
    {
        FindCanvases();
        return type switch
        {
            WindowType.Modal => modalCanvas!,
            WindowType.Tips => tipCanvas!,
            WindowType.System => systemCanvas!,
            _ => normalCanvas!,
        };
    }

    /// <summary>Makes the window a child of its layer's canvas, keeping its local placement.</summary>
    public void SortWindow(Transform winTransform, WindowType winType)
    {
        ArgumentNullException.ThrowIfNull(winTransform);
        winTransform.Owner.SetParent(CanvasOf(winType).Owner, false);
    }

    private void FindCanvases()
    {
        normalCanvas = Layer(normalCanvas, NormalPanelName, WindowType.Normal);
        modalCanvas = Layer(modalCanvas, ModalPanelName, WindowType.Modal);
        tipCanvas = Layer(tipCanvas, TipsPanelName, WindowType.Tips);
        systemCanvas = Layer(systemCanvas, SystemPanelName, WindowType.System);
    }

    /// <summary>Smallest scale of the screen's interface: text of 16 reference pixels is 12 screen
    /// pixels or more in a window as small as 800×450.</summary>
    public const float MinScale = 0.8f;

    /// <summary>Reference pixels the interface keeps across and top to bottom at least: the HUD's
    /// columns fit side by side in a portrait window, and a window's panel fits in a low one.</summary>
    public const float FitWidth = 640f;

    public const float FitHeight = 540f;

    /// <summary>The scale rule of the screen's canvases, for any shape from portrait to 21:9.</summary>
    public static void ScreenFit(UICanvas canvas)
    {
        canvas.MinScale = MinScale;
        canvas.FitWidth = FitWidth;
        canvas.FitHeight = FitHeight;
    }

    private UICanvas Layer(UICanvas? known, string name, WindowType type)
    {
        if (known is { IsDestroyed: false })
        {
            return known;
        }

        var obj = Owner.Find(name) ?? new SceneObject(name, Owner);
        var canvas = obj.GetComponent<UICanvas>() ?? obj.AddComponent<UICanvas>();
        canvas.Layer = (int)type;
        ScreenFit(canvas);
        return canvas;
    }
}

/// <summary>
/// The hit test of the interface root: the topmost graphic under a screen point that takes the
/// pointer, among the canvases below the root (a later layer before an earlier one, a later sibling
/// before an earlier one). Pointer events themselves reach widgets through the engine's pointer
/// pass, which hit tests the same way. The interface is in screen space, so the event camera only
/// names the view: <see cref="TargetCamera"/> when set, otherwise the main camera, which is then kept.
/// </summary>
public sealed class OrvoGraphicRaycaster : Component
{
    private readonly List<UIItem> _items = new();

    public Camera? TargetCamera;

    public Camera? EventCamera => TargetCamera ??= Camera.Main;

    /// <summary>The topmost pointer-taking graphic below this root under the point, or null.</summary>
    public UIGraphic? Raycast(System.Numerics.Vector2 screenPoint)
    {
        UIFrame.Collect(_items);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.BlocksPointer && it.Graphic.RaycastTarget && it.Contains(screenPoint) && IsBelowMe(it.Graphic.Owner))
            {
                return it.Graphic;
            }
        }

        return null;
    }

    private bool IsBelowMe(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == Owner)
            {
                return true;
            }
        }

        return false;
    }
}
