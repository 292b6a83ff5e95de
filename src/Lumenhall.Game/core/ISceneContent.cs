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
