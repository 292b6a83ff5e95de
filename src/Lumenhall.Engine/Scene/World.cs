namespace Lumenhall.Engine;

/// <summary>
/// The one scene: its root objects, the live components the loop ticks, the components waiting for
/// their Start, and the objects waiting to be destroyed at the end of the step.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> Roots = new();
    private static readonly HashSet<SceneObject> All = new();
    private static readonly LiveList UpdateList = new();
    private static readonly LiveList FixedList = new();
    private static readonly LiveList LateList = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<object> DestroyQueue = new();

    public static IReadOnlyList<SceneObject> RootObjects => Roots;

    internal static List<SceneObject> RootList => Roots;

    /// <summary>Objects alive in the world.</summary>
    public static int ObjectCount => All.Count;

    /// <summary>True while <see cref="GameLoop.Step"/> runs (destroys wait for the step's end).</summary>
    public static bool Stepping { get; internal set; }

    /// <summary>Finds an object by its full path from a root ("World/BgRoot/scene1"); null when missing.</summary>
    public static SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < Roots.Count; i++)
        {
            if (Roots[i].Name == rootName)
            {
                var hit = slash < 0 ? Roots[i] : Roots[i].Find(path[(slash + 1)..]);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>The first live-or-not component of the type anywhere in the world.</summary>
    public static T? FindComponent<T>(bool includeInactive = true)
        where T : class
    {
        for (int i = 0; i < Roots.Count; i++)
        {
            var c = Roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public static List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < Roots.Count; i++)
        {
            Roots[i].GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    internal static void Register(SceneObject o)
    {
        All.Add(o);
        Roots.Add(o);
    }

    internal static void Unregister(SceneObject o) => All.Remove(o);

    internal static void AddRoot(SceneObject o) => Roots.Add(o);

    internal static void RemoveRoot(SceneObject o) => Roots.Remove(o);

    internal static int RootIndex(SceneObject o) => Roots.IndexOf(o);

    internal static void AddLive(Component c)
    {
        if (!c.Started)
        {
            PendingStart.Add(c);
        }

        if ((c.Hooks & Component.HookMask.Update) != 0)
        {
            UpdateList.Add(c);
        }

        if ((c.Hooks & Component.HookMask.FixedUpdate) != 0)
        {
            FixedList.Add(c);
        }

        if ((c.Hooks & Component.HookMask.LateUpdate) != 0)
        {
            LateList.Add(c);
        }
    }

    internal static void RemoveLive(Component c)
    {
        UpdateList.Remove(c);
        FixedList.Remove(c);
        LateList.Remove(c);
    }

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    internal static void RunStarts()
    {
        // Start may add components, which queue their own Start for the same pass.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (!c.Started && c.IsLive)
            {
                c.Started = true;
                try
                {
                    c.CallStart();
                }
                catch (Exception e) when (GameLoop.CatchFaults)
                {
                    GameLoop.ReportFault(c, e);
                }
            }
        }

        PendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    internal static void RunFixed() => FixedList.Run(static c => c.CallFixedUpdate(), true);

    internal static void RunUpdate() => UpdateList.Run(static c => c.CallUpdate(), true);

    internal static void RunLate() => LateList.Run(static c => c.CallLateUpdate(), true);

    internal static void FlushDestroys()
    {
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case SceneObject o:
                    o.DestroyNow();
                    break;
                case Component c:
                    c.DestroyNow();
                    break;
            }
        }

        DestroyQueue.Clear();
    }

    /// <summary>Destroys everything (tests and shutdown).</summary>
    internal static void Reset()
    {
        Stepping = false;
        foreach (var root in Roots.ToArray())
        {
            root.DestroyNow();
        }

        Roots.Clear();
        All.Clear();
        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
        PendingStart.Clear();
        DestroyQueue.Clear();
        Stepping = false;
    }

    /// <summary>
    /// A list that may change while it is being run: removals leave a hole that is compacted after
    /// the pass, additions during a pass wait for the next pass.
    /// </summary>
    private sealed class LiveList
    {
        private readonly List<Component?> _items = new();
        private int _holes;
        private bool _running;

        public void Add(Component c)
        {
            c.LiveSlot = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            // A component sits in up to three lists; its slot is only meaningful in the one it was
            // last added to, so search from the back where recent additions live.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_items[i], c))
                {
                    _items[i] = null;
                    _holes++;
                    break;
                }
            }

            if (!_running)
            {
                Compact();
            }
        }

        public void Run(Action<Component> call, bool requireStarted)
        {
            _running = true;
            try
            {
                int count = _items.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = _items[i];
                    if (c != null && c.IsLive && (!requireStarted || c.Started))
                    {
                        try
                        {
                            call(c);
                        }
                        catch (Exception e) when (GameLoop.CatchFaults)
                        {
                            GameLoop.ReportFault(c, e);
                        }
                    }
                }
            }
            finally
            {
                _running = false;
                Compact();
            }
        }

        public void Clear()
        {
            _items.Clear();
            _holes = 0;
        }

        private void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            _items.RemoveAll(static c => c == null);
            _holes = 0;
        }
    }
}
