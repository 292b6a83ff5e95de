using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A service line's uncollected bill shown as a pile of notes beside the line: one note per unit,
/// three rows of three per layer, at most fifteen layers (135 notes). Money beyond that shows only
/// as a few passing notes that pop and vanish. When the player walks onto the pile, up to 45 notes
/// fly to the player, the rest vanish, and the line credits the whole bill.
/// </summary>
/// <remarks>The notes are pooled shapes with no per-frame work: their pops and flights are tweens.</remarks>
public sealed class RoadMoney : Component, ITriggerEnter
{
    public const int LayerMoneyCnt = 9;
    public const int MaxLayerCnt = 15;
    public const int MaxMoneyCnt = LayerMoneyCnt * MaxLayerCnt;

    /// <summary>Notes that fly to the player on a collection; the rest vanish at once.</summary>
    public const int MaxFlyCnt = 45;

    public const string CollectSignName = "collectSign";
    public const string NotePrefabDir = "Road";
    public const string NotePrefabName = "bill";

    /// <summary>The sign template put under a pile that has none of its own.</summary>
    public const string SignPrefabName = "collectSign";

    /// <summary>Size of the pile's trigger volume.</summary>
    public static readonly Vector3 TriggerSize = new(1.9f, 1.2f, 1.5f);

    public Road? curRoad;
    public int curRoadId;
    public int curLayPosId;
    public readonly List<RoadMoneyItem> moneyList = new(MaxMoneyCnt);
    public readonly List<RoadMoneyItem> tempMoneyList = new();
    public float moneyLength = 0.525f;
    public float moneyWidth = 0.375f;
    public float moneyThickness = 0.123f;
    public Vector3 centerPos;
    public SceneObject? collectSignGo;

    private bool _registered;

    protected override void Awake() => centerPos = Transform.Position;

    /// <summary>Binds the pile to its line, shows the sign and lays out the saved bill at once.</summary>
    public void SetInitData(Road road)
    {
        ArgumentNullException.ThrowIfNull(road);
        curRoad = road;
        curRoadId = road.curId;
        curLayPosId = road.curInfo?.refRoad.LayPosId ?? 0;
        centerPos = Transform.Position;
        EnsureTrigger();
        collectSignGo = Owner.Find(CollectSignName) ?? MakeSign();
        collectSignGo?.SetActive(true);
        if (!_registered)
        {
            _registered = true;
            Send.On<int, int, int>(this, SendType.RoadBillChange, OnRoadBillChange);
            Send.On<int>(this, SendType.AdEatRoadBillOk, OnAdEatRoadBillOk);
        }

        AddMoney(road.curInfo?.UnCollectBill ?? 0, true);
    }

    private void EnsureTrigger()
    {
        if (Owner.GetComponent<Collider>() != null)
        {
            return;
        }

        var box = Owner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = TriggerSize;
        box.Center = new Vector3(0f, TriggerSize.Y / 2f, 0f);
    }

    private SceneObject? MakeSign()
    {
        var template = LocalAssetMgr.Instance.Load_Prefab(NotePrefabDir + "/" + SignPrefabName);
        if (template == null)
        {
            return null;
        }

        var go = template.Instantiate(Owner, CollectSignName);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    /// <summary>World position of a slot: layer <paramref name="layer"/>, slot = 3 × row + column.</summary>
    public Vector3 SlotPos(int layer, int slot)
    {
        int row = slot / 3;
        int column = slot % 3;
        return new Vector3(
            centerPos.X + (moneyLength * (column - 1)),
            centerPos.Y + (moneyThickness * layer) + (moneyThickness / 2f),
            centerPos.Z + (moneyWidth * (row - 1)));
    }

    /// <summary>Adds <paramref name="n"/> notes: the partly filled layer first, then whole layers,
    /// then the start of the next; beyond 135 the surplus passes as notes that vanish.</summary>
    public void AddMoney(int n, bool isDirectAdd)
    {
        int size = moneyList.Count;
        int total = size + n;
        if (total > MaxMoneyCnt)
        {
            StackAbove(total - MaxMoneyCnt);
            total = MaxMoneyCnt;
        }

        if (size >= total)
        {
            return;
        }

        int layer = size / LayerMoneyCnt;
        int startIndex = size % LayerMoneyCnt;
        if (startIndex > 0)
        {
            int count = Math.Min(LayerMoneyCnt - startIndex, n);
            StackLayer(layer, startIndex, count, isDirectAdd, true);
            n -= count;
            layer++;
        }

        for (; layer < total / LayerMoneyCnt; layer++)
        {
            StackLayer(layer, 0, LayerMoneyCnt, isDirectAdd, true);
        }

        if (total % LayerMoneyCnt > 0 && n > 0)
        {
            StackLayer(total / LayerMoneyCnt, 0, total % LayerMoneyCnt, isDirectAdd, true);
        }
    }

    /// <summary>Places <paramref name="moneyCount"/> notes on a layer from slot
    /// <paramref name="startIndex"/>; stacked notes join the pile, the others pop and vanish.</summary>
    public void StackLayer(int layerIndex, int startIndex, int moneyCount, bool isDirectAdd, bool isStack)
    {
        int placed = 0;
        for (int slot = startIndex; slot < LayerMoneyCnt && placed < moneyCount; slot++)
        {
            var go = ObjectPool.Instance.Get(NotePrefabDir, NotePrefabName, Transform, false);
            if (go == null)
            {
                Log.Error("money pile of road " + curRoadId + ": the note template " + ConstMgr.MoneyPrefab + " is missing; the notes are not shown");
                return;
            }

            var item = go.GetComponent<RoadMoneyItem>() ?? go.AddComponent<RoadMoneyItem>();
            var pos = SlotPos(layerIndex, slot);
            var from = !isDirectAdd && curRoad?.posTriggerGo != null ? curRoad.posTriggerGo.Transform.Position : pos;
            item.SetInitData(from, pos, false, isStack);
            if (isStack)
            {
                moneyList.Add(item);
            }

            placed++;
        }
    }

    /// <summary>Shows up to nine passing notes on the bottom layer's slots.</summary>
    public void StackAbove(int aboveCount) => StackLayer(0, 0, Math.Min(aboveCount, LayerMoneyCnt), false, false);

    /// <summary>The player's collider entered: every note goes (45 fly to the player) and the line
    /// is told to credit its bill. An empty pile does nothing.</summary>
    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.Owner.CompareTag("Player"))
        {
            return;
        }

        var root = other.Owner.GetComponent<Player>()?.GetMoneyGo() ?? (Player.HasInstance ? Player.Instance.GetMoneyGo() : null);
        Collect(root);
    }

    /// <summary>Collects the pile towards <paramref name="moneyRoot"/> (notes vanish without one).</summary>
    public bool Collect(SceneObject? moneyRoot)
    {
        if (tempMoneyList.Count > 0 || moneyList.Count == 0)
        {
            return false;
        }

        for (int i = 0; i < moneyList.Count; i++)
        {
            if (i < MaxFlyCnt && moneyRoot != null)
            {
                moneyList[i].PlayBeCollect(moneyRoot);
            }
            else
            {
                moneyList[i].DirectCollect();
            }
        }

        moneyList.Clear();
        Send.SendMsg(SendType.EatRoadBill, curRoadId);
        return true;
    }

    /// <summary>The line leaves the scene: sign hidden, notes back to the pool, handlers off.</summary>
    public void DoRecycle()
    {
        collectSignGo?.SetActive(false);
        ClearNotes();
        tempMoneyList.Clear();
        if (_registered)
        {
            _registered = false;
            Send.UnsubscribeAll(this);
        }
    }

    private void ClearNotes()
    {
        foreach (var note in moneyList)
        {
            note.DirectCollect();
        }

        moneyList.Clear();
    }

    protected override void OnDestroy() => DoRecycle();

    private void OnRoadBillChange(int roadId, int delta, int total)
    {
        if (roadId == curRoadId)
        {
            AddMoney(delta, false);
        }
    }

    private void OnAdEatRoadBillOk(int roadId)
    {
        if (roadId == curRoadId && moneyList.Count > 0)
        {
            ClearNotes();
        }
    }
}
