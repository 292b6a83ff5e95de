/*
 * Animates one pooled scene object and turns the player standing on it into an offer. AdItemMgr
 * calls SetInitData after taking the object from the pool, and DoRecycle unbinds it and hands it
 * back. In between, OnTriggerStay passes this item to the manager, which opens the window, while
 * isTrigger holds back further offers until OnTriggerExit.
 */
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A glowing pickup in the scene: its "Model" bobs and turns, its halo pulses. While the player
/// stands on it without dragging, its offer opens once per stay; leaving lets the next stay offer
/// again.
/// </summary>
public sealed class AdItem : Component, ITriggerStay, ITriggerExit
{
    public const float BobHeight = 0.15f;
    public const float BobSeconds = 1.6f;
    public const float TurnDegreesPerSecond = 60f;

    public bool isTrigger;
    public double triggerStartTime;
    public AdItemInfo? curInfo;
    public int curId;

    private SceneObject? _model;
    private SceneObject? _halo;
    private Vector3 _modelBase;

    protected override void Awake()
    {
        _model = Owner.Find("Model");
        _halo = Owner.Find("halo");
        _modelBase = _model?.Transform.LocalPosition ?? Vector3.Zero;
    }

    public void SetInitData(AdItemInfo info)
    {
        curInfo = info;
        curId = info.Id;
        isTrigger = false;
        Transform.Position = info.refAdItem.Pos;
        // A taken pickup is still created, only inactive, so the manager's countdown can find it
        // and call Show.
        Owner.SetActive(!info.IsClear);
    }

    protected override void Update()
    {
        float t = (float)Time.GameTime;
        if (_model != null)
        {
            // The id shifts the bob so neighbours don't move in step: id 2 runs 0.74 s ahead, 0.46
            // of a 1.6 s cycle.
            float phase = (t + curId * 0.37f) / BobSeconds * MathF.Tau;
            // The sine is remapped to 0..1, so the model moves between its base and 0.15 above it,
            // never below.
            _model.Transform.LocalPosition = _modelBase + new Vector3(0f, BobHeight * (0.5f + (0.5f * MathF.Sin(phase))), 0f);
            _model.Transform.LocalRotation = MathUtil.FromEuler(0f, (t * TurnDegreesPerSecond) % 360f, 0f);
        }

        if (_halo != null)
        {
            float s = 1f + (0.08f * MathF.Sin(t * 3f));
            _halo.Transform.LocalScale = new Vector3(s, 1f, s);
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Tag != Player.PlayerTag || curInfo == null || curInfo.IsClear || isTrigger)
        {
            return;
        }

        var player = other.Owner.GetComponent<Player>();
        if (player == null || player.IsDragging)
        {
            return;
        }

        // Set only after the dragging check, so a player who stops dragging while still inside
        // gets the offer on a later call.
        isTrigger = true;
        triggerStartTime = Time.GameTime;
        AdItemMgr.Instance.CurPopAdItem = this;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == Player.PlayerTag)
        {
            isTrigger = false;
        }
    }

    /// <summary>Hides the pickup (taken).</summary>
    public void Hide() => Owner.SetActive(false);

    /// <summary>Shows it again (come back).</summary>
    public void Show()
    {
        isTrigger = false;
        Owner.SetActive(true);
    }

    public void DoRecycle()
    {
        isTrigger = false;
        curInfo = null;
        ObjectPool.Instance.Recycle(Owner, true);
    }

    public override string ToString() => curInfo?.ToString() ?? "ad item " + curId;
}
