namespace Lumenhall.Engine;

/// <summary>
/// Tells objects when their shapes come into and leave the main camera's view. Once a frame, in the
/// late phase, every live <see cref="ShapeRenderer"/>'s bounds are tested against the camera's view
/// volume (aspect from <see cref="Screen"/>). An object becomes visible when its first shape enters
/// the view and invisible when its last one has left it, been hidden or stopped being live (a
/// renderer that stops being live is seen as leaving at the next pass); each change calls
/// OnBecameVisible / OnBecameInvisible on every component of the object, once. With no camera the
/// states stay as they were.
/// </summary>
public static class Visibility
{
    private static readonly List<ShapeRenderer> Renderers = new();
    private static readonly Dictionary<SceneObject, int> VisibleCounts = new();
    private static bool _installed;

    static Visibility() => Engine.Resetting += OnEngineReset;

    /// <summary>Every shape renderer enabled since the last pass began, in no order; those that have
    /// stopped being live since are dropped at the next pass, so check <see cref="Component.IsLive"/>.
    /// The window's renderer reads its draw list from here instead of walking the whole scene.</summary>
    public static IReadOnlyList<ShapeRenderer> All => Renderers;

    /// <summary>Shapes currently in view (after the last pass).</summary>
    public static int VisibleCount { get; private set; }

    /// <summary>Hooks the pass into the loop's late phase (again after an engine reset).</summary>
    internal static void EnsureInstalled()
    {
        if (!_installed)
        {
            _installed = true;
            GameLoop.LatePhase += Run;
        }
    }

    internal static void Add(ShapeRenderer r)
    {
        EnsureInstalled();
        if (!r.InVisibilityList)
        {
            r.InVisibilityList = true;
            Renderers.Add(r);
        }
    }

    /// <summary>Runs one visibility pass (the loop calls it; tests may call it directly).</summary>
    public static void Run()
    {
        var cam = Camera.Main;
        bool haveCamera = cam != null;
        Frustum frustum = haveCamera ? cam!.GetFrustum(Screen.Aspect) : default;
        int visible = 0;
        for (int i = Renderers.Count - 1; i >= 0; i--)
        {
            var r = Renderers[i];
            if (!r.IsLive)
            {
                Renderers[i] = Renderers[^1];
                Renderers.RemoveAt(Renderers.Count - 1);
                r.InVisibilityList = false;
                if (r.IsVisible)
                {
                    SetVisible(r, false);
                }

                continue;
            }

            if (haveCamera)
            {
                bool inView = r.Visible && frustum.Intersects(r.Bounds);
                if (inView != r.IsVisible)
                {
                    SetVisible(r, inView);
                }
            }

            if (r.IsVisible)
            {
                visible++;
            }
        }

        VisibleCount = visible;
    }

    private static void SetVisible(ShapeRenderer r, bool visible)
    {
        r.IsVisible = visible;
        SceneObject owner;
        try
        {
            owner = r.Owner;
        }
        catch (InvalidOperationException)
        {
            return;
        }

        VisibleCounts.TryGetValue(owner, out int count);
        count += visible ? 1 : -1;
        if (count <= 0)
        {
            VisibleCounts.Remove(owner);
        }
        else
        {
            VisibleCounts[owner] = count;
        }

        if (visible && count == 1)
        {
            Notify(owner, true);
        }
        else if (!visible && count == 0)
        {
            Notify(owner, false);
        }
    }

    private static void Notify(SceneObject owner, bool visible)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (visible)
                {
                    c.CallBecameVisible();
                }
                else
                {
                    c.CallBecameInvisible();
                }
            }
            catch (Exception e) when (GameLoop.CatchFaults)
            {
                GameLoop.ReportFault(c, e);
            }
        }
    }

    private static void OnEngineReset()
    {
        foreach (var r in Renderers)
        {
            r.InVisibilityList = false;
            r.IsVisible = false;
        }

        Renderers.Clear();
        VisibleCounts.Clear();
        VisibleCount = 0;
        _installed = false;
    }
}
