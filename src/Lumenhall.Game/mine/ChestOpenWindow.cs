using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The mine box's reward: level × 100 money ("btnGet"), or level × 300 after a rewarded
/// advertisement ("btnVip"); the level is the mine's current level when the button is pressed.
/// There is no close button: the window stays until a reward is taken, and a box left unpaid
/// offers it again on the next visit. Taking the reward saves it as claimed.
/// </summary>
public sealed class ChestOpenWindow : BaseWindowWrapper<ChestOpenWindow>
{
    public const string MoneyTextPath = "Root/BG/money/A/txtMoney";
    public const string AdMoneyTextPath = "Root/BG/money/B/txtMoney";
    public const string GetPath = "Root/BG/btnGet";
    public const string VipPath = "Root/BG/btnVip";
    public const int MoneyPerLevel = 100;
    public const int AdMoneyPerLevel = 300;
    public const int FlyCount = 10;

    /// <summary>The save key that marks the opened box's reward as taken (set by the box).</summary>
    public static string? curClaimKey;

    private UIText? _money;
    private UIText? _adMoney;
    private UIButton? _get;
    private UIButton? _vip;

    private static int Level => MineMgr.Instance.curMineLevelIndex;

    public static double RewardFor(int level, bool withAd) => (double)level * (withAd ? AdMoneyPerLevel : MoneyPerLevel);

    public override void InitCtrl()
    {
        _money = Util.GetChildControl<UIText>(Owner, MoneyTextPath);
        _adMoney = Util.GetChildControl<UIText>(Owner, AdMoneyTextPath);
        _get = Util.GetChildControl<UIButton>(Owner, GetPath);
        _vip = Util.GetChildControl<UIButton>(Owner, VipPath);
    }

    public override void OnPreOpen()
    {
        if (_money != null)
        {
            _money.Text = ToolMgr.Instance.ACNum(RewardFor(Level, false), false, 3);
        }

        if (_adMoney != null)
        {
            _adMoney.Text = ToolMgr.Instance.ACNum(RewardFor(Level, true), false, 3);
        }

        WindowMgr.Instance.OpenWindow<TopDataWindow>();
    }

    public override void InitMsg()
    {
        if (_get != null)
        {
            _get.OnClick += OnGet;
        }

        if (_vip != null)
        {
            _vip.OnClick += OnVip;
        }
    }

    public override void ClearMsg()
    {
        if (_get != null)
        {
            _get.OnClick -= OnGet;
        }

        if (_vip != null)
        {
            _vip.OnClick -= OnVip;
        }
    }

    private void OnGet() => Grant(false, _money);

    private void OnVip() => ADHelper.CheckShowRewardAD(AdType.MineBoxOpen, () => Grant(true, _adMoney), null);

    private void Grant(bool withAd, UIText? from)
    {
        CurrencyMgr.Instance.ChangeGold(RewardFor(Level, withAd));
        if (curClaimKey != null)
        {
            LocalSave.SetBool(curClaimKey, true);
            curClaimKey = null;
        }

        Send.SendMsg(SendType.ShowUIFlyCoin, CenterOf(from), FlyCount, CurrencyType.Money);
        CloseWindow();
    }

    internal static Vector3 CenterOf(UIText? text)
    {
        var rect = text?.Owner.GetComponent<UIRect>();
        if (rect == null)
        {
            return Vector3.Zero;
        }

        var r = rect.ScreenRect;
        return new Vector3(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0f);
    }
}
