/*
 * Checks how the game's tab-separated tables become typed records when
 * RefDataMgr.Instance.InitBasic runs. Each test writes its tables into a TempTables, runs the
 * load, then reads the static record maps and the in-memory log. Catalogue holds the headers in
 * load order: it drives the boot-order test and supplies columns to the position, build-spot and
 * missing-table tests. The maps are static and outlive a single load, so several tests check that
 * a new load clears what an earlier one, or the test itself, left there.
 */
using System.Numerics;
using System.Reflection;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class RefRecordTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this runs before
    /// each of them and not once per class.
    /// </summary>
    public RefRecordTests() => Tables.Quiet();

    /// <summary>Every loaded table in boot order with its exact header.</summary>
    public static readonly (string Table, Type Record, string[] Columns)[] Catalogue =
    {
        ("mapitem", typeof(RefMapItem), new[] { "ItemID", "SceneIndex", "PrefabName", "Level", "TaskId", "PosList", "RotationList", "Scale" }),
        ("units", typeof(RefUnits), new[] { "UnitsID", "Part" }),
        ("task", typeof(RefTask), new[] { "TaskId", "TaskIndex", "TaskType", "SceneIndex", "Condition1", "Condition2", "Count", "Icon", "Tip" }),
        ("laypos", typeof(RefLayPos), new[]
        {
            "LayPosID", "SceneIndex", "PrefabName", "FillBillAmount", "FillIronAmount", "FillCopperAmount", "FillTime", "TriggerType", "ScaleType",
            "FuncType", "BuildIcon", "OpenBuildId", "GuideTaskId", "BeOpenTaskId", "TaskId", "IsCompleteClose", "PosList", "RotationList", "FillTimeTakeGoodsId",
        }),
        ("building", typeof(RefBuilding), new[]
        {
            "BuildingID", "SceneIndex", "Type", "PrefabName", "BeOpenTaskId", "BeOpenLayPosId", "TaskId", "Upgrade2TaskId", "Upgrade3TaskId", "StockGoodsId",
            "SaleGoodsId", "StackGoodsType", "Param", "PosList", "RotationList", "BuildPs", "UpgradePs", "MineIndex", "AddStarCount",
        }),
        ("road", typeof(RefRoad), new[]
        {
            "RoadID", "Type", "RootName", "BeOpenTaskId", "BornPos", "WaitCnt", "TriggerPos", "LeavePos", "MoneyPos", "FillTimePos", "LayPosId", "BuildingId",
            "RoadCashierId", "StudentType", "StudentList", "WorkerTriggerPos", "SwitchRoadType",
        }),
        ("aditem", typeof(RefAdItem), new[] { "AdItemID", "SceneIndex", "AdItemType", "PrefabName", "BeOpenTaskId", "PosList", "Name", "Detail", "Icon", "IsFree", "Boost", "BornInterval", "AdType" }),
        ("worker", typeof(RefWorker), new[] { "WorkerID", "PrefabName", "BeOpenLayPosId", "ChooseProperty", "PropertyNum", "Type", "CashierRoadId", "CarryGoodsId", "TaskId", "ChooseAdType", "PosList" }),
        ("goods", typeof(RefGoods), new[] { "GoodsID", "Type", "PrefabName", "Level", "Height", "Length", "Width", "TakeY", "ModelCount", "PlayerTakeCount" }),
        ("dailytask", typeof(RefDailyTask), new[] { "DailyTaskID", "Name", "Type", "Count", "StarCount" }),
        ("chest", typeof(RefChest), new[] { "ChestID", "NeedStarCount", "Icon", "OpenIcon", "PrizeGold", "PrizeMaterial" }),
        ("tech", typeof(RefTech), new[] { "TechID", "TechName", "MaxLv", "IsDiamondTech" }),
        ("techlevel", typeof(RefTechLevel), new[] { "TechLevelID", "TechID", "Lv", "NeeMoney", "LevelValue", "ExtraValue1", "CanAdUpgrade" }),
        ("minelevel", typeof(RefMineLevel), new[] { "MineLeveID", "MineIndex", "BgPrefabName", "RowCount", "ColCount", "BoxPos", "BoulderList", "BoulderRateList", "BagGoodsRate", "BagGoodsRateList" }),
        ("funcitem", typeof(RefFuncItem), new[] { "FuncItemID", "SceneIndex", "ItemType", "PrefabName", "BeOpenTaskId", "TriggerLayPosId", "CompleteTaskId", "PosList", "RotateList" }),
        ("collection", typeof(RefCollection), new[] { "CollectionID", "ColorType", "PicName", "Price" }),
    };

    /// <summary>
    /// Columns that need three numbers. A plain 1 in such a cell would be a short vector, and a
    /// build spot with one is rejected, so OneRow fills these with 1;2;3.
    /// </summary>
    private static readonly string[] VectorColumns = { "PosList", "RotationList", "RotateList" };

    /// <summary>A one-row table: every cell 1, the position columns 1;2;3.</summary>
    private static string OneRow(string[] columns) =>
        Tables.Text(columns, columns.Select(c => VectorColumns.Contains(c) ? "1;2;3" : "1").ToArray());

    /// <summary>
    /// FlattenHierarchy lets reflection return a public static field inherited from a base class as
    /// well. The non-generic IDictionary allows one loop to read maps whose key types differ, such
    /// as int ids and TechType.
    /// </summary>
    private static System.Collections.IDictionary MapOf(Type record) =>
        (System.Collections.IDictionary)record.GetField("cacheMap", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null)!;


    /// <summary>
    /// Loads one row for each catalogued table in a single run, then checks the order from the log
    /// and the records by reflection. A column added to a table needs a public field of the same
    /// name on its record.
    /// </summary>
    [Fact]
    public void Every_table_loads_in_boot_order_from_its_exact_columns()
    {
        using var tables = new TempTables();
        {
            foreach (var (table, _, columns) in Catalogue)
            {
                tables.With(table, OneRow(columns));
            }

            RefDataMgr.Instance.InitBasic();

            // Cuts the table name out of each start line, so "LoadTable:<task> start ..." gives
            // "task": the text after the 11-character prefix, up to the first closing bracket.
            var starts = Log.Lines().Where(l => l.Text.StartsWith("LoadTable:<", StringComparison.Ordinal) && l.Text.EndsWith("> start ...", StringComparison.Ordinal))
                .Select(l => l.Text["LoadTable:<".Length..l.Text.IndexOf('>', StringComparison.Ordinal)]).ToArray();
            // Compares whole sequences, so a table that is missing, extra or out of place fails. A
            // new table must enter Catalogue at its load position.
            Assert.Equal(Catalogue.Select(c => c.Table), starts);
            // One warning or error anywhere in the load fails the test, even if the records look
            // right.
            Assert.DoesNotContain(Log.Lines(), l => l.Level != LogLevel.Info);
            Assert.Equal(0, RefDataMgr.pendings);

            foreach (var (table, record, columns) in Catalogue)
            {
                var map = MapOf(record);
                // Assert.True takes a message where Assert.Equal does not, so a failure inside the
                // loop names the table.
                Assert.True(map.Count == 1, table);
                Assert.True(Log.Contains($"LoadTable:<{table}> end !!! cnt:1"), table);
                var r = map.Values.Cast<RefBase>().Single();
                Assert.Equal(3, r.line);
                foreach (var column in columns)
                {
                    // StackGoodsType is the one column here whose field has another name; the rest
                    // match their field exactly.
                    string fieldName = column == "StackGoodsType" ? "StackGoodsTypeList" : column;
                    var field = record.GetField(fieldName);
                    Assert.True(field != null, $"{record.Name} has no field {fieldName}");
                    // Values are compared for int fields alone, where the cell 1 must give 1.
                    // Fields of other types are only checked to exist.
                    if (field.FieldType == typeof(int))
                    {
                        Assert.True((int)field.GetValue(r)! == 1, $"{record.Name}.{fieldName}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Three records turn the same kind of cell into vectors under different member names: Pos and
    /// Rotation, ItemPos and ItemRotation, and Rotate.
    /// </summary>
    [Fact]
    public void Position_columns_become_vectors()
    {
        using var tables = new TempTables();
        var lay = Catalogue.Single(c => c.Table == "laypos").Columns;
        // Cells without a case here stay empty, and the row must still load, so an empty cell
        // outside the position columns does not reject a build spot.
        var row = lay.Select(c => c switch { "LayPosID" => "4", "PosList" => "-30.24;0.0364;-2.286", "RotationList" => "0;90;0", _ => "" }).ToArray();
        tables.With("laypos", Tables.Text(lay, row));
        var map = Catalogue.Single(c => c.Table == "mapitem").Columns;
        tables.With("mapitem", Tables.Text(map, map.Select(c => c switch { "ItemID" => "1", "PosList" => "1;2;3", "RotationList" => "4;5;6", _ => "" }).ToArray()));
        var func = Catalogue.Single(c => c.Table == "funcitem").Columns;
        // This table's rotation column is RotateList, not RotationList.
        tables.With("funcitem", Tables.Text(func, func.Select(c => c switch { "FuncItemID" => "1", "PosList" => "1;2;3", "RotateList" => "7;8;9", _ => "" }).ToArray()));

        RefDataMgr.Instance.InitBasic();

        // Looks up by the id in the row, 4, although it is the table's first record.
        var spot = RefLayPos.GetRef(4)!;
        Assert.Equal(new Vector3(-30.24f, 0.0364f, -2.286f), spot.Pos);
        Assert.Equal(new Vector3(0, 90, 0), spot.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), RefMapItem.GetRef(1)!.ItemPos);
        Assert.Equal(new Vector3(4, 5, 6), RefMapItem.GetRef(1)!.ItemRotation);
        Assert.Equal(new Vector3(7, 8, 9), RefFuncItem.GetRef(1)!.Rotate);
    }

    /// <summary>
    /// The cases are a position of two numbers, an empty position, and a good position with a
    /// rotation of two numbers. Either column alone is enough to reject the row.
    /// </summary>
    [Theory]
    [InlineData("1;2", "0;0;0")]
    [InlineData("", "0;0;0")]
    [InlineData("1;2;3", "0;90")]
    public void A_build_spot_with_a_short_position_list_is_missing_from_the_map(string pos, string rot)
    {
        using var tables = new TempTables();
        var lay = Catalogue.Single(c => c.Table == "laypos").Columns;
        // Builds one row from id, position and rotation and puts 1 in the other cells, so nothing
        // else can cause the rejection.
        string[] Row(string id, string p, string r) => lay.Select(c => c switch { "LayPosID" => id, "PosList" => p, "RotationList" => r, _ => "1" }).ToArray();
        // The bad row stands between two good ones, which shows that parsing goes on after a
        // failure.
        tables.With("laypos", Tables.Text(lay, Row("1", "1;2;3", "0;0;0"), Row("2", pos, rot), Row("3", "1;2;3", "0;0;0")));

        RefDataMgr.Instance.InitBasic();

        Assert.Equal(new[] { 1, 3 }, RefLayPos.cacheMap.Keys);
        Assert.True(Log.Contains("laypos表第4行解析错误 字段填写错误或是枚举不存在或是存在空行", LogLevel.Error));
        Assert.True(Log.Contains("LoadTable:<laypos> end !!! cnt:2"));
    }

    /// <summary>
    /// Writes only the goods table, so task has no source while goods loads beside it.
    /// </summary>
    [Fact]
    public void A_missing_table_is_logged_leaves_its_map_empty_and_the_others_load()
    {
        using var tables = new TempTables();
        tables.With("goods", OneRow(Catalogue.Single(c => c.Table == "goods").Columns));
        // Plants a record before the load. A count of 0 afterwards shows that the map is cleared
        // even when its table cannot be read.
        RefTask.cacheMap[77] = new RefTask();

        RefDataMgr.Instance.InitBasic();

        Assert.True(Log.Contains("Failed Load_RefData from refdata/task", LogLevel.Error));
        Assert.Equal(0, RefTask.GetCount());
        Assert.Equal(1, RefGoods.GetCount());
        Assert.True(Log.Contains("LoadTable:<task> end !!! cnt:0"));
        // A failed table must also be taken off the pending count, or code waiting for zero would
        // never go on.
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void A_table_of_only_description_and_header_loads_no_record()
    {
        using var tables = new TempTables();
        // The text ends in a line break after the header; what follows that break must not be
        // taken for a row.
        tables.With("chest", "the chests\nChestID\tNeedStarCount\tIcon\tOpenIcon\tPrizeGold\tPrizeMaterial\n");
        RefDataMgr.Instance.InitBasic();
        Assert.Equal(0, RefChest.GetCount());
        Assert.True(Log.Contains("LoadTable:<chest> end !!! cnt:0", LogLevel.Info));
    }

    [Fact]
    public void Tech_rows_are_keyed_by_member_name_in_any_case()
    {
        using var tables = new TempTables();
        // A key may be a TechType name in any letter case or the member's number: 3 is read as
        // PlayerDrill.
        tables.With("tech", "d\nTechID\tTechName\tMaxLv\tIsDiamondTech\nplayerspeed\tSpeed\t10\t0\nBASKETCAPACITY\tBasket\t5\t1\n3\tDrill\t4\t0\n");
        RefDataMgr.Instance.InitBasic();
        Assert.Equal(10, RefTech.GetRef(TechType.PlayerSpeed)!.MaxLv);
        Assert.Equal(1, RefTech.GetRef(TechType.BasketCapacity)!.IsDiamondTech);
        Assert.Equal("Drill", RefTech.GetRef(TechType.PlayerDrill)!.TechName);
        // A miss returns null and also logs an error that names the key.
        Assert.Null(RefTech.GetRef(TechType.PlayerStack));
        Assert.True(Log.Contains("error RefTech key:PlayerStack", LogLevel.Error));
    }

    [Fact]
    public void A_tech_row_whose_key_names_no_attribute_is_dropped()
    {
        using var tables = new TempTables();
        tables.With("tech", "d\nTechID\tTechName\tMaxLv\tIsDiamondTech\nJump\tx\t1\t0\nPlayerDrill\ty\t2\t0\n");
        RefDataMgr.Instance.InitBasic();
        Assert.Equal(new[] { TechType.PlayerDrill }, RefTech.cacheMap.Keys);
        Assert.True(Log.Contains("tech表第3行解析错误", LogLevel.Error));
    }

    /// <summary>
    /// Type names are read in any letter case, so rows 1 and 3 are both Soap and the later one,
    /// soapB, wins.
    /// </summary>
    [Fact]
    public void Goods_by_type_take_the_last_row_of_that_type_and_a_miss_is_not_cached()
    {
        using var tables = new TempTables();
        tables.With("goods", "d\nGoodsID\tType\tPrefabName\tLevel\tHeight\tLength\tWidth\tTakeY\tModelCount\tPlayerTakeCount\n" +
            "1\tSoap\tsoapA\t1\t0.2\t0.4\t0.3\t0\t1\t1\n2\tIron\tiron\t1\t0.1\t0.5\t0.25\t0\t1\t1\n3\tsoap\tsoapB\t2\t0.2\t0.4\t0.3\t0\t1\t1\n");
        RefDataMgr.Instance.InitBasic();

        Assert.Equal("soapB", RefGoods.GetRefByType(GoodsType.Soap)!.PrefabName);
        // A hit is kept under its type as the very object the id map holds, not a copy.
        Assert.Same(RefGoods.GetRef(3), RefGoods.typeCacheMap[GoodsType.Soap]);
        Assert.Equal(2, RefGoods.GetRefByType(GoodsType.Iron)!.GoodsID);

        // Asked twice on purpose: two error lines show that the second call searched again instead
        // of finding a stored null.
        Assert.Null(RefGoods.GetRefByType(GoodsType.None));
        Assert.Null(RefGoods.GetRefByType(GoodsType.None));
        Assert.Equal(2, Log.Count("商品表，根据type获取数据失败，type=None", LogLevel.Error));
        Assert.False(RefGoods.typeCacheMap.ContainsKey(GoodsType.None));
    }

    [Fact]
    public void Reading_the_tables_again_forgets_the_goods_looked_up_by_type()
    {
        using var tables = new TempTables();
        // A header with just two of the columns is enough for a goods record to load.
        tables.With("goods", "d\nGoodsID\tType\n1\tHat\n");
        RefDataMgr.Instance.InitBasic();
        // Without this lookup before the second load the test might prove nothing, because Hat
        // might not yet be held by type.
        Assert.Equal(1, RefGoods.GetRefByType(GoodsType.Hat)!.GoodsID);
        tables.With("goods", "d\nGoodsID\tType\n5\tHat\n");
        RefDataMgr.Instance.InitBasic();
        Assert.Equal(5, RefGoods.GetRefByType(GoodsType.Hat)!.GoodsID);
    }

    /// <summary>
    /// Rows 11 and 12 are both PlayerSpeed level 2, so the last one, 12, is expected. PlayerDrill
    /// has no level 9, and the expected 0 stands for no record.
    /// </summary>
    [Theory]
    [InlineData(TechType.PlayerSpeed, 2, 12)]
    [InlineData(TechType.PlayerSpeed, 1, 10)]
    [InlineData(TechType.PlayerDrill, 1, 20)]
    [InlineData(TechType.PlayerDrill, 9, 0)]
    public void Tech_level_lookup_takes_the_last_matching_row(TechType tech, int lv, int expectedId)
    {
        using var tables = new TempTables();
        tables.With("techlevel", "d\nTechLevelID\tTechID\tLv\tNeeMoney\tLevelValue\tExtraValue1\tCanAdUpgrade\n" +
            "10\tPlayerSpeed\t1\t0\t5\t\t0\n11\tPlayerSpeed\t2\t100\t6\t\t1\n12\tPlayerSpeed\t2\t200\t7\t\t1\n20\tPlayerDrill\t1\t0\t1\tx\t0\n");
        RefDataMgr.Instance.InitBasic();
        // Turns a missing record into 0, which is no id in this table, so hits and misses share
        // one assertion.
        Assert.Equal(expectedId, RefTechLevel.GetTechLvRef(tech, lv)?.TechLevelID ?? 0);
    }

    [Fact]
    public void Mine_level_lists_are_read_in_order()
    {
        using var tables = new TempTables();
        // The lists are split on semicolons into ints, floats or enum members as the field
        // requires; whitegemgreen again shows that letter case is ignored.
        tables.With("minelevel", "d\nMineLeveID\tMineIndex\tBgPrefabName\tRowCount\tColCount\tBoxPos\tBoulderList\tBoulderRateList\tBagGoodsRate\tBagGoodsRateList\n" +
            "1\t1\tbg1\t6\t5\t1;3\tYellow;Iron;whitegemgreen\t50;30.5;19.5\t20\t40;70;90;100\n");
        RefDataMgr.Instance.InitBasic();
        var m = RefMineLevel.GetRef(1)!;
        Assert.Equal(new[] { 1, 3 }, m.BoxPos);
        Assert.Equal(new[] { OreBoulderType.Yellow, OreBoulderType.Iron, OreBoulderType.WhiteGemGreen }, m.BoulderList);
        Assert.Equal(new[] { 50f, 30.5f, 19.5f }, m.BoulderRateList);
        Assert.Equal(new[] { 40, 70, 90, 100 }, m.BagGoodsRateList);
    }

    [Fact]
    public void Records_without_a_table_keep_empty_maps_through_the_load()
    {
        using var tables = new TempTables();
        // No table is written, so a table the load tries to read leaves its refdata path in an
        // error line. That makes the absence of a path meaningful below.
        RefDataMgr.Instance.InitBasic();
        Assert.Equal(0, RefLevel.GetCount());
        Assert.Equal(0, RefLanguage.GetCount());
        Assert.Equal(0, RefShop.GetCount());
        Assert.Equal(0, RefSign.GetCount());
        Assert.Equal(0, RefMineOreBoulder.GetCount());
        // The refdata/ prefix matters: "level" alone would also match refdata/techlevel and
        // refdata/minelevel, which are read.
        Assert.DoesNotContain(Log.Lines(), l => l.Text.Contains("refdata/level", StringComparison.Ordinal) || l.Text.Contains("refdata/mineoreboulder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_routine_forms_log_and_wait_for_pending_tables()
    {
        // The full name is needed because Engine on its own means the namespace Lumenhall.Engine
        // here.
        Lumenhall.Engine.Engine.Reset();
        using var tables = new TempTables();
        tables.With("units", "d\nUnitsID\tPart\n0\tK\n");
        var init = RefDataMgr.Instance.Init();
        // Runs the routine by hand without a scheduler. It ends only once Init stops yielding, so
        // a pending count that never reaches zero would hang the test.
        while (init.MoveNext())
        {
        }

        Assert.True(Log.Contains("RefDataMgr Init Start!!!"));
        Assert.True(Log.Contains("RefDataMgr Init End!!!"));

        var load = RefDataMgr.Instance.Co_LoadGeneric(RefUnits.cacheMap);
        // With nothing pending the routine must finish on its first step, without yielding a
        // frame.
        Assert.False(load.MoveNext());
        // Id 0 is a valid key, not a sign for "no record".
        Assert.Equal("K", RefUnits.GetRef(0)!.Part);
    }
}
