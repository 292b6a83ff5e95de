using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A one-shot burst (the charge going off): every child flies out from the middle along its own
/// resting direction, rises and falls, and shrinks away over <see cref="Seconds"/>. Restarts each
/// time the object is shown; then hides nothing (the owner returns it to the pool).
/// </summary>
public sealed class BurstEffect : Component
{
    private Vector3[] _rest = [];
    private Vector3[] _restScale = [];
    private float _start;

    /// <summary>Seconds of the burst.</summary>
    public float Seconds { get; set; } = 1.2f;

    /// <summary>How far out, as a multiple of each child's resting place, the pieces end.</summary>
    public float Spread { get; set; } = 2.6f;

    /// <summary>How high the pieces are thrown (metres at the top of their arc).</summary>
    public float Rise { get; set; } = 1.6f;

    protected override void OnEnable()
    {
        int n = Owner.ChildCount;
        if (_rest.Length != n)
        {
            _rest = new Vector3[n];
            _restScale = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var t = Owner.GetChild(i).Transform;
                _rest[i] = t.LocalPosition;
                _restScale[i] = t.LocalScale;
            }
        }

        _start = Time.Seconds;
        Pose(0f);
    }

    protected override void Update()
    {
        float p = Seconds > 0f ? Math.Clamp((Time.Seconds - _start) / Seconds, 0f, 1f) : 1f;
        Pose(p);
    }

    /// <summary>The pose at fraction <paramref name="p"/> of the burst.</summary>
    public void Pose(float p)
    {
        int n = Math.Min(Owner.ChildCount, _rest.Length);
        float outward = 1f - ((1f - p) * (1f - p) * (1f - p));
        float lift = 4f * p * (1f - p) * Rise;
        float size = p < 0.15f ? 0.4f + (p / 0.15f * 0.9f) : 1.3f * (1f - ((p - 0.15f) / 0.85f));
        for (int i = 0; i < n; i++)
        {
            var t = Owner.GetChild(i).Transform;
            var r = _rest[i];
            float k = 0.15f + (outward * Spread);
            t.LocalPosition = new Vector3(r.X * k, r.Y + (lift * (0.5f + (i % 3 * 0.25f))), r.Z * k);
            t.LocalScale = _restScale[i] * Math.Max(0f, size);
        }
    }
}

/// <summary>
/// A looping fountain of chips (the crusher spitting grit): every child rises from its resting
/// place, falls back and starts again, each a little behind the one before.
/// </summary>
public sealed class ChipFountain : Component
{
    private Vector3[] _rest = [];

    /// <summary>Seconds of one rise and fall.</summary>
    public float Period { get; set; } = 0.55f;

    /// <summary>Metres of the rise.</summary>
    public float Height { get; set; } = 0.7f;

    protected override void OnEnable()
    {
        int n = Owner.ChildCount;
        if (_rest.Length != n)
        {
            _rest = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                _rest[i] = Owner.GetChild(i).Transform.LocalPosition;
            }
        }
    }

    protected override void Update()
    {
        int n = Math.Min(Owner.ChildCount, _rest.Length);
        for (int i = 0; i < n; i++)
        {
            float phase = ((Time.Seconds / Period) + (i * 0.37f)) % 1f;
            var r = _rest[i];
            float spread = 1f + (phase * 0.8f);
            Owner.GetChild(i).Transform.LocalPosition = new Vector3(r.X * spread, r.Y + (4f * phase * (1f - phase) * Height), r.Z * spread);
        }
    }
}

/// <summary>A glow that breathes while shown (the furnace mouth while it smelts): the object's
/// scale swells and settles around its resting scale.</summary>
public sealed class GlowPulse : Component
{
    private Vector3 _rest = Vector3.One;
    private bool _known;

    /// <summary>Seconds of one breath.</summary>
    public float Period { get; set; } = 0.8f;

    /// <summary>Share of the resting scale the glow swells by.</summary>
    public float Amount { get; set; } = 0.18f;

    protected override void OnEnable()
    {
        if (!_known)
        {
            _rest = Transform.LocalScale;
            _known = true;
        }
    }

    protected override void Update()
    {
        float s = 1f + (Amount * 0.5f * (1f + MathF.Sin(Time.Seconds / Period * MathF.Tau)));
        Transform.LocalScale = _rest * s;
    }

    protected override void OnDisable()
    {
        if (_known)
        {
            Transform.LocalScale = _rest;
        }
    }
}
