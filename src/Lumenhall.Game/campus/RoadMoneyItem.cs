using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// One note of a money pile. Placed, it pops from its natural size to 1.5 in half a second (a
/// passing note then goes back to the pool); collected, it flies to the player in 1.2 s: up and
/// out to a point around the player while it turns flat, spins, and dives into the player.
/// </summary>
/// <remarks>No per-frame work of its own: everything it does is a tween.</remarks>
public sealed class RoadMoneyItem : Component
{
    public const float AppearMoneyScale = 1f;
    public const float RawMoneyScale = 1.5f;
    public const float PopTime = 0.5f;

    /// <summary>Length of the whole collect flight.</summary>
    public const float CollectTime = 1.2f;

    public Tween? scaleTween;
    public Tween? flyTween;
    public Tween? collectTween;

    private bool _isStack;
    private bool _hidden;

    /// <summary>The pile this note lies on, told when it has landed (none for a passing note).</summary>
    internal RoadMoney? pile;

    /// <summary>The note's slot in its layer (3 × row + column).</summary>
    internal int pileSlot;
    private Action? _popEnd;
    private Action? _collectEnd;
    private readonly Vector3[] _path = new Vector3[3];

    /// <summary>True from the start of a collect flight until it lands.</summary>
    public bool IsFlying => collectTween is { IsActive: true };

    /// <summary>Landed on its pile: its pop is over and it is not flying.</summary>
    public bool IsSettled => _isStack && scaleTween == null && !IsFlying && !IsDestroyed && Owner.ActiveSelf;

    /// <summary>Whether the note's own shapes are drawn (its pile's stack draws it while it lies
    /// there).</summary>
    public bool IsShown => !_hidden;

    /// <summary>Shows or hides the note's shapes (its children), leaving the note itself active.</summary>
    public void SetShown(bool shown)
    {
        if (_hidden != shown)
        {
            return;
        }

        _hidden = !shown;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetActive(shown);
        }
    }

    /// <summary>Puts the note at its slot and starts its pop.</summary>
    public void SetInitData(Vector3 fromPos, Vector3 tagPos, bool isDirectAdd, bool isStack)
    {
        SetShown(true);
        Kill(ref collectTween);
        Kill(ref flyTween);
        _isStack = isStack;
        var t = Transform;
        t.LocalScale = new Vector3(AppearMoneyScale);
        t.LocalRotation = Quaternion.Identity;
        t.Position = tagPos;
        Kill(ref scaleTween);
        _popEnd ??= OnPopEnd;
        scaleTween = Tweens.Scale(t, RawMoneyScale, PopTime).SetTarget(this).OnComplete(_popEnd);
    }

    private void OnPopEnd()
    {
        scaleTween = null;
        if (!_isStack)
        {
            Recycle();
        }
        else
        {
            pile?.NoteSettled(pileSlot);
        }
    }

    /// <summary>Flies the note to the player's money point and back to the pool.</summary>
    public void PlayBeCollect(SceneObject moneyRoot)
    {
        ArgumentNullException.ThrowIfNull(moneyRoot);
        var t = Transform;
        SetShown(true);
        pile = null;
        Owner.SetParent(moneyRoot, true);
        Kill(ref scaleTween);
        Kill(ref flyTween);
        Kill(ref collectTween);
        var p0 = t.LocalPosition;
        var p1 = VyToolMgr.Instance.GetAroundYPos(Vector3.Zero, 1f, 0.5f);
        _path[0] = p0;
        _path[1] = ((p0 + p1) / 2f) + new Vector3(0f, 1.2f, 0f);
        _path[2] = p1;
        _collectEnd ??= OnCollectEnd;
        collectTween = Tweens.Sequence()
            .Append(Tweens.RotateLocal(t, new Vector3(90f, 0f, 0f), 0.3f))
            .Join(Tweens.PathLocal(t, _path, 0.3f).SetEase(Ease.OutQuad))
            .Append(Tweens.RotateLocal(t, new Vector3(90f, 0f, 720f), 0.6f, RotateMode.FastBeyond360))
            .Append(Tweens.MoveLocal(t, Vector3.Zero, 0.3f).SetEase(Ease.InQuad))
            .Join(Tweens.Scale(t, 1f, 0.3f))
            .Join(Tweens.RotateLocal(t, new Vector3(90f, 0f, 360f), 0.3f, RotateMode.FastBeyond360))
            .SetTarget(this)
            .OnComplete(_collectEnd);
    }

    private void OnCollectEnd()
    {
        collectTween = null;
        Recycle();
    }

    /// <summary>Back to the pool at once.</summary>
    public void DirectCollect()
    {
        Kill(ref scaleTween);
        Kill(ref flyTween);
        Kill(ref collectTween);
        Recycle();
    }

    private void Recycle()
    {
        SetShown(true);
        pile = null;
        if (!IsDestroyed && Owner.ActiveSelf)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }

    private static void Kill(ref Tween? tween)
    {
        var t = tween;
        tween = null;
        if (t is { IsActive: true })
        {
            t.Kill();
        }
    }

    protected override void OnDestroy()
    {
        Kill(ref scaleTween);
        Kill(ref flyTween);
        Kill(ref collectTween);
    }
}
