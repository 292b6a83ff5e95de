using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.characters;

/// <summary>
/// The real game booted headless from a save past the opening with the chain done up to a task,
/// settled for a few seconds so that the campus, its obstacles and pickups are in place.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public CombatFixture(int atTask, Action<IPreferenceStore>? more = null, IPreferenceStore? store = null, DateTimeOffset? clock = null)
    {
        Store = store ?? SaveAt(atTask);
        more?.Invoke(Store);
        Game = HeadlessGame.Start(seed: 3, store: Store);
        // The managers start on the first frame: a clock set here is the one they read.
        if (clock is { } now)
        {
            WallClock.Set(now);
        }

        Game.Seconds(3f);
    }

    public IPreferenceStore Store { get; }

    public HeadlessGame Game { get; }

    /// <summary>A save with the opening seen and every task before <paramref name="atTask"/> done.</summary>
    public static MemoryPreferenceStore SaveAt(int atTask)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GuideMgr.SaveKey(GuideType.GameEnter), 1);
        for (int id = 1; id < atTask; id++)
        {
            store.SetInt(TaskInfo.CompleteKeyPrefix + id.ToString(CultureInfo.InvariantCulture), 1);
        }

        return store;
    }

    /// <summary>Boots the game again from the same save (a restart).</summary>
    public CombatFixture Restart()
    {
        Game.Dispose();
        return new CombatFixture(0, null, Store);
    }

    public MapItem Item(int id) =>
        MapItemMgr.Instance.itemList.Single(i => i.curId == id);

    public static List<string> Floating(string template) =>
        World.FindComponents<FlyDamage>()
            .Where(f => f.Owner.ActiveInHierarchy && f.Owner.Name.StartsWith(template, StringComparison.Ordinal))
            .Select(f => f.Shown)
            .ToList();

    public void Dispose() => Game.Dispose();
}
