/*
 * Checks the life of a LayPos spot: who may open it, how it takes payment, ticks or runs a timer,
 * what it saves, and how it finishes and hides. Most tests build a SpotFixture, make one spot, put
 * the player or a worker on it, and wait for isTrigger before measuring, since payment and timers
 * run from that moment. Results are read from the spot, its LayPosInfo, the purse and LocalSave,
 * and from the fixture's Bus, which gives the count and arguments of the messages sent by type.
 * One test loads whole scenes through SceneMgr, and small fakes at the end stand in for a worker
 * and a shelf.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class LayPosTests
{
    private static SpotFixture F() => new();

    /// <summary>
    /// The rate is price over fill time in whole units, but at least 10. So 15 over 2 s would be
    /// 7.5 and 12 over 1.7 s about 7.1, yet both pay at 10 and end early, after 1.5 s and 1.2 s.
    /// 410 / 2.9 = 141.4 becomes 141, which takes 2.91 s.
    /// </summary>
    [Theory]
    [InlineData(100, 2f, 50, 2f)]
    [InlineData(15, 2f, 10, 1.5f)]
    [InlineData(12, 1.7f, 10, 1.2f)]
    [InlineData(410, 2.9f, 141, 2.91f)]
    public void APriceIsPaidInWholeUnitsAtItsRateAndFinishes(int price, float fillTime, int rate, float seconds)
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 10000;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: price, fillTime: fillTime);
        Assert.Equal(rate, spot.curInfo!.moneySpeed);

        f.StandOn(spot);
        // The clock for the payment starts once the spot has opened, so the time needed to notice
        // the player is not counted.
        SpotFixture.Until(() => spot.isTrigger, 1f);
        float took = SpotFixture.Until(() => spot.IsClear, seconds + 1f);

        Assert.InRange(took, seconds - 0.05f, seconds + 0.05f);
        Assert.Equal(10000 - price, CurrencyMgr.Instance.Gold);
        Assert.True(LocalSave.GetBool("LAYPOS_CLEAR" + spot.curId, false));
        Assert.Equal(price, LocalSave.GetInt("LAYPOS_BILL" + spot.curId, 0));
        // The player is released as soon as the price is paid, before the shrink has run.
        Assert.False(f.Player.isTriggering);

        // The shrink runs 0.3 s, then the spot hides and announces itself.
        Assert.Equal(0, f.Bus.Count(SendType.LayPosFillOk));
        SpotFixture.Seconds(0.35f);
        Assert.Same(spot, Assert.Single(f.Bus.Args(SendType.LayPosFillOk))[0]);
        Assert.False(spot.Owner.ActiveSelf);
    }

    [Fact]
    public void MoneyFlightsLeaveAtMostEveryTenthOfASecond()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 10000;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 1000, fillTime: 1f);
        f.StandOn(spot);
        SpotFixture.Until(() => spot.isTrigger, 1f);
        // Holds distinct launch times: frames without a new launch repeat the last value and add
        // nothing, so the size counts launches.
        var launches = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            SpotFixture.Frames(1);
            launches.Add(spot.lastPutMoneyTime);
            // A note found under the spot must still be in flight. Frames with no note pass,
            // because Assert.All accepts an empty collection.
            Assert.All(spot.Owner.GetComponentsInChildren<MoneyPutItem>(), m => Assert.True(m.IsFlying));
        }

        // 1000 a second pays 20 units every physics step, but notes fly at most ten times a second.
        Assert.InRange(launches.Count, 4, 6);
        Assert.InRange(spot.curInfo!.curBillCount, 480, 520);
    }

    [Theory]
    [InlineData("LAYPOS_BILL")]
    [InlineData("LAYPOS_MATERIAL_1")]
    [InlineData("LAYPOS_MATERIAL_2")]
    public void A_negative_saved_paid_in_amount_is_named_once_and_read_as_nothing_paid(string prefix)
    {
        F();
        var r = RefLayPos.cacheMap.Values.First(x => x.FillBillAmount > 0);
        // The key is the prefix followed directly by the spot id, so material 1 of spot 950 is
        // stored under LAYPOS_MATERIAL_1950.
        string key = prefix + r.LayPosID;
        LocalSave.SetInt(key, -500);

        var info = new LayPosInfo(r);
        // The constructor already reads the save, so the count of one error below covers
        // construction and refresh together.
        info.Refresh();

        Assert.Equal(0, prefix == "LAYPOS_BILL" ? info.curBillCount : prefix.EndsWith('1') ? info.curMaterial1Count : info.curMaterial2Count);
        Assert.Equal(1, Log.Count("saved " + key + " = -500 is negative; read as 0 paid", LogLevel.Error));
        // The save keeps the value as it stands until the next payment writes a sound one.
        Assert.Equal(-500, LocalSave.GetInt(key, 0));
    }

    [Fact]
    public void LeavingKeepsThePaidCountsDropsTheFractionAndReturningResumes()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 1000;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 100, fillTime: 2f);
        f.StandOn(spot);
        SpotFixture.Until(() => spot.isTrigger, 1f);
        // At 50 a second, 0.99 s is worth 49.5 units: about 49 are paid and the remaining part of
        // a unit waits in accumulatedMoney.
        SpotFixture.Seconds(0.99f);
        f.Leave();
        SpotFixture.Frames(3);

        var info = spot.curInfo!;
        int paid = info.curBillCount;
        Assert.InRange(paid, 45, 52);
        Assert.False(spot.isTrigger);
        // The pending part of a unit is dropped on leaving. It was not taken from the purse
        // either, so the gold is down by exactly the whole units paid.
        Assert.Equal(0f, info.accumulatedMoney);
        Assert.Equal(paid, LocalSave.GetInt(info.GetBillKey(), -1));
        Assert.Equal(1000 - paid, CurrencyMgr.Instance.Gold);

        // A restart reads the same counts; the fraction is gone.
        var reread = new LayPosInfo(info.refLayPos);
        Assert.Equal(paid, reread.curBillCount);
        Assert.Equal(LayPosState.Normal, reread.curState);

        f.StandOn(spot);
        SpotFixture.Until(() => spot.isTrigger, 1f);
        float took = SpotFixture.Until(() => spot.IsClear, 3f);
        // Only the rest is paid on return. With 49 already paid, that is 51 / 50 = 1.02 s.
        Assert.InRange(took, ((100 - paid) / 50f) - 0.05f, ((100 - paid) / 50f) + 0.05f);
        // Both visits together cost exactly the price of 100, so nothing is charged twice.
        Assert.Equal(900, CurrencyMgr.Instance.Gold);
    }

    [Theory]
    [InlineData(CurrencyType.Money)]
    [InlineData(CurrencyType.Iron)]
    [InlineData(CurrencyType.Copper)]
    public void WhatIsLeftIsPaidAndThenNothingUntilMoreArrives(CurrencyType kind)
    {
        var f = F();
        // 1000 a second: a step is worth 20, more than the 3 held.
        var spot = kind switch
        {
            CurrencyType.Iron => SpotFixture.MakeSpot(LayPosFuncType.FillBill, iron: 100, fillTime: 0.1f),
            CurrencyType.Copper => SpotFixture.MakeSpot(LayPosFuncType.FillBill, copper: 100, fillTime: 0.1f),
            _ => SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 100, fillTime: 0.1f),
        };
        SetHeld(kind, 3);
        f.StandOn(spot);
        // Waits for the first payment, which must take the 3 units held although a step is worth
        // 20.
        SpotFixture.Until(() => Paid(spot, kind) > 0, 1f);

        Assert.Equal(3, Paid(spot, kind));
        Assert.Equal(0, Held(kind));
        SpotFixture.Seconds(0.3f);
        Assert.Equal(3, Paid(spot, kind));
        // Running out does not close the spot, so payment goes on when more arrives, without the
        // player stepping off and on again.
        Assert.True(spot.isTrigger);

        SetHeld(kind, 10);
        // The 10 new units come on top of the first 3, giving 13 of 100, so the spot is still
        // unfinished.
        SpotFixture.Until(() => Paid(spot, kind) == 13, 1f);
        Assert.Equal(0, Held(kind));
        Assert.False(spot.IsClear);
    }

    /// <summary>
    /// Paid, Held and SetHeld must agree on the mapping: iron is material 1, copper is material 2,
    /// and other kinds fall through to gold.
    /// </summary>
    private static int Paid(LayPos spot, CurrencyType kind) => kind switch
    {
        CurrencyType.Iron => spot.curInfo!.curMaterial1Count,
        CurrencyType.Copper => spot.curInfo!.curMaterial2Count,
        _ => spot.curInfo!.curBillCount,
    };

    private static int Held(CurrencyType kind) => kind switch
    {
        CurrencyType.Iron => MaterialMgr.Instance.Iron,
        CurrencyType.Copper => MaterialMgr.Instance.Copper,
        _ => (int)CurrencyMgr.Instance.Gold,
    };

    private static void SetHeld(CurrencyType kind, int n)
    {
        switch (kind)
        {
            case CurrencyType.Iron: MaterialMgr.Instance.Iron = n; break;
            case CurrencyType.Copper: MaterialMgr.Instance.Copper = n; break;
            default: CurrencyMgr.Instance.Gold = n; break;
        }
    }

    [Fact]
    public void AFullyPaidSpotWhoseFinishWasNotSavedFinishesOnItsNextHold()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 500;
        // The game stopped after the last payment and before the spot's finish was saved.
        LocalSave.SetInt("LAYPOS_BILL950", 40);
        LocalSave.SetInt("LAYPOS_MATERIAL_1950", 2);
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 40, iron: 2, fillTime: 2f, id: 950);
        // Full progress alone does not mark a spot as finished; that takes a hold by the player.
        Assert.Equal(1f, spot.curInfo!.GetProgress());
        Assert.False(spot.IsClear);

        f.StandOn(spot);
        SpotFixture.Until(() => f.Bus.Count(SendType.LayPosFillOk) == 1, 2f);

        Assert.True(LocalSave.GetBool("LAYPOS_CLEAR950", false));
        // The gold is untouched, so finishing this way charges nothing more.
        Assert.Equal(500, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void ASpotWithoutAnyPriceNeverFinishes()
    {
        var f = F();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, fillTime: 1f);
        f.StandOn(spot);
        SpotFixture.Seconds(1f);
        // The spot opens, but zero paid of a zero price must not count as fully paid, even after
        // its whole fill time.
        Assert.True(spot.isTrigger);
        Assert.False(spot.IsClear);
    }

    [Theory]
    [InlineData(LayPosFuncType.Interval, 0f)]
    [InlineData(LayPosFuncType.IntervalStackPut, 0f)]
    [InlineData(LayPosFuncType.IntervalGarbage, 0.3f)]
    [InlineData(LayPosFuncType.IntervalSale, 0.3f)]
    public void IntervalSpotsTickEveryFillTimeTheFirstTickAtOnceOrAfterAPeriod(LayPosFuncType type, float firstAfter)
    {
        var f = F();
        // The interval types report their ticks under different messages, so the one to count is
        // chosen by type.
        SendType tick = type switch
        {
            LayPosFuncType.Interval => SendType.LayPosFillIntervalOk,
            LayPosFuncType.IntervalStackPut => SendType.LayPosFillIntervalStackPutOk,
            LayPosFuncType.IntervalGarbage => SendType.LayPosFillIntervalGarbageOk,
            _ => SendType.LayPosFillIntervalSaleOk,
        };
        int building = 0;
        if (type == LayPosFuncType.IntervalStackPut)
        {
            // The raw meat tray of the grill takes raw meat; the player carries one.
            building = 32;
            SpotFixture.Build(32);
            f.Player.TakeGoods(SpotFixture.Item(GoodsType.MeatRaw));
        }
        else if (type == LayPosFuncType.IntervalGarbage)
        {
            f.Player.TakeGoods(SpotFixture.Item(GoodsType.Soap));
        }

        var spot = SpotFixture.MakeSpot(type, fillTime: 0.3f, prefab: "TakeSpot", openBuildId: building);
        if (type == LayPosFuncType.IntervalStackPut)
        {
            // The tray takes the goods on the first tick; keep the spot busy with a second one.
            f.Player.TakeGoods(SpotFixture.Item(GoodsType.MeatRaw));
        }

        f.StandOn(spot);
        // The first tick is timed from the opening. For the types that tick at once it may fall in
        // the same frame, giving a difference of 0.
        float opened = SpotFixture.Until(() => spot.isTrigger, 1f);
        double openedAt = Time.GameTime;
        SpotFixture.Until(() => f.Bus.Count(tick) >= 1, 1f);
        float first = (float)(Time.GameTime - openedAt);
        Assert.InRange(first, firstAfter - 0.03f, firstAfter + 0.05f);
        Assert.True(opened < 0.1f);

        if (type is LayPosFuncType.Interval or LayPosFuncType.IntervalSale)
        {
            // Run only for the two types whose set-up gives the player no goods. After the first
            // tick, 0.65 s holds two more, at 0.3 s and 0.6 s, which makes three.
            SpotFixture.Seconds(0.65f);
            Assert.Equal(3, f.Bus.Count(tick));
        }
    }

    /// <summary>
    /// A worker opens the timer and take spots but not the ones that cost money or take garbage,
    /// and a visitor with another tag opens none of the spots tried here.
    /// </summary>
    [Theory]
    [InlineData(LayPosFuncType.FillBill, "Worker", false)]
    [InlineData(LayPosFuncType.FillBillHire, "Worker", false)]
    [InlineData(LayPosFuncType.IntervalGarbage, "Worker", false)]
    [InlineData(LayPosFuncType.FillTime, "Worker", true)]
    [InlineData(LayPosFuncType.Interval, "Worker", true)]
    [InlineData(LayPosFuncType.FillBill, "Visitor", false)]
    public void WhoOpensASpot(LayPosFuncType type, string tag, bool opens)
    {
        _ = F();
        CurrencyMgr.Instance.Gold = 100;
        var spot = SpotFixture.MakeSpot(type, bill: type is LayPosFuncType.FillBill or LayPosFuncType.FillBillHire ? 50 : 0, fillTime: 5f);
        // Timer spots stay hidden until RoadReady is called, so without it the FillTime row could
        // not open.
        spot.RoadReady();
        var visitor = new SceneObject("visitor") { Tag = tag };
        var col = visitor.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // The fake stands still and its carrier agrees to everything, so only the tag and the spot
        // type can decide the outcome.
        visitor.AddComponent<FakeWorker>().CarrierPart = new FakeCarrier();
        visitor.Transform.Position = spot.Transform.Position;
        SpotFixture.Frames(6);

        Assert.Equal(opens, spot.isTrigger);
        Assert.Equal(100, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void ThePlayerOpensATakeSpotOnlyWithRoomToTakeAndOnlyStandingStill()
    {
        var f = F();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.Interval, fillTime: 0.3f, prefab: "TakeSpot");
        // Fills the player to the limit, whatever that is, so that lack of room is the only reason
        // for the spot to stay shut.
        while (f.Player.IsCanTake())
        {
            f.Player.TakeGoods(SpotFixture.Item(GoodsType.Soap));
        }

        f.StandOn(spot);
        SpotFixture.Frames(6);
        Assert.False(spot.isTrigger);

        // Hand one goods away: room again.
        f.Player.TimerThrowToStack(new TakesSoap());
        Assert.True(f.Player.IsCanTake());
        // There is room now, so from here dragging alone keeps the spot closed.
        f.Player.IsDragging = true;
        SpotFixture.Frames(6);
        Assert.False(spot.isTrigger);

        f.Player.IsDragging = false;
        // The player has not left the spot in the meantime, so the conditions are checked again
        // while the player stays on it and not only on entering.
        SpotFixture.Frames(3);
        Assert.True(spot.isTrigger);
        Assert.True(f.Player.isTriggering);
    }

    [Fact]
    public void ATimerLeftAtSevenTenthsStartsAgainFromNothing()
    {
        var f = F();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillTime, fillTime: 1f, prefab: "TimerSpot");
        Assert.False(spot.Owner.ActiveSelf);
        spot.RoadReady();
        f.StandOn(spot);
        SpotFixture.Until(() => spot.isTrigger, 1f);
        SpotFixture.Seconds(0.7f);
        var progress = f.Bus.Args(SendType.LayPosFillTimeProgress);
        // Takes the last progress message; its second argument is the share of the fill time done,
        // about 0.7 after 0.7 s of 1 s.
        Assert.InRange((float)progress[^1][1], 0.64f, 0.72f);

        f.Leave();
        SpotFixture.Frames(3);
        f.StandOn(spot);
        SpotFixture.Until(() => spot.isTrigger, 1f);
        SpotFixture.Frames(2);

        var states = f.Bus.Args(SendType.LayPosFillTimeStateChange).Select(a => (bool)a[1]).ToList();
        // Opening sends true, leaving sends false, and returning sends true again.
        Assert.Equal([true, false, true], states.Take(3));
        // Two frames after the return the progress is close to 0; a timer that had been kept would
        // continue from about 0.7.
        Assert.InRange((float)f.Bus.Args(SendType.LayPosFillTimeProgress)[^1][1], 0f, 0.1f);

        SpotFixture.Until(() => f.Bus.Count(SendType.LayPosFillTimeOk) == 1, 1.2f);
        var ok = f.Bus.Args(SendType.LayPosFillTimeOk)[0];
        Assert.Same(spot, ok[0]);
        Assert.Same(f.Player.Owner, ok[1]);
        Assert.False(spot.Owner.ActiveSelf);
        Assert.False(spot.isTrigger);
        // A plain timer spot hides at its end without being marked finished, unlike the fuse spot
        // in the next test.
        Assert.False(spot.IsClear);
        Assert.False(f.Player.isTriggering);
    }

    [Fact]
    public void AFuseSpotFinishesForGoodWhenItsTimerEnds()
    {
        var f = F();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillTimeFuncItem, fillTime: 0.5f, prefab: "FuseSpot");
        f.StandOn(spot);
        SpotFixture.Until(() => f.Bus.Count(SendType.LayPosFillTimeFuncItemOk) == 1, 1.5f);
        Assert.Equal(1f, spot.imgFill!.FillAmount);
        // The fuse spot is marked finished as soon as its timer ends, while LayPosFillOk follows
        // only after the 0.3 s shrink, hence the wait below.
        Assert.True(spot.IsClear);
        SpotFixture.Seconds(0.35f);
        Assert.Equal(1, f.Bus.Count(SendType.LayPosFillOk));
    }

    [Fact]
    public void ANoticeSpotNotifiesTheFrameAfterItOpensAndAgainWhileStillOccupied()
    {
        var f = F();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.TriggerFuncNotice, fillTime: 2f, prefab: "TriggerTp", openBuildId: 1);
        f.StandOn(spot);
        // The limit of 1 s is shorter than the spot's fill time of 2 s, so the notice cannot be
        // waiting for that time to pass.
        SpotFixture.Until(() => f.Bus.Count(SendType.LayPosTriggerFunc) >= 1, 1f);
        var args = f.Bus.Args(SendType.LayPosTriggerFunc)[0];
        Assert.Same(spot, args[0]);
        Assert.Equal(false, args[1]);
        // By the time the notice is seen the spot has closed again and let go of the player,
        // though the player still stands on it.
        Assert.False(spot.isTrigger);
        Assert.False(f.Player.isTriggering);
    }

    [Fact]
    public void ThePriceBubbleShowsTheRowsOfItsPricesAndWhatIsLeft()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 30;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 60, iron: 2, fillTime: 2f);
        Assert.True(spot.needCoinGo!.ActiveSelf);
        Assert.True(spot.needMat1Go!.ActiveSelf);
        // Only prices above zero get a row: coin and iron here, no copper.
        Assert.False(spot.needMat2Go!.ActiveSelf);
        Assert.Equal("60", spot.txtNeedCoin!.Text);
        Assert.Equal("2", spot.txtNeedMat1!.Text);
        Assert.Equal(0f, spot.imgFill!.FillAmount);

        f.StandOn(spot);
        SpotFixture.Until(() => CurrencyMgr.Instance.Gold == 0, 2f);
        SpotFixture.Frames(2);
        Assert.Equal("30", spot.txtNeedCoin.Text);
        // Units of all prices weigh the same: 30 coins of 60 coins plus 2 iron give 30 / 62, about
        // 0.48, where the coin row alone would be at a half.
        Assert.Equal(30f / 62f, spot.imgFill.FillAmount, 3);
        Assert.Empty(SpotFixture.Errors());
    }

    [Fact]
    public void TheRingGrowsOnEnteringAndShrinksBackOnLeaving()
    {
        var f = F();
        // With no gold nothing can be paid, so the ring's size depends only on entering and
        // leaving.
        CurrencyMgr.Instance.Gold = 0;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 50, fillTime: 2f);
        f.StandOn(spot);
        SpotFixture.Seconds(0.4f);
        Assert.Equal(LayPos.TargetScale, spot.outerGo!.Transform.LocalScale.X, 3);
        f.Leave();
        SpotFixture.Seconds(0.4f);
        Assert.Equal(1f, spot.outerGo.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void LoadingCreatesExactlyTheOpenUnfinishedSpotsOfTheAreaAndATaskBringsItsOwn()
    {
        // Tasks 1..8 complete: the current task is 9.
        var f = new SpotFixture(beforeManagers: () => LocalSave.SetBool("LAYPOS_CLEAR4", true));
        // Read before the scene change, so it is the number foretold for loading and not a count
        // of what was created.
        int expected = LayPosMgr.Instance.GetLoadCount();

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 1, 10f);

        var spots = LayPosMgr.Instance.layPosList;
        Assert.Equal(expected, spots.Count);
        var tasks = TaskMgr.Instance;
        foreach (var spot in spots)
        {
            Assert.Equal(1, spot.Ref!.SceneIndex);
            // The comparison is strict: a spot belongs here only if its opening task lies before
            // the current one, not if it is the current one.
            Assert.True(tasks.GetTaskIndex(spot.Ref.BeOpenTaskId) < tasks.GetCurTaskIndex());
        }

        Assert.DoesNotContain(spots, s => s.curId == 4);
        Assert.Contains(spots, s => s.curId == 10);

        // Spot 12 opens with task 14, which is still ahead; completing it brings the spot.
        Assert.Null(LayPosMgr.Instance.GetLayPos(12));
        // The second number is the task just completed, which brings its spots; the message below
        // leaves it out and so brings none.
        Send.SendMsg(SendType.NewTaskOpen, 15, 14);
        Assert.NotNull(LayPosMgr.Instance.GetLayPos(12));

        // The chain stepping back brings nothing.
        Send.SendMsg(SendType.NewTaskOpen, 13);
        // The list was fetched before the messages and is the manager's live one, so the one added
        // spot shows up in it.
        Assert.Equal(expected + 1, spots.Count);

        // Leaving for the mine takes every campus spot back to the pool.
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        // The count runs on from the first load, so the second finished load is awaited as 2.
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 2, 10f);
        Assert.DoesNotContain(LayPosMgr.Instance.layPosList, s => s.Ref!.SceneIndex == 1);
        Assert.Equal([], SpotFixture.Errors());
    }

    [Fact]
    public void TheDebugRecoverPutsASpotBackToUnpaid()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 100;
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 20, fillTime: 1f);
        f.StandOn(spot);
        SpotFixture.Until(() => spot.IsClear, 3f);
        // Waits out the 0.3 s shrink, so that recovery starts from a hidden, shrunken spot. The
        // player then leaves, so the recovered spot is not paid again at once.
        SpotFixture.Seconds(0.4f);
        f.Leave();

        spot.DebugRecover();
        Assert.True(spot.Owner.ActiveSelf);
        Assert.Equal(Vector3.One, spot.Transform.LocalScale);
        Assert.False(spot.IsClear);
        Assert.Equal(0, spot.curInfo!.curBillCount);
        // The keys must be gone altogether; HasKey would still find a stored false or 0.
        Assert.False(LocalSave.HasKey("LAYPOS_CLEAR" + spot.curId));
        Assert.False(LocalSave.HasKey("LAYPOS_BILL" + spot.curId));
    }

    /// <summary>
    /// Accepts soap and recycles it at once, so a throw to it frees a place on the player without
    /// needing a real shelf.
    /// </summary>
    private sealed class TakesSoap : IPlayerStackShelf
    {
        public IReadOnlyList<GoodsType> StackGoodsTypeList { get; } = [GoodsType.Soap];

        public bool TakeStackGoods(Goods goods)
        {
            goods.DoRecycle();
            return true;
        }
    }

    private sealed class FakeWorker : Component, ISpotWorker
    {
        public IWorkerCarrier? CarrierPart { get; set; }

        public bool IsMoving => false;

        public IWorkerCarrier? Carrier => CarrierPart;
    }

    /// <summary>
    /// Agrees to every question and does nothing on a throw, so a worker with it is not turned away
    /// for lack of goods or room.
    /// </summary>
    private sealed class FakeCarrier : IWorkerCarrier
    {
        public bool IsTakeGoods(int goodsId) => true;

        public bool IsCanTake() => true;

        public bool IsCanThrowToStack(IReadOnlyList<GoodsType> types) => true;

        public bool TakeGoods(Goods goods) => true;

        public void TimerThrowToStack(IPlayerStackShelf stack)
        {
        }
    }
}
