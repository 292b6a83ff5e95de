using System.Globalization;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer clears the mine level a task asks for, and finds the boulders a task asks for,, as a player reads it off the depth
/// sign: a mine goes one level deeper only when the player leaves it with no boulder at all left, so
/// when the sign still shows a level above the task's (the ore of that level was cleared for an
/// earlier task and plain rocks were left), it breaks the plain rocks too, rides up and comes back
/// down to the next level. In the other mine than the task's it rides up first. A task asking for
/// boulders of a kind the level has run out of goes deeper the same way.
/// </summary>
internal static class AutoPlayerMineLevel
{
    public static AutoGoal Clear(TaskInfo task)
    {
        var r = task.refTask;
        string why = $"clearing the mine level ({task.CurValue}/{r.Count})";
        if (!AutoPlayerMine.InMine ||
            !int.TryParse(r.Condition1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mineIndex) ||
            !int.TryParse(r.Condition2, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return AutoPlayerMine.Dig(task, OreBoulderType.None, why);
        }

        var mine = MineMgr.Instance;
        if (mine.CurMineIndex != mineIndex)
        {
            return AutoPlayerMachines.RideUp($"task {r.TaskId} is in mine {mineIndex}");
        }

        if (mine.curMineLevelIndex >= level)
        {
            return AutoPlayerMine.Dig(task, OreBoulderType.None, why);
        }

        // An earlier level, its ore gone: every boulder is broken so that the mine goes deeper.
        int left = mine.itemList.Count(b => !b.IsDestroyed && !b.IsClear);
        string depth = MineMgr.DepthText(mine.GetMineDepth(mineIndex));
        if (left > 0)
        {
            return AutoPlayerMine.Dig(task, OreBoulderType.None, $"{why}: breaking the {left} rocks left at {depth} before going deeper", anyBoulder: true);
        }

        return AutoPlayerMachines.RideUp($"{why}: {depth} is empty, up and back down to the next level");
    }

    /// <summary>Drills boulders of a kind; when the level has none of that kind left, it is emptied
    /// and left, so that the next level brings more.</summary>
    public static AutoGoal DigOre(TaskInfo task, OreBoulderType kind)
    {
        var r = task.refTask;
        string why = $"digging {kind} ({task.CurValue}/{r.Count})";
        if (!AutoPlayerMine.InMine || SceneMgr.Instance.isLoadingScene)
        {
            return AutoPlayerMine.Dig(task, kind, why);
        }

        var mine = MineMgr.Instance;
        var live = mine.itemList.Where(b => !b.IsDestroyed && !b.IsClear).ToList();
        if (live.Any(b => b.BoulderType == kind))
        {
            return AutoPlayerMine.Dig(task, kind, why);
        }

        string depth = MineMgr.DepthText(mine.GetMineDepth(mine.CurMineIndex));
        return live.Count > 0
            ? AutoPlayerMine.Dig(task, OreBoulderType.None, $"{why}: no {kind} left at {depth}, breaking the {live.Count} boulders left before going deeper", anyBoulder: true)
            : AutoPlayerMachines.RideUp($"{why}: {depth} is empty, up and back down to the next level");
    }
}
