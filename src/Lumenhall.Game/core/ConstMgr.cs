using System.Collections.ObjectModel;
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>Game-wide constants: template paths, speeds, fixed positions and fixed ids.</summary>
public sealed class ConstMgr : Singleton<ConstMgr>
{
    public const string MoneyPrefab = "Road/bill";
    public const string IronPrefab = "Goods/iron";
    public const string CopperPrefab = "Goods/copper";
    public const string OtherPrefab = "Other/";
    public const string CantAttackTip = "Need Tool Lv ";

    public const float PlayerAtkActionSpeed = 2.0f;
    public const float PlayerDrillPower = 1.0f;
    public const float WorkerWalkActionSpeed = 1.3f;
    public const float WorkerVipWalkActionSpeed = 1.6f;
    public const float WorkerMoveSpeed = 2.0f;
    public const float WorkerVipMoveSpeed = 3.0f;

    public const int ToolMaxLv = 5;
    public const int MaxStackLayerCnt = 15;
    public const int LayerItemCnt = 4;

    /// <summary>Where the player starts on the campus.</summary>
    public static readonly Vector3 InitPos = new(DesignNumbers.InitPos.X, 0.0364f, DesignNumbers.InitPos.Z);

    /// <summary>Where the player comes out on the campus from the first mine.</summary>
    public static readonly Vector3 MainOutPos = new(DesignNumbers.MainOutPos.X, 0.0627f, DesignNumbers.MainOutPos.Z);

    /// <summary>Where the player comes out on the campus from the second mine.</summary>
    public static readonly Vector3 MainOutPos2 = new(DesignNumbers.MainOutPos2.X, 0.0667f, DesignNumbers.MainOutPos2.Z);

    /// <summary>Where the player starts in the mine.</summary>
    public static readonly Vector3 CaveInitPos = new(DesignNumbers.CaveInitPos.X, 0.059f, DesignNumbers.CaveInitPos.Z);

    /// <summary>Seconds a service machine takes to make one item, by machine level.</summary>
    public static readonly IReadOnlyDictionary<int, float> MachineMakeDict =
        new ReadOnlyDictionary<int, float>(new Dictionary<int, float> { [1] = 20.0f, [2] = 15.0f });

    public const int MachineId = 999;
    public const int OpenRateBuildingId = 22;
    public const int OpenTechTaskId = 999;
    public const int StaffBaseTakeCount = 1;
    public const int StaffVipTakeCount = 2;
    public const int OpenDailyTaskId = 27;
    public const int OpenTakeTaskId = 8;
    public const int MineCount = 2;

    public const int OreBoulderModelMaxLv = 4;

    /// <summary>Centre of the first cell of the mine grid.</summary>
    public static readonly Vector3 OreBoulderFirstPos = new(DesignNumbers.GridOrigin.X, 0f, DesignNumbers.GridOrigin.Z);
    public const float OreBoulderDis = DesignNumbers.GridStep;
    public const int BoxLayerCnt = 4;
    public const float OreRoughHeight = 0.158f;
    public const int OreBoulderColorCnt = 4;
    public const float CrusherTime = 3.0f;
    public const int OreNeedRoughCnt = 4;
    public const float CrusherEfficiency = 0.75f;
    public const float FurnaceTime = 3.0f;

    /// <summary>The building that makes goods of a type.</summary>
    public static readonly IReadOnlyDictionary<GoodsType, int> GoodsTypeMachineDict =
        new ReadOnlyDictionary<GoodsType, int>(new Dictionary<GoodsType, int> { [GoodsType.Coffee] = 33, [GoodsType.Meat] = 42 });

    /// <summary>Seat side of each food-table line.</summary>
    public static readonly IReadOnlyDictionary<int, int> RoadSeatIndexDict =
        new ReadOnlyDictionary<int, int>(new Dictionary<int, int>
        {
            [10] = 0,
            [11] = 1,
            [12] = 0,
            [13] = 1,
            [14] = 0,
            [15] = 1,
            [16] = 0,
            [17] = 1,
        });

    /// <summary>Local position of the item with that index in a stack of the goods: a column when
    /// one item makes a layer, else four per layer at the corners of the goods' footprint.</summary>
    public static Vector3 GetStackPos(int tagIndex, RefGoods refGoods, int tagLayerItemCnt)
    {
        float h = refGoods.Height;
        if (tagLayerItemCnt == 1)
        {
            return new Vector3(0f, h * tagIndex, 0f);
        }

        int layer = tagIndex / 4;
        int slot = tagIndex % 4;
        float x = refGoods.Length / 2f;
        float z = refGoods.Width / 2f;
        return slot switch
        {
            0 => new Vector3(-x, h * layer, z),
            1 => new Vector3(x, h * layer, z),
            2 => new Vector3(-x, h * layer, -z),
            _ => new Vector3(x, h * layer, -z),
        };
    }
}
