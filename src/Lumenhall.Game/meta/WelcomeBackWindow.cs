using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// "Welcome back": how long the player was away and what the staff earned meanwhile, with "Collect"
/// (pays it) and "Collect ×2" (pays double, only when the sponsor break of placement Offline
/// completes; a break closed early leaves the window open for the single collect). The coins fly into
/// the money counter.
/// </summary>
public sealed class WelcomeBackWindow : BaseWindowWrapper<WelcomeBackWindow>
{
    public const string BgPath = "Root/BG/";

    private UIText? _away;
    private UIText? _amount;
    private UIButton? _collect;
    private UIButton? _double;

    public override void InitCtrl()
    {
        _away = Util.GetChildControl<UIText>(Owner, BgPath + "Away");
        _amount = Util.GetChildControl<UIText>(Owner, BgPath + "Amount");
        _collect = Util.GetChildControl<UIButton>(Owner, BgPath + "btnCollect");
        _double = Util.GetChildControl<UIButton>(Owner, BgPath + "btnDouble");
    }

    public override void InitMsg()
    {
        if (_collect != null)
        {
            _collect.OnClick += OnCollect;
        }

        if (_double != null)
        {
            _double.OnClick += OnDouble;
        }

        var offline = OfflineEarnings.Instance;
        if (_away != null)
        {
            _away.Text = "You were away for " + AwayText(offline.AwaySeconds);
        }

        if (_amount != null)
        {
            _amount.Text = ToolMgr.Instance.ACNum(offline.Pending, false, 3);
        }
    }

    public override void ClearMsg()
    {
        if (_collect != null)
        {
            _collect.OnClick -= OnCollect;
        }

        if (_double != null)
        {
            _double.OnClick -= OnDouble;
        }
    }

    /// <summary>"1 h 05 min", "12 min", "45 s".</summary>
    public static string AwayText(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        if (s < 60)
        {
            return $"{s} s";
        }

        int minutes = s / 60;
        return minutes < 60 ? $"{minutes} min" : $"{minutes / 60} h {minutes % 60:00} min";
    }

    private void OnCollect() => Pay(1, _collect);

    private void OnDouble() => ADHelper.CheckShowRewardAD(AdType.Offline, () => Pay(2, _double), null);

    private void Pay(int multiplier, UIButton? from)
    {
        double paid = OfflineEarnings.Instance.Collect(multiplier);
        if (paid > 0)
        {
            var r = from?.Owner.GetComponent<UIRect>()?.ScreenRect ?? default;
            Send.SendMsg(SendType.ShowUIFlyCoin, new System.Numerics.Vector3(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0f), 12, CurrencyType.Money);
        }

        CloseWindow();
    }
}
