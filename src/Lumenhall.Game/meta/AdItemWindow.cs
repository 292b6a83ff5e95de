/*
 * Shows the manager's current offer and carries out the player's choice. InitCtrl finds the
 * controls that OnPreOpen fills and InitMsg hooks, so it has to run before both. The free button
 * goes straight to the manager, while the other goes through ADHelper and reaches Reward only once
 * the break is earned. Both paths end in the manager's Take, which closes the window, hides the
 * pickup and clears the offer.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The offer of a pickup the player stands on: its name, what it does and its picture; a free
/// pickup shows only "btn_free", the others "btn" (watch a sponsor break) and "btn_close". The time
/// badge shows for the tool and speed boosts.
/// </summary>
public sealed class AdItemWindow : BaseWindowWrapper<AdItemWindow>
{
    public const string NamePath = "Root/bg/label/txt";
    public const string DetailPath = "Root/bg/detailTxt";
    public const string IconPath = "Root/bg/BG/item";
    public const string TimePath = "Root/bg/timeBG";
    public const string AdButtonPath = "Root/bottomBG/btn";
    public const string CloseButtonPath = "Root/bottomBG/btn_close";
    public const string FreeButtonPath = "Root/bottomBG/btn_free";
    public const string AmountMark = "@amount@";

    private UIText? _name;
    private UIText? _detail;
    private UIImage? _icon;
    private SceneObject? _time;
    private UIButton? _ad;
    private UIButton? _close;
    private UIButton? _free;

    public override void InitCtrl()
    {
        _name = Util.GetChildControl<UIText>(Owner, NamePath);
        _detail = Util.GetChildControl<UIText>(Owner, DetailPath);
        _icon = Util.GetChildControl<UIImage>(Owner, IconPath);
        _time = Owner.Find(TimePath);
        _ad = Util.GetChildControl<UIButton>(Owner, AdButtonPath);
        _close = Util.GetChildControl<UIButton>(Owner, CloseButtonPath);
        _free = Util.GetChildControl<UIButton>(Owner, FreeButtonPath);
    }

    public override void OnPreOpen()
    {
        var info = AdItemMgr.Instance.CurPopAdItem?.curInfo;
        if (info == null)
        {
            // With no offer the controls keep whatever they showed before.
            return;
        }

        var r = info.refAdItem;
        if (_name != null)
        {
            _name.Text = r.Name;
        }

        if (_detail != null)
        {
            _detail.Text = DetailOf(info);
        }

        if (_icon != null)
        {
            Util.SetSprite(_icon, "ad/" + r.Icon, "UI");
        }

        _free?.Owner.SetActive(info.IsFree);
        _ad?.Owner.SetActive(!info.IsFree);
        _close?.Owner.SetActive(!info.IsFree);
        _time?.SetActive(r.AdItemType is AdItemType.Tool or AdItemType.MoveSpeed);
    }

    /// <summary>The detail text; for money the amount mark is replaced by what it pays.</summary>
    public static string DetailOf(AdItemInfo info) =>
        info.refAdItem.AdItemType == AdItemType.Bill
            ? info.refAdItem.Detail.Replace(AmountMark, info.GetBoost().ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : info.refAdItem.Detail;

    public override void InitMsg()
    {
        Hook(_ad, OnWatch, true);
        Hook(_close, CloseWindow, true);
        Hook(_free, OnFree, true);
    }

    public override void ClearMsg()
    {
        Hook(_ad, OnWatch, false);
        Hook(_close, CloseWindow, false);
        Hook(_free, OnFree, false);
    }

    public override void OnClose()
    {
        base.OnClose();
        // Closed without taking: the offer is over (the next stay offers again).
        if (AdItemMgr.HasInstance && AdItemMgr.Instance.CurPopAdItem != null)
        {
            // Writing null only clears the offer; the setter opens the window for a non-null item
            // alone. The pickup's isTrigger stays set, so the offer does not reopen while the
            // player remains on it.
            AdItemMgr.Instance.CurPopAdItem = null;
        }
    }

    /// <summary>
    /// Adds or removes one click handler, skipping a button that was not found. Removal works
    /// because delegates made from the same method and target compare equal, so ClearMsg must pass
    /// the same methods as InitMsg or a handler stays attached.
    /// </summary>
    private static void Hook(UIButton? button, Action action, bool on)
    {
        if (button == null)
        {
            return;
        }

        if (on)
        {
            button.OnClick += action;
        }
        else
        {
            button.OnClick -= action;
        }
    }

    /// <summary>
    /// Reward is not run here: the manager takes the item, extends its boost if it has a timed one,
    /// then sends the task id.
    /// </summary>
    private void OnFree() => AdItemMgr.Instance.AdItemTaskGet();

    private void OnWatch()
    {
        var item = AdItemMgr.Instance.GetPopAdItemInfo();
        if (item?.curInfo == null)
        {
            return;
        }

        var info = item.curInfo;
        // Measured before the break starts, as the point the flying coins are given; zero when the
        // button or its UIRect is missing.
        var from = _ad?.Owner.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;
        // No failure callback is passed, so an unearned break grants nothing and the pickup is not
        // taken.
        ADHelper.CheckShowRewardAD(info.refAdItem.AdType, () => Reward(info, new Vector3(from, 0f)), null);
    }

    /// <summary>The gift of the item after its break, then the item is taken.</summary>
    public static void Reward(AdItemInfo info, Vector3 from)
    {
        // For money this is strength times tool level less one, at least once: strength 50 gives
        // 50 at levels 1 and 2, and 100 at level 3.
        int amount = info.GetBoost();
        switch (info.refAdItem.AdItemType)
        {
            case AdItemType.MaterialCopper:
                Send.SendMsg(SendType.ShowUIFlyCoin, from, 10, CurrencyType.Copper);
                Send.SendMsg(SendType.AdCopperGet, amount);
                break;
            case AdItemType.MaterialIron:
                Send.SendMsg(SendType.ShowUIFlyCoin, from, 10, CurrencyType.Iron);
                Send.SendMsg(SendType.AdIronGet, amount);
                break;
            case AdItemType.Bill:
                CurrencyMgr.Instance.ChangeGold(amount);
                Send.SendMsg(SendType.ShowUIFlyCoin, from, 10, CurrencyType.Money);
                break;
        }

        // Runs for every type, and is all that happens for the timed boosts, which have no case
        // above: Take adds 120 s, so 30 s left becomes 150 s. It comes last because it ends the
        // offer.
        AdItemMgr.Instance.AdItemAdGet();
    }
}
