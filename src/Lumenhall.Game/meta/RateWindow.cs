using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The rating prompt the buildings open: "btnYes" asks the publisher's layer for its store rating
/// prompt (<see cref="RateMgr.ShowRate"/>) and closes the window, "btnNo/btn" only closes it.
/// </summary>
public sealed class RateWindow : BaseWindowWrapper<RateWindow>
{
    public const string YesPath = "Root/BG/btnYes";
    public const string NoPath = "Root/BG/btnNo/btn";

    private UIButton? _yes;
    private UIButton? _no;

    public override void InitCtrl()
    {
        _yes = Util.GetChildControl<UIButton>(Owner, YesPath);
        _no = Util.GetChildControl<UIButton>(Owner, NoPath);
    }

    public override void InitMsg()
    {
        if (_yes != null)
        {
            _yes.OnClick += OnYes;
        }

        if (_no != null)
        {
            _no.OnClick += OnNo;
        }
    }

    public override void ClearMsg()
    {
        if (_yes != null)
        {
            _yes.OnClick -= OnYes;
        }

        if (_no != null)
        {
            _no.OnClick -= OnNo;
        }
    }

    private void OnYes()
    {
        RateMgr.Instance.ShowRate();
        CloseWindow();
    }

    private void OnNo() => CloseWindow();
}
