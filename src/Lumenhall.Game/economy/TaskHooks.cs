using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the task chain asks of the rest of the game: the scene objects a task points at, an
/// attribute's level, the debug shortcuts and the tip line. Each manager that owns
/// such a thing fills in its entries from its own <c>Init()</c> (they all start after the task
/// chain), for example <c>TaskMgr.Instance.Hooks.BuildingById = id => …;</c>.
/// </summary>
/// <remarks>
/// An entry left empty means that kind of thing does not exist in the game (yet): a look-up answers
/// nothing, which is the right answer while nothing of that kind can be in the scene. The entries
/// are look-ups by kind, not by task type: which look-up serves which task type is the chain's own
/// rule (<see cref="TaskMgr.GetTaskGo"/>), and one look-up serves several task types and the way
/// between the scenes.
/// </remarks>
public sealed class TaskHooks
{
    /// <summary>A live map item that belongs to the task (by task id).</summary>
    public Func<int, SceneObject?>? MapItemOfTask { get; set; }

    /// <summary>A live build spot listed under the task for guidance (by task id).</summary>
    public Func<int, SceneObject?>? LayPosOfTask { get; set; }

    /// <summary>The live build spot with that id.</summary>
    public Func<int, SceneObject?>? LayPosById { get; set; }

    /// <summary>The live advertisement item of the task (by task id).</summary>
    public Func<int, SceneObject?>? AdItemOfTask { get; set; }

    /// <summary>The live sale shelf that sells the goods with that id.</summary>
    public Func<int, SceneObject?>? SaleShelfOfGoods { get; set; }

    /// <summary>The live building with that id.</summary>
    public Func<int, SceneObject?>? BuildingById { get; set; }

    /// <summary>The first live building of that type.</summary>
    public Func<BuildingType, SceneObject?>? FirstBuildingOfType { get; set; }

    /// <summary>A live boulder of that kind (<see cref="OreBoulderType.None"/>: any kind).</summary>
    public Func<OreBoulderType, SceneObject?>? BoulderOfType { get; set; }

    /// <summary>The mine being played or last played (1 or 2).</summary>
    public Func<int>? CurrentMineIndex { get; set; }

    /// <summary>The current level of an attribute. Empty: no attribute has a level yet.</summary>
    public Func<TechType, int>? TechLevel { get; set; }

    /// <summary>Debug: kills every live map item of the task; false when the task has none.</summary>
    public Func<int, bool>? ClearMapItemsOfTask { get; set; }

    /// <summary>Debug: clears the mine level being played.</summary>
    public Func<bool>? ClearMineLevel { get; set; }

    /// <summary>Debug: the id of the build spot listed under the task, or null when there is none.</summary>
    public Func<int, int?>? LayPosIdOfTask { get; set; }

    /// <summary>Debug: puts the build spot with that id back to its unpaid state.</summary>
    public Action<int>? ResetLayPos { get; set; }

    /// <summary>Shows a short notice to the player. Empty: the notice goes to the log only.</summary>
    public Action<string>? ShowTip { get; set; }

    internal void Tip(string text)
    {
        Log.Info("tip: " + text);
        ShowTip?.Invoke(text);
    }
}
