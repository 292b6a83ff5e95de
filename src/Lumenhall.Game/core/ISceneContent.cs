using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A manager that fills an area with objects when the area is loaded (map items, build spots,
/// buildings, service lines, boost items, workers, function items, the mine).
/// </summary>
/// <remarks>
/// <para>The contract of a load, in the order things happen:</para>
/// <list type="number">
/// <item>In its <c>Init</c> the manager calls <see cref="LoadingMgr.RegisterContent"/> and registers
/// its <see cref="SendType.LoadScene"/> and <see cref="SendType.StartLoading"/> handlers. Managers
/// initialise before <see cref="LoadingMgr"/>, so their <c>LoadScene</c> handlers run first.</item>
/// <item>On <c>LoadScene</c> it recycles every object it made for the previous area into
/// <see cref="ObjectPool"/> and empties its lists.</item>
/// <item><see cref="LoadingMgr"/> then asks <see cref="GetLoadCount"/> of every registered manager,
/// in registration order, and sends <c>StartLoading</c> when the sum is above 0.</item>
/// <item>On <c>StartLoading</c> the manager starts a routine on <see cref="CoDelegator"/> that
/// creates its objects for <see cref="SceneMgr.CurSceneType"/> one per frame and sends
/// <see cref="SendType.LoadOneOk"/> once for each (<see cref="SceneContentLoading.OnePerFrame{T}"/>
/// does exactly that).</item>
/// </list>
/// <para><see cref="GetLoadCount"/> must count exactly what the routine creates: the same area
/// filter, the same task-progress test, the same state test. Building the count and the routine
/// from one list of items is the simple way to keep them equal. A manager that takes no part in
/// the current area returns 0 and creates nothing.</para>
/// </remarks>
public interface ISceneContent
{
    /// <summary>How many objects this manager's loading routine will create for the current area.</summary>
    int GetLoadCount();
}

/// <summary>The loading routine shape every scene-content manager shares.</summary>
public static class SceneContentLoading
{
    /// <summary>
    /// A routine that creates the items in order, announcing each with
    /// <see cref="SendType.LoadOneOk"/> and then waiting one frame. Run it on
    /// <see cref="CoDelegator"/> from the <see cref="SendType.StartLoading"/> handler, with the same
    /// list that <see cref="ISceneContent.GetLoadCount"/> counted. An item whose creation fails is
    /// logged and still announced, so one bad item cannot hold the load up.
    /// </summary>
    public static IEnumerator OnePerFrame<T>(IReadOnlyList<T> items, Action<T> create)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(create);
        for (int i = 0; i < items.Count; i++)
        {
            try
            {
                create(items[i]);
            }
            catch (Exception e)
            {
                Log.Error("loading: creating " + items[i] + " failed: " + e.Message);
            }

            Send.SendMsg(SendType.LoadOneOk);
            yield return null;
        }
    }
}

/// <summary>What the scene-content managers do alike with the objects they made for an area.</summary>
public static class SceneContentObjects
{
    /// <summary>
    /// Starts the one-per-frame loading routine (<see cref="SceneContentLoading.OnePerFrame{T}"/>) on
    /// <see cref="CoDelegator"/> under <paramref name="routineName"/>; nothing starts for an empty list.
    /// </summary>
    public static void StartLoading<T>(IReadOnlyList<T> items, Action<T> create, string routineName)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count > 0)
        {
            CoDelegator.Instance.StartCo(SceneContentLoading.OnePerFrame(items, create), routineName);
        }
    }

    /// <summary>Recycles every object of <paramref name="made"/> not destroyed already, then empties it.</summary>
    public static void RecycleAll<T>(List<T> made, Action<T> recycle)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(made);
        ArgumentNullException.ThrowIfNull(recycle);
        foreach (var item in made.ToArray())
        {
            if (!item.IsDestroyed)
            {
                recycle(item);
            }
        }

        made.Clear();
    }

    /// <summary>
    /// The root the manager makes its objects under: <paramref name="cached"/> while it lives, else
    /// found again at <paramref name="path"/>. A missing root is logged once
    /// (<paramref name="missingLogged"/>) with <paramref name="missingMessage"/>.
    /// </summary>
    public static SceneObject? Root(SceneObject? cached, string path, ref bool missingLogged, string missingMessage)
    {
        if (cached != null && !cached.IsDestroyed)
        {
            return cached;
        }

        var root = World.Find(path);
        if (root == null && !missingLogged)
        {
            missingLogged = true;
            Log.Error(missingMessage);
        }

        return root;
    }

    /// <summary>The objects of <paramref name="made"/> that <paramref name="pick"/> keeps, sorted by id.</summary>
    public static List<T> SortedById<T>(IEnumerable<T> made, Func<T, bool> pick, Func<T, int> id)
    {
        ArgumentNullException.ThrowIfNull(made);
        ArgumentNullException.ThrowIfNull(pick);
        ArgumentNullException.ThrowIfNull(id);
        var list = new List<T>();
        foreach (var item in made)
        {
            if (pick(item))
            {
                list.Add(item);
            }
        }

        list.Sort((a, b) => id(a).CompareTo(id(b)));
        return list;
    }

    /// <summary>Adds <paramref name="item"/> to the list filed under <paramref name="key"/>, making the list when there is none.</summary>
    public static void AddTo<TKey, T>(Dictionary<TKey, List<T>> dict, TKey key, T item)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!dict.TryGetValue(key, out var list))
        {
            list = new List<T>();
            dict[key] = list;
        }

        list.Add(item);
    }
}
