using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A late-game campus for measuring whole frames: a save in which the opening and the guide steps
/// are done, the campus chain is finished up to the mine, every campus build spot is paid, every
/// campus building is built and at its highest level, every line is open with a full note pile,
/// and the areas are unlocked. The managers read it at boot like any save; then
/// <see cref="Settle"/> plays frames until the queues have filled and the character carries a full
/// stack from a stock shelf.
/// </summary>
public static class LateGameCampus
{
    /// <summary>Notes a line owes: more than a pile shows, so every pile is full.</summary>
    public const int PileBill = RoadMoney.MaxMoneyCnt;

    /// <summary>Coins on the counter.</summary>
    public const int Coins = 50_000;

    /// <summary>Resets the engine, loads the tables and gives an in-memory store holding the save;
    /// boot the game on it next.</summary>
    public static MemoryPreferenceStore NewSave()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        WriteSave(store);
        return store;
    }

    /// <summary>Writes the save into the store. The tables must be loaded (they say which spots,
    /// buildings and lines stand on the campus).</summary>
    public static void WriteSave(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        StandingSave.SeeEveryGuide(store);
        var tasks = RefTask.cacheMap.Values;
        int last = tasks.Count == 0 ? 0 : tasks.Max(t => t.TaskId);

        // Everything but the last task: the chain stays alive.
        StandingSave.CompleteTasks(store, t => t.TaskId != last);
        foreach (var spot in RefLayPos.cacheMap.Values)
        {
            if (spot.SceneIndex == SceneMgr.MainSceneIndex && StandingSave.IsPriceSpot(spot))
            {
                StandingSave.PaySpot(store, spot.LayPosID);
            }
        }

        foreach (var b in RefBuilding.cacheMap.Values)
        {
            if (b.SceneIndex == SceneMgr.MainSceneIndex)
            {
                StandingSave.Build(store, b.BuildingID, b.Upgrade3TaskId > 0 ? 3 : b.Upgrade2TaskId > 0 ? 2 : 1);
            }
        }

        foreach (var r in RefRoad.cacheMap.Values)
        {
            StandingSave.OpenRoad(store, r.RoadID, level: 3);
            store.SetInt(RoadInfo.MoneyKey + Id(r.RoadID), PileBill);
        }

        // Every hire made, the normal worker at each.
        StandingSave.HireWorkers(store, _ => true);
        for (int area = 0; area < 8; area++)
        {
            store.SetInt(AreaStateMgr.SaveKey(area), 1);
        }

        StandingSave.SetCoins(store, Coins);
    }

    /// <summary>
    /// Plays frames (through <paramref name="frame"/>) until the campus has loaded, then puts the
    /// character on a stock shelf's pick-up spot until its arms are full, and keeps playing until
    /// the queues are full or <paramref name="maxSeconds"/> of game time have passed. Returns the
    /// frames played.
    /// </summary>
    public static int Settle(Action<float> frame, float maxSeconds = 240f)
    {
        ArgumentNullException.ThrowIfNull(frame);
        const float dt = 1f / 60f;
        int frames = 0;
        double end = Time.GameTime + maxSeconds;
        int tried = 0;
        double movedAt = double.NegativeInfinity;
        while (Time.GameTime < end)
        {
            InputState.BeginFrame();
            frame(dt);
            frames++;
            if (!LoadingMgr.Instance.isLoadingOk || !Player.HasInstance)
            {
                continue;
            }

            var player = Player.Instance;
            var spots = PickUpSpots();
            bool full = !player.IsCanTake();
            if (!full && tried < spots.Count && Time.GameTime - movedAt > SecondsPerShelf)
            {
                // The next stock shelf; one whose goods are still being made is left for another.
                player.PlaceAt(spots[tried++].Transform.Position);
                movedAt = Time.GameTime;
            }

            if ((full || tried >= spots.Count) && QueuesFull())
            {
                break;
            }
        }

        return frames;
    }

    /// <summary>Game seconds the character waits on one pick-up spot for a full stack.</summary>
    public const float SecondsPerShelf = 6f;

    private static List<LayPos> PickUpSpots()
    {
        var list = new List<LayPos>();
        foreach (var spot in LayPosMgr.Instance.GetListByType(LayPosFuncType.Interval))
        {
            if (!spot.IsDestroyed && spot.Owner.ActiveInHierarchy)
            {
                list.Add(spot);
            }
        }

        return list;
    }

    /// <summary>Every line with queue places has them all taken.</summary>
    public static bool QueuesFull()
    {
        foreach (var road in RoadMgr.Instance.roadList)
        {
            var info = road.curInfo;
            if (info != null && info.refRoad.WaitCnt > 0 && info.waitStuList.Count < info.refRoad.WaitCnt)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What stands on the campus now, for the benchmark's report.</summary>
    public static string Describe()
    {
        int students = 0;
        int notes = 0;
        foreach (var road in RoadMgr.Instance.roadList)
        {
            students += road.curInfo?.waitStuList.Count ?? 0;
            notes += road.roadMoney?.moneyList.Count ?? 0;
        }

        int carried = Player.HasInstance ? Player.Instance.takeGoodsList.Count : 0;
        int staff = WorkerMgr.Instance.workerList.Count;
        int made = BuildingMgr.Instance.buildingList.OfType<BuildingOperMachine>().Sum(m => m.MadeCount);
        int seated = RoadMgr.Instance.chairRoadList.Count(r => r.curInfo?.learnStuReady == true);
        return string.Create(CultureInfo.InvariantCulture,
            $"{BuildingMgr.Instance.buildingList.Count} buildings, {RoadMgr.Instance.roadList.Count} lines, {students} students queuing, {notes} notes on the floor, {carried} goods carried, {staff} staff at work, {made} coffees and dishes made, {seated} students seated at the food tables");
    }

    private static string Id(int id) => StandingSave.Id(id);
}
