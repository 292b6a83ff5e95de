using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Base of scene components that must exist once. <see cref="Instance"/> finds the component in the
/// world or creates a scene object named after the type with the component on it. A second
/// component of the same type destroys itself and its scene object with a warning.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static T? _Instance;

    static SingletonComponent()
    {
        Lumenhall.Engine.Engine.Resetting += static () => _Instance = null;
    }

    public static T Instance
    {
        get
        {
            if (_Instance == null || _Instance.IsDestroyed)
            {
                _Instance = World.FindComponent<T>();
                if (_Instance == null)
                {
                    var go = new SceneObject(typeof(T).Name);
                    _Instance = go.AddComponent<T>();
                }
            }

            return _Instance;
        }
    }

    public static bool HasInstance => _Instance != null && !_Instance.IsDestroyed;

    protected override void Awake()
    {
        if (_Instance == null || _Instance.IsDestroyed)
        {
            _Instance = (T)this;
        }
        else if (!ReferenceEquals(_Instance, this))
        {
            Log.Warn("has instance destory " + typeof(T).Name);
            Owner.Destroy(true);
            return;
        }

        OnSingletonAwake();
    }

    /// <summary>Awake of the one instance that stays.</summary>
    protected virtual void OnSingletonAwake()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }
}
