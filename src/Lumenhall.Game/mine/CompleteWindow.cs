/*
 * Pays out one level's prize, chosen by two static indices that have to be set before the window
 * opens. OnPreOpen turns them into the title, the plain amount and the icon; a button press leads
 * to GetPrize, directly or through the advertisement's callback. PrizeFor works out the amount for
 * both display and payment, which keeps the two in step.
 */
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The prize of a level left behind, offered back on the campus: an odd level pays level × 100
/// money, an even level 10 diamonds; the advertisement ("VIP") doubles either. Taking the prize
/// saves it, so it is offered until taken and never again after.
/// </summary>
public sealed class CompleteWindow : BaseWindowWrapper<CompleteWindow>
{
    public const string TitlePath = "Root/BG/titleBG/titleLevel";
    public const string AmountPath = "Root/BG/prize/txtCount";
    public const string IconPath = "Root/BG/prize/icon";
    public const string BtnPath = "Root/BG/btn";
    public const string VipPath = "Root/BG/VIP";
    public const string MoneyIcon = "currency/money5";
    public const string DiamondIcon = "currency/Icon_Material";
    public const int FlyCount = 10;

    /// <summary>
    /// Read at opening for the display, and the level again at payment, so changing them while the
    /// window is open would pay for a level other than the one shown.
    /// </summary>
    public static int curPrizeMineIndex = 1;
    public static int curPrizeMineLevelIndex = 1;

    private UIText? _title;
    private UIText? _amount;
    private UIImage? _icon;
    private UIButton? _btn;
    private UIButton? _vip;

    /// <summary>The prize of a level: (money, diamonds), doubled with the advertisement.</summary>
    public static (double Money, double Diamonds) PrizeFor(int level, bool isDouble) =>
        level % 2 == 1
            ? ((isDouble ? 200.0 : 100.0) * level, 0.0)
            : (0.0, isDouble ? MineMgr.LevelPrizeDiamondCnt * 2 : MineMgr.LevelPrizeDiamondCnt);

    /// <summary>"MINE {mine}: LEVEL {level}".</summary>
    public static string Title(int mine, int level) =>
        "MINE " + mine.ToString(CultureInfo.InvariantCulture) + ": LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    public override void InitCtrl()
    {
        _title = Util.GetChildControl<UIText>(Owner, TitlePath);
        _amount = Util.GetChildControl<UIText>(Owner, AmountPath);
        _icon = Util.GetChildControl<UIImage>(Owner, IconPath);
        _btn = Util.GetChildControl<UIButton>(Owner, BtnPath);
        _vip = Util.GetChildControl<UIButton>(Owner, VipPath);
    }

    public override void OnPreOpen()
    {
        int level = curPrizeMineLevelIndex;
        if (_title != null)
        {
            _title.Text = Title(curPrizeMineIndex, level);
        }

        // Shows the undoubled prize: level 3 gives (300, 0) and reads 300, level 4 gives (0, 10)
        // and reads 10. One half of the pair is zero, so testing money picks the right number.
        var (money, diamonds) = PrizeFor(level, false);
        if (_amount != null)
        {
            _amount.Text = ToolMgr.Instance.ACNum(money > 0 ? money : diamonds, false, 3);
        }

        if (_icon != null)
        {
            // Repeats the odd and even test of PrizeFor; change both together, or the icon will
            // show the wrong currency.
            _icon.Sprite = "Atlas/UI/" + (level % 2 == 1 ? MoneyIcon : DiamondIcon);
        }
    }

    public override void InitMsg()
    {
        if (_btn != null)
        {
            _btn.OnClick += OnBtn;
        }

        if (_vip != null)
        {
            _vip.OnClick += OnVip;
        }
    }

    /// <summary>
    /// A handler left behind would run beside the one added by the next InitMsg, and a single click
    /// would then pay twice.
    /// </summary>
    public override void ClearMsg()
    {
        if (_btn != null)
        {
            _btn.OnClick -= OnBtn;
        }

        if (_vip != null)
        {
            _vip.OnClick -= OnVip;
        }
    }

    private void OnBtn() => GetPrize(false, _btn);

    /// <summary>
    /// Payment happens inside the callback, so without it nothing is paid and the window stays open
    /// with the prize untaken.
    /// </summary>
    private void OnVip() => ADHelper.CheckShowRewardAD(AdType.AppraiseGemDouble, () => GetPrize(true, _vip), null);

    public void GetPrize(bool isDouble, UIButton? fromTf)
    {
        int level = curPrizeMineLevelIndex;
        // Worked out afresh instead of read from the label: with the advertisement level 3 pays
        // 600 money and level 4 pays 20 diamonds.
        var (money, diamonds) = PrizeFor(level, isDouble);
        var from = ChestOpenWindowCenter(fromTf);
        if (money > 0)
        {
            CurrencyMgr.Instance.ChangeGold(money);
            Send.SendMsg(SendType.ShowUIFlyCoin, from, FlyCount, CurrencyType.Money);
        }
        else
        {
            CurrencyMgr.Instance.ChangeDiamond(diamonds);
            Send.SendMsg(SendType.ShowUIFlyCoin, from, FlyCount, CurrencyType.Diamond);
        }

        // Uses the same local level as the payment, so the level marked as taken is the one that
        // was paid.
        MineMgr.Instance.GetLevelOkPrize(level);
        CloseWindow();
    }

    /// <summary>
    /// Finds the middle from corner and size, so x 100 with width 40 gives 120; without a button or
    /// rect the coins start from zero.
    /// </summary>
    private static System.Numerics.Vector3 ChestOpenWindowCenter(UIButton? button)
    {
        var rect = button?.Owner.GetComponent<UIRect>();
        if (rect == null)
        {
            return System.Numerics.Vector3.Zero;
        }

        var r = rect.ScreenRect;
        return new System.Numerics.Vector3(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0f);
    }
}
