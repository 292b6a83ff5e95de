using Lumenhall.Engine;

namespace Lumenhall.Game;

// What the service lines and their students read of the buildings and build spots they meet.
// Each is implemented by the component that owns the thing (shelves, baths and food tables by the
// buildings, timer spots by the build spots); the lines never know their classes.

/// <summary>A spawned building as a service line and its students see it: its level sets the
/// line's earnings, students face it and take goods from it.</summary>
public interface IRoadBuilding : ITaskBuilding
{
    /// <summary>The building's scene object (students turn to face it).</summary>
    SceneObject Owner { get; }

    /// <summary>Takes the first goods item that has arrived on the shelf and gives it away, or
    /// null when the shelf holds none.</summary>
    Goods? ThrowGoodsToStu();

    /// <summary>The goods item that <see cref="ThrowGoodsToStu"/> would give, left in place.</summary>
    Goods? GetFirstGoods();
}

/// <summary>The bath: a shelf of soaps whose water runs while a washer bathes.</summary>
public interface IRoadBath : IRoadBuilding
{
    void StartBath();

    /// <summary>Stops the water and uses up the goods on the bath's slots.</summary>
    void EndBath();
}

/// <summary>A food table with its seats.</summary>
public interface IRoadFoodTable : IRoadBuilding
{
    /// <summary>Puts a dish on the plate of a seat; the table announces its arrival.</summary>
    void AddFood(Goods goods, int seatIndex);

    /// <summary>Clears the dish of a seat after the meal.</summary>
    void EatFoodOk(int seatIndex);
}

/// <summary>The timer spot where the player or a worker stands to serve a line's student.</summary>
public interface IRoadSpot : ITaskLayPos
{
    SceneObject Owner { get; }

    /// <summary>Someone stands on the spot and holds it.</summary>
    bool HasHolder { get; }

    /// <summary>Shows the spot again (a student waits to be served).</summary>
    void RoadReady();
}

/// <summary>The progress bar a line shows over its service point while a student is served.</summary>
public interface IRoadProgress
{
    /// <summary>Hides the bar and lets go of the line.</summary>
    void DoRecycle();
}

/// <summary>
/// What the service lines ask of the managers that own buildings and build spots. The owners fill
/// in the entries from their own <c>Init()</c>; an entry left empty means that kind of thing is not
/// in the game (yet), and the lines act as if it were absent: no building (earnings of 1, no goods
/// to take), no timer spot to show, no open dishes, no progress bar.
/// </summary>
public sealed class RoadHooks
{
    /// <summary>The spawned building with that id.</summary>
    public Func<int, IRoadBuilding?>? BuildingById { get; set; }

    /// <summary>The spawned build spot with that id.</summary>
    public Func<int, IRoadSpot?>? LayPosById { get; set; }

    /// <summary>The goods types whose machine stands on the campus (what eaters may order).</summary>
    public Func<IReadOnlyList<GoodsType>>? OpenGoodsTypes { get; set; }

    /// <summary>Sets up the progress bar on the child "FillTimeProgress" of a line's progress
    /// point (the point is given) for the line.</summary>
    public Func<Road, SceneObject, IRoadProgress?>? AttachProgress { get; set; }

    internal IRoadBuilding? Building(int id) => id > 0 ? BuildingById?.Invoke(id) : null;

    internal IRoadSpot? Spot(int id) => id > 0 ? LayPosById?.Invoke(id) : null;
}

/// <summary>
/// The campus buildings and build spots as the lines read them, for those of their components that
/// do not implement the line's interfaces themselves. One reader per component, made on first use.
/// </summary>
internal static class RoadReaders
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Building, BuildingReader> Buildings = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LayPos, SpotReader> Spots = new();

    public static IRoadBuilding? Of(Building? building) => building switch
    {
        null => null,
        IRoadBuilding own => own,
        _ => Buildings.GetValue(building, static b => new BuildingReader(b)),
    };

    public static IRoadSpot? Of(LayPos? spot) => spot == null ? null : Spots.GetValue(spot, static s => new SpotReader(s));

    /// <summary>Sets up the campus progress bar on the child "FillTimeProgress" of the point;
    /// null when the point has no such child.</summary>
    public static IRoadProgress? AttachProgress(Road road, SceneObject point)
    {
        var go = point.Find("FillTimeProgress");
        if (go == null)
        {
            return null;
        }

        var bar = go.GetComponent<FillTimeProgress>() ?? go.AddComponent<FillTimeProgress>();
        bar.SetInitData(road.curId, road.curInfo?.refRoad.LayPosId ?? 0);
        return new ProgressReader(bar);
    }

    private sealed class BuildingReader(Building b) : IRoadBuilding
    {
        public int BuildingId => b.BuildingId;

        public int Level => b.Level;

        public SceneObject Owner => b.Owner;

        public Goods? ThrowGoodsToStu() => b.curInfo?.ThrowGoodsToStu();

        public Goods? GetFirstGoods() => b.curInfo?.GetFirstGoods();
    }

    private sealed class SpotReader(LayPos s) : IRoadSpot
    {
        public int LayPosId => s.curId;

        public SceneObject Owner => s.Owner;

        public bool HasHolder => s.isTrigger && s.curTriggerGo != null;

        public void RoadReady() => s.RoadReady();
    }

    private sealed class ProgressReader(FillTimeProgress bar) : IRoadProgress
    {
        public void DoRecycle() => bar.DoRecycle();
    }
}
