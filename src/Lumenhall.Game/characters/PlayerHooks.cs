using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the player reads of managers that start after it or come with later parts of the game:
/// the guide, attribute levels, boosts, the camera, the dialog, service lines, garbage cans and
/// the mine. Each owner fills in its entries from its own <c>Init()</c>, for example
/// <c>PlayerMgr.Instance.Hooks.GuideDone = GuideMgr.Instance.GetGuideState;</c>.
/// </summary>
/// <remarks>
/// An entry left empty means that thing is not in the game (yet), and the player acts as if it
/// were absent: no opening guide to wait for, no attribute levels, no boosts, no camera to move,
/// no dish wanted, no garbage can, no crusher to credit.
/// </remarks>
public sealed class PlayerHooks
{
    /// <summary>Whether a guide step is done. Empty: there is no guide, every step counts as done.</summary>
    public Func<GuideType, bool>? GuideDone { get; set; }

    /// <summary>The level value of an attribute (percent for speed, capacity). Empty: 0.</summary>
    public Func<TechType, int>? TechValue { get; set; }

    /// <summary>Seconds a boost has left. Empty: no boost runs.</summary>
    public Func<AdItemType, float>? BoostTimeLeft { get; set; }

    /// <summary>The integer value of a boost (percent for the speed boost). Empty: 0.</summary>
    public Func<AdItemType, int>? BoostValue { get; set; }

    /// <summary>The camera rig: the campus <see cref="CameraMgr"/> unless replaced. Empty: the
    /// camera is not moved.</summary>
    public IPlayerCamera? Camera { get; set; } = new PlayerCamera();

    /// <summary>Opens the dialog at the end of the opening walk. Empty: logged only.</summary>
    public Action? ShowDialog { get; set; }

    /// <summary>The food line a player carrying these types can serve at the food table with
    /// that building id (the line that called its student forward first). Empty: none.</summary>
    public Func<IReadOnlyList<GoodsType>, int, IPlayerFoodLine?>? NeedFoodRoad { get; set; }

    /// <summary>The garbage can building with that id. Empty: none.</summary>
    public Func<int, IPlayerGarbageCan?>? GarbageCanById { get; set; }

    /// <summary>Opens the upgrade window of a table's building. Empty: logged only.</summary>
    public Action<IPlayerUpgradeTable>? OpenUpgradeWindow { get; set; }

    /// <summary>The mine being played (1 or 2). Empty: 1.</summary>
    public Func<int>? CurrentMineIndex { get; set; }

    /// <summary>Credits a piece left in the back box to the crusher of a mine when the player leaves
    /// the mine. Empty: the piece is only recycled, and that is logged.</summary>
    public Action<int, IPlayerOre>? CreditRoughToCrusher { get; set; }

    /// <summary>The drill effect groups (0..3) that a kind of boulder shows. Empty: none.</summary>
    public Func<OreBoulderType, IEnumerable<int>>? BoulderEffects { get; set; }

    internal bool IsGuideDone(GuideType type) => GuideDone?.Invoke(type) ?? true;

    internal int Tech(TechType type) => TechValue?.Invoke(type) ?? 0;

    internal bool BoostRuns(AdItemType type) => (BoostTimeLeft?.Invoke(type) ?? 0f) > 0f;

    internal int Boost(AdItemType type) => BoostValue?.Invoke(type) ?? 0;

    internal void OpenDialog()
    {
        if (ShowDialog == null)
        {
            Log.Info("player: the opening walk ended; no dialog window to show");
            return;
        }

        ShowDialog();
    }
}
