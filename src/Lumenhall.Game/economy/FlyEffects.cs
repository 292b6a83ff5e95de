using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Points and distances of the fly effects. An effect lives on a window's full-screen fly layer, its
/// rectangle pinned at the layer's top-left corner, so its local position is a point of the canvas
/// in reference pixels (x to the right, y downwards). Radii, offsets and speeds are given in fly
/// units: the view is ten units tall, so one unit is <see cref="PixelsPerUnit"/> reference pixels.
/// </summary>
public static class FlySpace
{
    /// <summary>Reference pixels per fly unit (a 720-pixel-tall view is ten units tall).</summary>
    public const float PixelsPerUnit = 72f;

    /// <summary>The canvas point of a screen point (pixels from the top-left).</summary>
    public static Vector3 FromScreen(Vector2 screen, UICanvas? canvas)
    {
        float s = canvas?.ScaleFactor ?? (Screen.Height / 720f);
        s = s > 0f ? s : 1f;
        return new Vector3(screen.X / s, screen.Y / s, 0f);
    }

    /// <summary>The canvas point over a world point, seen through the main camera (the middle of
    /// the screen when there is no camera).</summary>
    public static Vector3 FromWorld(Vector3 world, UICanvas? canvas)
    {
        var cam = Camera.Main;
        var screen = cam != null ? cam.WorldToScreen(world) : new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 1f);
        return FromScreen(new Vector2(screen.X, screen.Y), canvas);
    }

    /// <summary>The canvas point at the centre of a widget.</summary>
    public static Vector3 CentreOf(UIRect? rect, UICanvas? canvas)
    {
        if (rect == null)
        {
            var c = canvas?.CanvasRect ?? new Rect(0, 0, 1280, 720);
            return new Vector3(c.Center, 0f);
        }

        return FromScreen(rect.ScreenRect.Center, canvas);
    }

    /// <summary>The middle of the canvas (where a fly effect with no counter of its own goes).</summary>
    public static Vector3 Origin(UICanvas? canvas)
    {
        var c = canvas?.CanvasRect ?? new Rect(0, 0, 1280, 720);
        return new Vector3(c.Center, 0f);
    }

    /// <summary>(0, radius) turned by a whole angle of degrees in the screen plane, in pixels.</summary>
    public static Vector3 Burst(float radius, int degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        float r = radius * PixelsPerUnit;
        return new Vector3(-MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
    }
}

/// <summary>What the three fly effects share: whether the effect may be collected, where it started
/// and where it goes, the running tween, collecting when the pointer passes over it, a little spin
/// while it flies, and going back to the object pool when it lands.</summary>
public abstract class FxProxyBase : Component, IPointerEnterHandler
{
    /// <summary>Fly units a second.</summary>
    public float speed = 5f;

    public bool canCollect;
    public Vector3 startPos;
    public Vector3 targetPos;
    public Tween? tween;

    /// <summary>Degrees a second the picture turns while it flies (about the view axis, or about
    /// the vertical axis for a coin that flips).</summary>
    public float spin;

    public bool spinFlips;

    private bool _landed;
    private bool _collecting;
    private float _spinAngle;

    /// <summary>True from the moment it lands until it is taken from the pool again.</summary>
    public bool HasLanded => _landed;

    /// <summary>The effect's own picture.</summary>
    protected UIImage? Image => Owner.GetComponent<UIImage>();

    public void OnPointerEnter(PointerEvent e)
    {
        if (canCollect)
        {
            Collect();
        }
    }

    /// <summary>Flies on to the counter (once).</summary>
    public abstract void Collect();

    /// <summary>Puts the effect at a canvas point at a scale, pinned to its layer's top-left corner.</summary>
    protected void Place(Vector3 pos, float size)
    {
        _landed = false;
        _spinAngle = 0f;
        var rect = Owner.GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(size, size, 1f);
    }

    /// <summary>Puts the effect at its start point at a scale, aimed at <paramref name="targetPos"/>,
    /// neither collectable nor on its way yet.</summary>
    protected void BeginFlight(Vector3 spawnPos, Vector3 targetPos, float size)
    {
        Place(spawnPos, size);
        startPos = spawnPos;
        this.targetPos = targetPos;
        ResetCollecting();
    }

    /// <summary>Neither collectable nor on its way to the counter.</summary>
    protected void ResetCollecting()
    {
        canCollect = false;
        _collecting = false;
    }

    /// <summary>Marks the effect as on its way to the counter; false when it already is or has landed.</summary>
    protected bool TryBeginCollect()
    {
        if (_collecting || HasLanded)
        {
            return false;
        }

        MarkCollecting();
        return true;
    }

    /// <summary>On its way to the counter, no longer collectable.</summary>
    protected void MarkCollecting()
    {
        _collecting = true;
        canCollect = false;
    }

    /// <summary>Starts the flight at <paramref name="spawnPos"/> (see <see cref="BeginFlight"/>) and bursts
    /// straight out to a point <paramref name="radius"/> units away at a random angle (half the way's
    /// length in seconds), then collects.</summary>
    protected void BurstThenCollect(Vector3 spawnPos, Vector3 targetPos, float radius, float size)
    {
        BeginFlight(spawnPos, targetPos, size);
        var burst = spawnPos + FlySpace.Burst(radius, ToolMgr.Instance.RangeWithMax(0, 360));
        float seconds = Vector3.Distance(spawnPos, burst) / FlySpace.PixelsPerUnit * 0.5f;
        Run(Tweens.MoveLocal(Transform, burst, seconds).SetEase(Ease.Linear).OnComplete(AfterBurst));
    }

    /// <summary>The burst is over: the effect may be collected, and flies on at once.</summary>
    protected void AfterBurst()
    {
        canCollect = true;
        Collect();
    }

    /// <summary>Glides straight from the current point to <see cref="targetPos"/> at <see cref="speed"/>,
    /// then calls <paramref name="onArrive"/>.</summary>
    protected void GlideToTarget(Ease ease, Action onArrive) =>
        Run(Tweens.MoveLocal(Transform, targetPos, FlightSeconds(targetPos)).SetEase(ease).OnComplete(onArrive));

    /// <summary>Seconds to cover the way from the current point to <paramref name="to"/> at <see cref="speed"/>.</summary>
    protected float FlightSeconds(Vector3 to)
    {
        float units = Vector3.Distance(Transform.LocalPosition, to) / FlySpace.PixelsPerUnit;
        float s = speed > 0.01f ? speed : 0.01f;
        return units / s;
    }

    protected void Run(Tween t)
    {
        tween?.Kill();
        tween = t.SetTarget(this);
    }

    /// <summary>Stops, goes back to the pool, and is done.</summary>
    protected void Land()
    {
        _landed = true;
        canCollect = false;
        var t = tween;
        tween = null;
        t?.Kill();
        Transform.LocalRotation = Quaternion.Identity;
        ObjectPool.Instance.Recycle(Owner, true);
    }

    protected override void Update()
    {
        if (spin == 0f || _landed)
        {
            return;
        }

        _spinAngle = (_spinAngle + (spin * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = spinFlips
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spinAngle * MathUtil.Deg2Rad)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spinAngle * MathUtil.Deg2Rad);
    }
}

/// <summary>
/// A coin or material icon earned in the world: it bursts out of the point over the source, drops
/// with a bounce, then flies along a curve into its counter on the top data bar, where it reports
/// its arrival (<see cref="SendType.FlyCoinArrive"/>, <see cref="SendType.FlyMaterialIronArrive"/> or
/// <see cref="SendType.FlyMaterialCopperArrive"/>, with its group key) and goes back to the pool.
/// </summary>
public sealed class FxCoinProxy : FxProxyBase
{
    public string key = string.Empty;
    public int index;
    public string iconStr = string.Empty;
    public CurrencyType tagType;

    private float _side = 1f;

    public FxCoinProxy() => spinFlips = true;

    public void SetData(string key, int index, string iconStr, CurrencyType tagType)
    {
        this.key = key ?? string.Empty;
        this.index = index;
        this.iconStr = iconStr ?? string.Empty;
        this.tagType = tagType;
        ResetCollecting();
        if (Image is { } img && this.iconStr.Length > 0)
        {
            Util.SetSprite(img, this.iconStr, GameSprites.Folder);
        }

        // Coins flip as they fly; material icons turn.
        spin = tagType == CurrencyType.Money ? 540f : 200f;
        spinFlips = tagType == CurrencyType.Money;
    }

    public void Spawn(Vector3 spawnPos, Vector3 targetPos, float radius, float size)
    {
        BeginFlight(spawnPos, targetPos, size);

        var burst = spawnPos + FlySpace.Burst(radius, ToolMgr.Instance.RangeWithMax(0, 360));
        Transform.LocalPosition = burst;
        _side = burst.X > spawnPos.X ? 1f : -1f;
        var drop = burst + new Vector3(_side * VyToolMgr.Instance.RangeFloat(0.2f, 0.5f) * FlySpace.PixelsPerUnit, 0.5f * FlySpace.PixelsPerUnit, 0f);
        Run(Tweens.MoveLocal(Transform, drop, 0.6f).SetEase(Ease.OutBounce).OnComplete(AfterBurst));
    }

    public override void Collect()
    {
        if (!TryBeginCollect())
        {
            return;
        }

        var from = Transform.LocalPosition;
        var mid = ((from + targetPos) * 0.5f) + new Vector3(_side * VyToolMgr.Instance.RangeFloat(0.75f, 0.95f) * FlySpace.PixelsPerUnit, 0f, 0f);
        float seconds = FlightSeconds(targetPos);
        var points = new[] { from, mid, targetPos };
        Run(Tweens.PathLocal(Transform, points, seconds, PathType.CatmullRom, 10).SetEase(Ease.InQuad).OnComplete(Arrive));
    }

    private void Arrive()
    {
        var message = tagType switch
        {
            CurrencyType.Copper => SendType.FlyMaterialCopperArrive,
            CurrencyType.Iron => SendType.FlyMaterialIronArrive,
            _ => SendType.FlyCoinArrive,
        };
        string k = key;
        Land();
        Send.SendMsg(message, k);
    }
}

/// <summary>A coin icon paid out by a reward window: it bursts out of the point, then flies straight
/// into its counter and goes back to the pool (it reports nothing).</summary>
public sealed class FxUICoinProxy : FxProxyBase
{
    public string iconStr = string.Empty;

    public void SetData(string iconStr)
    {
        this.iconStr = iconStr ?? string.Empty;
        ResetCollecting();
        if (Image is { } img && this.iconStr.Length > 0)
        {
            Util.SetSprite(img, this.iconStr, GameSprites.Folder);
        }

        spin = 0f;
    }

    public void Spawn(Vector3 spawnPos, Vector3 targetPos, float radius, float size)
    {
        BurstThenCollect(spawnPos, targetPos, radius, size);
    }

    public override void Collect()
    {
        if (!TryBeginCollect())
        {
            return;
        }

        GlideToTarget(Ease.Linear, Land);
    }
}

/// <summary>
/// A weapon star or a collection picture flying into the main window: a star bursts out like a
/// reward coin and glides into the star gauge, reporting <see cref="SendType.FlyStarArrive"/> with
/// its group key; a collection picture glides from its point to the collection button, reporting
/// <see cref="SendType.FlyCollectionArrive"/>.
/// </summary>
public sealed class FxStarProxy : FxProxyBase
{
    public const string StarChild = "star";

    public string key = string.Empty;
    public int index;

    public FxStarProxy() => spin = 240f;

    /// <summary>The picture that flies: the child "star" (the object's own image when it has none).</summary>
    private UIImage? StarImage => Owner.Find(StarChild)?.GetComponent<UIImage>() ?? Image;

    public void SetData(string key, int index)
    {
        this.key = key ?? string.Empty;
        this.index = index;
        ResetCollecting();
        Owner.SetActive(true);
        if (StarImage is { } img)
        {
            Util.SetSprite(img, GameSprites.Star, GameSprites.Folder);
        }

        spin = 240f;
    }

    public void Spawn(Vector3 spawnPos, Vector3 targetPos, float radius, float size)
    {
        BurstThenCollect(spawnPos, targetPos, radius, size);
    }

    public override void Collect()
    {
        if (!TryBeginCollect())
        {
            return;
        }

        GlideToTarget(Ease.InOutSine, () =>
        {
            string k = key;
            Land();
            Send.SendMsg(SendType.FlyStarArrive, k);
        });
    }

    /// <summary>Flies a collection picture (<paramref name="pic"/> of the "UI" folder, shown on the
    /// child image "star"; empty: the star itself) from one point to another, then calls
    /// <paramref name="cb"/>.</summary>
    public void CollectCb(Vector3 fromPos, Vector3 targetPos, Action? cb, string? pic)
    {
        var child = StarImage;
        if (!string.IsNullOrEmpty(pic) && child != null)
        {
            Util.SetSprite(child, pic, GameSprites.Folder);
        }

        spin = 0f;
        Place(fromPos, 1f);
        startPos = fromPos;
        this.targetPos = targetPos;
        MarkCollecting();
        GlideToTarget(Ease.InOutSine, () =>
        {
            Land();
            Send.SendMsg(SendType.FlyCollectionArrive);
            cb?.Invoke();
        });
    }
}
