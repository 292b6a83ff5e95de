/*
 * Loads the designer tables through RefDataMgr and checks them in two stages. The first stage
 * reads the engine log for loading faults and compares record counts with the files. The second
 * runs the named rules in RuleSet, each of which walks the static cacheMap tables and adds plain
 * sentences to a list that must end up empty. LoadGameTables has to run before a rule, because the
 * rules read whatever the tables hold at that moment. Several rules tie rows to ids and ranges
 * written as constants here, so a change to the tables may need a matching change in the rule.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.content;

/// <summary>
/// The designer data as the game reads it: every table through the game's own loader, then every
/// cross-reference the game follows at run time. A broken row fails here, not in front of a player.
/// Each rule lists all its faults at once.
/// </summary>
public sealed class ContentValidationTests
{
    /// <summary>
    /// These are file names under refdata and also the names the loader writes into its log lines.
    /// A table missing from this list gets neither its row count test nor its boot test.
    /// </summary>
    public static readonly string[] Tables =
    {
        "mapitem", "units", "task", "laypos", "building", "road", "aditem", "worker", "goods",
        "dailytask", "chest", "tech", "techlevel", "minelevel", "funcitem", "collection",
    };

    /// <summary>
    /// Fragments that mark a log line as a table fault. A loader message that contains none of them
    /// goes unnoticed, so a new kind of message needs its fragment here.
    /// </summary>
    private static readonly string[] TableFaultMarks =
    {
        "表", "ParseTable", "ParseValue", "Failed Load_RefData", "这是一个空行", "error Ref", "枚举不存在",
    };

    /// <summary>
    /// Gives one test case per table, so a failure names the table it belongs to.
    /// </summary>
    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in Tables)
        {
            data.Add(t);
        }

        return data;
    }

    /// <summary>
    /// The log is cleared after the reset and before the load, so what TableFaults and the count
    /// check read comes from this load alone.
    /// </summary>
    private static void LoadGameTables()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        RefDataMgr.Instance.InitBasic();
    }

    /// <summary>
    /// Picks the log lines above Info level that contain one of the marks. The broken cell tests
    /// use the same filter, so loosening it weakens both.
    /// </summary>
    internal static List<string> TableFaults() =>
        Log.Lines().Where(l => l.Level != LogLevel.Info && TableFaultMarks.Any(m => l.Text.Contains(m, StringComparison.Ordinal)))
            .Select(l => l.Text).ToList();

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryTableLoadsEveryRowWithoutAFault(string table)
    {
        LoadGameTables();
        Assert.Empty(TableFaults());
        // Single also fails when the table logged no end line, or logged two because it was loaded
        // twice.
        var end = Log.Lines().Single(l => l.Text.StartsWith($"LoadTable:<{table}> end !!! cnt:", StringComparison.Ordinal));
        // The count is the text after the last colon: a line ending in "cnt:95" gives 95.
        int cnt = int.Parse(end.Text[(end.Text.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
        Assert.True(cnt > 0, table);
        // Every data line of the file became a record: nothing dropped, no key given twice.
        string text = Assets.LoadText("refdata/" + table)!;
        // The first two non-blank lines are headings, not data. A file with 97 non-blank lines
        // must therefore give 95 records; a dropped row or a key used twice makes the count
        // smaller.
        int dataLines = text.Split('\n').Count(l => l.Trim().Length > 0) - 2;
        Assert.Equal(dataLines, cnt);
    }

    [Fact]
    public void AHeadlessBootLoadsAllSixteenTablesWithoutOneTableFault()
    {
        using var game = HeadlessGame.Start(seed: 3);
        game.Frames(2);
        foreach (var t in Tables)
        {
            // The colon in "cnt:0" matters: a count of 10 ends in "cnt:10" and passes, while an
            // empty table is refused.
            Assert.Contains(Log.Lines(), l => l.Text.StartsWith($"LoadTable:<{t}> end !!! cnt:", StringComparison.Ordinal)
                && !l.Text.EndsWith("cnt:0", StringComparison.Ordinal));
        }

        Assert.Empty(TableFaults());
        // The task table may grow beyond 95 rows, but the mine levels are fixed at 60, 30 for each
        // of two mines.
        Assert.True(RefTask.GetCount() >= 95);
        Assert.Equal(60, RefMineLevel.GetCount());
    }

    // ---- the rules -----------------------------------------------------------------------------

    public static TheoryData<string> Rules()
    {
        // The cases come from the keys of RuleSet, so a rule added to the dictionary is run
        // without further wiring.
        var data = new TheoryData<string>();
        foreach (var name in RuleSet.Keys)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// Reloads the tables for each rule, then lets the rule collect faults instead of asserting, so
    /// one run shows all the rows that need repair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void TheDataKeepsItsRule(string rule)
    {
        LoadGameTables();
        var faults = new List<string>();
        RuleSet[rule](faults);
        Assert.True(faults.Count == 0, rule + ":\n" + string.Join('\n', faults));
    }

    /// <summary>
    /// The key is both the test case name and the heading of the failure message. Each rule gets
    /// the empty list and reports by adding to it.
    /// </summary>
    private static readonly Dictionary<string, Action<List<string>>> RuleSet = new()
    {
        ["ids run without gaps"] = IdsRunWithoutGaps,
        ["tasks name what their type needs"] = TasksNameWhatTheirTypeNeeds,
        ["every id a row names exists"] = EveryNamedIdExists,
        ["positions hold three numbers"] = PositionsHoldThreeNumbers,
        ["mine levels fit their grids"] = MineLevelsFitTheirGrids,
        ["collections can fill the shop"] = CollectionsCanFillTheShop,
        ["the fixed ids are what the game expects"] = FixedIds,
        ["every goods type and every kind is present"] = EveryKindIsPresent,
        ["techs have a row for every level"] = TechsHaveARowForEveryLevel,
        ["the machines find their own timer spot"] = MachinesFindTheirTimerSpot,
    };

    /// <summary>
    /// Sorts the ids and expects 1, 2, 3 and so on. For 1, 2, 4 it reports that 3 was expected and
    /// 4 found; a repeated id, as in 1, 2, 2, shows up the same way. It stops at the first gap,
    /// since later ids would be shifted too. An empty table passes here.
    /// </summary>
    private static void Gapless(List<string> faults, string what, IEnumerable<int> ids)
    {
        var list = ids.OrderBy(i => i).ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != i + 1)
            {
                faults.Add($"{what}: expected id {i + 1}, found {list[i]}");
                return;
            }
        }
    }

    private static void IdsRunWithoutGaps(List<string> faults)
    {
        Gapless(faults, "task", RefTask.cacheMap.Keys);
        Gapless(faults, "task index", RefTask.cacheMap.Values.Select(t => t.TaskIndex));
        Gapless(faults, "goods", RefGoods.cacheMap.Keys);
        Gapless(faults, "collection", RefCollection.cacheMap.Keys);
        Gapless(faults, "daily task", RefDailyTask.cacheMap.Keys);
        Gapless(faults, "chest", RefChest.cacheMap.Keys);
        Gapless(faults, "mine level", RefMineLevel.cacheMap.Keys);
        // Units are counted from 0, unlike the other tables checked above, so they need their own
        // comparison.
        var units = RefUnits.cacheMap.Keys.OrderBy(k => k).ToList();
        if (!units.SequenceEqual(Enumerable.Range(0, units.Count)))
        {
            faults.Add("units: keys must run from 0");
        }

        // Task order follows TaskIndex, not the id. With indexes running from 1 to the count, the
        // task with the highest id must carry the last index.
        int last = RefTask.cacheMap.Keys.Max();
        if (RefTask.GetRef(last)!.TaskIndex != RefTask.GetCount())
        {
            faults.Add("the task with the highest id is not the last one");
        }

        // A count of zero or less would be met before the player does anything, so the task would
        // never really be played.
        foreach (var t in RefTask.cacheMap.Values.Where(t => t.Count <= 0))
        {
            faults.Add($"task {t.TaskId} has no count and would be skipped (its opening messages would name the skipped task)");
        }
    }

    /// <summary>
    /// Turns a condition cell into a row. Text that is no whole number, an empty cell and an
    /// unknown id all give null, so callers have one case to handle.
    /// </summary>
    private static RefLayPos? Spot(string cell) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && RefLayPos.cacheMap.TryGetValue(id, out var s) ? s : null;

    private static RefGoods? Goods(string cell) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && RefGoods.cacheMap.TryGetValue(id, out var g) ? g : null;

    private static RefBuilding? Building(string cell) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && RefBuilding.cacheMap.TryGetValue(id, out var b) ? b : null;

    /// <summary>
    /// Goes through the tasks and looks in the other tables for the rows that can make each one
    /// progress. Types without a case below have no special needs here. A second pass then checks
    /// that digging tasks ask for boulders the player can reach at that point.
    /// </summary>
    private static void TasksNameWhatTheirTypeNeeds(List<string> faults)
    {
        var spots = RefLayPos.cacheMap.Values.ToList();
        var buildings = RefBuilding.cacheMap.Values.ToList();
        foreach (var t in RefTask.cacheMap.Values)
        {
            // The local function puts the task's id and type in front of each message.
            void Fault(string what) => faults.Add($"task {t.TaskId} ({t.TaskType}): {what}");
            // Both cells are looked up before the type is known. For types that give the cells
            // another meaning, such as a mine number, the result is simply not used.
            var goods = Goods(t.Condition1);
            var spot = Spot(t.Condition2);
            switch (t.TaskType)
            {
                case TaskType.Nothing:
                    Fault("a task that never progresses stops the chain");
                    break;
                case TaskType.Build:
                    // The number must match exactly: with fewer buildings the task could never
                    // finish, and with more it would finish before all of them stand.
                    if (buildings.Count(b => b.TaskId == t.TaskId) != t.Count)
                    {
                        Fault($"count {t.Count} but {buildings.Count(b => b.TaskId == t.TaskId)} buildings count it");
                    }

                    // Either a build spot guides the player to this task, or one of its buildings
                    // is opened by a task and needs no spot.
                    if (!spots.Any(s => s.GuideTaskId == t.TaskId) && !buildings.Any(b => b.TaskId == t.TaskId && b.BeOpenTaskId > 0))
                    {
                        Fault("no build spot guides it");
                    }

                    break;
                case TaskType.Upgrade:
                    // The spot must lead to a building that itself names this task for its level 2
                    // or level 3 upgrade. The id goes through text because Building takes a table
                    // cell.
                    if (!spots.Any(s => s.GuideTaskId == t.TaskId && s.FuncType == LayPosFuncType.FillBillUpdate
                        && Building(s.OpenBuildId.ToString(CultureInfo.InvariantCulture)) is { } b && (b.Upgrade2TaskId == t.TaskId || b.Upgrade3TaskId == t.TaskId)))
                    {
                        Fault("no upgrade spot whose building counts it");
                    }

                    break;
                case TaskType.Hire:
                    // Three rows have to agree: the spot guides the task, the worker is hired at
                    // that spot, and the worker counts towards this same task.
                    if (!spots.Any(s => s.GuideTaskId == t.TaskId && s.FuncType == LayPosFuncType.FillBillHire
                        && RefWorker.cacheMap.Values.Any(w => w.BeOpenLayPosId == s.LayPosID && w.TaskId == t.TaskId)))
                    {
                        Fault("no hire spot with a worker that counts it");
                    }

                    break;
                case TaskType.Clear:
                    // Having more items than the count is fine here, unlike for buildings; too few
                    // would leave the task unfinished.
                    int items = RefMapItem.cacheMap.Values.Count(m => m.TaskId == t.TaskId);
                    if (items < t.Count)
                    {
                        Fault($"count {t.Count} but only {items} map items");
                    }

                    break;
                case TaskType.AdItem:
                    // The item must be free and lie in the task's own scene, so that the player
                    // can complete the task without an ad and without travelling.
                    if (!RefAdItem.cacheMap.Values.Any(a => a.BeOpenTaskId == t.TaskId && a.IsFree == 1 && a.SceneIndex == t.SceneIndex))
                    {
                        Fault("no free ad item opened by it in its scene");
                    }

                    break;
                case TaskType.FuncItemPerform:
                    // The function item names the task it completes, and its trigger spot must
                    // guide the player to that same task.
                    if (!RefFuncItem.cacheMap.Values.Any(f => f.CompleteTaskId == t.TaskId
                        && RefLayPos.GetRef(f.TriggerLayPosId) is { FuncType: LayPosFuncType.FillTimeFuncItem } s && s.GuideTaskId == t.TaskId))
                    {
                        Fault("no function item with a fuse spot that counts it");
                    }

                    break;
                case TaskType.GetGoods:
                    // Follows the chain from condition 2 to its spot, from the spot to its
                    // building, and compares the goods stocked there with condition 1. A break at
                    // any link leaves null, which differs from the goods id and counts as a fault.
                    if (goods == null || spot is not { FuncType: LayPosFuncType.Interval }
                        || Building(spot.OpenBuildId.ToString(CultureInfo.InvariantCulture))?.StockGoodsId != goods.GoodsID)
                    {
                        Fault("needs a goods id and the pick-up spot of a shelf that stocks it");
                    }

                    break;
                case TaskType.PutGoods:
                    // Condition 2 is not needed here: any building of the three selling kinds that
                    // sells the goods will do.
                    if (goods == null || !buildings.Any(b => b.SaleGoodsId == goods.GoodsID
                        && b.Type is BuildingType.SaleShelf or BuildingType.BathSale or BuildingType.FoodChair))
                    {
                        Fault("needs a goods id that a sale shelf, bath or food table sells");
                    }

                    break;
                case TaskType.GetStackGoods:
                case TaskType.PutStackGoods:
                    // Here condition 2 is a building id, not a spot id, so it is looked up again
                    // in the building table.
                    var stack = Building(t.Condition2);
                    // Taking needs a stack that gives goods out. Putting accepts either of the two
                    // stack kinds that take goods in.
                    var kinds = t.TaskType == TaskType.GetStackGoods
                        ? new[] { BuildingType.StackGetShelf }
                        : new[] { BuildingType.StackPutShelf, BuildingType.Stack1PutShelf };
                    if (goods == null || stack == null || !kinds.Contains(stack.Type) || !stack.StackGoodsTypeList.Contains(goods.Type))
                    {
                        Fault("needs a goods id and a stack of the right kind that takes it");
                    }

                    break;
                case TaskType.PutStackGoodsLayPos:
                    // In this type condition 2 names the spot, and the stack is found through it.
                    // The goods type must then be in that stack's list.
                    if (goods == null || spot is not { FuncType: LayPosFuncType.IntervalStackPut }
                        || Building(spot.OpenBuildId.ToString(CultureInfo.InvariantCulture)) is not { } put || !put.StackGoodsTypeList.Contains(goods.Type))
                    {
                        Fault("needs a goods id and a put spot of a stack that takes it");
                    }

                    break;
                case TaskType.Cashier:
                case TaskType.Receive:
                case TaskType.AddGas:
                case TaskType.ReceiveStuFood:
                case TaskType.Make:
                    // These types progress when a timer spot that carries the task's id has
                    // filled, so at least one must exist.
                    var timers = spots.Where(s => s.TaskId == t.TaskId && s.FuncType == LayPosFuncType.FillTime).ToList();
                    if (timers.Count == 0)
                    {
                        Fault("no timer spot counts it");
                    }

                    // Cashier tasks are exempt from naming the spot in condition 2. For the others
                    // the named spot must be one of the timer spots found above.
                    if (t.TaskType != TaskType.Cashier && (spot == null || !timers.Contains(spot)))
                    {
                        Fault("condition 2 must name its timer spot (the task arrow points there)");
                    }

                    break;
                case TaskType.ChangeScene:
                    if (t.Condition1 is not ("1" or "2"))
                    {
                        Fault("condition 1 must be a scene index");
                    }

                    break;
                case TaskType.UpgradeAttr:
                    // The count is a tech level here, so a count of 12 on a tech with 10 levels
                    // could never be reached.
                    if (!Enum.TryParse<TechType>(t.Condition1, out var tech) || RefTech.GetRef(tech) is not { } rt || t.Count > rt.MaxLv)
                    {
                        Fault("condition 1 must name a tech and the count stay within its levels");
                    }

                    break;
                case TaskType.DigOre:
                    // Both conditions may be empty, meaning any boulder and no particular mine.
                    // Once filled, each has to be readable.
                    if (t.Condition1.Length > 0 && !Enum.TryParse<OreBoulderType>(t.Condition1, true, out _))
                    {
                        Fault("condition 1 must name a boulder kind");
                    }

                    if (t.Condition2.Length > 0 && (!int.TryParse(t.Condition2, out int digMine) || digMine is < 1 or > 2))
                    {
                        Fault("condition 2 must be empty or a mine (1, 2)");
                    }

                    break;
                case TaskType.ClearMineLevel:
                    // The level is counted within its mine, from 1 to 30, not as the row id that
                    // runs up to 60.
                    if (!int.TryParse(t.Condition1, out int mine) || mine is < 1 or > 2 || !int.TryParse(t.Condition2, out int lv) || lv is < 1 or > 30)
                    {
                        Fault("conditions must be a mine (1, 2) and a level (1-30)");
                    }

                    break;
            }

            // This applies on top of the cases above, as these three kinds of work are found in
            // scene 2.
            if (t.TaskType is TaskType.DigOre or TaskType.PutToCrusher or TaskType.ClearMineLevel && t.SceneIndex != 2)
            {
                Fault("a mine task lies in the mine scene");
            }
        }

        // A digging task only asks for boulders that the level the player is on can hold.
        foreach (var t in RefTask.cacheMap.Values.Where(t => t.TaskType == TaskType.DigOre && t.Condition1.Length > 0))
        {
            var kind = Enum.Parse<OreBoulderType>(t.Condition1, true);
            // Ids 1 to 8 and 31 to 38 are the first eight levels of the two mines, because mine 2
            // starts at row 31.
            if (!RefMineLevel.cacheMap.Values.Any(m => (m.MineLeveID <= 8 || m.MineLeveID is > 30 and <= 38) && m.BoulderList.Contains(kind)))
            {
                faults.Add($"task {t.TaskId}: no early mine level holds {kind}");
            }

            // The arrow leads to the mine the task names (the first when it names none); the level
            // that mine stands at then (after the levels the chain cleared before it) holds the kind.
            int mine = TaskMgr.MineOfTask(t) is 2 ? 2 : 1;
            // Takes the highest level of this mine that an earlier task, by TaskIndex, asks to
            // clear. With no such task the result is 0, so the mine still stands at level 1.
            int cleared = RefTask.cacheMap.Values
                .Where(c => c.TaskType == TaskType.ClearMineLevel && c.TaskIndex < t.TaskIndex && c.Condition1.Trim() == mine.ToString(CultureInfo.InvariantCulture))
                .Select(c => int.Parse(c.Condition2, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
            // Turns mine and level into a row id: mine 2 with 4 levels cleared gives 30 + 4 + 1 =
            // 35, the fifth level of that mine.
            int record = ((mine - 1) * 30) + cleared + 1;
            if (RefMineLevel.GetRef(record) is not { } level || !level.BoulderList.Contains(kind))
            {
                faults.Add($"task {t.TaskId}: mine {mine} stands at level {cleared + 1} then, which holds no {kind}");
            }
        }
    }

    /// <summary>
    /// Zero means that the cell names nothing and passes. Cells that must be filled therefore need
    /// a check of their own, as several rows below have.
    /// </summary>
    private static void Exists(List<string> faults, string who, string what, int id, Func<int, bool> exists)
    {
        if (id != 0 && !exists(id))
        {
            faults.Add($"{who}: {what} {id} does not exist");
        }
    }

    /// <summary>
    /// Walks the tables that point at other tables and reports ids that lead nowhere. Beyond
    /// existence it checks that the row found is of the kind the game needs, for example that a
    /// worker is hired at a hire spot.
    /// </summary>
    private static void EveryNamedIdExists(List<string> faults)
    {
        // These short names stand for lookups by id inside this method and hide the cell readers
        // of the same name outside it.
        bool Task(int id) => RefTask.cacheMap.ContainsKey(id);
        bool Spot(int id) => RefLayPos.cacheMap.ContainsKey(id);
        bool Bld(int id) => RefBuilding.cacheMap.ContainsKey(id);
        bool Road(int id) => RefRoad.cacheMap.ContainsKey(id);
        bool Goods(int id) => RefGoods.cacheMap.ContainsKey(id);
        foreach (var s in RefLayPos.cacheMap.Values)
        {
            string who = $"spot {s.LayPosID}";
            Exists(faults, who, "task", s.GuideTaskId, Task);
            Exists(faults, who, "task", s.BeOpenTaskId, Task);
            Exists(faults, who, "task", s.TaskId, Task);
            Exists(faults, who, "goods", s.FillTimeTakeGoodsId, Goods);
            // For this prefab OpenBuildId holds a mine number, so looking it up as a building
            // would give a wrong answer.
            if (s.PrefabName == "TriggerTp")
            {
                if (s.OpenBuildId is < 1 or > 2)
                {
                    faults.Add($"{who}: a mine entrance opens mine 1 or 2");
                }
            }
            else
            {
                Exists(faults, who, "building", s.OpenBuildId, Bld);
            }

            if (s.BeOpenTaskId == 0)
            {
                faults.Add($"{who}: opens with no task and would never appear");
            }

            // The price may be in any of three currencies, so only their sum must be above zero; a
            // spot priced in iron alone is fine.
            if (s.FuncType is LayPosFuncType.FillBill or LayPosFuncType.FillBillHire or LayPosFuncType.FillBillUpdate
                && s.FillBillAmount + s.FillIronAmount + s.FillCopperAmount <= 0)
            {
                faults.Add($"{who}: a price spot without a price never finishes");
            }

            // For these kinds the building is required, while the Exists check above lets a 0
            // pass.
            if (s.FuncType is LayPosFuncType.Interval or LayPosFuncType.IntervalStackPut or LayPosFuncType.FillBillUpdate or LayPosFuncType.IntervalGarbage
                && !Bld(s.OpenBuildId))
            {
                faults.Add($"{who}: {s.FuncType} needs the building it serves");
            }
        }

        foreach (var b in RefBuilding.cacheMap.Values)
        {
            string who = $"building {b.BuildingID}";
            Exists(faults, who, "task", b.BeOpenTaskId, Task);
            Exists(faults, who, "task", b.TaskId, Task);
            Exists(faults, who, "task", b.Upgrade2TaskId, Task);
            Exists(faults, who, "task", b.Upgrade3TaskId, Task);
            Exists(faults, who, "goods", b.StockGoodsId, Goods);
            Exists(faults, who, "goods", b.SaleGoodsId, Goods);
            Exists(faults, who, "spot", b.BeOpenLayPosId, Spot);
            // One of the two is enough, a spot that is paid or a task that opens the building.
            if (b.BeOpenLayPosId == 0 && b.BeOpenTaskId == 0)
            {
                faults.Add($"{who}: nothing opens it");
            }

            // An unknown spot gives null here, which is not FillBill either, so a dangling id is
            // reported twice: once as missing and once for its kind.
            if (b.BeOpenLayPosId != 0 && RefLayPos.GetRef(b.BeOpenLayPosId)?.FuncType != LayPosFuncType.FillBill)
            {
                faults.Add($"{who}: only a price spot (FillBill) opens a building");
            }

            // The stocked type must also be in the stack list. Goods that do not exist count as
            // type None.
            if (b.StockGoodsId != 0 && !b.StackGoodsTypeList.Contains(RefGoods.GetRef(b.StockGoodsId)?.Type ?? GoodsType.None))
            {
                faults.Add($"{who}: a stock shelf lists the type it stocks (its pick-up spot reads the list)");
            }

            // The same agreement between goods and list is asked of shelves and baths that sell,
            // this time through SaleGoodsId.
            if (b.Type is BuildingType.SaleShelf or BuildingType.BathSale && !b.StackGoodsTypeList.Contains(RefGoods.GetRef(b.SaleGoodsId)?.Type ?? GoodsType.None))
            {
                faults.Add($"{who}: a sale shelf lists the type it sells (hand-overs read the list)");
            }
        }

        foreach (var r in RefRoad.cacheMap.Values)
        {
            string who = $"road {r.RoadID}";
            Exists(faults, who, "task", r.BeOpenTaskId, Task);
            Exists(faults, who, "building", r.BuildingId, Bld);
            Exists(faults, who, "road", r.RoadCashierId, Road);
            if (r.LayPosId != 0 && RefLayPos.GetRef(r.LayPosId)?.FuncType != LayPosFuncType.FillTime)
            {
                faults.Add($"{who}: its spot {r.LayPosId} must be a timer spot");
            }

            // Line and timer spot must name the same opening task, otherwise one would appear
            // before the other.
            if (r.LayPosId != 0 && RefLayPos.GetRef(r.LayPosId)?.BeOpenTaskId != r.BeOpenTaskId)
            {
                faults.Add($"{who}: its timer spot opens with the line");
            }

            // The name is matched without regard to case, and an empty cell means the line has no
            // type to switch to.
            if (r.SwitchRoadType.Length > 0 && !Enum.TryParse<RoadType>(r.SwitchRoadType, true, out _))
            {
                faults.Add($"{who}: switch type {r.SwitchRoadType} is not a line type");
            }

            if (r.StudentList.Count == 0 || r.TriggerPos.Length == 0)
            {
                faults.Add($"{who}: needs student templates and a service point");
            }
        }

        foreach (var w in RefWorker.cacheMap.Values)
        {
            string who = $"worker {w.WorkerID}";
            // An unknown spot gives null and fails as well, so this needs no separate Exists call.
            if (RefLayPos.GetRef(w.BeOpenLayPosId)?.FuncType != LayPosFuncType.FillBillHire)
            {
                faults.Add($"{who}: hired at spot {w.BeOpenLayPosId}, which is not a hire spot");
            }

            Exists(faults, who, "task", w.TaskId, Task);
            Exists(faults, who, "goods", w.CarryGoodsId, Goods);
            // The pattern covers both a line that does not exist and a line without a spot; in
            // either case the cashier has nowhere to stand.
            if (w.Type == WorkerType.Cashier && RefRoad.GetRef(w.CashierRoadId)?.LayPosId is null or 0)
            {
                faults.Add($"{who}: a cashier needs a line with a timer spot");
            }

            // A carrier with goods id 0 fails too, because the second half of the condition then
            // matches no building.
            if (w.Type == WorkerType.Carrier && !RefBuilding.cacheMap.Values.Any(b => b.StockGoodsId == w.CarryGoodsId && w.CarryGoodsId != 0))
            {
                faults.Add($"{who}: no stock shelf makes what it carries");
            }
        }

        foreach (var a in RefAdItem.cacheMap.Values)
        {
            Exists(faults, $"ad item {a.AdItemID}", "task", a.BeOpenTaskId, Task);
        }

        foreach (var f in RefFuncItem.cacheMap.Values)
        {
            Exists(faults, $"function item {f.FuncItemID}", "task", f.BeOpenTaskId, Task);
            Exists(faults, $"function item {f.FuncItemID}", "task", f.CompleteTaskId, Task);
            // Covers an unknown spot as well, since null is not the fuse kind.
            if (RefLayPos.GetRef(f.TriggerLayPosId)?.FuncType != LayPosFuncType.FillTimeFuncItem)
            {
                faults.Add($"function item {f.FuncItemID}: spot {f.TriggerLayPosId} is not a fuse spot");
            }
        }

        foreach (var m in RefMapItem.cacheMap.Values)
        {
            Exists(faults, $"map item {m.ItemID}", "task", m.TaskId, Task);
            // Levels 1 to 5 are the ones with hit points, so an item outside them could not be
            // cleared properly.
            if (m.Level is < 1 or > 5)
            {
                faults.Add($"map item {m.ItemID}: level {m.Level} has no hit points");
            }
        }
    }

    /// <summary>
    /// Applies one length check to the position and rotation columns. Ad items and workers are
    /// checked for a position alone.
    /// </summary>
    private static void PositionsHoldThreeNumbers(List<string> faults)
    {
        void Check(string who, params List<float>[] lists)
        {
            foreach (var l in lists)
            {
                // Exactly three finite values are needed: a list with two entries fails, and so
                // does one holding NaN or infinity.
                if (l.Count != 3 || l.Any(v => !float.IsFinite(v)))
                {
                    faults.Add($"{who}: a position or rotation without three numbers");
                }
            }
        }

        foreach (var s in RefLayPos.cacheMap.Values)
        {
            Check($"spot {s.LayPosID}", s.PosList, s.RotationList);
        }

        foreach (var b in RefBuilding.cacheMap.Values)
        {
            Check($"building {b.BuildingID}", b.PosList, b.RotationList);
        }

        foreach (var m in RefMapItem.cacheMap.Values)
        {
            Check($"map item {m.ItemID}", m.PosList, m.RotationList);
        }

        foreach (var a in RefAdItem.cacheMap.Values)
        {
            Check($"ad item {a.AdItemID}", a.PosList);
        }

        foreach (var w in RefWorker.cacheMap.Values)
        {
            Check($"worker {w.WorkerID}", w.PosList);
        }

        foreach (var f in RefFuncItem.cacheMap.Values)
        {
            Check($"function item {f.FuncItemID}", f.PosList, f.RotateList);
        }
    }

    /// <summary>
    /// Checks that each mine row can be laid out as a playable grid: box and iron cell inside it,
    /// rates that add up, and enough free cells for each listed boulder kind.
    /// </summary>
    private static void MineLevelsFitTheirGrids(List<string> faults)
    {
        foreach (var m in RefMineLevel.cacheMap.Values)
        {
            string who = $"mine level {m.MineLeveID}";
            if (m.MineIndex != (m.MineLeveID <= 30 ? 1 : 2))
            {
                faults.Add($"{who}: rows 1-30 are mine 1, 31-60 mine 2");
            }

            // Kinds and rates are paired by position, so lists of different length would give a
            // kind the wrong rate or none.
            if (m.BoulderList.Count != m.BoulderRateList.Count || m.BoulderList.Count == 0)
            {
                faults.Add($"{who}: boulder kinds and rates disagree in length");
            }

            // BoxPos is row, then column, both counted from 1. The box also takes the next column
            // to the right, so in a grid 6 columns wide its column can be 5 at most.
            if (m.BoxPos.Count != 2 || m.BoxPos[0] < 1 || m.BoxPos[0] > m.RowCount || m.BoxPos[1] < 1 || m.BoxPos[1] + 1 > m.ColCount)
            {
                faults.Add($"{who}: the box's two cells lie outside the {m.ColCount}x{m.RowCount} grid");
            }

            // The product must stay at 99 or below. A grid of 10 by 10 is already too large, while
            // 11 by 9 just fits.
            if (m.RowCount * m.ColCount >= 100 || m.ColCount < 3)
            {
                faults.Add($"{who}: boulder ids stay unique below 100 cells, and the fixed iron cell needs three columns");
            }

            if (!m.BoulderList.Contains(OreBoulderType.Iron))
            {
                faults.Add($"{who}: the third cell of the first row is iron, so iron must be listed");
            }

            // The sum may be below 100, which leaves a rest without a boulder. The extra 0.001
            // absorbs rounding when floats are added up.
            if (m.BoulderRateList.Sum() > 100.001f || m.BoulderRateList.Any(r => r <= 0))
            {
                faults.Add($"{who}: rates are positive shares of at most 100 %");
            }

            // Every listed kind appears even when the level draws its most empty cells (5).
            int worst = m.RowCount * m.ColCount - 5 - 2;
            // A kind gets the whole part of its share. In a grid of 64 cells 57 remain, so 2 %
            // gives 1.14 and one boulder, while 1 % gives 0.57 and none.
            foreach (var (kind, rate) in m.BoulderList.Zip(m.BoulderRateList))
            {
                if ((int)MathF.Floor(rate / 100f * worst) < 1)
                {
                    faults.Add($"{who}: {kind} at {rate} % may not appear at all");
                }
            }

            var bag = m.BagGoodsRateList;
            // The values are running totals: 50, 80, 95, 100 means shares of 50, 30, 15 and 5.
            // Each is compared with its neighbour; equal neighbours are allowed and give a colour
            // a share of zero.
            if (bag.Count != 4 || bag[3] != 100 || bag.Zip(bag.Skip(1)).Any(p => p.First > p.Second))
            {
                faults.Add($"{who}: colour shares are four cumulative percentages ending at 100");
            }

            if (m.BagGoodsRate is < 0 or > 100)
            {
                faults.Add($"{who}: the collection chance is a percentage");
            }
        }

        // Both mines must be complete, and this catches a missing or extra row that the per-row
        // checks cannot see.
        if (RefMineLevel.cacheMap.Count != 60)
        {
            faults.Add($"there are {RefMineLevel.cacheMap.Count} mine levels, not 30 per mine");
        }
    }

    /// <summary>
    /// The shop needs five pieces to show and one of each colour, so both the total and the spread
    /// over the colours are checked.
    /// </summary>
    private static void CollectionsCanFillTheShop(List<string> faults)
    {
        if (RefCollection.GetCount() < 5)
        {
            faults.Add("the shop shows five different pieces");
        }

        // The colours come from the enum, so adding a colour there requires a collection piece for
        // it.
        foreach (CollectionColorType colour in Enum.GetValues<CollectionColorType>())
        {
            if (!RefCollection.cacheMap.Values.Any(c => c.ColorType == colour))
            {
                faults.Add($"no {colour} piece: the shop takes one of each colour");
            }
        }

        foreach (var c in RefCollection.cacheMap.Values.Where(c => c.Price <= 0 || c.PicName.Length == 0))
        {
            faults.Add($"collection {c.CollectionID} needs a picture and a price");
        }
    }

    /// <summary>
    /// Checks rows that are addressed by a fixed number instead of being looked up by kind.
    /// Renumbering a table can pass the other rules and still fail here, with a sentence that says
    /// what the id must be.
    /// </summary>
    private static void FixedIds(List<string> faults)
    {
        // Adds the sentence when the condition is false. The sentence states what should be true,
        // so it reads as the requirement.
        void Expect(bool ok, string what)
        {
            if (!ok)
            {
                faults.Add(what);
            }
        }

        // The pairs are spot id and mine number: spot 2 leads to mine 1 and spot 3 to mine 2.
        foreach (var (id, mine) in new[] { (2, 1), (3, 2) })
        {
            var s = RefLayPos.GetRef(id);
            Expect(s is { PrefabName: "TriggerTp", FuncType: LayPosFuncType.TriggerFuncNotice, SceneIndex: 1 } && s.OpenBuildId == mine,
                $"spot {id} is the campus entrance of mine {mine}");
        }

        var metals = new[] { (6, GoodsType.Iron), (7, GoodsType.Copper), (8, GoodsType.Silver), (9, GoodsType.Gold) };
        foreach (var (id, type) in metals)
        {
            var b = RefBuilding.GetRef(id);
            // The list must hold this one metal and nothing else, as the whole sequence is
            // compared.
            Expect(b is { Type: BuildingType.StackPutShelf or BuildingType.Stack1PutShelf } && b.StackGoodsTypeList.SequenceEqual(new[] { type }),
                $"building {id} is the {type} store");
        }

        var gems = RefBuilding.GetRef(10);
        // For the gems only the four colours have to be present; their order is free and further
        // types would pass.
        Expect(gems is { Type: BuildingType.StackPutShelf or BuildingType.Stack1PutShelf }
            && new[] { GoodsType.GemGreen, GoodsType.GemBlue, GoodsType.GemPurple, GoodsType.GemRed }.All(gems.StackGoodsTypeList.Contains),
            "building 10 is the gem store of all four colours");
        Expect(RefBuilding.GetRef(22) is { SceneIndex: 1 }, "building 22 (rating prompt) stands on the campus");
        // Each entry gives the machine, its output stack, the goods it makes and the goods it
        // consumes, so 33 turns CoffeeBag into Coffee on stack 35.
        foreach (var (machine, output, made, input) in new[] { (33, 35, GoodsType.Coffee, GoodsType.CoffeeBag), (42, 44, GoodsType.Meat, GoodsType.MeatRaw) })
        {
            var m = RefBuilding.GetRef(machine);
            var o = RefBuilding.GetRef(output);
            Expect(m?.Type == (machine == 33 ? BuildingType.CoffeeMachine : BuildingType.DishMachine) && RefGoods.GetRef(m!.SaleGoodsId)?.Type == made,
                $"building {machine} makes {made}");
            // Machine and stack must share the spot that opens them, and it may not be 0, so that
            // two rows without a spot do not pass as a pair.
            Expect(o is { Type: BuildingType.StackGetShelf } && o.StackGoodsTypeList.Contains(made) && m != null && o.BeOpenLayPosId == m.BeOpenLayPosId && m.BeOpenLayPosId != 0,
                $"building {output} is the {made} output stack opened with {machine}");
            // The input stack has no fixed id. It is found by the shared opening spot and by the
            // goods it accepts.
            Expect(RefBuilding.cacheMap.Values.Any(b => b.Type == BuildingType.StackPutShelf && m != null && b.BeOpenLayPosId == m.BeOpenLayPosId && b.StackGoodsTypeList.Contains(input)),
                $"building {machine} has its {input} input stack");
        }

        for (int id = 10; id <= 17; id++)
        {
            var r = RefRoad.GetRef(id);
            Expect(r is { Type: RoadType.FoodChair, WaitCnt: 0 } && RefBuilding.GetRef(r.BuildingId)?.Type == BuildingType.FoodChair && r.BornPos.Length == 0,
                $"line {id} is a food-table seat");
        }

        // Groups the seats by their table. Missing lines are dropped here, as the loop above has
        // already reported them.
        var seatsPerTable = Enumerable.Range(10, 8).Select(RefRoad.GetRef).Where(r => r != null).GroupBy(r => r!.BuildingId);
        // The seat number comes from the game's own dictionary by line id. Sorted, it must be
        // exactly 0 and 1, so a table with one seat or with two seats numbered 0 fails.
        Expect(seatsPerTable.All(g => g.Select(r => ConstMgr.RoadSeatIndexDict[r!.RoadID]).OrderBy(i => i).SequenceEqual(new[] { 0, 1 })),
            "each food table has seat 0 and seat 1");
        Expect(RefRoad.cacheMap.Values.Any(r => r.Type == RoadType.FoodReception && string.Equals(r.SwitchRoadType, "FoodChair", StringComparison.OrdinalIgnoreCase)),
            "the food reception passes its students to the seats");
        foreach (int id in new[] { 8, 27, 32, 95 })
        {
            Expect(RefTask.GetRef(id) != null, $"task {id} exists");
        }

        foreach (var (id, door) in new[] { (1, new Vector3(-32, 0, 2.5f)), (2, new Vector3(-23.75f, 0, 6.88f)) })
        {
            var f = RefFuncItem.GetRef(id);
            // The charge has to stand within 0.01 units of the door position given above, so
            // moving it in the table needs the same change here.
            Expect(f is { ItemType: FuncItemType.TNT, SceneIndex: 1 } && Vector3.Distance(f.Pos, door) < 0.01f, $"charge {id} stands at its door");
        }

        // Exactly one lift and one crusher may exist in scene 2; a second one fails just like a
        // missing one.
        Expect(RefBuilding.cacheMap.Values.Count(b => b.SceneIndex == 2 && b.Type == BuildingType.MineTp) == 1, "one lift in the mine");
        Expect(RefBuilding.cacheMap.Values.Count(b => b.SceneIndex == 2 && b.Type == BuildingType.CrusherMachine) == 1, "one crusher in the mine");
        Expect(RefBuilding.cacheMap.Values.Any(b => b.Type == BuildingType.UpgradeTable && b.SceneIndex == 1), "a workshop table on the campus");
        Expect(RefBuilding.cacheMap.Values.Any(b => b.Type == BuildingType.Mystery && b.SceneIndex == 1), "a mystery shop on the campus");
        foreach (int mine in new[] { 1, 2 })
        {
            // Each mine needs both ends of its delivery: an ore stack in scene 1 and a pipe, which
            // may be in any scene, both naming the same mine.
            Expect(RefBuilding.cacheMap.Values.Any(b => b.Type == BuildingType.StackGetShelf && b.MineIndex == mine && b.SceneIndex == 1)
                && RefBuilding.cacheMap.Values.Any(b => b.Type == BuildingType.Pipe && b.MineIndex == mine),
                $"mine {mine} delivers through a chute onto an ore stack");
        }
    }

    /// <summary>
    /// Walks the enums and asks for at least one usable row per value. Adding an enum value without
    /// a table row therefore fails here.
    /// </summary>
    private static void EveryKindIsPresent(List<string> faults)
    {
        foreach (GoodsType type in Enum.GetValues<GoodsType>().Where(t => t != GoodsType.None))
        {
            // The size must be positive in all three directions, and the row must be of level 1; a
            // higher level alone does not count.
            if (!RefGoods.cacheMap.Values.Any(g => g.Type == type && g.Level == 1 && g.Height > 0 && g.Length > 0 && g.Width > 0))
            {
                faults.Add($"no level-1 goods of type {type} with a size");
            }
        }

        foreach (TaskType type in Enum.GetValues<TaskType>().Where(t => t != TaskType.Nothing))
        {
            if (!RefTask.cacheMap.Values.Any(t => t.TaskType == type))
            {
                faults.Add($"no task of type {type}");
            }
        }

        foreach (DailyTaskType type in Enum.GetValues<DailyTaskType>())
        {
            // Existence is not enough for daily tasks: the row also needs a count to reach and
            // stars to earn.
            if (!RefDailyTask.cacheMap.Values.Any(d => d.Type == type && d.Count > 0 && d.StarCount > 0))
            {
                faults.Add($"no daily task of type {type}");
            }
        }

        foreach (AdItemType type in Enum.GetValues<AdItemType>())
        {
            if (!RefAdItem.cacheMap.Values.Any(a => a.AdItemType == type))
            {
                faults.Add($"no ad item of type {type}");
            }
        }

        foreach (WorkerType type in Enum.GetValues<WorkerType>())
        {
            if (!RefWorker.cacheMap.Values.Any(w => w.Type == type))
            {
                faults.Add($"no worker of type {type}");
            }
        }

        // Both ways of hiring have to occur in the table: with a filled ChooseProperty and with an
        // empty one.
        if (!RefWorker.cacheMap.Values.Any(w => w.ChooseProperty.Length > 0) || !RefWorker.cacheMap.Values.Any(w => w.ChooseProperty.Length == 0))
        {
            faults.Add("workers come both with and without the choice of the stronger variant");
        }

        var chestNeeds = RefChest.cacheMap.Values.Select(c => c.NeedStarCount).ToList();
        // The dearest chest may cost no more than all daily tasks give together: with tasks worth
        // 100 stars, a chest at 120 could never be opened. The number of chests is tested first,
        // so Max does not run on an empty list.
        if (chestNeeds.Count is < 3 or > 4 || chestNeeds.Max() > RefDailyTask.cacheMap.Values.Sum(d => d.StarCount))
        {
            faults.Add("three or four chests, all reachable with the day's stars");
        }

        if (RefUnits.GetCount() < 4)
        {
            faults.Add("number units reach at least T");
        }
    }

    /// <summary>
    /// For each tech, follows the levels from 0 up to MaxLv and checks that the rows exist, grow in
    /// value and can be bought.
    /// </summary>
    private static void TechsHaveARowForEveryLevel(List<string> faults)
    {
        foreach (TechType tech in Enum.GetValues<TechType>())
        {
            var t = RefTech.GetRef(tech);
            if (t == null)
            {
                faults.Add($"no tech {tech}");
                continue;
            }

            if (t.MaxLv is < 10 or > 20)
            {
                faults.Add($"{tech}: {t.MaxLv} levels");
            }

            // Starting at -1 lets level 0 have the value 0 and still count as growth.
            int lastValue = -1;
            // Level 0 is included, so a tech with 10 levels needs 11 rows.
            for (int lv = 0; lv <= t.MaxLv; lv++)
            {
                var row = RefTechLevel.GetTechLvRef(tech, lv);
                if (row == null)
                {
                    faults.Add($"{tech}: no row for level {lv}");
                    // The last value is kept across a missing row, so the next row is still
                    // compared with the one before the gap.
                    continue;
                }

                // Values must rise strictly; 5 after 5 is a fault. The top level is excused from a
                // price because nothing can be bought beyond it.
                if (row.LevelValue <= lastValue || (lv < t.MaxLv && row.NeeMoney <= 0))
                {
                    faults.Add($"{tech} level {lv}: values must grow and every level below the top have a price");
                }

                lastValue = row.LevelValue;
            }
        }
    }

    private static void MachinesFindTheirTimerSpot(List<string> faults)
    {
        // A coffee or dish machine operates at the first spot that names it.
        foreach (int machine in new[] { 33, 42 })
        {
            // First means the lowest spot id. If another spot that names the machine gets a lower
            // id than the timer spot, the machine would work at the wrong place.
            var first = RefLayPos.cacheMap.Values.Where(s => s.OpenBuildId == machine).OrderBy(s => s.LayPosID).FirstOrDefault();
            // The pattern also fails for null, so a machine that no spot names is reported with
            // the same sentence.
            if (first is not { FuncType: LayPosFuncType.FillTime })
            {
                faults.Add($"the first spot naming building {machine} must be its timer spot");
            }
        }

        // Every stock shelf has its pick-up spot, opening with it.
        foreach (var b in RefBuilding.cacheMap.Values.Where(b => b.Type == BuildingType.StockShelf))
        {
            // The search goes from shelf to spot, the opposite direction to the id checks, so it
            // finds shelves that no pick-up spot points at.
            if (!RefLayPos.cacheMap.Values.Any(s => s.FuncType == LayPosFuncType.Interval && s.OpenBuildId == b.BuildingID))
            {
                faults.Add($"stock shelf {b.BuildingID} has no pick-up spot");
            }
        }
    }
}
