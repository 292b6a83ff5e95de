using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lumenhall.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks, in the order they are called:
/// <see cref="Awake"/> when added; <see cref="OnEnable"/> when it becomes live (enabled and its object
/// active in the hierarchy); <see cref="Start"/> once, before its first frame update;
/// <see cref="FixedUpdate"/> every physics step, <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame while live; <see cref="OnDisable"/> when it stops being live; <see cref="OnDestroy"/>.
/// Only hooks a type overrides are scheduled, so empty hooks cost nothing.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();
    private SceneObject? _owner;
    private bool _enabled = true;

    [Flags]
    internal enum HookMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    /// <summary>Short for <c>Owner</c>, reads like the scene object the component sits on.</summary>
    public SceneObject SceneObject => Owner;

    public Transform Transform => Owner.Transform;

    public string Name => Owner.Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsLive { get; private set; }

    internal bool Started { get; set; }

    internal HookMask Hooks { get; private set; }

    internal int LiveSlot { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal void Bind(SceneObject owner)
    {
        _owner = owner;
        Hooks = HookCache.GetOrAdd(GetType(), Probe);
        Awake();
        RefreshLive();
    }

    internal void RefreshLive()
    {
        if (_owner == null)
        {
            return;
        }

        bool live = !IsDestroyed && _enabled && _owner.ActiveInHierarchy;
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        if (live)
        {
            World.AddLive(this);
            OnEnable();
        }
        else
        {
            World.RemoveLive(this);
            if (!_owner.ActiveInHierarchy || IsDestroyed)
            {
                Routines.StopAllOf(this);
            }

            OnDisable();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsLive)
        {
            IsLive = false;
            World.RemoveLive(this);
            OnDisable();
        }

        IsDestroyed = true;
        Routines.StopAllOf(this);
        OnDestroy();
        _owner?.RemoveComponent(this);
    }

    /// <summary>Removes just this component (end of the step, like objects).</summary>
    public void Destroy()
    {
        if (!IsDestroyed)
        {
            if (World.Stepping)
            {
                World.QueueDestroy(this);
            }
            else
            {
                DestroyNow();
            }
        }
    }

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Starts a resumable routine owned by this component; it stops when the component is
    /// destroyed or its object becomes inactive.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null) => Routines.Start(this, routine, name);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the component's three StopRoutine overloads; callers stop a routine on the component that owns it.")]
    public void StopRoutine(RoutineHandle handle) => Routines.Stop(handle);

    public void StopRoutine(string name) => Routines.StopByName(this, name);

    public void StopRoutine(IEnumerator routine) => Routines.StopByEnumerator(this, routine);

    public void StopAllRoutines() => Routines.StopAllOf(this);

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallBecameVisible() => OnBecameVisible();

    internal void CallBecameInvisible() => OnBecameInvisible();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when one of the object's renderers enters the camera's view.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>Called when the object's renderers have all left the camera's view.</summary>
    protected virtual void OnBecameInvisible()
    {
    }

    private static HookMask Probe(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Update)))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(t, nameof(FixedUpdate)))
        {
            mask |= HookMask.FixedUpdate;
        }

        if (Overrides(t, nameof(LateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }

        return mask;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    public override string ToString() => $"{GetType().Name} on {_owner?.Path ?? "(detached)"}";
}
