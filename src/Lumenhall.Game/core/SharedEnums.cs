namespace Lumenhall.Game;

// The enumerations shared by tables, messages and save keys. Tables name members by name or by
// number, saved lists store the numbers and several save keys contain the names: never rename a
// member or change a number.

/// <summary>Kinds of carried goods and materials.</summary>
public enum GoodsType
{
    None = 0,
    OreIron = 1,
    OreCopper = 2,
    OreSilver = 3,
    OreGold = 4,
    Iron = 5,
    Copper = 6,
    Silver = 7,
    Gold = 8,
    GemGreen = 9,
    GemBlue = 10,
    GemPurple = 11,
    GemRed = 12,
    Soap = 13,
    Hand = 14,
    Hat = 15,
    Shoe = 16,
    Drink = 17,
    CoffeeBag = 18,
    Coffee = 19,
    MeatRaw = 20,
    Meat = 21,
}

/// <summary>Counters kept by the currency and material managers.</summary>
public enum CurrencyType
{
    Money = 0,
    Diamond = 1,
    Iron = 2,
    Copper = 3,
    Silver = 4,
    Gold = 5,
    GemGreen = 6,
    GemBlue = 7,
    GemPurple = 8,
    GemRed = 9,
}

/// <summary>Kinds of building.</summary>
public enum BuildingType
{
    StockShelf = 0,
    SaleShelf = 1,
    GarbageCan = 2,
    Decoration = 3,
    Portal = 4,
    FrontDesk = 5,
    StackPutShelf = 6,
    StackGetShelf = 7,
    Stack1PutShelf = 8,
    CrusherMachine = 9,
    MineTp = 10,
    MineSign = 11,
    Furnace = 12,
    UpgradeTable = 13,
    BathSale = 14,
    Mystery = 15,
    Pipe = 16,
    CoffeeMachine = 17,
    FoodChair = 18,
    DishMachine = 19,
}

/// <summary>Kinds of service line.</summary>
public enum RoadType
{
    Bath = 0,
    Casher = 1,
    Sale = 2,
    Drink = 3,
    FoodReception = 4,
    FoodChair = 5,
}

/// <summary>Kinds of student.</summary>
public enum StudentType
{
    Washer = 0,
    Drinker = 1,
    Buyer = 2,
    Eater = 3,
}

/// <summary>Worker jobs.</summary>
public enum WorkerType
{
    Cashier = 0,
    Carrier = 1,
    Saler = 2,
    Cook = 3,
    CarrierFoodRaw = 4,
    CarrierDish = 5,
}

/// <summary>What a main task counts.</summary>
public enum TaskType
{
    Nothing = 0,
    Clear = 1,
    Build = 2,
    EarnBill = 3,
    AdItem = 4,
    Hire = 5,
    Upgrade = 6,
    GetGoods = 7,
    PutGoods = 8,
    Cashier = 9,
    ChangeScene = 10,
    Receive = 11,
    AddGas = 12,
    GetStackGoods = 13,
    PutStackGoods = 14,
    PutStackGoodsLayPos = 15,
    ReceiveStuFood = 16,
    UpgradeAttr = 17,
    ReachMine = 18,
    FuncItemPerform = 19,
    DigOre = 20,
    PutToCrusher = 21,
    ViewUpgrade = 22,
    ClearMineLevel = 23,
    ViewMysteryShop = 24,
    Make = 25,
}

/// <summary>Advertisement placements; the member name is the placement name of a request.</summary>
public enum AdType
{
    Fly = 0,
    Offline = 1,
    Spin = 2,
    AdTool = 3,
    AdMoney = 4,
    AdMoveSpeed = 5,
    AdMaterialIron = 6,
    AdMaterialCopper = 7,
    AdDrill = 8,
    AdMachine = 9,
    ChooseFrontDesk = 10,
    ChooseWasher = 11,
    ChooseSaler = 12,
    ChooseDrinkCarrier = 13,
    ChooseFoodRawCarrier = 14,
    ChooseFoodDishCarrier = 15,
    TechBasketCapacity = 16,
    TechPlayerSpeed = 17,
    TechPlayerStack = 18,
    TechPlayerDrill = 19,
    MineBoxOpen = 20,
    RefreshCollectionSell = 21,
    AppraiseGemDouble = 22,

    /// <summary>The world map's area pop-up: collect the area's money twice.</summary>
    MapAreaCoins = 23,

    /// <summary>The world map's area pop-up: go to the area.</summary>
    MapTeleport = 24,
}

/// <summary>Kinds of advertisement reward item.</summary>
public enum AdItemType
{
    Tool = 0,
    Bill = 1,
    MoveSpeed = 2,
    MaterialIron = 3,
    MaterialCopper = 4,
    Drill = 5,
    Machine = 6,
}

/// <summary>Kinds of mine boulder.</summary>
public enum OreBoulderType
{
    None = 0,
    Yellow = 1,
    White = 2,
    Gray = 3,
    Black = 4,
    Iron = 5,
    Copper = 6,
    Silver = 7,
    Gold = 8,
    WhiteGemGreen = 9,
    WhiteGemBlue = 10,
    WhiteGemPurple = 11,
    WhiteGemRed = 12,
    GrayGemGreen = 13,
    GrayGemBlue = 14,
    GrayGemPurple = 15,
    GrayGemRed = 16,
    BlackGemGreen = 17,
    BlackGemBlue = 18,
    BlackGemPurple = 19,
    BlackGemRed = 20,
}

/// <summary>Kinds of rough ore piece.</summary>
public enum OreRoughType
{
    Iron = 0,
    Copper = 1,
    Silver = 2,
    Gold = 3,
    WhiteGemGreen = 4,
    WhiteGemBlue = 5,
    WhiteGemPurple = 6,
    WhiteGemRed = 7,
    GrayGemGreen = 8,
    GrayGemBlue = 9,
    GrayGemPurple = 10,
    GrayGemRed = 11,
    BlackGemGreen = 12,
    BlackGemBlue = 13,
    BlackGemPurple = 14,
    BlackGemRed = 15,
    Collection = 16,
}

/// <summary>Upgradeable attributes; numbering starts at 1.</summary>
public enum TechType
{
    BasketCapacity = 1,
    PlayerStack = 2,
    PlayerDrill = 3,
    PlayerSpeed = 4,
}

/// <summary>What a build spot does.</summary>
public enum LayPosFuncType
{
    FillBill = 0,
    FillTime = 1,
    Interval = 2,
    IntervalStackPut = 3,
    FillBillHire = 4,
    FillBillUpdate = 5,
    IntervalGarbage = 6,
    IntervalSale = 7,
    FillTimeFuncItem = 8,
    TriggerFuncNotice = 9,
}

/// <summary>When a build spot's trigger opens: at entry, or once the entrant stands still.</summary>
public enum LayPosTriggerType
{
    Enter = 0,
    EnterStop = 1,
}

/// <summary>When a build spot's ring grows: at entry, or when its trigger opens.</summary>
public enum LayPosScaleType
{
    Enter = 0,
    Trigger = 1,
}

/// <summary>The two playable areas: the campus (scene index 1) and the mine (scene index 2).</summary>
public enum MySceneType
{
    None = 0,
    Main = 1,
    Cave = 2,
}

/// <summary>Tutorial guide steps.</summary>
public enum GuideType
{
    GameEnter = 0,
    DailyTask = 1,
    ViewTask = 2,
    ViewTech = 3,
    ViewMap = 4,
    ViewCollect = 5,
}

/// <summary>Function items.</summary>
public enum FuncItemType
{
    TNT = 0,
}

/// <summary>Gem collection grades.</summary>
public enum CollectionColorType
{
    Green = 0,
    Blue = 1,
    Orange = 2,
    Red = 3,
}

/// <summary>Daily task counters.</summary>
public enum DailyTaskType
{
    Login = 0,
    ClearItem = 1,
    BuildUpgrade = 2,
    WatchAd = 3,
    UpgradeAttribute = 4,
}

/// <summary>Who holds a goods item.</summary>
public enum GoodsBelongState
{
    Sale = 0,
    NpcHold = 1,
    Other = 2,
}

/// <summary>Crusher effect colour.</summary>
public enum CrushePsType
{
    Yellow = 0,
    White = 1,
    Gray = 2,
    Black = 3,
}

/// <summary>World map areas.</summary>
public enum MapAreaType
{
    Gas = 0,
}
