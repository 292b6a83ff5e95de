/*
 * Writes a save standing at a fixed task, overwrites one key with an out-of-range integer, starts
 * a headless game on that same store, then checks the log, the store and the running managers in
 * turn. Each case is a record of delegates rather than plain values, because several keys and
 * amounts depend on the loaded tables and on what the save already holds. The test therefore loads
 * the tables and writes the save before it calls any of them. The check of what the game reads
 * comes last, since it asks the manager singletons of the started game.
 */
using System.Globalization;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.proof;

/// <summary>
/// A save standing at task 60 with one value of the right kind that the game never writes itself
/// (a progress count below 0, a paid-in amount above the spot's price, a material counter below 0,
/// a flag or a done mark of 2). Booted, each is named in one WARN or ERROR line with its key, the
/// game reads the repaired value, and the save holds what the repair leaves there.
/// </summary>
public sealed class SaveRangeGuardTests : IDisposable
{
    /// <summary>
    /// The cases on earlier tasks use ids 5 and 10, below this one, so CurTaskId still being 60
    /// shows that the repair did not move the chain back.
    /// </summary>
    private const int AtTask = 60;

    /// <summary>
    /// Held in a field so that Dispose closes the game even when an assertion throws; it stays null
    /// if the set-up fails before the start.
    /// </summary>
    private HeadlessGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>A spot of the campus that asks both coins and iron and that the save at task 60 has not
    /// paid into yet.</summary>
    private static RefLayPos UnpaidCoinAndIronSpot(IPreferenceStore save) =>
        RefLayPos.cacheMap.Values.OrderBy(r => r.LayPosID).First(r =>
            r.FillBillAmount > 0 && r.FillIronAmount > 0 &&
            !save.HasKey(LayPosInfo.StateKeyPrefix + Id(r.LayPosID)) && !save.HasKey(LayPosInfo.BillKeyPrefix + Id(r.LayPosID)));

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The prefix is cut off by its length alone, so pass the one the key was built with:
    /// "LAYPOS_MATERIAL_112" with "LAYPOS_MATERIAL_1" gives spot 12.
    /// </summary>
    private static int SpotOf(string key, string prefix) => int.Parse(key.AsSpan(prefix.Length), CultureInfo.InvariantCulture);

    /// <summary>What the case damages, what the save holds after the load, and what the game reads.</summary>
    public sealed record Damage(
        string Name,
        Func<IPreferenceStore, string> Key,
        Func<IPreferenceStore, int> Bad,
        Func<IPreferenceStore, int> Stored,
        Func<string, bool> GameReads)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the delegates too, so that a case
        /// is shown by its name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Stored is not always the repaired value. The two overpaid spots keep the bad number in the
    /// save and only the game's reading is capped: at a price of 100, coins saved as 200 stay 200
    /// in the store and read as 100.
    /// </summary>
    public static TheoryData<Damage> Cases => new()
    {
        new Damage("the current task's progress below 0: mended to 0, the task still current",
            _ => TaskInfo.CountKeyPrefix + Id(AtTask), _ => -1000, _ => 0,
            _ => TaskMgr.Instance.CurTaskId == AtTask && TaskMgr.Instance.CurTaskInfo!.CurValue == 0),
        new Damage("an earlier task's progress at int.MinValue: mended to 0, the chain stays at its task",
            _ => TaskInfo.CountKeyPrefix + "5", _ => int.MinValue, _ => 0,
            _ => TaskMgr.Instance.CurTaskId == AtTask),
        new Damage("a done task marked 2: its progress reaches its target, so it is done again (1)",
            _ => TaskInfo.CompleteKeyPrefix + "10", _ => 2, _ => 1,
            _ => TaskMgr.Instance.GetTaskInfo(10)!.IsComplete && TaskMgr.Instance.CurTaskId == AtTask),
        new Damage("the current task marked -1: not done, its progress decides (0)",
            _ => TaskInfo.CompleteKeyPrefix + Id(AtTask), _ => -1, _ => 0,
            _ => !TaskMgr.Instance.GetTaskInfo(AtTask)!.IsComplete && TaskMgr.Instance.CurTaskId == AtTask),
        new Damage("coins paid twice the price into a spot that asks iron too: read as the price, the iron still owed",
            s => LayPosInfo.BillKeyPrefix + Id(UnpaidCoinAndIronSpot(s).LayPosID), s => 2 * UnpaidCoinAndIronSpot(s).FillBillAmount,
            s => 2 * UnpaidCoinAndIronSpot(s).FillBillAmount,
            key => LayPosMgr.Instance.GetLayPosInfo(SpotOf(key, LayPosInfo.BillKeyPrefix)) is { } info &&
                 info.curBillCount == info.refLayPos.FillBillAmount && !info.IsPaid),
        new Damage("iron paid past the price: read as the price",
            s => "LAYPOS_MATERIAL_1" + Id(UnpaidCoinAndIronSpot(s).LayPosID), s => UnpaidCoinAndIronSpot(s).FillIronAmount + 7,
            s => UnpaidCoinAndIronSpot(s).FillIronAmount + 7,
            key => LayPosMgr.Instance.GetLayPosInfo(SpotOf(key, "LAYPOS_MATERIAL_1")) is { } info &&
                 info.curMaterial1Count == info.refLayPos.FillIronAmount && !info.IsPaid),
        new Damage("iron bars below 0: mended to 0",
            _ => MaterialMgr.SaveKey(CurrencyType.Iron), _ => -40, _ => 0,
            _ => MaterialMgr.Instance.Iron == 0),
        new Damage("the first mine's level at 0: mended to 1, the first level",
            _ => MineMgr.LevelKey(1), _ => 0, _ => 1,
            _ => MineMgr.Instance.GetMineDepth(1) == MineMgr.DepthPerLayer),
        new Damage("a shelf holding -3 goods: mended to an empty shelf",
            s => BuildingInfo.GoodsCntKeyPrefix + Id(RefBuilding.cacheMap.Values.OrderBy(b => b.BuildingID).First(b => s.GetInt(BuildingInfo.StateKeyPrefix + Id(b.BuildingID), 0) == 1).BuildingID),
            _ => -3, _ => 0,
            key => BuildingMgr.Instance.GetBuildingInfo(SpotOf(key, BuildingInfo.GoodsCntKeyPrefix))?.curGoodsCnt == 0),
        new Damage("the tool's stars below 0: mended to none",
            _ => PlayerWeapon.PLAYER_WEAPON_STAR, _ => -5, _ => 0,
            _ => PlayerWeapon.Instance.CurStar == 0),
        new Damage("a built building's flag of 2: named, read as not built as a flag other than 1 always was",
            s => BuildingInfo.StateKeyPrefix + Id(RefBuilding.cacheMap.Values.OrderBy(b => b.BuildingID).First(b => s.GetInt(BuildingInfo.StateKeyPrefix + Id(b.BuildingID), 0) == 1).BuildingID),
            _ => 2, _ => 2,
            _ => true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_plausible_value_outside_what_the_game_writes_is_named_once_and_repaired(Damage c)
    {
        Lumenhall.Engine.Engine.Reset();
        // The delegates look up rows of RefLayPos and RefBuilding, so the tables must be loaded
        // before the first one is called.
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        ChainSave.WriteAt(store, AtTask, ChainSave.StartCoins);
        string key = c.Key(store);
        // Stored and Bad must be asked before the key is overwritten: once a spot has its bill
        // key, UnpaidCoinAndIronSpot passes over it and would return the price of another spot.
        int stored = c.Stored(store);
        int bad = c.Bad(store);
        // A missing key reads as 0 here, the same as the bad mine level of 0, so writing a key
        // that was absent counts as a change as well.
        Assert.True(bad != store.GetInt(key, 0) || !store.HasKey(key), "the damage changes the value");
        store.SetInt(key, bad);

        _game = HeadlessGame.Start(seed: 3, store: store);
        _game.Frames(5);

        var naming = Log.Lines().Where(l => l.Level >= LogLevel.Warn && Names(l.Text, key)).Select(l => l.Text).ToList();
        // No line means the repair was silent, and two mean that the same damage was reported
        // twice; both fail.
        Assert.True(naming.Count == 1, $"{key} = {bad}: named in {naming.Count} lines: {string.Join(" | ", naming)}");
        // The fallback is a number no case expects, so a key removed by the load fails here
        // instead of passing as a stored 0.
        Assert.Equal(stored, store.GetInt(key, int.MaxValue - 1));
        Assert.True(c.GameReads(key), $"{key} = {bad}: the game does not read the repaired value");
    }

    /// <summary>The text names the key as a whole word ("TaskCount6" is not named by "TaskCount60").</summary>
    private static bool Names(string text, string key)
    {
        int at = 0;
        while ((at = text.IndexOf(key, at, StringComparison.Ordinal)) >= 0)
        {
            int end = at + key.Length;
            // The start and end of the text count as word edges. For "TaskCount6" in "TaskCount60"
            // the match ends at 10, where the digit 0 follows, so it is rejected.
            if ((at == 0 || !char.IsLetterOrDigit(text[at - 1])) && (end >= text.Length || !char.IsLetterOrDigit(text[end])))
            {
                return true;
            }

            // A later whole-word match may still follow, so the search resumes after the rejected
            // one; at the very end of the text IndexOf returns -1 and the loop stops.
            at = end;
        }

        return false;
    }
}
