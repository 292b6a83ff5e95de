namespace Lumenhall.Game;

// What the task chain reads of the objects that progress messages carry. Each scene component
// named below implements its interface; the chain looks the rest up in the object's table row.

/// <summary>What the task chain reads of a destructible map item (sent with
/// <see cref="SendType.MapItemClear"/>): its row in the map item table.</summary>
public interface ITaskMapItem
{
    /// <summary>The item's <see cref="RefMapItem.ItemID"/>.</summary>
    int ItemId { get; }
}

/// <summary>What the task chain reads of a building (sent with <see cref="SendType.BuildOk"/> and
/// <see cref="SendType.BuildingUpdateOk"/>).</summary>
public interface ITaskBuilding
{
    /// <summary>The building's <see cref="RefBuilding.BuildingID"/>.</summary>
    int BuildingId { get; }

    /// <summary>The building's level now (after an upgrade, the new level).</summary>
    int Level { get; }
}

/// <summary>What the task chain reads of a hired worker (sent with <see cref="SendType.HireWorkerOk"/>).</summary>
public interface ITaskWorker
{
    /// <summary>The worker's <see cref="RefWorker.WorkerID"/>.</summary>
    int WorkerId { get; }
}

/// <summary>What the task chain reads of a function item that has gone off (sent with
/// <see cref="SendType.FuncItemPerformOk"/>).</summary>
public interface ITaskFuncItem
{
    /// <summary>The item's <see cref="RefFuncItem.FuncItemID"/>.</summary>
    int FuncItemId { get; }
}

/// <summary>What the task chain reads of a build spot whose timer ran out (sent with
/// <see cref="SendType.LayPosFillTimeOk"/>).</summary>
public interface ITaskLayPos
{
    /// <summary>The spot's <see cref="RefLayPos.LayPosID"/>.</summary>
    int LayPosId { get; }
}

/// <summary>What the task chain reads of a destroyed mine boulder (sent with
/// <see cref="SendType.OreBoulderClear"/>).</summary>
public interface ITaskOreBoulder
{
    /// <summary>The boulder's kind.</summary>
    OreBoulderType BoulderType { get; }
}
