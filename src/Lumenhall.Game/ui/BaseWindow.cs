using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The component on a window's root object. A window is made once by <see cref="WindowMgr"/> from
/// its window template and kept for the rest of the run; opening registers its messages, shows it
/// and plays its open animation, closing unregisters them at once, plays the close animation and
/// then hides it. Animations run on unscaled time, so pausing or slowing the game leaves windows
/// alone.
/// </summary>
/// <remarks>
/// <para>Overridable steps, in the order they happen: <see cref="InitCtrl"/> once when the window is
/// made (find child widgets); <see cref="OnPreOpen"/>, <see cref="InitMsg"/> when it opens,
/// <see cref="OnOpen"/> when its open animation has played; <see cref="ClearMsg"/>,
/// <see cref="OnPreClose"/> when it closes, <see cref="OnClose"/> when its close animation has played.
/// An override of <see cref="OnClose"/> calls the base, which frees the mask and hides the window.</para>
/// <para>A window's root is laid out full-screen by its template (its visible panel is a child), so
/// that the tap catcher behind the panel covers the screen.</para>
/// </remarks>
public abstract class BaseWindow : Component
{
    public const string EmptyCloseName = "EmptyClose";
    public const string WindowCloseTemplate = "WindowClose";

    /// <summary>The full-screen tap catcher behind the content (when <see cref="WindowInfo.closeOnEmpty"/>).</summary>
    public SceneObject? emptyClose;

    /// <summary>The dimming mask in use, or null.</summary>
    public MaskItemView? mask;

    public bool hasOpen;

    /// <summary>The running open or close animation, or null.</summary>
    public Tween? tweener;

    /// <summary>The window's group alpha.</summary>
    public UIGroup? canvasGroup;

    private WindowInfo? m_windowInfo;
    private bool _created;

    /// <summary>The window's settings (a default set is added when the template gives none).</summary>
    public WindowInfo windowInfo => m_windowInfo is { IsDestroyed: false } ? m_windowInfo : m_windowInfo = Owner.GetComponent<WindowInfo>() ?? Owner.AddComponent<WindowInfo>();

    /// <summary>The class name the window is opened and closed by.</summary>
    public virtual string WindowName => GetType().Name;

    /// <summary>The window's group alpha (added when missing).</summary>
    public UIGroup Group => canvasGroup is { IsDestroyed: false } ? canvasGroup : canvasGroup = Owner.GetComponent<UIGroup>() ?? Owner.AddComponent<UIGroup>();

    /// <summary>Runs once, after the whole window has been built from its template (every child and
    /// component in place): adds the tap catcher, finds the widgets, takes the group alpha.</summary>
    internal void Created()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        AddClose();
        InitCtrl();
        _ = Group;
    }

    /// <summary>Adds the full-screen tap catcher behind the content when the window closes on a tap
    /// outside it and has none yet.</summary>
    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose is { IsDestroyed: false })
        {
            return;
        }

        var template = LocalAssetMgr.Instance.Load_UIPrefab(WindowCloseTemplate);
        if (template == null || !UITemplateCheck.IsSound(template))
        {
            return;
        }

        var catcher = template.Instantiate(Owner, EmptyCloseName);
        catcher.Layer = Owner.Layer;
        catcher.SetAsFirstSibling();
        var button = catcher.GetComponent<UIButton>() ?? catcher.AddComponent<UIButton>();
        if (catcher.GetComponentInChildren<UIGraphic>(true) == null)
        {
            // A button is hit through a graphic; an invisible one serves.
            var img = catcher.AddComponent<UIImage>();
            img.Color = Rgba.Clear;
            img.Rect.Stretch();
        }

        button.PressedScale = 1f;
        button.OnClick += CloseWindow;
        emptyClose = catcher;
    }

    /// <summary>Opens the window: registers its messages, shows it, plays the open animation and
    /// takes a mask when it dims what lies behind it. Nothing happens when it is already open.</summary>
    public void DoOpen()
    {
        if (hasOpen)
        {
            return;
        }

        hasOpen = true;
        var info = windowInfo;
        KillTween();
        Transform.LocalPosition = info.openAnimType == OpenAnimType.Position ? info.openPos : Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        Group.Alpha = 1f;

        OnPreOpen();
        InitMsg();
        Owner.SetActive(true);
        PlayOpen(info);

        if (info.mask)
        {
            ReleaseMask();
            mask = WindowMgr.Instance.GetMaskView(Transform);
            mask?.FadeIn(info.SafeAnimTime);
        }
    }

    /// <summary>Closes the window: unregisters its messages at once, then plays the close animation
    /// (when <paramref name="needPlay"/>) or hides it at once. Nothing happens when it is not open.</summary>
    public void DoClose(bool needPlay)
    {
        if (!hasOpen)
        {
            return;
        }

        hasOpen = false;
        ClearMsg();
        Send.UnsubscribeAll(this);
        OnPreClose();
        KillTween();
        if (needPlay)
        {
            mask?.FadeOut(windowInfo.closeAnimType is OpenAnimType.None or OpenAnimType.Custom ? 0f : windowInfo.SafeAnimTime);
            PlayClose(windowInfo);
        }
        else
        {
            OnClose();
        }
    }

    private void PlayOpen(WindowInfo info)
    {
        float t = info.SafeAnimTime;
        var tr = Transform;
        var group = Group;
        switch (info.openAnimType)
        {
            case OpenAnimType.Position:
                tr.LocalPosition = info.defaultPos;
                Play(Tweens.MoveLocal(tr, info.openPos, t).SetEase(Ease.OutCubic), OnOpen);
                break;
            case OpenAnimType.Scale:
                tr.LocalScale = Vector3.Zero;
                Play(Tweens.Scale(tr, 1f, t).SetEase(Ease.OutBack), OnOpen);
                break;
            case OpenAnimType.Alpha:
                group.Alpha = 0f;
                Play(Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 1f, t).SetEase(Ease.OutQuad), OnOpen);
                break;
            case OpenAnimType.ScaleAndAlpha:
                tr.LocalScale = Vector3.Zero;
                group.Alpha = 0f;
                Play(
                    Tweens.Sequence()
                        .Append(Tweens.Scale(tr, 1f, t).SetEase(Ease.OutBack))
                        .Join(Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 1f, t * 0.8f).SetEase(Ease.OutQuad)),
                    OnOpen);
                break;
            case OpenAnimType.Custom:
                OnOpen();
                Log.Error("未实现");
                break;
            default:
                OnOpen();
                break;
        }
    }

    private void PlayClose(WindowInfo info)
    {
        float t = info.SafeAnimTime;
        var tr = Transform;
        var group = Group;
        switch (info.closeAnimType)
        {
            case OpenAnimType.Position:
                tr.LocalPosition = info.openPos;
                Play(Tweens.MoveLocal(tr, info.defaultPos, t).SetEase(Ease.InCubic), OnClose);
                break;
            case OpenAnimType.Scale:
                Play(Tweens.Scale(tr, 0f, t).SetEase(Ease.InBack), OnClose);
                break;
            case OpenAnimType.Alpha:
                Play(Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 0f, t).SetEase(Ease.InQuad), OnClose);
                break;
            case OpenAnimType.ScaleAndAlpha:
                Play(
                    Tweens.Sequence()
                        .Append(Tweens.Scale(tr, 0f, t).SetEase(Ease.InBack))
                        .Join(Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 0f, t).SetEase(Ease.InQuad)),
                    OnClose);
                break;
            case OpenAnimType.Custom:
                Log.Error("未实现");
                OnClose();
                break;
            default:
                OnClose();
                break;
        }
    }

    /// <summary>Starts a window animation on unscaled time; <paramref name="done"/> runs when it ends.
    /// With no time to play, the end values are set and <paramref name="done"/> runs at once.</summary>
    private void Play(Tween tween, Action done)
    {
        tween.SetUnscaled(true).SetTarget(this);
        if (tween.Duration <= 0f)
        {
            tween.Kill(true);
            done();
            return;
        }

        tweener = tween.OnComplete(() =>
        {
            tweener = null;
            done();
        });
    }

    private void KillTween()
    {
        var t = tweener;
        tweener = null;
        t?.Kill();
    }

    /// <summary>Frees the mask this window holds.</summary>
    protected void ReleaseMask()
    {
        mask?.Release();
        mask = null;
    }

    /// <summary>Find child widgets (once, when the window is made).</summary>
    public virtual void InitCtrl()
    {
    }

    public virtual void DestroyUI()
    {
    }

    public virtual void OnPreOpen()
    {
    }

    /// <summary>The window has opened (its open animation has played).</summary>
    public virtual void OnOpen()
    {
    }

    public virtual void OnPreClose()
    {
    }

    /// <summary>The window has closed (its close animation has played): frees its mask and hides it.
    /// Overrides call the base.</summary>
    public virtual void OnClose()
    {
        ReleaseMask();
        if (!Owner.IsDestroyed)
        {
            Owner.SetActive(false);
        }
    }

    /// <summary>Register message and button handlers (on every open).</summary>
    public virtual void InitMsg()
    {
    }

    /// <summary>Unregister what <see cref="InitMsg"/> registered (on every close). What the window
    /// subscribed with <c>Send.On(this, …)</c> is removed right after, without a line here.</summary>
    public virtual void ClearMsg()
    {
    }

    public virtual void InitBtn()
    {
    }

    /// <summary>Closes this window through the window manager.</summary>
    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(WindowName);
}

/// <summary>Base of every concrete window class: <see cref="Instance"/> is the one window of class T,
/// made (closed) on first use; null when its template is missing or broken (that is logged).</summary>
public abstract class BaseWindowWrapper<T> : BaseWindow
    where T : BaseWindowWrapper<T>
{
    private static T? instance_;

    static BaseWindowWrapper()
    {
        Lumenhall.Engine.Engine.Resetting += static () => instance_ = null;
    }

    public static T? Instance
    {
        get
        {
            if (instance_ == null || instance_.IsDestroyed)
            {
                instance_ = WindowMgr.Instance.GetWindow(typeof(T).Name) as T;
            }

            return instance_;
        }
    }

    /// <summary>True once the window exists (no creation).</summary>
    public static bool HasInstance => instance_ is { IsDestroyed: false };
}
