using Lumenhall.Engine;

namespace Lumenhall.Game;

// What build spots and storage stacks read of the workers. A worker's component implements
// ISpotWorker on the object that carries the worker's collider (tag "Worker"); a worker that
// carries goods has an IWorkerCarrier as well.

/// <summary>A worker, as build spots and stacks see it.</summary>
public interface ISpotWorker
{
    /// <summary>Still walking (a spot opens only for a worker standing still).</summary>
    bool IsMoving { get; }

    /// <summary>The worker's carrying part, or null for a worker that carries nothing.</summary>
    IWorkerCarrier? Carrier { get; }
}

/// <summary>The carrying part of a worker.</summary>
public interface IWorkerCarrier
{
    /// <summary>The bottom carried item has that goods id.</summary>
    bool IsTakeGoods(int goodsId);

    /// <summary>Room for one more item.</summary>
    bool IsCanTake();

    /// <summary>Carries an item of one of these types.</summary>
    bool IsCanThrowToStack(IReadOnlyList<GoodsType> types);

    /// <summary>Offers one item; true when taken.</summary>
    bool TakeGoods(Goods goods);

    /// <summary>Hands one item to a storage stack (the stack calls this at its own pace).</summary>
    void TimerThrowToStack(IPlayerStackShelf stack);
}

/// <summary>Who stands in a spot's or a stack's volume, read from the collider's object.</summary>
public static class SpotEntrant
{
    public const string PlayerTag = "Player";
    public const string WorkerTag = "Worker";

    public static bool IsPlayerOrWorker(string tag) => tag == PlayerTag || tag == WorkerTag;

    public static Player? PlayerOf(SceneObject? go) => go?.GetComponent<Player>();

    public static ISpotWorker? WorkerOf(SceneObject? go) => go?.GetComponent<ISpotWorker>();

    /// <summary>Standing still: the player neither steers nor attacks; a worker is not walking;
    /// anything else always counts as still.</summary>
    public static bool IsStill(SceneObject go)
    {
        if (go.Tag == PlayerTag)
        {
            var p = PlayerOf(go);
            return p == null || (!p.IsDragging && !LayPosMgr.Instance.IsPlayerAttacking(p));
        }

        if (go.Tag == WorkerTag)
        {
            var w = WorkerOf(go);
            return w == null || !w.IsMoving;
        }

        return true;
    }
}
