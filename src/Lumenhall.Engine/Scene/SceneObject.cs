/*
 * Keeps the scene as a tree of named nodes and passes activation and destruction down it. A
 * parentless node sits in World's root list and a parented one in its parent's child list, so
 * SetParent and DestroyNow change the list and the _parent link together. SetActive and SetParent
 * end in RefreshActive, which caches the effective active state and has components re-check
 * whether they are live. Components enter through Attach, which binds them, and leave when their
 * own DestroyNow calls RemoveComponent.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A named node of the scene graph: parent and children, activation, tag, layer, a transform and
/// components. Objects live in the <see cref="World"/> from creation until destroyed.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        _name = name ?? "Object";
        Transform = new Transform(this);
        // The node starts as an active root. Without a parent nothing calls RefreshActive, so the
        // cached flag is set directly; with one, SetParent moves the node out of the root list.
        World.Register(this);
        _activeInHierarchy = true;
        if (parent != null)
        {
            SetParent(parent, false);
        }
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31 (used by physics filters and the hit test).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>True when this object is one of the world's roots.</summary>
    public bool IsRoot => _parent == null;

    /// <summary>"Root/child/grandchild".</summary>
    public string Path => _parent == null ? _name : _parent.Path + "/" + _name;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex => _parent == null ? World.RootIndex(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent == null ? World.RootList : _parent._children;
        list.Remove(this);
        // Clamping uses the count after removal, so the highest slot is the end: among three
        // siblings int.MaxValue becomes 2, which places the node last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object under a new parent (null: a root). With <paramref name="keepWorld"/>
    /// the world position, rotation and scale stay as they were.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent || IsDestroyed)
        {
            return;
        }

        // Finds this node if it is the new parent or one of that parent's ancestors. Checking
        // before any change means a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Path} cannot become a child of its own descendant");
            }
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values are read while the old parent is still linked, because the getters derive
        // them through Parent.
        if (keepWorld)
        {
            pos = Transform.Position;
            rot = Transform.Rotation;
            scale = Transform.LossyScale;
        }

        if (_parent == null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        if (parent == null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        // The world matrix depends on the parent, so it is stale even when no local value changes
        // and the setters below mark nothing.
        Transform.MarkDirty();
        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            // LossyScale has no setter, so the local value is the old world scale divided by the
            // new parent's: 6 under a parent of 2 gives 3.
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
        }

        // Runs last because it can fire OnEnable and OnDisable, and those hooks then see the final
        // parent and placement.
        RefreshActive();
    }

    /// <summary>
    /// A divisor within 1e-8 of zero returns the dividend unchanged, so a parent flattened on an
    /// axis does not put infinity into LocalScale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool should = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        // Descendants depend on this value and on their own flags, which have not changed, so an
        // unchanged result ends the walk here.
        if (should == _activeInHierarchy)
        {
            return;
        }

        // Stored before the loops because Component.RefreshLive and the children's RefreshActive
        // read it. Indexed loops also tolerate a hook that adds a component, where foreach would
        // throw.
        _activeInHierarchy = should;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshLive();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"); null when missing.</summary>
    public SceneObject? Find(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
        {
            return this;
        }

        SceneObject? cur = this;
        int start = 0;
        // For "a/b" the first pass looks up "a" and moves start to 2; the second finds no slash,
        // looks up "b" and stops. A trailing slash leaves start equal to the length, so an empty
        // child name is looked up last.
        while (cur != null && start <= relativePath.Length)
        {
            int slash = relativePath.IndexOf('/', start);
            int end = slash < 0 ? relativePath.Length : slash;
            var part = relativePath.AsSpan(start, end - start);
            cur = cur.FindChild(part);
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return cur;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (name.SequenceEqual(_children[i]._name))
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the subtree (this included) for the first object with the name.</summary>
    public SceneObject? FindDeep(string name)
    {
        // A branch is searched to the bottom before the next sibling, so a deep match in an
        // earlier branch beats a shallow one in a later branch.
        if (_name == name)
        {
            return this;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].FindDeep(name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        // The constructor runs before binding, so Owner throws inside it. Awake has run by the
        // time this method returns, while Start waits for World.RunStarts.
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made and configured elsewhere (the template loader sets its
    /// values before its Awake runs).</summary>
    internal void AttachPrepared(Component c) => Attach(c);

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{_name} is destroyed");
        }

        // Listed before Bind, since Bind runs Awake and that hook may look the component up
        // through GetComponent.
        _components.Add(c);
        c.Bind(this);
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // A component is still listed while its OnDestroy runs, so destroyed ones are skipped.
            // The earliest added match wins, and T may be an interface.
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive node cuts off its whole subtree, as its descendants are inactive too. A
        // component's Enabled flag is not looked at.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].GetComponentInChildren<T>(includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Destroys the object, its children and components at the end of the frame step
    /// (at once when <paramref name="immediate"/>). Hooks: OnDisable, then OnDestroy.</summary>
    public void Destroy(bool immediate = false)
    {
        if (IsDestroyed)
        {
            return;
        }

        // During a step the node stays active and findable until World.FlushDestroys calls
        // DestroyNow. Queuing it twice does no harm, because the second DestroyNow returns early.
        if (immediate || !World.Stepping)
        {
            DestroyNow();
        }
        else
        {
            World.QueueDestroy(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Going backward keeps the indexes valid while children, and then components, remove
        // themselves from these lists.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyNow();
        }

        for (int i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyNow();
        }

        // Set after the loops, so the components' OnDisable and OnDestroy run with the node still
        // linked and its Path complete.
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (_parent == null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = null;
        World.Unregister(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Path;
}
