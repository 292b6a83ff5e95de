using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The gem collection: how many of each numbered piece the player owns, and the mystery shop's list
/// of five pieces on sale (one of each colour and one more, all different), which changes every two
/// hours while the game runs, or at once for 10 diamonds or a sponsor break.
/// </summary>
/// <remarks>
/// <para>The mine hands over a collection piece the player touched through
/// <see cref="MineHooks.PickCollection"/> (filled here with <see cref="PickCollection(OreRough)"/>):
/// the piece's object goes back to its pool and one piece of its colour, drawn at random, is added
/// and flies to the HUD's collection button. The first piece ever found opens the collection (button, shop list,
/// countdown).</para>
/// <para>The countdown counts real seconds while the game runs, read from <see cref="WallClock"/>
/// between frames (at most one second per frame, so a stall, a suspended machine or a clock set
/// back neither eats nor adds time); it is saved each whole second.</para>
/// <para>The shop needs at least one row of every colour and five rows in all. A table that does not
/// have them is reported once as an ERROR at start and the shop stays closed (the album still
/// works), instead of failing on an empty random pick.</para>
/// </remarks>
public sealed class CollectionMgr : Singleton<CollectionMgr>
{
    public const float RefreshInterval = 7200f;
    public const int NeedCount = 5;
    public const int RefreshCostDiamond = 10;
    public const int SellCount = 5;

    public const string CountKey = "COLLECTION_COUNT_KEY";
    public const string OpenKey = "COLLECTION_OPEN_KEY";
    public const string RefreshKey = "COLLECTION_REFRESH_KEY";
    public const string SellListKey = "COLLECTION_SELL_LIST_KEY";

    /// <summary>The colours in the order the shop draws them.</summary>
    public static readonly CollectionColorType[] ColorOrder =
        { CollectionColorType.Green, CollectionColorType.Blue, CollectionColorType.Orange, CollectionColorType.Red };

    public static readonly IReadOnlyDictionary<CollectionColorType, Rgba> ColorValueDict = new Dictionary<CollectionColorType, Rgba>
    {
        [CollectionColorType.Green] = new(0, 200, 43),
        [CollectionColorType.Blue] = new(116, 34, 254),
        [CollectionColorType.Orange] = new(251, 161, 54),
        [CollectionColorType.Red] = new(252, 73, 51),
    };

    public static readonly IReadOnlyDictionary<GoodsType, Rgba> GemColorValueDict = new Dictionary<GoodsType, Rgba>
    {
        [GoodsType.GemGreen] = new(0, 200, 43),
        [GoodsType.GemBlue] = new(116, 34, 254),
        [GoodsType.GemPurple] = new(251, 161, 54),
        [GoodsType.GemRed] = new(252, 73, 51),
    };

    public readonly Dictionary<int, int> countDict = new();
    public readonly Dictionary<CollectionColorType, List<RefCollection>> colorDict = new();
    public readonly List<int> allIdList = new();
    public readonly List<int> sellIdList = new();

    public bool isOpen;

    private float curRefreshLeftDuaring;
    private int _savedWholeSeconds = -1;
    private DateTime? _lastTick;

    /// <summary>False when the table cannot fill the shop (logged at start); the shop stays closed.</summary>
    public bool ShopEnabled { get; private set; }

    /// <summary>Seconds until the shop list changes; setting it saves it.</summary>
    public float CurRefreshLeftDuaring
    {
        get => curRefreshLeftDuaring;
        set
        {
            curRefreshLeftDuaring = value;
            SaveCountdown();
        }
    }

    public static string GetCountKey(int id) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", CountKey, id);

    public void Init()
    {
        countDict.Clear();
        colorDict.Clear();
        allIdList.Clear();
        sellIdList.Clear();
        _lastTick = null;
        foreach (var color in ColorOrder)
        {
            colorDict[color] = new List<RefCollection>();
        }

        curRefreshLeftDuaring = LoadCountdown();
        foreach (var row in RefCollection.cacheMap.Values.OrderBy(r => r.CollectionID))
        {
            countDict[row.CollectionID] = LoadCount(row.CollectionID);
            if (colorDict.TryGetValue(row.ColorType, out var list))
            {
                list.Add(row);
            }

            allIdList.Add(row.CollectionID);
        }

        ShopEnabled = CheckTable();
        isOpen = LocalSave.GetBool(OpenKey, false);
        LoadSellList();
        if (isOpen && ShopEnabled && (sellIdList.Count < SellCount || curRefreshLeftDuaring <= 0f))
        {
            RefreshSellList();
        }

        HudHooks.Instance.CollectionOpen = () => isOpen;
        MineMgr.Instance.Hooks.PickCollection = PickCollection;
        InitMsg();
    }

    public void InitMsg()
    {
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
    }

    /// <summary>Every frame: the shop's countdown, and a new list when it runs out.</summary>
    public void OnUpdate()
    {
        var now = WallClock.UtcNow;
        double step = _lastTick is { } last ? (now - last).TotalSeconds : 0;
        _lastTick = now;
        if (!ShopEnabled || curRefreshLeftDuaring <= 0f)
        {
            return;
        }

        step = Math.Clamp(step, 0, 1);
        curRefreshLeftDuaring -= (float)step;
        if (curRefreshLeftDuaring <= 0f)
        {
            RefreshSellList();
            return;
        }

        SaveCountdown();
    }

    /// <summary>The mine's entry (<see cref="MineHooks.PickCollection"/>): the player touched a
    /// collection piece; its object goes back to the pool and one piece of its colour is added.</summary>
    public void PickCollection(OreRough piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var at = piece.Transform.Position;
        var color = piece.curColorType;
        piece.DoRecycle();
        PickCollection(color, at);
    }

    /// <summary>Adds a piece of <paramref name="color"/> found at <paramref name="worldPos"/>
    /// at <paramref name="worldPos"/> (the piece's object is the mine's to return to its pool).
    /// Adds one piece of that colour, drawn at random, and flies its picture to the HUD.</summary>
    /// <returns>The id of the piece added, or 0 when the table has none of that colour (logged).</returns>
    public int PickCollection(CollectionColorType color, Vector3 worldPos)
    {
        if (!colorDict.TryGetValue(color, out var list) || list.Count == 0)
        {
            Log.Error($"collection: no piece of colour {color} in the table; nothing picked");
            return 0;
        }

        var row = list[ToolMgr.Instance.Range(0, list.Count)];
        int id = row.CollectionID;
        SetCount(id, GetCount(id) + 1);
        if (!isOpen)
        {
            isOpen = true;
            LocalSave.SetBool(OpenKey, true);
            Send.SendMsg(SendType.CollectionBtnOpen);
            RefreshSellList();
        }

        Send.SendMsg(SendType.AddFlyCollection, worldPos, row.PicName);
        return id;
    }

    /// <summary>A new list of five: one of each colour (green, blue, orange, red) and one more of
    /// any colour at the front, all different; the countdown starts again.</summary>
    public void RefreshSellList()
    {
        if (!ShopEnabled)
        {
            return;
        }

        var picked = new List<int>(SellCount);
        foreach (var color in ColorOrder)
        {
            var list = colorDict[color];
            picked.Add(list[ToolMgr.Instance.Range(0, list.Count)].CollectionID);
        }

        var rest = allIdList.Where(id => !picked.Contains(id)).ToList();
        picked.Insert(0, rest[ToolMgr.Instance.Range(0, rest.Count)]);
        CurRefreshLeftDuaring = RefreshInterval;
        sellIdList.Clear();
        sellIdList.AddRange(picked);
        LocalSave.SetList(SellListKey, sellIdList);
        Send.SendMsg(SendType.CollectionRefreshOk);
    }

    /// <summary>Spends 10 diamonds for a new list; false (nothing spent) with fewer.</summary>
    public bool RefreshByDiamond()
    {
        if (!ShopEnabled || CurrencyMgr.Instance.Diamond < RefreshCostDiamond)
        {
            return false;
        }

        CurrencyMgr.Instance.ChangeDiamond(-RefreshCostDiamond);
        RefreshSellList();
        return true;
    }

    public int GetCount(int id) => countDict.TryGetValue(id, out int n) ? n : 0;

    /// <summary>The number of different pieces owned.</summary>
    public int OwnedKinds => countDict.Values.Count(n => n > 0);

    /// <summary>What the pieces on sale fetch: count × price of each one owned.</summary>
    public int GetTotalPrice()
    {
        long sum = 0;
        foreach (int id in sellIdList)
        {
            int count = GetCount(id);
            if (count > 0 && RefCollection.cacheMap.TryGetValue(id, out var row))
            {
                sum += (long)count * row.Price;
            }
        }

        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>Gives up every owned piece on sale (the shop window pays the total first).</summary>
    public void Sell()
    {
        foreach (int id in sellIdList)
        {
            int count = GetCount(id);
            if (count < 1)
            {
                continue;
            }

            int price = RefCollection.cacheMap.TryGetValue(id, out var row) ? row.Price : 0;
            SetCount(id, 0);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "藏品 销售，id={0} count={1} price={2}", id, count, price));
        }

        Send.SendMsg(SendType.CollectionSellOk);
    }

    /// <summary>The row of a piece, or null.</summary>
    public static RefCollection? Row(int id) => RefCollection.cacheMap.TryGetValue(id, out var row) ? row : null;

    private void SetCount(int id, int count)
    {
        countDict[id] = count;
        LocalSave.SetInt(GetCountKey(id), count);
    }

    private void SaveCountdown()
    {
        int whole = (int)MathF.Ceiling(curRefreshLeftDuaring);
        if (whole == _savedWholeSeconds)
        {
            return;
        }

        _savedWholeSeconds = whole;
        LocalSave.SetFloat(RefreshKey, curRefreshLeftDuaring);
    }

    private bool CheckTable()
    {
        var missing = ColorOrder.Where(c => colorDict[c].Count == 0).ToList();
        if (missing.Count == 0 && allIdList.Count >= SellCount)
        {
            return true;
        }

        Log.Error("collection table cannot fill the shop (it needs a piece of every colour and " + SellCount + " pieces in all; it has " +
                  allIdList.Count + (missing.Count > 0 ? ", none of " + string.Join(", ", missing) : string.Empty) + "): the mystery shop stays closed");
        return false;
    }

    /// <summary>The saved countdown, repaired: not a number or below 0 counts as run out (0), more
    /// than two hours as two hours. It probes the store itself for each kind and names a bad value
    /// once (the save's own wrong-kind line would name it a second time).</summary>
    private float LoadCountdown()
    {
        float left = LocalSave.Store.GetFloat(RefreshKey, float.NaN);
        if (float.IsNaN(left))
        {
            if (!LocalSave.HasKey(RefreshKey))
            {
                return 0f;
            }

            string text = LocalSave.Store.GetString(RefreshKey, string.Empty);
            int asInt = LocalSave.Store.GetInt(RefreshKey, int.MinValue);
            if (asInt != int.MinValue)
            {
                left = asInt;
            }
            else if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out left))
            {
                Log.Error($"saved {RefreshKey} is not a number (\"{text}\"); the shop list changes now");
                return 0f;
            }
        }

        if (!float.IsFinite(left) || left < 0f)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "saved {0} is {1}; the shop list changes now", RefreshKey, left));
            return 0f;
        }

        if (left > RefreshInterval)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "saved {0} is {1}, longer than {2} s; cut to {2} s", RefreshKey, left, RefreshInterval));
            LocalSave.SetFloat(RefreshKey, RefreshInterval);
            return RefreshInterval;
        }

        return left;
    }

    /// <summary>A saved count, repaired: a whole number kept as text or as a fraction is kept (the
    /// fraction dropped); below 0 or unreadable is 0. Each repair is logged.</summary>
    private static int LoadCount(int id)
    {
        string key = GetCountKey(id);
        if (!LocalSave.HasKey(key))
        {
            return 0;
        }

        int n = LocalSave.Store.GetInt(key, int.MinValue);
        if (n == int.MinValue)
        {
            float f = LocalSave.Store.GetFloat(key, float.NaN);
            string text = LocalSave.Store.GetString(key, string.Empty);
            if (float.IsFinite(f))
            {
                n = (int)Math.Clamp(Math.Floor(f), int.MinValue + 1, int.MaxValue);
            }
            else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
            {
                n = (int)Math.Clamp(parsed, int.MinValue + 1, int.MaxValue);
            }
            else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            {
                n = (int)Math.Clamp(Math.Floor(d), int.MinValue + 1, int.MaxValue);
            }
            else
            {
                Log.Error($"saved {key} is not a number (\"{text}\"); counted as 0");
                LocalSave.SetInt(key, 0);
                return 0;
            }

            Log.Error($"saved {key} was not kept as a whole number; read as {n}");
        }

        if (n < 0)
        {
            Log.Error($"saved {key} is {n}; counted as 0");
            n = 0;
        }

        LocalSave.SetInt(key, n);
        return n;
    }

    /// <summary>The saved list, repaired: ids that name no piece, and repeats, are dropped (logged
    /// once); the list is filled up to five again from the colours it lacks.</summary>
    private void LoadSellList()
    {
        var saved = LocalSave.GetList<int>(SellListKey);
        var kept = new List<int>();
        var dropped = new List<int>();
        foreach (int id in saved)
        {
            if (RefCollection.cacheMap.ContainsKey(id) && !kept.Contains(id) && kept.Count < SellCount)
            {
                kept.Add(id);
            }
            else
            {
                dropped.Add(id);
            }
        }

        sellIdList.AddRange(kept);
        if (dropped.Count == 0)
        {
            return;
        }

        Log.Error("saved " + SellListKey + " names pieces that are not in the table or twice (" + string.Join(", ", dropped) + "); they are dropped");
        if (ShopEnabled && sellIdList.Count > 0)
        {
            FillSellList();
        }

        LocalSave.SetList(SellListKey, sellIdList);
    }

    private void FillSellList()
    {
        foreach (var color in ColorOrder)
        {
            if (sellIdList.Count >= SellCount)
            {
                break;
            }

            if (sellIdList.Any(id => Row(id)?.ColorType == color))
            {
                continue;
            }

            var choices = colorDict[color].Select(r => r.CollectionID).Where(id => !sellIdList.Contains(id)).ToList();
            if (choices.Count > 0)
            {
                sellIdList.Add(choices[ToolMgr.Instance.Range(0, choices.Count)]);
            }
        }

        while (sellIdList.Count < SellCount)
        {
            var rest = allIdList.Where(id => !sellIdList.Contains(id)).ToList();
            if (rest.Count == 0)
            {
                break;
            }

            sellIdList.Insert(0, rest[ToolMgr.Instance.Range(0, rest.Count)]);
        }
    }
}
