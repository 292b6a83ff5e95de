namespace Lumenhall.Game;

/// <summary>
/// Message ids of the game's bus (<see cref="Send"/>). The numbers are fixed: 1 to 155, no 0,
/// and some names keep their historical spelling (<see cref="SignChane"/>,
/// <see cref="RoadFoodArriveEadge"/>). Each member's summary lists the arguments it carries in
/// order. A typed handler (<c>Send.On&lt;int, float&gt;(this, id, handler)</c>) takes them as
/// parameters and a send of up to three arguments reaches it unboxed; a handler of the argument array
/// reads <c>objs[0]</c>, <c>objs[1]</c>, … (value arguments boxed for it).
/// </summary>
public enum SendType
{
    /// <summary>No arguments (the shared empty array).</summary>
    TimeUpdate = 1,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    LoadingProgress = 2,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    LangChange = 3,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    SignChane = 4,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    GradeChange = 5,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    ExpChange = 6,

    /// <summary>Money delta (double), new money total (double).</summary>
    GoldChange = 7,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    ScoreChange = 8,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    RoleChange = 9,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    SignDayChange = 10,

    /// <summary>Diamond delta (double), new diamond total (double).</summary>
    DiamondChange = 11,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    TryUnLockItem = 12,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    UnLockItemSuccess = 13,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    UseItemChange = 14,

    /// <summary>CurrencyType, amount (int).</summary>
    MaterialChange = 15,

    /// <summary>CurrencyType, delta (int), new total (int).</summary>
    MaterialCurrencyChange = 16,

    /// <summary>Task id (int).</summary>
    TaskComplete = 17,

    /// <summary>Task id (int), new count (int), old count (int).</summary>
    TaskValueChange = 18,

    /// <summary>New task id (int), previous task id (int); one argument only, the new current task id, when the chain steps back.</summary>
    NewTaskOpen = 19,

    /// <summary>Stars (int).</summary>
    DailyTaskGetStar = 20,

    /// <summary>Star count (int).</summary>
    DailyTaskStarChange = 21,

    /// <summary>Start position (Vector3), stars (int).</summary>
    DailyTaskFlyStar = 22,

    /// <summary>The DailyTaskChest.</summary>
    DailyTaskOpenChest = 23,

    /// <summary>No arguments (the shared empty array).</summary>
    WatchRewardAdOk = 24,

    /// <summary>No arguments (the shared empty array).</summary>
    DailyTaskStateChange = 25,

    /// <summary>No arguments (the shared empty array).</summary>
    DailyTaskChestStateChange = 26,

    /// <summary>No arguments (the shared empty array).</summary>
    DailyTaskBtnOpen = 27,

    /// <summary>No arguments (the shared empty array).</summary>
    TechBtnOpen = 28,

    /// <summary>No arguments (the shared empty array).</summary>
    MapBtnOpen = 29,

    /// <summary>No arguments (the shared empty array).</summary>
    CollectionBtnOpen = 30,

    /// <summary>No arguments (the shared empty array).</summary>
    GuideClick = 31,

    /// <summary>GuideType.</summary>
    GuideTypeOk = 32,

    /// <summary>No arguments (the shared empty array).</summary>
    GuideGameEnterBegin = 33,

    /// <summary>No arguments (the shared empty array).</summary>
    GuideGameEnterDialogOk = 34,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    StartBattle = 35,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    StopBattle = 36,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    PlayerLvChange = 37,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    PlayerScoreChange = 38,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    InitLevel = 39,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    LevelChange = 40,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    RefreshBattleTime = 41,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    BattleEnd = 42,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    GameClear = 43,

    /// <summary>Position (Vector3).</summary>
    PlayerMove = 44,

    /// <summary>Dragging (bool).</summary>
    PlayerDraggingChange = 45,

    /// <summary>GoodsType.</summary>
    PlayerTakeGoods = 46,

    /// <summary>GoodsType.</summary>
    PlayerPutGoods = 47,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    PlayerAttack = 48,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerAttackAnimEnd = 49,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerAttackAnimFrame = 50,

    /// <summary>Level (int).</summary>
    PlayerWeaponLvChange = 51,

    /// <summary>Stars (int).</summary>
    PlayerWeaponStarChange = 52,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    PlayerDebugFly = 53,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerEnterPortal = 54,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerExitPortal = 55,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerShowWeapon = 56,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerHideWeapon = 57,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerEnterDrill = 58,

    /// <summary>No arguments (the shared empty array).</summary>
    PlayerExitDrill = 59,

    /// <summary>The OreRough piece.</summary>
    PlayerPutRough = 60,

    /// <summary>The MapItem.</summary>
    MapItemClear = 61,

    /// <summary>The MapItem, model level (int).</summary>
    MapItemChangeModelLv = 62,

    /// <summary>The MapItem.</summary>
    MapItemCanSee = 63,

    /// <summary>The MapItem.</summary>
    MapItemCantSee = 64,

    /// <summary>The OreBoulder.</summary>
    OreBoulderClear = 65,

    /// <summary>The OreBoulder, model level (int).</summary>
    OreBoulderChangeModelLv = 66,

    /// <summary>The OreBoulder.</summary>
    OreBoulderCanSee = 67,

    /// <summary>The OreBoulder.</summary>
    OreBoulderCantSee = 68,

    /// <summary>The OreRough.</summary>
    OreRoughBePick = 69,

    /// <summary>Mine level index (int).</summary>
    MineLevelChange = 70,

    /// <summary>Door number (int).</summary>
    MineDoorOpen = 71,

    /// <summary>Mine index (int), mine level index (int).</summary>
    MineLevelClear = 72,

    /// <summary>Mine index (int), OreRoughType.</summary>
    OreCrusherOk = 73,

    /// <summary>The GoodsOre.</summary>
    OreTpOk = 74,

    /// <summary>The produced Goods.</summary>
    FurnaceOk = 75,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    FurnaceWorkAnimEnd = 76,

    /// <summary>Target scene object, or nothing.</summary>
    ArrowTargetChange = 77,

    /// <summary>The LayPos.</summary>
    LayPosFillOk = 78,

    /// <summary>The LayPos, the triggering scene object.</summary>
    LayPosFillTimeOk = 79,

    /// <summary>The LayPos, progress 0..1 (float).</summary>
    LayPosFillTimeProgress = 80,

    /// <summary>The LayPos, triggered (bool).</summary>
    LayPosFillTimeStateChange = 81,

    /// <summary>The LayPos.</summary>
    LayPosFillIntervalOk = 82,

    /// <summary>The LayPos.</summary>
    LayPosFillIntervalStackPutOk = 83,

    /// <summary>The LayPos.</summary>
    LayPosFillIntervalGarbageOk = 84,

    /// <summary>The LayPos.</summary>
    LayPosFillIntervalSaleOk = 85,

    /// <summary>The LayPos, the triggering scene object.</summary>
    LayPosFillTimeFuncItemOk = 86,

    /// <summary>The LayPos, triggered (bool).</summary>
    LayPosTriggerFunc = 87,

    /// <summary>The Building.</summary>
    BuildOk = 88,

    /// <summary>The Building.</summary>
    BuildingUpdateOk = 89,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    BridgeAppearOk = 90,

    /// <summary>Building id (int).</summary>
    ShelfGoodsCntChange = 91,

    /// <summary>Task id (int).</summary>
    AdItemTaskGetOk = 92,

    /// <summary>The AdItem.</summary>
    AdItemGetOk = 93,

    /// <summary>No arguments (the shared empty array).</summary>
    AdToolItemExpire = 94,

    /// <summary>No arguments (the shared empty array).</summary>
    AdDrillItemExpire = 95,

    /// <summary>No arguments (the shared empty array).</summary>
    AdSpeedItemExpire = 96,

    /// <summary>No arguments (the shared empty array).</summary>
    AdMachineItemExpire = 97,

    /// <summary>Boost amount (int).</summary>
    AdIronGet = 98,

    /// <summary>Boost amount (int).</summary>
    AdCopperGet = 99,

    /// <summary>The FuncItemTNT.</summary>
    FuncItemPerformOk = 100,

    /// <summary>No arguments (the shared empty array).</summary>
    HireWorkerPayOk = 101,

    /// <summary>The WorkerInfo.</summary>
    HireWorkerChooseOk = 102,

    /// <summary>The Worker.</summary>
    HireWorkerOk = 103,

    /// <summary>The RoadInfo.</summary>
    LearnStuReady = 104,

    /// <summary>Road id (int), delta (int), new uncollected amount (int).</summary>
    RoadBillChange = 105,

    /// <summary>Road id (int).</summary>
    EatRoadBill = 106,

    /// <summary>Amount collected (int).</summary>
    EatRoadBillOk = 107,

    /// <summary>Road id (int).</summary>
    AdEatRoadBillOk = 108,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    WorkGoodsFlyOk = 109,

    /// <summary>Scene object to focus.</summary>
    AddFocusGo = 110,

    /// <summary>Position (Vector3).</summary>
    AddFocusPos = 111,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    RoadReceiveShooter = 112,

    /// <summary>The Goods, road id (int).</summary>
    RoadFoodArriveEadge = 113,

    /// <summary>The BuildingFoodChair, seat index (int).</summary>
    RoadFoodArriveTable = 114,

    /// <summary>The RoadInfo.</summary>
    LearnStuLeave = 115,

    /// <summary>Road id (int).</summary>
    StuBeginEat = 116,

    /// <summary>Road id (int).</summary>
    StuEatOk = 117,

    /// <summary>Road id (int), progress (float).</summary>
    StuEating = 118,

    /// <summary>Road id (int).</summary>
    StuBeginBath = 119,

    /// <summary>Road id (int).</summary>
    StuBathOk = 120,

    /// <summary>Road id (int), progress (float).</summary>
    StuBathing = 121,

    /// <summary>Unused: neither sent nor handled; keeps its number.</summary>
    EnemyBornOk = 122,

    /// <summary>TechType, new level (int).</summary>
    TechLvChange = 123,

    /// <summary>No arguments (the shared empty array).</summary>
    TrainBegin = 124,

    /// <summary>No arguments (the shared empty array).</summary>
    TrainArrive = 125,

    /// <summary>No arguments (the shared empty array).</summary>
    TrainBeginLeave = 126,

    /// <summary>No arguments (the shared empty array).</summary>
    NavMeshUpdateOk = 127,

    /// <summary>No arguments (the shared empty array).</summary>
    CollectionRefreshOk = 128,

    /// <summary>No arguments (the shared empty array).</summary>
    CollectionSellOk = 129,

    /// <summary>Reserved for the optional framework services; their own arguments.</summary>
    ShowRate = 130,

    /// <summary>Amount (int), start position (Vector3), group key (string).</summary>
    AddFlyStar = 131,

    /// <summary>Group key (string).</summary>
    FlyStarArrive = 132,

    /// <summary>Start position (Vector3), picture name (string).</summary>
    AddFlyCollection = 133,

    /// <summary>No arguments (the shared empty array).</summary>
    FlyCollectionArrive = 134,

    /// <summary>Amount (int), start position (Vector3), group key (string), CurrencyType.</summary>
    ShowFlyCoin = 135,

    /// <summary>Start position (Vector3), amount (int), CurrencyType.</summary>
    ShowUIFlyCoin = 136,

    /// <summary>Group key (string).</summary>
    FlyCoinArrive = 137,

    /// <summary>Group key (string).</summary>
    FlyMaterialIronArrive = 138,

    /// <summary>Group key (string).</summary>
    FlyMaterialCopperArrive = 139,

    /// <summary>Group value (int).</summary>
    FlyCoinAllArrive = 140,

    /// <summary>Group value (int).</summary>
    FlyMaterial1AllArrive = 141,

    /// <summary>Group value (int).</summary>
    FlyMaterial2AllArrive = 142,

    /// <summary>No arguments (the shared empty array).</summary>
    ShowGroupFlyItem = 143,

    /// <summary>No arguments (the shared empty array).</summary>
    WeaponWindowClose = 144,

    /// <summary>No arguments (the shared empty array).</summary>
    UpgradeWindowClose = 145,

    /// <summary>No arguments (the shared empty array).</summary>
    MysteryWindowClose = 146,

    /// <summary>Loaded count (int), total count (int), progress (float).</summary>
    StartLoading = 147,

    /// <summary>No arguments (the shared empty array).</summary>
    LoadOneOk = 148,

    /// <summary>Loaded count (int), total count (int), progress (float).</summary>
    LoadProgressChange = 149,

    /// <summary>No arguments (the shared empty array).</summary>
    LoadingComplete = 150,

    /// <summary>MySceneType, the scene's root scene object.</summary>
    LoadScene = 151,

    /// <summary>Scene index (int).</summary>
    LoadSceneOk = 152,

    /// <summary>Drag direction (Vector2).</summary>
    JoyStickDrag = 153,

    /// <summary>No arguments (the shared empty array).</summary>
    JoyStickPointUp = 154,

    /// <summary>No arguments (the shared empty array).</summary>
    JoyStickPointDown = 155,
}
