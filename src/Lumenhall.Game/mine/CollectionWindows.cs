/*
 * Shows the player's collection pieces in an album and a shop, with CollectionMgr holding the
 * counts, the sale list and the shop state. InitCtrl looks the controls up and turns the children
 * of a list object into rows; OnPreOpen then fills those rows by piece id, so it must come after
 * InitCtrl. Shop clicks only change CurrencyMgr or CollectionMgr: the redraw waits for the
 * CollectionSellOk, CollectionRefreshOk or DiamondChange message. InitMsg and ClearMsg must stay
 * paired, as one undoes the other's subscriptions. The building at the end opens the shop from
 * trigger calls and keeps its own flag for the visit.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A row of the collection windows: the item's picture "Pic" and, for rare items, a light "A/1"
/// behind it that turns about the view axis while <see cref="isLightRotate"/> is set.
/// </summary>
public abstract class LightRow : Component
{
    public bool isLightRotate;
    /// <summary>
    /// Degrees per second: a frame of 0.02 s turns the light by 50 × 0.02 = 1 degree.
    /// </summary>
    public float rotationSpeed = 50f;

    protected SceneObject? lightGo;
    protected UIImage? pic;

    public float LightAngle => lightGo?.Transform.LocalEulerAngles.Z ?? 0f;

    /// <summary>A row on every child of <paramref name="list"/>, in order (none when it is missing).</summary>
    public static void AddRows<T>(SceneObject? list, List<T> rows)
        where T : LightRow, new()
    {
        foreach (var child in list?.Children ?? Enumerable.Empty<SceneObject>())
        {
            // Appends without clearing, so a second call with the same list would enter the rows
            // twice. The position in the list is the child's position, which the windows rely on
            // to match rows to pieces.
            rows.Add(Util.AddMissingComponent<T>(child));
        }
    }

    protected override void Awake()
    {
        // A template without these children leaves the fields null; the code that uses them checks
        // for that, so the row still works without a picture or light.
        pic = Owner.Find("Pic")?.GetComponent<UIImage>();
        lightGo = Owner.Find("A/1");
    }

    /// <summary>
    /// Sets the flag and the object's active state together, so that Update does not go on turning
    /// a light that is hidden.
    /// </summary>
    protected void ShowLight(bool on)
    {
        isLightRotate = on;
        lightGo?.SetActive(on);
    }

    protected override void Update()
    {
        if (!isLightRotate || lightGo == null)
        {
            return;
        }

        var e = lightGo.Transform.LocalEulerAngles;
        // The remainder keeps the angle from growing without bound: 359.5 + 1 becomes 360.5 and is
        // stored as 0.5. Only Z changes; X and Y keep what the template gave them.
        lightGo.Transform.LocalEulerAngles = e with { Z = (e.Z + rotationSpeed * Time.DeltaTime) % 360f };
    }

    protected static bool IsRare(CollectionColorType color) => color is CollectionColorType.Orange or CollectionColorType.Red;

    protected static void Set(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}

/// <summary>A row showing one collection piece; a piece the tables lack hides the row.</summary>
public abstract class PieceRow : LightRow
{
    public int collectionId;

    /// <summary>Shows the row for piece <paramref name="id"/> with its picture; null (and the row
    /// hidden) when there is no such piece.</summary>
    protected RefCollection? ShowPiece(int id)
    {
        collectionId = id;
        var row = CollectionMgr.Row(id);
        // Works in both directions: a row hidden by an earlier unknown id is shown again once it
        // gets a valid one.
        Owner.SetActive(row != null);
        if (row != null && pic != null)
        {
            Util.SetSprite(pic, row.PicName, GameSprites.Folder);
        }

        return row;
    }
}

/// <summary>An album cell: the piece's picture (white when owned, black when not), how many are owned
/// and, for orange and red pieces, the turning light "A/1".</summary>
public sealed class CollectionItem : PieceRow
{
    private UIText? _count;
    private UIText? _name;

    public string CountText => _count?.Text ?? string.Empty;

    public Rgba PictureColor => pic?.Color ?? Rgba.White;

    protected override void Awake()
    {
        // The base call finds the picture and the light; without it ShowPiece would set no sprite
        // and ShowLight would have nothing to switch.
        base.Awake();
        _count = Owner.Find("Count")?.GetComponent<UIText>();
        _name = Owner.Find("Name")?.GetComponent<UIText>();
    }

    public void Refresh(int id)
    {
        // ShowPiece has already hidden the row here, so the old texts and colour can stay as they
        // are.
        if (ShowPiece(id) is not { } row)
        {
            return;
        }

        int count = CollectionMgr.Instance.GetCount(id);
        if (pic != null)
        {
            pic.Color = count > 0 ? Rgba.White : Rgba.Black;
        }

        // Zero is written as an empty text rather than "0", while the price below is written
        // whether or not the piece is owned.
        Set(_count, count > 0 ? count.ToString(CultureInfo.InvariantCulture) : string.Empty);
        Set(_name, "$" + row.Price.ToString(CultureInfo.InvariantCulture));
        ShowLight(IsRare(row.ColorType));
    }
}

/// <summary>The album: one cell per child of "root/icon", child k showing piece k + 1.</summary>
public sealed class CollectionsWindow : BaseWindowWrapper<CollectionsWindow>
{
    public const string IconPath = "root/icon";
    public const string ClosePath = "root/Background/close";

    private readonly List<CollectionItem> _items = new();
    private UIButton? _close;
    private UIText? _owned;

    public IReadOnlyList<CollectionItem> Items => _items;

    public string OwnedText => _owned?.Text ?? string.Empty;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _close = Util.GetChildControl<UIButton>(Owner, ClosePath);
        _owned = Owner.Find("root/Background/Owned")?.GetComponent<UIText>();
        var icons = Owner.Find(IconPath);
        // The error leaves _items empty, so OnPreOpen has no cells to fill. The close button was
        // looked up before this point and still works.
        if (icons == null)
        {
            Log.Error("CollectionsWindow: the template has no " + IconPath);
            return;
        }

        LightRow.AddRows(icons, _items);
    }

    /// <summary>
    /// Counts are read here, at opening; InitMsg subscribes to nothing but the close button, so the
    /// cells do not follow later changes by themselves.
    /// </summary>
    public override void OnPreOpen()
    {
        for (int k = 0; k < _items.Count; k++)
        {
            // Piece ids start at 1 while the list starts at 0. A template with more cells than the
            // table has pieces simply gets the extra cells hidden by ShowPiece.
            _items[k].Refresh(k + 1);
        }

        if (_owned != null)
        {
            // Different pieces owned out of all pieces in the table, for example "3/20"; spare
            // copies are counted in the cells instead.
            _owned.Text = CollectionMgr.Instance.OwnedKinds.ToString(CultureInfo.InvariantCulture) + "/" +
                          RefCollection.GetCount().ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void InitMsg()
    {
        if (_close != null)
        {
            _close.OnClick += CloseWindow;
        }
    }

    public override void ClearMsg()
    {
        if (_close != null)
        {
            _close.OnClick -= CloseWindow;
        }
    }
}

/// <summary>A shop row: the piece on a background of its colour, its price and "{owned}/5".</summary>
public sealed class CollectionSellLine : PieceRow
{
    private UIImage? _bg;
    private UIText? _price;
    private UIText? _count;

    public string PriceText => _price?.Text ?? string.Empty;

    public string CountText => _count?.Text ?? string.Empty;

    protected override void Awake()
    {
        base.Awake();
        _bg = Owner.GetComponent<UIImage>();
        _price = Owner.Find("PriceBack/Price")?.GetComponent<UIText>();
        _count = Owner.Find("Count")?.GetComponent<UIText>();
    }

    public void Refresh(int id)
    {
        if (ShowPiece(id) is not { } row)
        {
            return;
        }

        if (_bg != null)
        {
            // The lookup has no fallback, so a new colour type needs an entry in ColorValueDict as
            // well.
            _bg.Color = CollectionMgr.ColorValueDict[row.ColorType];
        }

        ShowLight(IsRare(row.ColorType));
        Set(_price, row.Price.ToString(CultureInfo.InvariantCulture));
        // The owned count is not capped here: two copies read "2/5" and seven read "7/5".
        Set(_count, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", CollectionMgr.Instance.GetCount(id), CollectionMgr.NeedCount));
    }
}

/// <summary>
/// The mystery shop: five pieces on sale with the total they fetch, "sell" (pays the total and gives
/// the pieces up), "refresh" (10 diamonds, or a sponsor break without them), the countdown to the
/// next list, "switch" to the gem appraisal and "close".
/// </summary>
public sealed class CollectionSellWindow : BaseWindowWrapper<CollectionSellWindow>
{
    public const string BgPath = "Root/BG";
    public const string TimePath = "Root/icon/time";
    public const string ListPath = "Root/List";
    /// <summary>
    /// Seconds between rewrites of the countdown, so the text is formatted about four times a
    /// second instead of on each frame.
    /// </summary>
    public const float TimeTextInterval = 0.25f;
    public const string EmptyHint = "Drill plain rocks in the mine to find collection pieces.";

    private readonly List<CollectionSellLine> _lines = new();
    private UIButton? _sell;
    private UIButton? _switch;
    private UIButton? _refresh;
    private UIButton? _close;
    private SceneObject? _refreshVip;
    private SceneObject? _refreshIcon;
    private UIText? _total;
    private UIText? _time;
    private UIText? _hint;
    /// <summary>
    /// The template's own hint, kept because RefreshAll overwrites the label with EmptyHint and
    /// needs this text to put it back.
    /// </summary>
    private string _hintText = string.Empty;
    private float _lastTimeText = float.NegativeInfinity;

    public IReadOnlyList<CollectionSellLine> Lines => _lines;

    public UIButton? SellButton => _sell;

    public UIButton? RefreshButton => _refresh;

    public UIButton? SwitchButton => _switch;

    public UIButton? CloseButton => _close;

    public string TotalText => _total?.Text ?? string.Empty;

    public string TimeText => _time?.Text ?? string.Empty;

    /// <summary>Whether the refresh button shows the diamond (true) or the sponsor break (false).</summary>
    public bool RefreshByDiamond => _refreshIcon?.ActiveSelf ?? false;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _sell = Util.GetChildControl<UIButton>(Owner, BgPath + "/sell");
        _switch = Util.GetChildControl<UIButton>(Owner, BgPath + "/switch");
        _refresh = Util.GetChildControl<UIButton>(Owner, BgPath + "/refresh");
        _close = Util.GetChildControl<UIButton>(Owner, BgPath + "/close");
        _refreshVip = Owner.Find(BgPath + "/refresh/vip");
        _refreshIcon = Owner.Find(BgPath + "/refresh/icon");
        _total = Util.GetChildControl<UIText>(Owner, BgPath + "/Total/txtTotal");
        _time = Util.GetChildControl<UIText>(Owner, TimePath);
        _hint = Owner.Find(BgPath + "/Hint")?.GetComponent<UIText>();
        // Must be read before the first RefreshAll, or EmptyHint could be saved as the normal
        // hint.
        _hintText = _hint?.Text ?? string.Empty;
        LightRow.AddRows(Owner.Find(ListPath), _lines);
    }

    public override void OnPreOpen()
    {
        RefreshAll();
        _lastTimeText = float.NegativeInfinity;
        RefreshTime();
    }

    public override void InitMsg()
    {
        // Subscribed with this window as the owner, which is the key ClearMsg passes to
        // UnsubscribeAll to drop all three at once.
        Send.On(this, SendType.CollectionSellOk, RefreshAll);
        Send.On(this, SendType.CollectionRefreshOk, RefreshAll);
        Send.On<double, double>(this, SendType.DiamondChange, OnDiamondChange);
        Add(_sell, OnSellClick);
        Add(_refresh, OnRefreshClick);
        Add(_switch, OnSwitchClick);
        Add(_close, OnCloseClick);
    }

    public override void ClearMsg()
    {
        Send.UnsubscribeAll(this);
        Remove(_sell, OnSellClick);
        Remove(_refresh, OnRefreshClick);
        Remove(_switch, OnSwitchClick);
        Remove(_close, OnCloseClick);
    }

    protected override void Update()
    {
        // Uses unscaled time, so the countdown text keeps up when the game's time scale changes.
        if (hasOpen && Time.UnscaledTime - _lastTimeText >= TimeTextInterval)
        {
            RefreshTime();
        }
    }

    public void RefreshAll()
    {
        var mgr = CollectionMgr.Instance;
        if (_total != null)
        {
            _total.Text = "$" + ToolMgr.Instance.ACNum(mgr.GetTotalPrice(), false, 3);
        }

        for (int i = 0; i < _lines.Count; i++)
        {
            // Rows past the end of the sale list get id 0, below the album's first id of 1, and
            // count on the table having no such piece to be hidden. With three ids and five rows,
            // rows 3 and 4 get 0.
            _lines[i].Refresh(i < mgr.sellIdList.Count ? mgr.sellIdList[i] : 0);
        }

        if (_hint != null)
        {
            _hint.Text = mgr.sellIdList.Count == 0 ? EmptyHint : _hintText;
        }

        RefreshRefreshButton();
    }

    public void OnSellClick()
    {
        // Read before Sell gives the pieces up, so the payment does not depend on what the list
        // holds afterwards. A total of zero stops here, with no payment, no sale and no coin
        // effect.
        int total = CollectionMgr.Instance.GetTotalPrice();
        if (total <= 0)
        {
            return;
        }

        CurrencyMgr.Instance.ChangeGold(total);
        CollectionMgr.Instance.Sell();
        Send.SendMsg(SendType.ShowUIFlyCoin, ScreenCentre(_sell), 10, CurrencyType.Money);
    }

    public void OnRefreshClick()
    {
        var mgr = CollectionMgr.Instance;
        // Checked first, so that a closed or disabled shop neither takes diamonds nor starts an
        // advertisement.
        if (!mgr.ShopEnabled || !mgr.isOpen)
        {
            return;
        }

        // True means the diamonds paid for the new list. Only on false does the advertisement
        // follow, and its callback then refreshes the list without diamonds.
        if (mgr.RefreshByDiamond())
        {
            return;
        }

        ADHelper.CheckShowRewardAD(AdType.RefreshCollectionSell, () => CollectionMgr.Instance.RefreshSellList(), null);
    }

    public void OnSwitchClick()
    {
        // Opens the appraisal before closing this window. Unlike OnCloseClick, this way out does
        // not send MysteryWindowClose, so listeners can tell switching from leaving.
        WindowMgr.Instance.OpenWindow<AppraisalWindow>();
        CloseWindow();
    }

    public void OnCloseClick()
    {
        CloseWindow();
        Send.SendMsg(SendType.MysteryWindowClose);
    }

    /// <summary>
    /// Ignores both arguments and reads the balance from CurrencyMgr, which must therefore be up to
    /// date when the message is sent.
    /// </summary>
    private void OnDiamondChange(double delta, double total) => RefreshRefreshButton();

    private void RefreshRefreshButton()
    {
        // Holding exactly the cost is enough. The two pictures get opposite states, so one of them
        // shows at a time.
        bool diamonds = CurrencyMgr.Instance.Diamond >= CollectionMgr.RefreshCostDiamond;
        _refreshIcon?.SetActive(diamonds);
        _refreshVip?.SetActive(!diamonds);
    }

    private void RefreshTime()
    {
        // Stamped even when the label is missing; otherwise Update would call this method on each
        // frame.
        _lastTimeText = (float)Time.UnscaledTime;
        if (_time == null)
        {
            return;
        }

        var mgr = CollectionMgr.Instance;
        // The cast drops the fraction, so 59.9 seconds left are shown as 59. The dashes stand in
        // when the shop is closed or disabled.
        _time.Text = mgr.isOpen && mgr.ShopEnabled
            ? VyToolMgr.Instance.SecondsToTimeString((int)mgr.CurRefreshLeftDuaring)
            : "--:--:--";
    }

    /// <summary>
    /// Gives the start point of the coin effect; a missing button or rect yields the zero vector,
    /// so the effect is still sent.
    /// </summary>
    internal static Vector3 ScreenCentre(UIButton? button)
    {
        var rect = button?.Owner.GetComponent<UIRect>();
        if (rect == null)
        {
            return Vector3.Zero;
        }

        var c = rect.ScreenRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    internal static void Add(UIButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick += handler;
        }
    }

    /// <summary>
    /// Takes the handler off although the caller passes a new delegate: delegates to the same
    /// method on the same object compare equal.
    /// </summary>
    internal static void Remove(UIButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick -= handler;
        }
    }
}

/// <summary>
/// The mystery shop's building: the player standing in its trigger, not steering, opens the shop
/// once per visit. Only the player's leaving ends the visit, so a student walking through the
/// trigger does not open the shop again over a player who just closed it.
/// </summary>
public sealed class BuildingMystery : Building, ITriggerStay, ITriggerExit
{
    /// <summary>
    /// Marks that the shop was opened during this visit, not that its window is still showing;
    /// closing the window leaves it set.
    /// </summary>
    public bool isOpen;

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        isOpen = false;
    }

    public void OnTriggerStay(Collider other)
    {
        if (isOpen || !isInitOk || other.Owner.Tag != SpotEntrant.PlayerTag)
        {
            return;
        }

        var player = SpotEntrant.PlayerOf(other.Owner);
        // Returns without setting isOpen, so a later stay call tries again and the shop opens once
        // the player stops steering. When no player object is found, the tag alone is enough to
        // open it.
        if (player != null && player.IsDragging)
        {
            return;
        }

        isOpen = true;
        WindowMgr.Instance.OpenWindow<CollectionSellWindow>();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == SpotEntrant.PlayerTag)
        {
            isOpen = false;
        }
    }
}
