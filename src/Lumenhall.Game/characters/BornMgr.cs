using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Decides when the next student arrives: while the campus train stands at the station, at most
/// one student every 1.2 s over all lines together, for the line that needs one and spawned
/// longest ago. The very first student of a save is shown by the camera once.
/// </summary>
public sealed class BornMgr : Singleton<BornMgr>
{
    public const string FOCUS_FIRST_STU = "FOCUS_FIRST_STU";
    public const float BornInterval = 1.2f;

    public static readonly Vector3 firstStuFocusPos = new(-22.09f, 0f, -15.16f);

    public float lastBornTime;
    public bool isFocusFirstStu;

    public void Init()
    {
        isFocusFirstStu = LocalSave.GetBool(FOCUS_FIRST_STU, false);
        InitMsg();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.LoadSceneOk, OnLoadSceneOk);

    public void Clear() => ClearMsg();

    public void ClearMsg() => Send.UnregisterMsg(SendType.LoadSceneOk, OnLoadSceneOk);

    /// <summary>No student in the first 1.2 s after an area is loaded.</summary>
    private void OnLoadSceneOk(object[] objs) => lastBornTime = Time.Seconds;

    /// <summary>Every frame: spawns a student when it is time.</summary>
    public void OnUpdate()
    {
        var roads = RoadMgr.Instance.roadList;
        float now = Time.Seconds;
        var scenes = SceneMgr.Instance;
        if (roads.Count == 0 || scenes.CurSceneType != MySceneType.Main || scenes.isLoadingScene
            || now - lastBornTime < BornInterval || !Train.IsAtStation)
        {
            return;
        }

        Road? next = null;
        foreach (var road in roads)
        {
            if (road.IsNeedBorn() && (next == null || road.lastBornTime < next.lastBornTime))
            {
                next = road;
            }
        }

        if (next != null)
        {
            next.TimerBorn();
            if (!isFocusFirstStu)
            {
                isFocusFirstStu = true;
                LocalSave.SetBool(FOCUS_FIRST_STU, true);
                Send.SendMsg(SendType.AddFocusPos, firstStuFocusPos);
            }
        }

        lastBornTime = now;
    }
}
