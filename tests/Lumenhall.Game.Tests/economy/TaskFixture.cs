/*
 * Builds an isolated world for the task chain and turns what the chain sends and writes into
 * values a test can compare. The constructor redirects the data folder, writes the tables and
 * loads them; saved progress is then seeded, and Start brings up the money counter and the task
 * manager, which read all of it. From then on Sent collects the task messages, Messages gives them
 * as text, and Analytics reads back the event file. Dispose must run, because the data folder
 * override is static and would leak into later tests. The small records at the end carry just the
 * id or kind that a progress message is matched by.
 */
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests;

/// <summary>
/// A small world for the task chain's tests: a task table given by the test, fixed rows of the
/// tables whose objects advance tasks, a data folder of its own for the analytics file, and a
/// record of the task messages sent.
/// </summary>
internal sealed class TaskFixture : IDisposable
{
    public static readonly string[] TaskHeader = { "TaskId", "TaskIndex", "TaskType", "SceneIndex", "Condition1", "Condition2", "Count", "Icon", "Tip" };

    private readonly TempTables _tables = new();
    private readonly string? _oldDataFolder;

    public TaskFixture(params string[][] taskRows)
    {
        // Kept before it is overwritten, so Dispose can restore it.
        _oldDataFolder = DataFolder.Override;
        DataFolderPath = Path.Combine(_tables.Dir, "data");
        Directory.CreateDirectory(DataFolderPath);
        DataFolder.Override = DataFolderPath;
        // The path is static, so one set by an earlier test would carry over, while Analytics
        // looks in this fixture's own folder.
        SDKBundle.FilePath = null;

        // The rows are chosen so that a test can tell which column was read. Building 11 names
        // task 2 when built and at level 2, but task 1 at level 3. Id 0 means no task, as for
        // building 12 and spot 52, and building 13 names task 99, which the tests' task tables do
        // not hold.
        _tables.With("task", Tables.Text(TaskHeader, taskRows))
            .With("goods", Table(GoodsHeader, GoodsDefaults,
                "GoodsID=101 Type=Soap", "GoodsID=102 Type=Drink"))
            .With("building", Table(BuildingHeader, BuildingDefaults,
                "BuildingID=11 TaskId=2 Upgrade2TaskId=2 Upgrade3TaskId=1",
                "BuildingID=12 TaskId=0",
                "BuildingID=13 TaskId=99"))
            .With("mapitem", Table(MapItemHeader, MapItemDefaults, "ItemID=21 TaskId=2"))
            .With("worker", Table(WorkerHeader, WorkerDefaults, "WorkerID=31 TaskId=2"))
            .With("funcitem", Table(FuncItemHeader, FuncItemDefaults, "FuncItemID=41 CompleteTaskId=2"))
            .With("laypos", Table(LayPosHeader, LayPosDefaults, "LayPosID=51 TaskId=2", "LayPosID=52 TaskId=0"));
        // Loading comes last because it reads the table texts written just above.
        RefDataMgr.Instance.InitBasic();
    }

    public string DataFolderPath { get; }

    /// <summary>
    /// Filled by the handlers that Listen registers. Tests may clear it midway to look at later
    /// messages alone.
    /// </summary>
    public List<(SendType Type, object[] Args)> Sent { get; } = new();

    /// <summary>A task row; the chain position is the id unless given.</summary>
    public static string[] Task(int id, TaskType type, int count, string c1 = "", string c2 = "", int scene = 1, int index = 0) =>
        [id.ToString(), (index == 0 ? id : index).ToString(), type.ToString(), scene.ToString(), c1, c2, count.ToString(), "icon", "tip " + id];

    /// <summary>Saves tasks as complete (as an earlier run would have).</summary>
    public static void SaveComplete(params int[] ids)
    {
        // Call this before Start, since the manager reads the flags in Init. SaveComplete(1, 2)
        // sets TaskComplete1 and TaskComplete2.
        foreach (int id in ids)
        {
            LocalSave.SetBool("TaskComplete" + id, true);
        }
    }

    /// <summary>Starts the chain (and the money counter it reads) and records the task messages
    /// from then on, or already during the start.</summary>
    public TaskMgr Start(bool listenDuringStart = false)
    {
        CurrencyMgr.Instance.Init();
        if (listenDuringStart)
        {
            // Needed to catch tasks that complete while Init runs, such as a task without a count.
            Listen();
        }

        var mgr = TaskMgr.Instance;
        mgr.Init();
        // Does nothing when listening began before Init, thanks to the check in Listen.
        Listen();
        return mgr;
    }

    /// <summary>Records the task messages from now on (a restart forgets the handlers).</summary>
    public void Listen()
    {
        // Sent itself identifies the subscription. Without this check a second call would record
        // each message twice.
        if (Send.Instance.SubscriptionCount(Sent) == 0)
        {
            BusRecord.Into(Sent, SendType.TaskComplete, SendType.TaskValueChange, SendType.NewTaskOpen);
        }
    }

    /// <summary>
    /// Gives texts such as "TaskValueChange(1,1,0)". The query is lazy, so it reflects Sent at the
    /// moment it is enumerated.
    /// </summary>
    public IEnumerable<string> Messages() => Sent.Select(m => m.Type + "(" + string.Join(",", m.Args) + ")");

    public static void Frame() => Steps.Frame();

    /// <summary>The analytics lines written so far, as (event, first value or null).</summary>
    public List<(string Event, int? Value)> Analytics()
    {
        string path = Path.Combine(DataFolderPath, SDKBundle.FileName);
        // The file may not exist before the first event, and that counts as no events rather than
        // an error.
        if (!File.Exists(path))
        {
            return new();
        }

        // Each line is a JSON document of its own. ToList forces the reading now, so the result is
        // a snapshot.
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            // An event without value1 gives null, which keeps it apart from an event whose value
            // is 0.
            int? v = root.GetProperty("params").TryGetProperty("value1", out var p) ? p.GetInt32() : null;
            return (root.GetProperty("event").GetString()!, v);
        }).ToList();
    }

    public void Dispose()
    {
        // Restored first, so the override no longer points into the tables' folder when that is
        // released.
        DataFolder.Override = _oldDataFolder;
        _tables.Dispose();
    }

    private static readonly string[] GoodsHeader = { "GoodsID", "Type", "PrefabName", "Level", "Height", "Length", "Width", "TakeY", "ModelCount", "PlayerTakeCount" };
    /// <summary>
    /// Pairs are separated by spaces, so a value can't contain one. GoodsID and PrefabName are not
    /// set here: rows supply the id, and the prefab name stays empty.
    /// </summary>
    private static readonly string GoodsDefaults = "Type=None Level=1 Height=0.1 Length=0.1 Width=0.1 TakeY=0 ModelCount=1 PlayerTakeCount=1";

    private static readonly string[] BuildingHeader =
    {
        "BuildingID", "SceneIndex", "Type", "PrefabName", "BeOpenTaskId", "BeOpenLayPosId", "TaskId", "Upgrade2TaskId", "Upgrade3TaskId",
        "StockGoodsId", "SaleGoodsId", "StackGoodsType", "Param", "PosList", "RotationList", "BuildPs", "UpgradePs", "MineIndex", "AddStarCount",
    };

    /// <summary>
    /// Positions use semicolons, which keeps the three numbers in one pair when Table splits on
    /// spaces.
    /// </summary>
    private static readonly string BuildingDefaults = "SceneIndex=1 Type=StockShelf BeOpenTaskId=0 BeOpenLayPosId=0 TaskId=0 Upgrade2TaskId=0 Upgrade3TaskId=0 " +
        "StockGoodsId=0 SaleGoodsId=0 PosList=0;0;0 RotationList=0;0;0 MineIndex=0 AddStarCount=0";

    private static readonly string[] MapItemHeader = { "ItemID", "SceneIndex", "PrefabName", "Level", "TaskId", "PosList", "RotationList", "Scale" };
    private static readonly string MapItemDefaults = "SceneIndex=1 Level=1 TaskId=0 PosList=0;0;0 RotationList=0;0;0 Scale=1";

    private static readonly string[] WorkerHeader = { "WorkerID", "PrefabName", "BeOpenLayPosId", "ChooseProperty", "PropertyNum", "Type", "CashierRoadId", "CarryGoodsId", "TaskId", "ChooseAdType", "PosList" };
    private static readonly string WorkerDefaults = "BeOpenLayPosId=0 PropertyNum=0 Type=Cashier CashierRoadId=0 CarryGoodsId=0 TaskId=0 ChooseAdType=Fly PosList=0;0;0";

    private static readonly string[] FuncItemHeader = { "FuncItemID", "SceneIndex", "ItemType", "PrefabName", "BeOpenTaskId", "TriggerLayPosId", "CompleteTaskId", "PosList", "RotateList" };
    private static readonly string FuncItemDefaults = "SceneIndex=2 ItemType=TNT BeOpenTaskId=0 TriggerLayPosId=0 CompleteTaskId=0 PosList=0;0;0 RotateList=0;0;0";

    private static readonly string[] LayPosHeader =
    {
        "LayPosID", "SceneIndex", "PrefabName", "FillBillAmount", "FillIronAmount", "FillCopperAmount", "FillTime", "TriggerType", "ScaleType", "FuncType",
        "BuildIcon", "OpenBuildId", "GuideTaskId", "BeOpenTaskId", "TaskId", "IsCompleteClose", "PosList", "RotationList", "FillTimeTakeGoodsId",
    };

    private static readonly string LayPosDefaults = "SceneIndex=1 FillBillAmount=0 FillIronAmount=0 FillCopperAmount=0 FillTime=1 TriggerType=Enter ScaleType=Enter " +
        "FuncType=FillTime OpenBuildId=0 GuideTaskId=0 BeOpenTaskId=0 TaskId=0 IsCompleteClose=0 PosList=0;0;0 RotationList=0;0;0 FillTimeTakeGoodsId=0";

    /// <summary>A table text from rows written as "Column=value" pairs over the defaults; columns
    /// named nowhere are empty.</summary>
    private static string Table(string[] header, string defaults, params string[] rows) =>
        Tables.Text(header, rows.Select(row =>
        {
            // The row is appended after the defaults and a later pair overwrites an earlier one:
            // "LayPosID=51 TaskId=2" turns the default TaskId=0 into 2.
            var cells = new Dictionary<string, string>();
            foreach (var pair in (defaults + " " + row).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Only the first equals sign splits, so a value may contain another. A pair
                // without one gives -1, and the slice below throws.
                int eq = pair.IndexOf('=');
                cells[pair[..eq]] = pair[(eq + 1)..];
            }

            // Cells follow the header's order whatever order the pairs were written in. A column
            // name that is not in the header is dropped silently, so check the spelling when
            // adding a row.
            return header.Select(h => cells.GetValueOrDefault(h, "")).ToArray();
        }).ToArray());
}

/// <summary>Stand-ins for the scene components that progress messages carry.</summary>
internal sealed record FakeBuilding(int BuildingId, int Level) : ITaskBuilding;

/// <summary>
/// The id must match a mapitem row, since the task is found through that row: 21 leads to task 2.
/// </summary>
internal sealed record FakeMapItem(int ItemId) : ITaskMapItem;

internal sealed record FakeWorker(int WorkerId) : ITaskWorker;

internal sealed record FakeFuncItem(int FuncItemId) : ITaskFuncItem;

internal sealed record FakeLayPos(int LayPosId) : ITaskLayPos;

/// <summary>
/// Carries a kind instead of a row id, because digging tasks compare it with their Condition1.
/// </summary>
internal sealed record FakeBoulder(OreBoulderType BoulderType) : ITaskOreBoulder;
