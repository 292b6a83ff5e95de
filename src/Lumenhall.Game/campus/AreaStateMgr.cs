using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The fog masks over the locked parts of the campus (the food court and the shoe hall). When the
/// task that opens an area completes, the camera visits the area, the mask goes 1.5 s later, and
/// the area is saved as open at once, so a later start shows it open from the beginning.
/// </summary>
/// <remarks>
/// The masks are found in the world when the manager starts; a world built after that is searched
/// again at each scene load, so an area saved as open never shows its mask.
/// </remarks>
public sealed class AreaStateMgr : Singleton<AreaStateMgr>
{
    public const string AreaStateKey = "AREA_STATE_OPEN";

    /// <summary>Seconds from the opening task to the mask going.</summary>
    public const float MaskRemoveDelay = 1.5f;

    /// <summary>Mask objects by area index.</summary>
    public static readonly IReadOnlyList<string> AreaPathList = ["World/MaskRoot/food", "World/MaskRoot/shoe"];

    /// <summary>The point the camera visits when an area opens, by area index.</summary>
    public static readonly IReadOnlyList<Vector3> AreaFocusList = [new(61.1f, 0.5f, -9.6f), new(81.53f, 0.5f, -11.06f)];

    /// <summary>The task that opens each area, by area index.</summary>
    public static readonly IReadOnlyList<int> taskOpenList = [32, 95];

    /// <summary>The mask objects found, by area index (null: not found, or already removed).</summary>
    public readonly SceneObject?[] maskGoList = new SceneObject?[2];

    private readonly bool[] _looked = new bool[2];

    public static string SaveKey(int index) => AreaStateKey + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>True once the area has been opened (saved).</summary>
    public static bool IsOpen(int index) => LocalSave.GetBool(SaveKey(index), false);

    public void Init()
    {
        Array.Clear(maskGoList);
        Array.Clear(_looked);
        if (World.Find("World") != null)
        {
            FindMasks();
        }

        InitMsg();
    }

    public void InitMsg()
    {
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>Opens an area: the camera visits it, its mask goes after
    /// <see cref="MaskRemoveDelay"/> seconds, and it is saved as open now.</summary>
    public void OpenArea(int index)
    {
        if ((uint)index >= (uint)AreaPathList.Count)
        {
            Log.Error("AreaStateMgr.OpenArea: there is no area " + index);
            return;
        }

        Send.SendMsg(SendType.AddFocusPos, AreaFocusList[index]);
        ToolMgr.Instance.DelayCallBack(() => RemoveMask(index), MaskRemoveDelay);
        LocalSave.SetBool(SaveKey(index), true);
    }

    /// <summary>Finds the masks not looked up yet; an area saved as open loses its mask at once.</summary>
    private void FindMasks()
    {
        for (int i = 0; i < AreaPathList.Count; i++)
        {
            if (_looked[i])
            {
                continue;
            }

            _looked[i] = true;
            var mask = World.Find(AreaPathList[i]);
            if (mask == null)
            {
                Log.Error("AreaStateMgr: the mask " + AreaPathList[i] + " is not in the world");
                continue;
            }

            maskGoList[i] = mask;
            if (IsOpen(i))
            {
                RemoveMask(i);
            }
        }
    }

    private void RemoveMask(int index)
    {
        var mask = maskGoList[index];
        maskGoList[index] = null;
        if (mask == null || mask.IsDestroyed)
        {
            // Not found yet: the next look finds it and, the area being saved as open, removes it.
            _looked[index] = false;
            return;
        }

        mask.SetActive(false);
        mask.Destroy();
    }

    private void OnTaskComplete(int taskId)
    {
        for (int i = 0; i < taskOpenList.Count; i++)
        {
            if (taskOpenList[i] == taskId)
            {
                OpenArea(i);
            }
        }
    }

    private void OnLoadScene() => FindMasks();
}
