using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Makes every window once, on first use, from its window template ("ui/Win_" + class name), keeps
/// it for the rest of the run, and opens and closes windows by class name. Opening sorts a window
/// onto its layer's canvas, draws it over the other windows of that layer, closes the open window
/// of its group (groups other than 0), and lays a dimming mask behind it when it asks for one.
/// </summary>
/// <remarks>
/// A window template's root carries the window's class (a <see cref="BaseWindow"/>) and its
/// <see cref="WindowInfo"/>. A missing template, a template without a window class, or one whose
/// class is not the one asked for is logged and gives no window. Windows and masks are made once
/// and reused: opening makes nothing after the first time, except a new mask when every pooled one
/// is in use.
/// </remarks>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public const string WindowPrefix = "Win_";
    public const string WindowMaskTemplate = "WindowMask";

    /// <summary>Every window made so far, by class name.</summary>
    public readonly Dictionary<string, BaseWindow> allList = new(StringComparer.Ordinal);

    /// <summary>Names of the open windows, in the order they were opened.</summary>
    public readonly List<string> openList = new();

    /// <summary>The pool of dimming masks.</summary>
    public readonly List<MaskItemView> maskItemViewList = new();

    public void Init()
    {
    }

    public void Clear()
    {
        allList.Clear();
        openList.Clear();
        maskItemViewList.Clear();
    }

    /// <summary>True while the window of that class name is open.</summary>
    public bool IsOpen(string winName) => openList.Contains(winName);

    /// <summary>Opens the window of class T.</summary>
    public void OpenWindow<T>()
        where T : BaseWindow => OpenWindow(typeof(T).Name);

    /// <summary>Opens the window of that class name: nothing when it is open already; otherwise it
    /// replaces the open window of its group (groups other than 0), goes on top of its layer and opens.</summary>
    public void OpenWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window == null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }

        if (window.hasOpen)
        {
            return;
        }

        int group = window.windowInfo.group;
        if (group != 0)
        {
            CloseGroupWindow(group);
        }

        if (!openList.Contains(winName))
        {
            openList.Add(winName);
        }

        window.Owner.SetAsLastSibling();
        window.DoOpen();
        WindowOpened?.Invoke(winName);
    }

    /// <summary>Raised with the window's class name after it starts to open / to close (the sound
    /// listens).</summary>
    public event Action<string>? WindowOpened;

    public event Action<string>? WindowClosed;

    /// <summary>The most recently opened window that is still open and that
    /// <paramref name="closable"/> accepts, or null.</summary>
    public string? TopOpenWindow(Func<string, bool> closable)
    {
        ArgumentNullException.ThrowIfNull(closable);
        for (int i = openList.Count - 1; i >= 0; i--)
        {
            string name = openList[i];
            if (allList.TryGetValue(name, out var window) && !window.IsDestroyed && window.hasOpen && closable(name))
            {
                return name;
            }
        }

        return null;
    }

    public void CloseWindow<T>()
        where T : BaseWindow => CloseWindow(typeof(T).Name);

    /// <summary>Closes the window of that class name with its close animation; a closed window is
    /// left alone.</summary>
    public void CloseWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window == null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }

        if (!window.hasOpen)
        {
            return;
        }

        openList.Remove(winName);
        window.DoClose(true);
        WindowClosed?.Invoke(winName);
    }

    /// <summary>Closes every open window of the group, in the order they were opened.</summary>
    public void CloseGroupWindow(int group)
    {
        var names = openList.ToArray();
        foreach (var name in names)
        {
            if (allList.TryGetValue(name, out var window) && !window.IsDestroyed && window.hasOpen && window.windowInfo.group == group)
            {
                window.CloseWindow();
            }
        }
    }

    /// <summary>The window of that class name, made (closed) from its template on first use; null
    /// (logged) when the template is missing or carries no window of that class.</summary>
    public BaseWindow? GetWindow(string name)
    {
        if (allList.TryGetValue(name, out var known))
        {
            if (!known.IsDestroyed)
            {
                return known;
            }

            // The world was torn down under the window (tests); make it again.
            allList.Remove(name);
            openList.Remove(name);
        }

        var template = LocalAssetMgr.Instance.Load_UI(name);
        if (template == null)
        {
            Log.Error("无法获得窗口" + name + "资源！");
            return null;
        }

        if (!UITemplateCheck.IsSound(template))
        {
            Log.Error("无法获得窗口" + name + "资源！");
            return null;
        }

        var obj = template.Instantiate(null, WindowPrefix + name);
        obj.SetActive(false);
        var window = obj.GetComponent<BaseWindow>();
        if (window == null)
        {
            Log.Error("预制上没有挂对应的脚本:" + name);
            obj.Destroy(true);
            return null;
        }

        if (window.WindowName != name)
        {
            Log.Error($"template {template.Source}: {template.Root.Path}: carries the window {window.WindowName}, not {name}");
            obj.Destroy(true);
            return null;
        }

        window.Created();
        UIRootTwoD.Instance.SortWindow(window.Transform, window.windowInfo.windowType);
        allList[name] = window;
        return window;
    }

    /// <summary>A free mask (made from "WindowMask" when every pooled one is in use), laid directly
    /// behind the window; null when the mask template is missing.</summary>
    public MaskItemView? GetMaskView(Transform winTR)
    {
        ArgumentNullException.ThrowIfNull(winTR);
        MaskItemView? view = null;
        for (int i = maskItemViewList.Count - 1; i >= 0; i--)
        {
            if (maskItemViewList[i].ItemGO.IsDestroyed)
            {
                maskItemViewList.RemoveAt(i);
            }
        }

        foreach (var m in maskItemViewList)
        {
            if (m.State == UIMaskState.None)
            {
                view = m;
                break;
            }
        }

        if (view == null)
        {
            var template = LocalAssetMgr.Instance.Load_UIPrefab(WindowMaskTemplate);
            if (template == null || !UITemplateCheck.IsSound(template))
            {
                return null;
            }

            var go = template.Instantiate();
            go.SetActive(false);
            view = new MaskItemView(go);
            maskItemViewList.Add(view);
        }

        view.SetData(winTR);
        return view;
    }
}

/// <summary>A pooled dimming mask: a full-screen shade laid directly behind one window.</summary>
public sealed class MaskItemView
{
    public const string MaskName = "Mask";

    private Tween? _fade;

    public MaskItemView(SceneObject itemGO)
    {
        ItemGO = itemGO ?? throw new ArgumentNullException(nameof(itemGO));
        Group = itemGO.GetComponent<UIGroup>() ?? itemGO.AddComponent<UIGroup>();
    }

    public SceneObject ItemGO { get; }

    public UIMaskState State { get; set; } = UIMaskState.None;

    private UIGroup Group { get; }

    /// <summary>Takes the window's layer, goes under the window's parent just behind the window, and shows.</summary>
    public void SetData(Transform winTR)
    {
        ArgumentNullException.ThrowIfNull(winTR);
        var win = winTR.Owner;
        ItemGO.Layer = win.Layer;
        ItemGO.Name = MaskName;
        ItemGO.SetParent(win.Parent, false);
        // From the end, taking the window's place pushes the window one on: directly in front.
        ItemGO.SetAsLastSibling();
        ItemGO.SetSiblingIndex(win.SiblingIndex);
        State = UIMaskState.Use;
        StopFade();
        Group.Alpha = 1f;
        ItemGO.SetActive(true);
    }

    /// <summary>Fades the shade in over real seconds (at once for 0).</summary>
    public void FadeIn(float seconds) => FadeTo(0f, 1f, seconds);

    /// <summary>Fades the shade out over real seconds while its window closes.</summary>
    public void FadeOut(float seconds) => FadeTo(Group.Alpha, 0f, seconds);

    /// <summary>Frees the mask and hides it.</summary>
    public void Release()
    {
        StopFade();
        State = UIMaskState.None;
        if (!ItemGO.IsDestroyed)
        {
            ItemGO.SetActive(false);
        }
    }

    private void FadeTo(float from, float to, float seconds)
    {
        StopFade();
        Group.Alpha = from;
        if (seconds <= 0f)
        {
            Group.Alpha = to;
            return;
        }

        var g = Group;
        _fade = Tweens.Fade(() => g.Alpha, a => g.Alpha = a, to, seconds).SetEase(Ease.OutQuad).SetUnscaled(true).SetTarget(this);
    }

    private void StopFade()
    {
        _fade?.Kill();
        _fade = null;
    }
}

/// <summary>
/// Checks a user-interface template before anything is built from it, naming the file and the node
/// of each fault: a node may have one rectangle, and it must come before the node's graphics (a
/// graphic added first makes a default rectangle of its own, and the template's one would be ignored).
/// </summary>
public static class UITemplateCheck
{
    private static readonly Dictionary<Template, bool> Checked = new();

    static UITemplateCheck()
    {
        Lumenhall.Engine.Engine.Resetting += static () => Checked.Clear();
    }

    /// <summary>The faults of a template (empty when sound).</summary>
    public static List<string> Faults(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var faults = new List<string>();
        Walk(template.Root, template.Source, faults);
        return faults;
    }

    /// <summary>True when the template has no faults; each fault is logged once.</summary>
    public static bool IsSound(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Checked.TryGetValue(template, out bool sound))
        {
            return sound;
        }

        var faults = Faults(template);
        foreach (var f in faults)
        {
            Log.Error(f);
        }

        Checked[template] = faults.Count == 0;
        return faults.Count == 0;
    }

    private static void Walk(TemplateNode node, string source, List<string> faults)
    {
        int rects = 0;
        string? graphicBeforeRect = null;
        foreach (var entry in node.Components)
        {
            if (entry.Type == typeof(UIRect))
            {
                rects++;
                if (graphicBeforeRect != null && rects == 1)
                {
                    faults.Add($"template {source}: {node.Path}: UIRect must come before {graphicBeforeRect}");
                }
            }
            else if (typeof(UIGraphic).IsAssignableFrom(entry.Type) && rects == 0)
            {
                graphicBeforeRect ??= entry.Type.Name;
            }
        }

        if (rects > 1)
        {
            faults.Add($"template {source}: {node.Path}: {rects} UIRect components; a node has one");
        }

        foreach (var child in node.Children)
        {
            Walk(child, source, faults);
        }
    }
}
