using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The gems an appraiser buys (the mine's <see cref="MineMgr.GemGoodsTypeList"/> and base
/// prices <see cref="MineMgr.GemPriceDict"/>); each appraisal offers the base price plus a whole
/// number from −20 to 20.</summary>
public static class GemAppraisal
{
    public const int GemRandomRange = 20;

    public static IReadOnlyList<GoodsType> GemGoodsTypeList => MineMgr.GemGoodsTypeList;

    public static IReadOnlyDictionary<GoodsType, int> GemPriceDict => MineMgr.GemPriceDict;

    /// <summary>How many gems of that kind the player holds.</summary>
    public static int Count(GoodsType gem) =>
        MaterialMgr.GoodsType2CurrenryDict.TryGetValue(gem, out var currency) ? MaterialMgr.Instance.Get(currency) : 0;

    /// <summary>Takes one gem of that kind; false (nothing taken) when there is none.</summary>
    public static bool TakeOne(GoodsType gem)
    {
        if (Count(gem) < 1 || !MaterialMgr.GoodsType2CurrenryDict.TryGetValue(gem, out var currency))
        {
            return false;
        }

        MaterialMgr.Instance.Change(currency, -1);
        return true;
    }
}

/// <summary>An appraisal row: the gem on a background of its colour, how many are held and the
/// "Appraisal" button.</summary>
public sealed class GemSellLine : LightRow
{
    private UIImage? _bg;
    private UIText? _quantity;

    public GoodsType gemType;

    public UIButton? AppraiseButton { get; private set; }

    public string QuantityText => _quantity?.Text ?? string.Empty;

    protected override void Awake()
    {
        base.Awake();
        _bg = Owner.GetComponent<UIImage>();
        _quantity = Owner.Find("Quantity")?.GetComponent<UIText>();
        AppraiseButton = Owner.Find("Appraisal")?.GetComponent<UIButton>();
    }

    public void Refresh(GoodsType gem)
    {
        gemType = gem;
        if (pic != null)
        {
            Util.SetSprite(pic, MetaSprites.GemIcon(gem), GameSprites.Folder);
        }

        if (_bg != null && CollectionMgr.GemColorValueDict.TryGetValue(gem, out var colour))
        {
            _bg.Color = colour;
        }

        ShowLight(gem is GoodsType.GemPurple or GoodsType.GemRed);
        Set(_quantity, ToolMgr.Instance.ACNum(GemAppraisal.Count(gem), false, 3));
    }

    public void OnAppraiseClick()
    {
        if (GemAppraisal.Count(gemType) < 1)
        {
            return;
        }

        AppraisalResultWindow.curType = gemType;
        WindowMgr.Instance.CloseWindow<AppraisalWindow>();
        WindowMgr.Instance.OpenWindow<AppraisalResultWindow>();
    }
}

/// <summary>The appraisal list: one row per gem kind, "switch" back to the collection shop, "close".</summary>
public sealed class AppraisalWindow : BaseWindowWrapper<AppraisalWindow>
{
    public const string BgPath = "Root/BG";
    public const string ListPath = "Root/List";

    private readonly List<GemSellLine> _lines = new();
    private UIButton? _switch;
    private UIButton? _close;

    public IReadOnlyList<GemSellLine> Lines => _lines;

    public UIButton? SwitchButton => _switch;

    public UIButton? CloseButton => _close;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _switch = Util.GetChildControl<UIButton>(Owner, BgPath + "/switch");
        _close = Util.GetChildControl<UIButton>(Owner, BgPath + "/close");
        LightRow.AddRows(Owner.Find(ListPath), _lines);
    }

    public override void OnPreOpen() => RefreshAll();

    public override void InitMsg()
    {
        Send.On<double, double>(this, SendType.DiamondChange, OnDiamondChange);
        Send.On(this, SendType.MaterialCurrencyChange, RefreshAll);
        CollectionSellWindow.Add(_switch, OnSwitchClick);
        CollectionSellWindow.Add(_close, OnCloseClick);
        foreach (var line in _lines)
        {
            CollectionSellWindow.Add(line.AppraiseButton, line.OnAppraiseClick);
        }
    }

    public override void ClearMsg()
    {
        Send.UnsubscribeAll(this);
        CollectionSellWindow.Remove(_switch, OnSwitchClick);
        CollectionSellWindow.Remove(_close, OnCloseClick);
        foreach (var line in _lines)
        {
            CollectionSellWindow.Remove(line.AppraiseButton, line.OnAppraiseClick);
        }
    }

    public void RefreshAll()
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (i < GemAppraisal.GemGoodsTypeList.Count)
            {
                _lines[i].Refresh(GemAppraisal.GemGoodsTypeList[i]);
            }
        }
    }

    public void OnSwitchClick()
    {
        CloseWindow();
        WindowMgr.Instance.OpenWindow<CollectionSellWindow>();
    }

    public void OnCloseClick()
    {
        CloseWindow();
        Send.SendMsg(SendType.MysteryWindowClose);
    }

    private void OnDiamondChange(double delta, double total) => RefreshAll();
}

/// <summary>
/// One appraisal: the price is drawn when the window opens (the gem's base ± 20). "btn" takes it,
/// "VIP" takes twice as much after a sponsor break; either gives up one gem and goes back to the list.
/// </summary>
/// <remarks>The gem is counted again at the moment of paying — also when the sponsor break reports
/// its reward late — and an appraisal pays at most once: without the gem, or once paid, nothing is
/// paid (logged).</remarks>
public sealed class AppraisalResultWindow : BaseWindowWrapper<AppraisalResultWindow>
{
    public const string PricePath = "Root/Card/reward/chest_opened/text";
    public const string IconPath = "Root/Card/reward/chest_opened/icon";

    public static GoodsType curType = GoodsType.GemGreen;

    static AppraisalResultWindow()
    {
        Lumenhall.Engine.Engine.Resetting += static () => curType = GoodsType.GemGreen;
    }

    public int appraisePrice;

    private UIText? _price;
    private UIImage? _icon;
    private UIButton? _btn;
    private UIButton? _vip;
    private int _appraisal;
    private int _paidAppraisal;
    private GoodsType _type;

    public string PriceText => _price?.Text ?? string.Empty;

    public UIButton? TakeButton => _btn;

    public UIButton? DoubleButton => _vip;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _price = Util.GetChildControl<UIText>(Owner, PricePath);
        _icon = Util.GetChildControl<UIImage>(Owner, IconPath);
        _btn = Util.GetChildControl<UIButton>(Owner, "Root/Card/btn");
        _vip = Util.GetChildControl<UIButton>(Owner, "Root/Card/VIP");
    }

    public override void OnPreOpen() => DoAppraise();

    public override void InitMsg()
    {
        CollectionSellWindow.Add(_btn, OnTakeClick);
        CollectionSellWindow.Add(_vip, OnDoubleClick);
    }

    public override void ClearMsg()
    {
        CollectionSellWindow.Remove(_btn, OnTakeClick);
        CollectionSellWindow.Remove(_vip, OnDoubleClick);
    }

    /// <summary>Draws the price of the gem kind in <see cref="curType"/>.</summary>
    public void DoAppraise()
    {
        _type = curType;
        _appraisal++;
        int basePrice = GemAppraisal.GemPriceDict.TryGetValue(_type, out int p) ? p : 0;
        int rand = ToolMgr.Instance.RangeWithMax(-GemAppraisal.GemRandomRange, GemAppraisal.GemRandomRange);
        appraisePrice = basePrice + rand;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "宝石鉴定 类型={0} 价格={1} rand={2}", _type, appraisePrice, rand));
        if (_price != null)
        {
            _price.Text = ToolMgr.Instance.ACNum(appraisePrice, false, 3);
        }

        if (_icon != null)
        {
            Util.SetSprite(_icon, MetaSprites.GemIcon(_type), GameSprites.Folder);
        }
    }

    public void OnTakeClick() => Pay(_appraisal, _type, appraisePrice, _btn);

    public void OnDoubleClick()
    {
        int appraisal = _appraisal;
        var type = _type;
        int price = appraisePrice * 2;
        var from = _vip;
        ADHelper.CheckShowRewardAD(AdType.AppraiseGemDouble, () => Pay(appraisal, type, price, from), null);
    }

    private void Pay(int appraisal, GoodsType type, int price, UIButton? from)
    {
        if (appraisal == _paidAppraisal)
        {
            Log.Warn("appraisal: this appraisal was already paid; nothing more is paid");
            return;
        }

        if (!GemAppraisal.TakeOne(type))
        {
            Log.Warn("appraisal: no " + type + " left to sell; nothing is paid");
            CloseIfOpen(appraisal);
            return;
        }

        _paidAppraisal = appraisal;
        CurrencyMgr.Instance.ChangeGold(price);
        Send.SendMsg(SendType.ShowUIFlyCoin, CollectionSellWindow.ScreenCentre(from), 10, CurrencyType.Money);
        CloseIfOpen(appraisal);
    }

    private void CloseIfOpen(int appraisal)
    {
        if (!hasOpen || appraisal != _appraisal)
        {
            return;
        }

        CloseWindow();
        WindowMgr.Instance.OpenWindow<AppraisalWindow>();
    }
}
