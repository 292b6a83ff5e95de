using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// An open service line in the campus, on its scene object "World/RoadRoot/" + root name: the
/// points its students walk to (spawn, queue places, service point, exit), the timer spot's
/// progress bar and the money pile. It has no per-frame work of its own.
/// </summary>
public class Road : Component
{
    public RoadInfo? curInfo;
    public int curId;
    public SceneObject? posBornGo;
    public SceneObject? posTriggerGo;
    public SceneObject? posLeaveGo;
    public readonly List<SceneObject> posWaitList = new();
    public SceneObject? posFillTimeGo;
    public IRoadProgress? fillTimeProgress;
    public RoadMoney? roadMoney;
    public SceneObject? posWorkerTriggerGo;
    public bool isBuild;
    public float lastBornTime;

    /// <summary>Binds the line to its state and finds its points; a point named in the table but
    /// missing from the scene is logged.</summary>
    public void SetInitData(RoadInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        curInfo = info;
        var r = info.refRoad;
        curId = r.RoadID;
        posBornGo = Point(r.BornPos);
        posTriggerGo = Point(r.TriggerPos);
        posFillTimeGo = Point(r.FillTimePos);
        fillTimeProgress = null;
        if (posFillTimeGo != null)
        {
            fillTimeProgress = RoadMgr.Instance.Hooks.AttachProgress?.Invoke(this, posFillTimeGo);
        }

        posLeaveGo = Point(r.LeavePos);
        posWaitList.Clear();
        for (int i = 1; i <= r.WaitCnt; i++)
        {
            var wait = Point(RoadMgr.RoadWaitPosName + i.ToString(CultureInfo.InvariantCulture));
            if (wait != null)
            {
                posWaitList.Add(wait);
            }
        }

        var moneyGo = Point(r.MoneyPos);
        roadMoney = null;
        if (moneyGo != null)
        {
            roadMoney = moneyGo.GetComponent<RoadMoney>() ?? moneyGo.AddComponent<RoadMoney>();
            roadMoney.SetInitData(this);
        }

        posWorkerTriggerGo = Point(r.WorkerTriggerPos);
        isBuild = true;
    }

    private SceneObject? Point(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var go = Owner.Find(path);
        if (go == null)
        {
            Log.Error("road " + curId + ": point " + Owner.Path + "/" + path + " is missing");
        }

        return go;
    }

    /// <summary>The line has a spawn point and a free place.</summary>
    public bool IsNeedBorn() => posBornGo != null && curInfo != null && curInfo.HasIdleWaitPos();

    /// <summary>Spawns one student when the line needs one.</summary>
    public void TimerBorn()
    {
        if (!IsNeedBorn())
        {
            return;
        }

        curInfo!.CreateBornStudent(this);
        lastBornTime = Time.Seconds;
    }

    /// <summary>Queue place <paramref name="index"/> (0 is the front), or null past the end.</summary>
    public SceneObject? GetWaitGo(int index) => index >= 0 && index < posWaitList.Count ? posWaitList[index] : null;

    /// <summary>Where a worker stands for this line.</summary>
    public SceneObject? GetWorkerTriggerPosGo() => posWorkerTriggerGo;

    /// <summary>The line leaves the scene: bar hidden, pile and students recycled. The bill stays.</summary>
    public virtual void DoRecycle()
    {
        fillTimeProgress?.DoRecycle();
        roadMoney?.DoRecycle();
        curInfo?.DoRecycle();
        isBuild = false;
    }
}
