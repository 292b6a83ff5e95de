using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The pointer to the current task's target, always there while the task has one: an arrow over
/// the target, bobbing, while the target is on screen, or held at the screen's edge and turned
/// towards it while it is off screen; and a ring pulsing on the floor round the target itself.
/// The target is the one the task chain names; a service spot that shows only while it has work is
/// pointed at while it waits, and a task to earn money points at the nearest pile of notes.
/// While the task's build spot asks for more than the player holds, the arrow is dimmed (the needs
/// panel says what is missing) but still shows the way. It lives on the main window's fly layer and
/// never takes the pointer.
/// </summary>
public sealed class TaskPointer : Component
{
    /// <summary>Size of the arrow, in reference pixels.</summary>
    public const float ArrowSize = 56f;

    /// <summary>Reference pixels between the screen's edge and an edge arrow's centre.</summary>
    public const float EdgeInset = 44f;

    /// <summary>Height over the target's foot where the on-screen arrow points.</summary>
    public const float PointHeight = 1.9f;

    /// <summary>Seconds between two looks at what the current task points at.</summary>
    public const float LookSeconds = 0.25f;

    /// <summary>Outer size of the floor ring round a build spot, and round anything larger.</summary>
    public const float SpotRingSize = 2.0f;

    public const float BigRingSize = 3.2f;

    /// <summary>The arrow's alpha while the player cannot pay what the target still asks.</summary>
    public const float WaitingAlpha = 0.55f;

    private static readonly Rgba RingColor = new(255, 226, 60);

    private UIRect? _rect;
    private UIImage? _image;
    private SceneObject? _ring;
    private int _taskId = -1;
    private float _nextLook;

    /// <summary>What the pointer points at now (null: nothing, the pointer is hidden).</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>True while the target is off screen and the arrow sits at the screen's edge.</summary>
    public bool AtEdge { get; private set; }

    /// <summary>The arrow's centre in canvas reference pixels (from the top-left).</summary>
    public Vector2 ArrowPoint { get; private set; }

    /// <summary>The way the arrow points, a unit vector on the screen (y down).</summary>
    public Vector2 ArrowDirection { get; private set; } = Vector2.UnitY;

    /// <summary>True when the arrow is dimmed because the player cannot pay the target yet.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The floor ring round the target (null before the first frame).</summary>
    public SceneObject? Ring => _ring;

    /// <summary>Puts a pointer on <paramref name="layer"/> (a full-screen layer of a window).</summary>
    public static TaskPointer Create(SceneObject layer)
    {
        var go = new SceneObject("TaskPointer", layer) { Layer = layer.Layer };
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(ArrowSize, ArrowSize);
        var image = go.AddComponent<UIImage>();
        image.RaycastTarget = false;
        image.Sprite = GameSprites.PathOf(GameSprites.Arrow);
        go.AddComponent<UIGroup>().BlocksPointer = false;
        return go.AddComponent<TaskPointer>();
    }

    protected override void Awake()
    {
        _rect = Owner.GetComponent<UIRect>();
        _image = Owner.GetComponent<UIImage>();
    }

    protected override void OnDisable() => ShowRing(false);

    protected override void OnDestroy()
    {
        if (_ring is { IsDestroyed: false })
        {
            _ring.Destroy();
        }

        _ring = null;
    }

    protected override void Update()
    {
        int taskId = TaskMgr.HasInstance ? TaskMgr.Instance.CurTaskId : 0;
        if (taskId != _taskId || Time.Seconds >= _nextLook)
        {
            _taskId = taskId;
            _nextLook = Time.Seconds + LookSeconds;
            Target = Look(taskId);
        }

        var target = Target;
        if (target == null || target.IsDestroyed || target.Parent is { ActiveInHierarchy: false } || Camera.Main is not { } camera || _rect == null)
        {
            Hide();
            return;
        }

        Place(camera, target);
        PlaceRing(target);
    }

    /// <summary>What the current task points at, as the task chain says (nothing when the chain
    /// is done or the task has no place).</summary>
    private static SceneObject? Look(int taskId)
    {
        if (taskId <= 0 || !TaskMgr.HasInstance || TaskMgr.Instance.IsMaxTaskOk())
        {
            return null;
        }

        var tasks = TaskMgr.Instance;
        var go = tasks.GetTaskGo(taskId);
        if (go != null)
        {
            return go;
        }

        // A spot that shows only while it has work (the desk's timer while nobody waits) is still
        // the place to go: point at where it will be.
        var r = tasks.GetTaskInfo(taskId)?.refTask;
        if (r != null && r.SceneIndex == SceneMgr.Instance.CurSceneIndex && LayPosMgr.HasInstance &&
            r.TaskType is TaskType.GetGoods or TaskType.Receive or TaskType.AddGas or TaskType.PutStackGoodsLayPos
                or TaskType.ReceiveStuFood or TaskType.Make or TaskType.Cashier &&
            int.TryParse(r.Condition2, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int spotId) &&
            LayPosMgr.Instance.GetLayPos(spotId) is { IsDestroyed: false, IsClear: false } spot)
        {
            return spot.Owner;
        }

        // Earning money: the pile of notes waiting to be picked up, the nearest one.
        if (r is { TaskType: TaskType.EarnBill } && RoadMgr.HasInstance)
        {
            return NearestPile();
        }

        return null;
    }

    private static SceneObject? NearestPile()
    {
        var at = Player.HasInstance ? Player.Instance.Transform.Position : Vector3.Zero;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var road in RoadMgr.Instance.roadList)
        {
            if (road.roadMoney is { IsDestroyed: false } pile && pile.Owner.ActiveInHierarchy && pile.moneyList.Count > 0)
            {
                float d = Vector3.DistanceSquared(pile.Transform.Position, at);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = pile.Owner;
                }
            }
        }

        return best;
    }

    private void Hide()
    {
        if (_image != null)
        {
            _image.Color = _image.Color.WithAlpha(0f);
        }

        ShowRing(false);
        AtEdge = false;
    }

    private void Place(Camera camera, SceneObject target)
    {
        var canvas = _rect!.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        scale = scale > 0f ? scale : 1f;
        var view = new Vector2(Screen.Width / scale, Screen.Height / scale);
        var screen = camera.WorldToScreen(target.Transform.Position + new Vector3(0f, PointHeight, 0f));
        var point = new Vector2(screen.X / scale, screen.Y / scale);
        float margin = EdgeInset;
        bool onScreen = screen.Z > 0f && point.X >= margin && point.X <= view.X - margin && point.Y >= margin && point.Y <= view.Y - margin;
        float bob = MathF.Sin((float)Time.UnscaledTime * 5f) * 8f;
        Vector2 dir;
        if (onScreen)
        {
            dir = Vector2.UnitY;

            // Over the target's card when it shows one, so the card never hides the arrow.
            if (target.GetComponent<LayPos>()?.needUiDialogGo is { ActiveInHierarchy: true } card &&
                card.GetComponent<UIRect>() is { } cardRect)
            {
                var r = cardRect.ScreenRect;
                point = new Vector2(r.Center.X / scale, MathF.Min(point.Y, r.Y / scale));
            }

            point -= new Vector2(0f, (ArrowSize * 0.5f) + 6f + bob);
        }
        else
        {
            var centre = view * 0.5f;
            var toward = point - centre;
            if (screen.Z <= 0f)
            {
                // Behind the camera the projection mirrors: the way is the other one.
                toward = -toward;
            }

            if (toward.LengthSquared() < 1e-6f)
            {
                toward = Vector2.UnitY;
            }

            dir = Vector2.Normalize(toward);
            point = EdgePoint(centre, dir, view, margin) - (dir * bob * 0.5f);
        }

        AtEdge = !onScreen;
        ArrowPoint = point;
        ArrowDirection = dir;
        _rect.AnchoredPosition = point;

        // The picture points down; turning it by atan2(x, y) counter-clockwise points it along dir.
        float degrees = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);

        Waiting = !CanPayTarget();
        if (_image != null)
        {
            _image.Color = Rgba.White.WithAlpha(Waiting ? WaitingAlpha : 1f);
        }
    }

    /// <summary>Where the ray from the centre along <paramref name="dir"/> leaves the screen shrunk by
    /// <paramref name="margin"/>.</summary>
    public static Vector2 EdgePoint(Vector2 centre, Vector2 dir, Vector2 view, float margin)
    {
        float halfW = MathF.Max(1f, (view.X * 0.5f) - margin);
        float halfH = MathF.Max(1f, (view.Y * 0.5f) - margin);
        float tx = MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + (dir * MathF.Min(tx, ty));
    }

    private bool CanPayTarget()
    {
        var spot = HudHooks.Instance.MoneySpotOfTask?.Invoke(_taskId);
        return spot == null ||
               (CurrencyMgr.Instance.Gold >= spot.FillBillAmount &&
                MaterialMgr.Instance.Iron >= spot.FillIronAmount &&
                MaterialMgr.Instance.Copper >= spot.FillCopperAmount);
    }

    /// <summary>Pieces of the floor ring (thin boxes round a circle).</summary>
    public const int RingPieces = 20;

    private void PlaceRing(SceneObject target)
    {
        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = new SceneObject("TaskTargetRing");
            float chord = 2f * MathF.Sin(MathF.PI / RingPieces) * 0.5f * 1.04f;
            for (int i = 0; i < RingPieces; i++)
            {
                float a = i * 2f * MathF.PI / RingPieces;
                var piece = new SceneObject("piece" + i, _ring);
                piece.Transform.LocalPosition = new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a));
                piece.Transform.LocalEulerAngles = new Vector3(0f, -a * MathUtil.Rad2Deg, 0f);
                var shape = piece.AddComponent<ShapeRenderer>();
                shape.Shape = Shape.Box;
                shape.Size = new Vector3(RingWidth, 0.05f, chord);
                shape.Color = RingColor;
                shape.Unlit = true;
                shape.CastsShadow = false;
            }
        }

        ShowRing(true);
        float size = target.GetComponent<LayPos>() != null ? SpotRingSize : BigRingSize;
        float pulse = size * (1f + (0.08f * MathF.Sin((float)Time.UnscaledTime * 6f)));

        // The pieces' width stays the same while the ring grows: only their places scale.
        _ring.Transform.LocalScale = new Vector3(pulse, 1f, pulse);
        foreach (var piece in _ring.Children)
        {
            if (piece.GetComponent<ShapeRenderer>() is { } shape)
            {
                shape.Size = new Vector3(RingWidth / pulse, 0.05f, shape.Size.Z);
            }
        }

        var p = target.Transform.Position;
        _ring.Transform.Position = new Vector3(p.X, p.Y + 0.08f, p.Z);
    }

    /// <summary>Width of the ring's band, in metres.</summary>
    public const float RingWidth = 0.12f;

    private void ShowRing(bool shown)
    {
        if (_ring is { IsDestroyed: false } && _ring.ActiveSelf != shown)
        {
            _ring.SetActive(shown);
        }
    }
}
