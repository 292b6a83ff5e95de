using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the main window reads of managers that own the things it shows: boost timers, the daily
/// tasks' red dot, the weapon, the collections, the world map, the mine's dig progress, the build
/// spot a task pays into. Each manager fills in its entries from its own
/// <c>Init()</c>, for example <c>HudHooks.Instance.DigProgress = () => …;</c>.
/// </summary>
/// <remarks>
/// An entry left empty means that thing does not exist in the game (yet), and the HUD shows it in
/// its resting state: no boost countdown, no red dot, the weapon at level 1 with an empty star
/// gauge, the collection and map buttons hidden, the dig progress at 0, no needs panel. The main window reads the entries when it opens and on the messages that announce a
/// change, so a manager that starts later is picked up at the next refresh.
/// </remarks>
public sealed class HudHooks : Singleton<HudHooks>
{
    /// <summary>
    /// The hooks whose feature is in the game: each must be filled by the end of boot, or the HUD
    /// would quietly show nothing for it. <see cref="WarnUnfilled"/> (called by the boot once every
    /// manager has initialised) logs one WARN for each one left empty. The owner of a feature joins
    /// this list in the same change that fills the hook from its manager's <c>Init()</c>; a test
    /// that needs a fake sets the hook itself.
    /// </summary>
    public static readonly IReadOnlyList<string> FilledAtBoot =
    [
        nameof(SpotOfTask),
        nameof(MoneySpotOfTask),
        nameof(DigProgress),
    ];

    /// <summary>The hooks of <see cref="FilledAtBoot"/> that are empty now.</summary>
    public IReadOnlyList<string> Unfilled()
    {
        var empty = new List<string>();
        foreach (string name in FilledAtBoot)
        {
            var property = typeof(HudHooks).GetProperty(name);
            if (property == null || property.GetValue(this) == null)
            {
                empty.Add(name);
            }
        }

        return empty;
    }

    /// <summary>Logs one WARN for each hook of <see cref="FilledAtBoot"/> that nothing filled.</summary>
    public void WarnUnfilled()
    {
        foreach (string name in Unfilled())
        {
            Log.Warn($"HUD hook HudHooks.{name} is not filled by any manager at boot: the HUD shows nothing for it");
        }
    }

    /// <summary>Seconds left of a running boost (<see cref="AdItemType.Tool"/>,
    /// <see cref="AdItemType.MoveSpeed"/>, <see cref="AdItemType.Drill"/>,
    /// <see cref="AdItemType.Machine"/>); 0 when it is not running.</summary>
    public Func<AdItemType, float>? BoostTimeLeft { get; set; }

    /// <summary>Whether the daily tasks have something to claim (the button's red dot).</summary>
    public Func<bool>? DailyTaskHasRed { get; set; }

    /// <summary>The weapon's level (1 to <see cref="ConstMgr.ToolMaxLv"/>).</summary>
    public Func<int>? WeaponLevel { get; set; }

    /// <summary>The weapon's star gauge, 0..1; null when the weapon has no stars.</summary>
    public Func<float?>? WeaponStarPercent { get; set; }

    /// <summary>Whether the collections are open (the collection button shows exactly then).</summary>
    public Func<bool>? CollectionOpen { get; set; }

    /// <summary>Whether the world map can be opened (the map button shows exactly then).</summary>
    public Func<bool>? MapOpen { get; set; }

    /// <summary>How much of the mine level is dug, 0..1.</summary>
    public Func<float>? DigProgress { get; set; }

    /// <summary>The build spot listed under a task (by task id), with what it still lacks; null
    /// when the task has none.</summary>
    public Func<int, IHudSpotNeeds?>? SpotOfTask { get; set; }

    /// <summary>The build spot of a task that takes money (by task id); null when it has none.</summary>
    public Func<int, IHudSpotNeeds?>? MoneySpotOfTask { get; set; }
}

/// <summary>What the HUD reads of a build spot: what it still lacks before it is paid.</summary>
public interface IHudSpotNeeds
{
    /// <summary>Money the spot still lacks.</summary>
    double FillBillAmount { get; }

    /// <summary>Iron the spot still lacks.</summary>
    int FillIronAmount { get; }

    /// <summary>Copper the spot still lacks.</summary>
    int FillCopperAmount { get; }
}
