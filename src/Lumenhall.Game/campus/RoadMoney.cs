using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A service line's uncollected bill shown as a pile of notes beside the line: one note per unit,
/// three rows of three per layer, at most fifteen layers (135 notes). Money beyond that shows only
/// as a few passing notes that pop and vanish. When the player walks onto the pile, up to 45 notes
/// fly to the player, the rest vanish, and the line credits the whole bill.
/// </summary>
/// <remarks>The notes are pooled shapes with no per-frame work: their pops and flights are tweens.
/// A note that has landed on its column is hidden and drawn instead by the column's stack, one
/// shape of as many layers as the column has settled notes from the bottom (a full pile is nine
/// shapes, not 270); a note shows on its own again while it pops or flies.</remarks>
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

    /// <summary>Notes in flight that would hold a collection back; nothing adds to it, so a pile can
    /// always be collected (the collection rule still checks it).</summary>
    public readonly List<RoadMoneyItem> tempMoneyList = new();
    public float moneyLength = 0.525f;
    public float moneyWidth = 0.375f;
    public float moneyThickness = 0.123f;
    public Vector3 centerPos;
    public SceneObject? collectSignGo;

    private bool _registered;

    /// <summary>Per slot: the notes from the bottom of its column drawn by the column's stack.</summary>
    private readonly int[] _stacked = new int[LayerMoneyCnt];
    private readonly NoteColumn?[] _columns = new NoteColumn?[LayerMoneyCnt];

    /// <summary>The settled notes of slot <paramref name="slot"/> (3 × row + column) drawn as one stack.</summary>
    public int StackedCount(int slot) => _stacked[slot];

    /// <summary>The stack that draws the settled notes of a slot's column, once it has any.</summary>
    public SceneObject? ColumnObject(int slot) => _columns[slot]?.Root;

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
            item.pile = isStack ? this : null;
            item.pileSlot = slot;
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

        Unstack();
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
        Unstack();
        foreach (var note in moneyList)
        {
            note.DirectCollect();
        }

        moneyList.Clear();
    }

    protected override void OnDestroy() => DoRecycle();

    /// <summary>A note of this pile finished its pop: it and the settled notes above it in its
    /// column join the column's stack.</summary>
    internal void NoteSettled(int slot)
    {
        if (slot < 0 || slot >= LayerMoneyCnt)
        {
            return;
        }

        int k = _stacked[slot];
        while (true)
        {
            int index = (k * LayerMoneyCnt) + slot;
            if (index >= moneyList.Count || !moneyList[index].IsSettled)
            {
                break;
            }

            k++;
        }

        if (k == _stacked[slot])
        {
            return;
        }

        var column = _columns[slot] ??= NoteColumn.Make(this, slot);
        if (column == null)
        {
            // No stack to draw them with: the notes stay on show one by one.
            return;
        }

        for (int layer = _stacked[slot]; layer < k; layer++)
        {
            moneyList[(layer * LayerMoneyCnt) + slot].SetShown(false);
        }

        _stacked[slot] = k;
        column.Show(k, moneyThickness);
    }

    /// <summary>Every stacked note on show on its own again and the stacks emptied (before the
    /// notes fly off or go back to the pool).</summary>
    private void Unstack()
    {
        for (int slot = 0; slot < LayerMoneyCnt; slot++)
        {
            for (int layer = 0; layer < _stacked[slot]; layer++)
            {
                int index = (layer * LayerMoneyCnt) + slot;
                if (index < moneyList.Count)
                {
                    moneyList[index].SetShown(true);
                }
            }

            _stacked[slot] = 0;
            _columns[slot]?.Show(0, moneyThickness);
        }
    }

    /// <summary>One slot's stack: a copy of the note template at the bottom of the column, each of
    /// its shapes drawn as layers one note thick.</summary>
    private sealed class NoteColumn
    {
        private readonly (ShapeRenderer Shape, float Bottom, float Height)[] _shapes;

        private readonly RoadMoney _pile;
        private readonly int _slot;

        private NoteColumn(RoadMoney pile, int slot, SceneObject root, (ShapeRenderer, float, float)[] shapes)
        {
            _pile = pile;
            _slot = slot;
            Root = root;
            _shapes = shapes;
        }

        public SceneObject Root { get; }

        public static NoteColumn? Make(RoadMoney pile, int slot)
        {
            var template = LocalAssetMgr.Instance.Load_Prefab(NotePrefabDir + "/" + NotePrefabName);
            if (template == null)
            {
                return null;
            }

            var go = template.Instantiate(pile.Owner, "noteColumn" + slot);
            var t = go.Transform;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(RoadMoneyItem.RawMoneyScale);
            var shapes = go.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
            var parts = new (ShapeRenderer, float, float)[shapes.Count];
            for (int i = 0; i < shapes.Count; i++)
            {
                var r = shapes[i];
                parts[i] = (r, r.Offset.Y - (r.Size.Y / 2f), r.Size.Y);
            }

            go.SetActive(false);
            return new NoteColumn(pile, slot, go, parts);
        }

        /// <summary>Shows <paramref name="layers"/> notes, <paramref name="thickness"/> apart in the
        /// world (none hides the stack).</summary>
        public void Show(int layers, float thickness)
        {
            if (layers <= 0)
            {
                Root.SetActive(false);
                return;
            }

            Root.Transform.Position = _pile.SlotPos(0, _slot);
            float scale = Root.Transform.LossyScale.Y;
            float step = scale > 1e-6f ? thickness / scale : thickness;
            foreach (var (shape, bottom, height) in _shapes)
            {
                shape.Layers = layers;
                shape.LayerFill = height / step;
                shape.Size = shape.Size with { Y = step * layers };
                shape.Offset = shape.Offset with { Y = bottom + (step * layers / 2f) };
            }

            Root.SetActive(true);
        }
    }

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
