using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Every object spawned from a template passes through the pool: objects that leave the scene are
/// recycled (parked inactive under the "Pool" object) and handed out again by name, oldest first;
/// templates are loaded once and cached by name.
/// </summary>
/// <remarks>
/// <para>An object the pool hands out is always named after its template with "(Clone)" appended
/// ("Student" gives "Student(Clone)"), whether it was reused or built; recycling files an object
/// under its current name, so an object must keep that name to be found again.</para>
/// <para>Templates are cached by their name alone: "Prefab/LayPos/Ring" and "Prefab/Ring" share the
/// entry "Ring", and the first one loaded wins. Pass a folder as the <c>path</c> argument, not as
/// part of the name, so that pooled names stay plain object names.</para>
/// </remarks>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public const string PoolName = "Pool";
    public const string CloneSuffix = "(Clone)";

    /// <summary>Pooled name → parked objects of that name, oldest first.</summary>
    private readonly Dictionary<string, Queue<SceneObject>> poolDic = new(StringComparer.Ordinal);

    /// <summary>Template name → the loaded template.</summary>
    private readonly Dictionary<string, Template> GODic = new(StringComparer.Ordinal);

    /// <summary>Every object parked right now, to notice one recycled twice.</summary>
    private readonly HashSet<SceneObject> _parked = new();

    /// <summary>Template name → pooled name, so that taking an object allocates no text.</summary>
    private readonly Dictionary<string, string> _pooledNames = new(StringComparer.Ordinal);

    private Transform? poolTrans;

    /// <summary>The pool's own object, parent of recycled objects.</summary>
    public Transform PoolTrans => GetTrans();

    public void Init() => GetTrans();

    /// <summary>The "Pool" object's transform; made again if it was destroyed.</summary>
    public Transform GetTrans()
    {
        if (poolTrans == null || poolTrans.Owner.IsDestroyed)
        {
            poolTrans = new SceneObject(PoolName).Transform;
        }

        return poolTrans;
    }

    /// <summary>The pooled name of a template: its name with "(Clone)".</summary>
    public static string PooledName(string prefabName) => prefabName + CloneSuffix;

    /// <summary>An active object of the template "Prefab/" + <paramref name="prefabName"/> under
    /// <paramref name="parent"/>; null (logged) when the template cannot be loaded.</summary>
    public SceneObject? Get(string prefabName, Transform? parent, bool isResetPos) =>
        GetGO(null, prefabName, parent, isResetPos);

    /// <summary>As <see cref="Get(string, Transform?, bool)"/>, under the pool object.</summary>
    public SceneObject? Get(string prefabName, bool isResetPos) =>
        GetGO(null, prefabName, GetTrans(), isResetPos);

    /// <summary>An object of the template "Prefab/" + path + "/" + name, cached under the name.</summary>
    public SceneObject? Get(string path, string prefabName, Transform? parent, bool isResetPos) =>
        GetGO(path, prefabName, parent, isResetPos);

    /// <summary>As <see cref="Get(string, string, Transform?, bool)"/>, under the pool object.</summary>
    public SceneObject? Get(string path, string prefabName, bool isResetPos) =>
        GetGO(path, prefabName, GetTrans(), isResetPos);

    /// <summary>
    /// Reuses the oldest parked object of the pooled name, or builds one from the cached template
    /// (loading it on first use); renames it to the pooled name, optionally zeroes its local position
    /// and rotation, activates it and returns it. A null parent makes it a root object.
    /// </summary>
    public SceneObject? GetGO(string? path, string prefabName, Transform? parent, bool isResetPos)
    {
        ArgumentNullException.ThrowIfNull(prefabName);
        if (!_pooledNames.TryGetValue(prefabName, out var pooledName))
        {
            pooledName = PooledName(prefabName);
            _pooledNames[prefabName] = pooledName;
        }

        var go = TakeParked(pooledName);
        if (go != null)
        {
            go.SetParent(parent?.Owner, false);
        }
        else
        {
            var template = GetTemplate(path, prefabName);
            if (template == null)
            {
                return null;
            }

            go = template.Instantiate(parent?.Owner, pooledName);
        }

        go.Name = pooledName;
        if (isResetPos)
        {
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
        }

        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Parks the object: files it under its current name (to be handed out after the ones parked
    /// before it), moves it under the pool object when <paramref name="isResetParent"/>, and
    /// deactivates it. An object already parked is not filed a second time (that would hand the one
    /// object out twice); the repeat is logged.
    /// </summary>
    public SceneObject? Recycle(SceneObject? o, bool isResetParent)
    {
        if (o == null)
        {
            return null;
        }

        if (o.IsDestroyed)
        {
            Log.Warn("ObjectPool: " + o.Name + " was destroyed and cannot be recycled");
            return o;
        }

        if (!_parked.Add(o))
        {
            Log.Warn("ObjectPool: " + o.Name + " is already in the pool; recycled once only");
        }
        else
        {
            if (!poolDic.TryGetValue(o.Name, out var list))
            {
                list = new Queue<SceneObject>();
                poolDic[o.Name] = list;
            }

            list.Enqueue(o);
        }

        if (isResetParent)
        {
            o.SetParent(GetTrans().Owner, false);
        }

        o.SetActive(false);
        return o;
    }

    /// <summary>Forgets the parked objects and the cached templates; the objects themselves stay
    /// where they are.</summary>
    public void Clear()
    {
        poolDic.Clear();
        GODic.Clear();
        _parked.Clear();
    }

    /// <summary>How many objects of that pooled name are parked.</summary>
    public int ParkedCount(string pooledName) =>
        poolDic.TryGetValue(pooledName, out var list) ? list.Count : 0;

    /// <summary>Objects parked in every pool together.</summary>
    public int ParkedTotal
    {
        get
        {
            int n = 0;
            foreach (var queue in poolDic.Values)
            {
                n += queue.Count;
            }

            return n;
        }
    }

    /// <summary>Pools (one per pooled name) made so far.</summary>
    public int PoolCount => poolDic.Count;

    /// <summary>True when the template of that name is cached.</summary>
    public bool HasTemplate(string prefabName) => GODic.ContainsKey(prefabName);

    private SceneObject? TakeParked(string pooledName)
    {
        if (!poolDic.TryGetValue(pooledName, out var list))
        {
            return null;
        }

        while (list.TryDequeue(out var go))
        {
            _parked.Remove(go);
            // Something destroyed a parked object behind the pool's back; skip it.
            if (!go.IsDestroyed)
            {
                return go;
            }
        }

        return null;
    }

    private Template? GetTemplate(string? path, string prefabName)
    {
        if (GODic.TryGetValue(prefabName, out var template))
        {
            return template;
        }

        template = LocalAssetMgr.Instance.Load_Prefab(string.IsNullOrEmpty(path) ? prefabName : path + "/" + prefabName);
        if (template != null)
        {
            // A missing template is not cached, so one added later is found.
            GODic[prefabName] = template;
        }

        return template;
    }
}
