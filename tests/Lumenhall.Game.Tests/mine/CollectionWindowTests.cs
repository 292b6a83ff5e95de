/*
 * Opens the collection and appraisal windows without a screen, clicks their buttons and compares
 * texts, currencies and messages. The constructor prepares the engine, tables, ad provider and
 * managers that the windows read, so it must finish before a window opens. Open shows a window and
 * runs the game briefly. A sponsor break pays nothing until the test calls the reward kept in
 * _ads.Done, which lets a test change the state between the request and the reward.
 */
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.meta;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The album, the mystery shop and the appraisal on the game's own tables and templates.</summary>
public sealed class CollectionWindowTests : IDisposable
{
    /// <summary>
    /// Names lists the breaks asked for. Done is the reward callback of a break, which runs only
    /// when a test calls it.
    /// </summary>
    private readonly ScriptedAds _ads = new();
    private readonly List<SendType> _sent = new();

    public CollectionWindowTests()
    {
        Start();
        WallClock.Set(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        RefDataMgr.Instance.InitBasic();
        // The scripted provider has to be set before a button asks for a break, or the click would
        // go to another provider.
        AdManager.Provider = _ads;
        CurrencyMgr.Instance.Init();
        MaterialMgr.Instance.Init();
        CollectionMgr.Instance.Init();
        foreach (var t in new[] { SendType.MysteryWindowClose, SendType.ShowUIFlyCoin })
        {
            Send.On(this, t, () => _sent.Add(t));
        }
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    private static CollectionMgr Mgr => CollectionMgr.Instance;

    private static void Open<T>()
        where T : BaseWindowWrapper<T>
    {
        WindowMgr.Instance.OpenWindow<T>();
        Run(0.4f);
    }

    [Fact]
    public void The_album_shows_owned_pieces_white_with_their_count_and_turns_the_light_of_orange_and_red_ones()
    {
        // Counts are set directly, without a pick, so the album is tested on known pieces while
        // the shop stays unopened.
        Mgr.countDict[1] = 3;
        Mgr.countDict[10] = 1;
        Open<CollectionsWindow>();

        var items = CollectionsWindow.Instance!.Items;
        Assert.Equal(RefCollection.GetCount(), items.Count);
        Assert.Equal(("3", Rgba.White), (items[0].CountText, items[0].PictureColor));
        Assert.Equal(("", Rgba.Black), (items[1].CountText, items[1].PictureColor));
        // The text counts different pieces owned, two here, and not the four copies.
        Assert.Equal("2/" + RefCollection.GetCount(), CollectionsWindow.Instance.OwnedText);

        var rare = items.Single(i => i.collectionId == 10);
        Assert.Equal(CollectionColorType.Orange, CollectionMgr.Row(10)!.ColorType);
        Assert.True(rare.isLightRotate);
        Assert.False(items[0].isLightRotate);
        float before = rare.LightAngle;
        Run(1f);
        // Adding 360 before the remainder keeps a turn past the full circle positive: from 350 to
        // 40 degrees gives -310 + 360 = 50. The light thus turns about 50 degrees in a second.
        Assert.InRange((rare.LightAngle - before + 360f) % 360f, 45f, 55f);
    }

    [Fact]
    public void The_shop_sells_everything_owned_on_its_list_for_the_total_and_shows_the_countdown()
    {
        Mgr.PickCollection(CollectionColorType.Green, Vector3.Zero);
        // Place 0 is the extra piece, so place 1 is the first of the colour places and matches
        // shop.Lines[1] below.
        int first = Mgr.sellIdList[1];
        Mgr.countDict[first] = 4;
        int price = CollectionMgr.Row(first)!.Price;
        Open<CollectionSellWindow>();
        var shop = CollectionSellWindow.Instance!;

        // The total is asked of the manager and not worked out as four times the price, because
        // the piece picked above may be another one on the list and add its own price.
        Assert.Equal("$" + ToolMgr.Instance.ACNum(Mgr.GetTotalPrice(), false, 3), shop.TotalText);
        Assert.Equal("4/5", shop.Lines[1].CountText);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Lines[1].PriceText);
        Assert.Equal(VyToolMgr.Instance.SecondsToTimeString((int)Mgr.CurRefreshLeftDuaring), shop.TimeText);

        // Read before the click, since selling sets the counts to zero and the total with them.
        double total = Mgr.GetTotalPrice();
        shop.SellButton!.Click();
        Assert.Equal(total, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, Mgr.GetCount(first));
        Assert.Equal("$0", shop.TotalText);
        Assert.Equal([SendType.ShowUIFlyCoin], _sent);

        // A second click finds nothing to sell: the gold stays, and the message list below still
        // holds a single flying coin.
        shop.SellButton.Click();
        Assert.Equal(total, CurrencyMgr.Instance.Gold);

        shop.CloseButton!.Click();
        Assert.Equal([SendType.ShowUIFlyCoin, SendType.MysteryWindowClose], _sent);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void The_refresh_button_spends_ten_diamonds_when_there_are_ten_and_asks_for_a_sponsor_break_otherwise(double diamonds, bool byDiamond)
    {
        Mgr.PickCollection(CollectionColorType.Green, Vector3.Zero);
        CurrencyMgr.Instance.ChangeDiamond(diamonds);
        // The first update only reads the clock and the next four take a second each. The
        // countdown then stands below its full length, so the checks for a new list can tell
        // before from after.
        for (int i = 0; i < 5; i++)
        {
            Mgr.OnUpdate();
            WallClock.Advance(TimeSpan.FromSeconds(1));
        }

        Open<CollectionSellWindow>();
        var shop = CollectionSellWindow.Instance!;
        Assert.Equal(byDiamond, shop.RefreshByDiamond);

        shop.RefreshButton!.Click();

        if (byDiamond)
        {
            Assert.Equal(0, CurrencyMgr.Instance.Diamond);
            Assert.Empty(_ads.Names);
            Assert.False(shop.RefreshByDiamond, "the button shows the sponsor break once the diamonds are spent");
        }
        else
        {
            Assert.Equal(nameof(AdType.RefreshCollectionSell), Assert.Single(_ads.Names));
            Assert.True(Mgr.CurRefreshLeftDuaring < CollectionMgr.RefreshInterval, "no new list before the reward");
            // The reward brings the new list without spending any of the nine diamonds.
            _ads.Done!();
            Assert.Equal(9, CurrencyMgr.Instance.Diamond);
        }

        Assert.Equal(CollectionMgr.RefreshInterval, Mgr.CurRefreshLeftDuaring);
    }

    /// <summary>
    /// The bounds are the base price less and plus twenty, so 160 to 200 means a base of 180 for
    /// the green gem.
    /// </summary>
    [Theory]
    [InlineData(GoodsType.GemGreen, 160, 200)]
    [InlineData(GoodsType.GemBlue, 260, 300)]
    [InlineData(GoodsType.GemPurple, 360, 400)]
    [InlineData(GoodsType.GemRed, 460, 500)]
    public void An_appraisal_offers_the_gem_s_base_price_within_twenty_and_the_sponsor_break_doubles_it(GoodsType gem, int low, int high)
    {
        var currency = MaterialMgr.GoodsType2CurrenryDict[gem];
        // Forty rounds sell one gem each, so 50 leaves the ten checked at the end and the stock
        // never runs out on the way.
        MaterialMgr.Instance.Change(currency, 50);
        var seen = new HashSet<int>();
        double gold = 0;
        for (int i = 0; i < 40; i++)
        {
            // The window takes its gem from this static field, so it must be set before opening.
            AppraisalResultWindow.curType = gem;
            Open<AppraisalResultWindow>();
            var result = AppraisalResultWindow.Instance!;
            Assert.InRange(result.appraisePrice, low, high);
            seen.Add(result.appraisePrice);
            // Even rounds take the price as offered, odd rounds take the doubled one through the
            // sponsor break.
            if (i % 2 == 0)
            {
                result.TakeButton!.Click();
                gold += result.appraisePrice;
            }
            else
            {
                result.DoubleButton!.Click();
                _ads.Done!();
                gold += 2 * result.appraisePrice;
            }

            Assert.Equal(gold, CurrencyMgr.Instance.Gold);
            Run(0.4f);
            Assert.True(WindowMgr.Instance.IsOpen(nameof(AppraisalWindow)), "back to the list");
            // A sale leads back to the list, which is closed here so that each round starts from
            // the same state.
            WindowMgr.Instance.CloseWindow<AppraisalWindow>();
            Run(0.4f);
        }

        Assert.Equal(10, MaterialMgr.Instance.Get(currency));
        // The range holds 41 whole prices, so forty separate draws give far more than ten
        // different ones, while a fixed price would give one.
        Assert.True(seen.Count > 10, "the price is drawn anew each time");
    }

    [Fact]
    public void An_appraisal_pays_only_while_the_gem_is_still_there_and_only_once_even_when_the_reward_comes_late()
    {
        MaterialMgr.Instance.Change(CurrencyType.GemRed, 1);
        AppraisalResultWindow.curType = GoodsType.GemRed;
        Open<AppraisalResultWindow>();
        var result = AppraisalResultWindow.Instance!;

        // The sponsor break is on; meanwhile the gem goes (spent elsewhere).
        result.DoubleButton!.Click();
        // The gem is checked again when the reward arrives, not only at the click, so this late
        // reward pays nothing and logs a warning.
        MaterialMgr.Instance.Change(CurrencyType.GemRed, -1);
        _ads.Done!();
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        Assert.True(Log.Contains("no GemRed left to sell; nothing is paid", LogLevel.Warn));

        // With the gem back, a taken price and a late double reward pay once.
        MaterialMgr.Instance.Change(CurrencyType.GemRed, 2);
        Run(0.4f);
        WindowMgr.Instance.CloseWindow<AppraisalWindow>();
        Run(0.4f);
        Open<AppraisalResultWindow>();
        // The window object from the first opening is used again, so the test relies on reopening
        // to show the same instance.
        result.DoubleButton.Click();
        // Kept in a local so the reward can be given after the other button has already sold the
        // gem.
        var late = _ads.Done!;
        result.TakeButton!.Click();
        late();
        Assert.Equal(result.appraisePrice, CurrencyMgr.Instance.Gold);
        // Two gems less one sale: the late reward took neither a second gem nor more gold.
        Assert.Equal(1, MaterialMgr.Instance.Get(CurrencyType.GemRed));
    }

    [Fact]
    public void The_appraisal_list_offers_only_the_gems_held()
    {
        MaterialMgr.Instance.Change(CurrencyType.GemBlue, 3);
        Open<AppraisalWindow>();
        var rows = AppraisalWindow.Instance!.Lines;
        // The rows keep a fixed order with blue second, and a gem not held still has its row with
        // a zero.
        Assert.Equal(["0", "3", "0", "0"], rows.Select(r => r.QuantityText));
        // The turning light belongs to the row's kind and not to the quantity: the last two turn
        // although none are held.
        Assert.Equal([false, false, true, true], rows.Select(r => r.isLightRotate));

        // With no green gem the click does nothing and the list stays open.
        rows[0].AppraiseButton!.Click();
        Assert.True(WindowMgr.Instance.IsOpen(nameof(AppraisalWindow)));

        rows[1].AppraiseButton!.Click();
        Assert.Equal(GoodsType.GemBlue, AppraisalResultWindow.curType);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(AppraisalResultWindow)));
        Assert.False(WindowMgr.Instance.IsOpen(nameof(AppraisalWindow)));
    }

    [Fact]
    public void The_mystery_shop_opens_once_per_visit_of_the_player_and_a_passer_by_does_not_reopen_it()
    {
        var shop = new SceneObject("shop").AddComponent<BuildingMystery>();
        // Set by hand, as no building start-up runs for this bare object.
        shop.isInitOk = true;
        var player = new SceneObject("player") { Tag = SpotEntrant.PlayerTag }.AddComponent<BoxCollider>();
        var student = new SceneObject("student") { Tag = "Student" }.AddComponent<BoxCollider>();

        shop.OnTriggerStay(student);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow)));

        shop.OnTriggerStay(player);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow)));
        WindowMgr.Instance.CloseWindow<CollectionSellWindow>();
        Run(0.4f);

        // The player has not left since the window was closed, so the visit goes on and staying
        // must not open it again. Only the player's own exit ends it.
        shop.OnTriggerExit(student);
        shop.OnTriggerStay(player);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow)), "a student leaving does not end the player's visit");

        shop.OnTriggerExit(player);
        shop.OnTriggerStay(player);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow)));
    }
}
