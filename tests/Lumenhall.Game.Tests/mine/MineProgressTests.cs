/*
 * Plays through what a mine pays and when it goes deeper. Boulders are destroyed by direct damage
 * instead of drilling, then the player leaves and enters again, because the level number, the
 * prize window and an unclaimed box are settled on those scene changes. Saved keys are read beside
 * the live objects to show that the outcome would outlast the visit. The reward formulas are also
 * checked on their own, without a game.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>Clearing a level, going deeper, the level prize and the treasure box.</summary>
public sealed class MineProgressTests
{
    private static void DestroyAll(MineFixture f, Func<OreBoulder, bool> which)
    {
        // The list is copied because a destroyed boulder leaves itemList while the loop runs.
        foreach (var b in f.Mine.itemList.Where(which).ToList())
        {
            b.ContinueDamage(1000f);
        }
    }

    [Fact]
    public void TheLastOreBoulderClearsTheLevelButOnlyLeavingAnEmptyMineGoesDeeper()
    {
        using var f = new MineFixture();
        f.Enter(1);
        // Only ore-bearing boulders count towards clearing the level. The message carries the mine
        // or level numbers as 1 and 1, while plain rocks still stand.
        DestroyAll(f, b => MineMgr.IsOreBearing(b.BoulderType));
        Assert.Contains(f.ArgsOf(SendType.MineLevelClear), a => (int)a[0] == 1 && (int)a[1] == 1);
        Assert.Contains(f.Mine.itemList, b => !MineMgr.IsOreBearing(b.BoulderType));
        Assert.True(f.Mine.dropList.Count > 0);
        // Copied before leaving, which empties dropList, so that the pieces themselves can still
        // be checked.
        var floor = f.Mine.dropList.ToList();

        // Plain rocks left: leaving keeps the level; the pieces left on the floor are gone.
        f.Leave();
        Assert.Equal(1, f.Mine.curMineLevelIndex);
        Assert.Empty(f.Mine.dropList);
        Assert.All(floor, p => Assert.False(p.Owner.ActiveSelf));
        Assert.False(CompleteWindow.HasInstance && WindowMgr.Instance.IsOpen(nameof(CompleteWindow)));

        f.Enter(1);
        DestroyAll(f, _ => true);
        // Progress counts plain rocks too, so it reaches 1 only now, and leaving in this state
        // moves the mine to level 2.
        Assert.Equal(1f, f.Mine.GetDigProgress());
        f.Leave();
        Assert.Equal(2, f.Mine.curMineLevelIndex);
        Assert.Equal(2, LocalSave.GetInt(MineMgr.LevelKey(1), 0));
        // Depth is 100 for each level, so level 2 shows 200.
        Assert.Equal(200, f.Mine.GetMineDepth(1));
        Assert.Contains(f.ArgsOf(SendType.MineLevelChange), a => (int)a[0] == 2);

        // The prize of level 1 is offered on the campus.
        Assert.True(WindowMgr.Instance.IsOpen(nameof(CompleteWindow)));
        Assert.Equal(1, CompleteWindow.curPrizeMineLevelIndex);
        // Read beforehand so that the check measures only the prize, 100 for level 1.
        double gold = CurrencyMgr.Instance.Gold;
        CompleteWindow.Instance!.GetPrize(false, null);
        Assert.Equal(gold + 100, CurrencyMgr.Instance.Gold);
        // The saved flag is what keeps the prize from being offered after the next visit.
        Assert.True(LocalSave.GetBool(MineMgr.PrizeKey(1, 1), false));

        // Taken: not offered again.
        f.Enter(1);
        Assert.Equal("DEPTH 200 M", SceneMgr.Instance.CurSceneRoot!.Find(MineMgr.DepthTextPath)!.GetComponentInChildren<UIText>(true)!.Text);
        f.Leave();
        Assert.False(WindowMgr.Instance.IsOpen(nameof(CompleteWindow)));
    }

    /// <summary>
    /// Level 3 is odd and pays 3 x 100 in money, doubled to 600. Level 4 is even and pays 10
    /// diamonds, doubled to 20.
    /// </summary>
    public static TheoryData<int, bool, double, double> Prizes => new()
    {
        { 3, false, 300, 0 },
        { 3, true, 600, 0 },
        { 4, false, 0, 10 },
        { 4, true, 0, 20 },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void OddLevelsPayMoneyAndEvenLevelsDiamondsDoubledByTheAdvertisement(int level, bool isDouble, double money, double diamonds)
    {
        Assert.Equal((money, diamonds), CompleteWindow.PrizeFor(level, isDouble));
    }

    [Theory]
    [InlineData(5, false, 500)]
    [InlineData(5, true, 1500)]
    public void TheBoxPaysTheLevelInHundredsOrThriceThatAfterAnAdvertisement(int level, bool withAd, double money)
    {
        // Level 5 gives 5 x 100 = 500, and three times that, 1500, with the advertisement.
        Assert.Equal(money, ChestOpenWindow.RewardFor(level, withAd));
    }

    private static void WalkIntoBox(MineFixture f)
    {
        var box = f.Mine.curMineBox!;
        f.Player.PlaceAt(box.GetPos() + new System.Numerics.Vector3(0f, 0f, -0.9f));
        // The wait outlasts the opening clip by 0.3 seconds, since the reward window is expected
        // only once the box is open.
        f.Game.Seconds(MineBoxClips.OpeningSeconds + 0.3f);
    }

    [Fact]
    public void AnOpenedBoxWhoseRewardWasNotTakenOffersItAgainOnTheNextVisit()
    {
        using var f = new MineFixture();
        f.Enter(1);
        WalkIntoBox(f);
        var box = f.Mine.curMineBox!;
        Assert.Equal(MineBoxAnimState.Opened, box.curAnimState);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(ChestOpenWindow)));
        // The open state is saved before the reward is taken. Open and claimed are therefore
        // separate facts, and the gap between them is what the next visit picks up.
        Assert.True(LocalSave.GetBool(box.GetOpenStateKey(), false));

        // The game is left with the reward window up.
        WindowMgr.Instance.CloseWindow<ChestOpenWindow>();
        f.Leave();
        f.Enter(1);
        // The window comes up on entry alone, without walking to the box again.
        Assert.True(f.Mine.curMineBox!.IsOpenUnclaimed);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(ChestOpenWindow)));

        double gold = CurrencyMgr.Instance.Gold;
        Util.GetChildControl<UIButton>(ChestOpenWindow.Instance!.Owner, ChestOpenWindow.GetPath)!.Click();
        Assert.Equal(gold + 100, CurrencyMgr.Instance.Gold);
        Assert.False(f.Mine.curMineBox!.IsOpenUnclaimed);
        Assert.Contains(f.ArgsOf(SendType.ShowUIFlyCoin), a => (CurrencyType)a[2] == CurrencyType.Money);

        // Claimed: open, and nothing more to take.
        f.Leave();
        f.Enter(1);
        Assert.Equal(MineBoxAnimState.Opened, f.Mine.curMineBox!.curAnimState);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChestOpenWindow)));
        // Touching a claimed box must not pay a second time.
        WalkIntoBox(f);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChestOpenWindow)));
    }

    [Fact]
    public void BoxesPastLevelThirtyAreKeptApartByTheirShownLevel()
    {
        // Set before the boot. Shown levels 31 and 32 both read record 30, so keys built from the
        // record number would make their boxes share one state.
        using var f = new MineFixture(() => LocalSave.SetInt(MineMgr.LevelKey(1), 31));
        f.Enter(1);
        string key31 = f.Mine.curMineBox!.GetOpenStateKey();
        Assert.Equal("BoxOpenStateKey_1_31", key31);
        WalkIntoBox(f);
        Assert.True(LocalSave.GetBool(key31, false));

        WindowMgr.Instance.CloseWindow<ChestOpenWindow>();
        f.Leave();
        f.Mine.DebugAddLv();
        f.Enter(1);
        Assert.Equal("BoxOpenStateKey_1_32", f.Mine.curMineBox!.GetOpenStateKey());
        // Still closed although the box of level 31 was opened, and nothing was written under 30
        // either.
        Assert.Equal(MineBoxAnimState.Idle, f.Mine.curMineBox.curAnimState);
        Assert.False(LocalSave.GetBool("BoxOpenStateKey_1_30", false));
    }
}
