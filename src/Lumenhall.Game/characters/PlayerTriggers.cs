using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// One kind of thing the player's collider can meet: what happens when the player enters, stays
/// in or leaves its volume. Entries are registered by tag or by layer in
/// <see cref="PlayerTriggerTable"/>.
/// </summary>
public interface IPlayerTriggerEntry
{
    void OnEnter(Player player, Collider other)
    {
    }

    void OnStay(Player player, Collider other)
    {
    }

    void OnExit(Player player, Collider other)
    {
    }
}

/// <summary>
/// What the player does when its collider meets another one, by the other collider's tag or,
/// when its tag has no entry, by its layer. The sale shelf, food table and upgrade table entries
/// are built in; the managers of other things add theirs from their <c>Init()</c>
/// (<c>PlayerMgr.Instance.Triggers.RegisterTag("MachineTrigger", entry)</c>).
/// </summary>
public sealed class PlayerTriggerTable
{
    public const string ShelfTriggerTag = "ShelfTrigger";
    public const string FoodTableTriggerTag = "FoodTableTrigger";
    public const string MachineTriggerTag = "MachineTrigger";
    public const string UpgradeTableTag = "UpgradeTable";

    /// <summary>The layer of rough ore pieces.</summary>
    public const int RoughOreLayer = 17;

    private readonly Dictionary<string, IPlayerTriggerEntry> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<int, IPlayerTriggerEntry> _byLayer = new();

    public PlayerTriggerTable()
    {
        _byTag[ShelfTriggerTag] = new SaleShelfEntry();
        _byTag[FoodTableTriggerTag] = new FoodTableEntry();
        _byTag[UpgradeTableTag] = new UpgradeTableEntry();
    }

    /// <summary>Sets the entry for a tag; a different entry already there is replaced (logged).</summary>
    public void RegisterTag(string tag, IPlayerTriggerEntry entry)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(entry);
        if (_byTag.TryGetValue(tag, out var old) && !ReferenceEquals(old, entry))
        {
            Log.Warn("player triggers: the entry for tag " + tag + " is replaced");
        }

        _byTag[tag] = entry;
    }

    /// <summary>Sets the entry for a layer (used when the other collider's tag has no entry).</summary>
    public void RegisterLayer(int layer, IPlayerTriggerEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (_byLayer.TryGetValue(layer, out var old) && !ReferenceEquals(old, entry))
        {
            Log.Warn("player triggers: the entry for layer " + layer + " is replaced");
        }

        _byLayer[layer] = entry;
    }

    /// <summary>The entry that serves a collider, or null.</summary>
    public IPlayerTriggerEntry? EntryFor(Collider other)
    {
        if (_byTag.TryGetValue(other.Tag, out var e))
        {
            return e;
        }

        return _byLayer.TryGetValue(other.Layer, out e) ? e : null;
    }

    /// <summary>The first live component of type T on the object, or null.</summary>
    public static T? Find<T>(SceneObject? o)
        where T : class
    {
        if (o == null)
        {
            return null;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && comps[i].IsLive)
            {
                return t;
            }
        }

        return null;
    }

    private sealed class SaleShelfEntry : IPlayerTriggerEntry
    {
        public void OnEnter(Player player, Collider other)
        {
            var shelf = Find<IPlayerSaleShelf>(other.Owner.Parent);
            if (shelf == null || player.CurState != PlayerState.Take)
            {
                return;
            }

            var top = player.PopTopGoods(shelf.StackGoodsTypeList);
            if (top?.refGoods != null && top.refGoods.Type == shelf.ShelfGoodsType)
            {
                player.CurSaleShelf = shelf;
            }
        }

        public void OnExit(Player player, Collider other) => player.CurSaleShelf = null;
    }

    private sealed class FoodTableEntry : IPlayerTriggerEntry
    {
        public void OnEnter(Player player, Collider other)
        {
            var table = Find<IPlayerFoodTable>(other.Owner.Parent);
            if (table == null || player.CurState != PlayerState.Take || player.takeGoodsList.Count == 0)
            {
                return;
            }

            var need = PlayerMgr.Instance.Hooks.NeedFoodRoad;
            if (need?.Invoke(player.takeGoodsTypeList, table.BuildingId) != null)
            {
                player.CurFoodTable = table;
            }
        }

        public void OnExit(Player player, Collider other) => player.CurFoodTable = null;
    }

    private sealed class UpgradeTableEntry : IPlayerTriggerEntry
    {
        public void OnStay(Player player, Collider other)
        {
            if (player.IsDragging || player.CurUpgradeTable != null)
            {
                return;
            }

            var table = Find<IPlayerUpgradeTable>(other.Owner.Parent);
            if (table == null)
            {
                return;
            }

            player.CurUpgradeTable = table;
            var open = PlayerMgr.Instance.Hooks.OpenUpgradeWindow;
            if (open == null)
            {
                Log.Info("player: at an upgrade table; no upgrade window to open");
                return;
            }

            open(table);
        }

        public void OnExit(Player player, Collider other) => player.CurUpgradeTable = null;
    }
}
