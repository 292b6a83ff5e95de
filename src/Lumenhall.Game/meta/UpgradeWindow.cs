using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The workshop: one <see cref="TechLine"/> per attribute ("root/Upgrade{i}" for attribute i), each
/// showing its level, its value now and after the next level, and the price. The rows are refreshed
/// when the window opens, when a level changes and when money or diamonds change; closing it tells
/// the task chain the workshop was looked at (<see cref="SendType.UpgradeWindowClose"/>).
/// </summary>
public sealed class UpgradeWindow : BaseWindowWrapper<UpgradeWindow>
{
    public const string RootPath = "root";
    public const string ClosePath = "root/Background/close";
    public const string RowPrefix = "Upgrade";

    private readonly List<TechLine> _lines = new();
    private UIButton? _close;

    public IReadOnlyList<TechLine> Lines => _lines;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        var root = Owner.Find(RootPath);
        _close = Util.GetChildControl<UIButton>(Owner, ClosePath);
        _lines.Clear();
        if (root == null)
        {
            Log.Error("UpgradeWindow: the template has no \"root\"");
            return;
        }

        int count = RefTech.GetCount();
        for (int i = 1; i <= count; i++)
        {
            var row = root.Find(RowPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (row == null)
            {
                Log.Error($"UpgradeWindow: the template has no row Upgrade{i}");
                continue;
            }

            var line = Util.AddMissingComponent<TechLine>(row);
            line.Setup((TechType)i);
            _lines.Add(line);
        }
    }

    public override void OnPreOpen() => RefreshAll();

    public override void InitMsg()
    {
        Send.On<TechType, int>(this, SendType.TechLvChange, OnTechLvChange);
        Send.On<double, double>(this, SendType.GoldChange, OnCurrencyChange);
        Send.On<double, double>(this, SendType.DiamondChange, OnCurrencyChange);
        if (_close != null)
        {
            _close.OnClick += CloseWindow;
        }

        foreach (var line in _lines)
        {
            line.Connect();
        }
    }

    public override void ClearMsg()
    {
        Send.UnsubscribeAll(this);
        if (_close != null)
        {
            _close.OnClick -= CloseWindow;
        }

        foreach (var line in _lines)
        {
            line.Disconnect();
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        Send.SendMsg(SendType.UpgradeWindowClose);
    }

    public void RefreshAll()
    {
        foreach (var line in _lines)
        {
            line.Refresh();
        }
    }

    private void OnTechLvChange(TechType tech, int level) => RefreshAll();

    private void OnCurrencyChange(double delta, double total) => RefreshAll();
}

/// <summary>
/// One attribute's row of the workshop: "LV" (level), "BP/BP/Image/txtFrom" (value now), "txtTo"
/// (value after the next level, "Max" at the top), the buy button "A_Upgrade" (money text
/// "BP/txtMoney") shown while the price is at hand, and the sponsor-break button "B_vip" (money text
/// "Image/txtMoney") shown instead while it is not; at the top neither is shown.
/// </summary>
public sealed class TechLine : Component
{
    public TechType techType;

    private UIText? _lv;
    private UIText? _from;
    private UIText? _to;
    private UIText? _name;
    private UIImage? _icon;
    private UIImage? _bar;
    private UIButton? _upgrade;
    private UIButton? _vip;
    private UIText? _upgradeMoney;
    private UIText? _vipMoney;

    public UIButton? UpgradeButton => _upgrade;

    public UIButton? VipButton => _vip;

    public string LvText => _lv?.Text ?? string.Empty;

    public string FromText => _from?.Text ?? string.Empty;

    public string ToText => _to?.Text ?? string.Empty;

    public string MoneyText => _upgradeMoney?.Text ?? string.Empty;

    public string VipMoneyText => _vipMoney?.Text ?? string.Empty;

    public void Setup(TechType tech)
    {
        techType = tech;
        _lv = Util.GetChildControl<UIText>(Owner, "LV");
        _to = Util.GetChildControl<UIText>(Owner, "txtTo");
        _from = Util.GetChildControl<UIText>(Owner, "BP/BP/Image/txtFrom");
        _name = Owner.Find("Name")?.GetComponent<UIText>();
        _icon = Owner.Find("Icon")?.GetComponent<UIImage>();
        _bar = Owner.Find("Bar/Fill")?.GetComponent<UIImage>();
        _upgrade = Util.GetChildControl<UIButton>(Owner, "A_Upgrade");
        _vip = Util.GetChildControl<UIButton>(Owner, "B_vip");
        _upgradeMoney = _upgrade == null ? null : Util.GetChildControl<UIText>(_upgrade.Owner, "BP/txtMoney");
        _vipMoney = _vip == null ? null : Util.GetChildControl<UIText>(_vip.Owner, "Image/txtMoney");
        if (_icon != null)
        {
            Util.SetSprite(_icon, MetaSprites.TechIcon(tech), GameSprites.Folder);
        }

        if (_name != null && RefTech.cacheMap.TryGetValue(tech, out var row))
        {
            _name.Text = row.TechName;
        }
    }

    public void Connect()
    {
        if (_upgrade != null)
        {
            _upgrade.OnClick += OnUpgradeClick;
        }

        if (_vip != null)
        {
            _vip.OnClick += OnVipClick;
        }
    }

    public void Disconnect()
    {
        if (_upgrade != null)
        {
            _upgrade.OnClick -= OnUpgradeClick;
        }

        if (_vip != null)
        {
            _vip.OnClick -= OnVipClick;
        }
    }

    public void Refresh()
    {
        var tech = TechMgr.Instance;
        Set(_lv, tech.GetLvText(techType));
        Set(_from, tech.GetLvFrom(techType));
        Set(_to, tech.GetLvTo(techType));
        string money = tech.GetMoneyText(techType);
        Set(_upgradeMoney, money);
        Set(_vipMoney, money);
        bool max = tech.IsMaxLv(techType);
        bool canBuy = tech.MoneyCanBuy(techType);
        _upgrade?.Owner.SetActive(!max && canBuy);
        _vip?.Owner.SetActive(!max && !canBuy);
        if (_bar != null)
        {
            _bar.FillAmount = tech.GetProgressPercent(techType);
        }

        if (_upgrade?.Owner.Find("BP/Coin")?.GetComponent<UIImage>() is { } coin)
        {
            Util.SetSprite(coin, tech.IsDiamondTech(techType) ? GameSprites.Diamond : GameSprites.Coin, GameSprites.Folder);
        }
    }

    /// <summary>Buys the next level when its price is at hand; otherwise tells the player so.</summary>
    public void OnUpgradeClick()
    {
        var tech = TechMgr.Instance;
        if (tech.MoneyCanBuy(techType))
        {
            tech.TryBuy(techType);
        }
        else
        {
            OrvoMsgTipWindow.ShowTip(TechMgr.NoMoneyTip);
        }
    }

    /// <summary>Asks for a sponsor break; the level is given only when its reward is earned.</summary>
    public void OnVipClick()
    {
        var tech = techType;
        ADHelper.CheckShowRewardAD(TechMgr.GetAdType(tech), () => TechMgr.Instance.AdBuy(tech), null);
    }

    private static void Set(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
