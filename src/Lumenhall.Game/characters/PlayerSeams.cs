using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

// What the player reads of the things it meets. Each is implemented by the component or state
// object that owns the thing (shelves and stacks by the buildings, food lines by the service
// lines, the crusher by the mine); the player never knows their classes.

/// <summary>A sale shelf, as the player fills it. The shelf's component sits on the parent of its
/// "ShelfTrigger" volume.</summary>
public interface IPlayerSaleShelf
{
    /// <summary>The goods types the shelf accepts from a carried stack (table column).</summary>
    IReadOnlyList<GoodsType> StackGoodsTypeList { get; }

    /// <summary>The one type the shelf sells.</summary>
    GoodsType ShelfGoodsType { get; }

    /// <summary>Not full, and <paramref name="type"/> is the shelf's goods type.</summary>
    bool IsCanTake(GoodsType type);

    /// <summary>Offers one item; true when the shelf took it (and re-parented it to a slot).</summary>
    bool TakeGoods(Goods goods);
}

/// <summary>A storage stack shelf, as the player puts goods on it.</summary>
public interface IPlayerStackShelf
{
    IReadOnlyList<GoodsType> StackGoodsTypeList { get; }

    /// <summary>Offers one item; true when the stack took it.</summary>
    bool TakeStackGoods(Goods goods);
}

/// <summary>A food table (the component on the parent of its "FoodTableTrigger" volume).</summary>
public interface IPlayerFoodTable
{
    /// <summary>The table's building id.</summary>
    int BuildingId { get; }
}

/// <summary>A food-chair service line whose seated student waits for a dish.</summary>
public interface IPlayerFoodLine
{
    int RoadId { get; }

    /// <summary>The dish the seated student wants.</summary>
    GoodsType NeedGoodsType { get; }

    /// <summary>Marks the seated student as served, so that no second dish is sent.</summary>
    void MarkFoodServed();
}

/// <summary>The garbage can that a build spot opened.</summary>
public interface IPlayerGarbageCan
{
    /// <summary>Takes the item over (it flies into the can and is recycled there).</summary>
    void TakeGarbage(Goods goods);
}

/// <summary>An upgrade table (the component on the parent of its "UpgradeTable" volume).</summary>
public interface IPlayerUpgradeTable
{
    /// <summary>The building whose upgrades the table offers.</summary>
    object Building { get; }
}

/// <summary>The crusher, as the player feeds it ore from the back box.</summary>
public interface IPlayerCrusher
{
    /// <summary>Offers one piece; true when the crusher took it.</summary>
    bool TakeRough(IPlayerOre piece);
}

/// <summary>A rough ore piece, as the player's back box holds it.</summary>
public interface IPlayerOre
{
    SceneObject Owner { get; }

    OreRoughType RoughType { get; }

    /// <summary>Already picked up by someone.</summary>
    bool IsCollected { get; }

    /// <summary>Flies the piece into the box slot (a local position under the box's "stack").</summary>
    void BePickUp(Vector3 slot);

    /// <summary>Flies the piece into the crusher (already parented to its put point) to a local
    /// position there, and back to the pool.</summary>
    void ThrowToCrusher(Vector3 localPos);

    /// <summary>Back to the pool.</summary>
    void Recycle();
}

/// <summary>The camera rig, as the player moves it on scene changes and in the mine lift.</summary>
public interface IPlayerCamera
{
    /// <summary>Jumps the rig to a point.</summary>
    void DirectToPos(Vector3 point);

    /// <summary>Jumps the rig to the player.</summary>
    void DirectToPlayer();

    /// <summary>Stops following the player and forgets the queued focus points.</summary>
    void StopFollowAndClearFocus();

    /// <summary>Follows the player again.</summary>
    void FollowPlayer();
}
