using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The mark shown for two seconds on what the current task points at: two rings on the ground that
/// keep widening from the target, and an arrow above it that bobs and turns.
/// </summary>
public sealed class GuideFx : Component
{
    public float ringPeriod = 0.9f;
    public float bobHeight = 0.35f;

    private Transform? _ring;
    private Transform? _ring2;
    private Transform? _arrow;
    private Transform? _arrowTop;
    private float _arrowY;
    private float _topY;
    private float _age;

    protected override void Awake()
    {
        _ring = Owner.Find("ring")?.Transform;
        _ring2 = Owner.Find("ring2")?.Transform;
        _arrow = Owner.Find("arrow")?.Transform;
        _arrowTop = Owner.Find("arrowTop")?.Transform;
        _arrowY = _arrow?.LocalPosition.Y ?? 0f;
        _topY = _arrowTop?.LocalPosition.Y ?? 0f;
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float p = ringPeriod > 0.05f ? ringPeriod : 0.05f;
        Grow(_ring, (_age % p) / p);
        Grow(_ring2, ((_age + (p * 0.5f)) % p) / p);
        float bob = MathF.Abs(MathF.Sin(_age * 5f)) * bobHeight;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _age * 3f);
        if (_arrow != null)
        {
            _arrow.LocalPosition = new Vector3(0f, _arrowY + bob, 0f);
            _arrow.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        if (_arrowTop != null)
        {
            _arrowTop.LocalPosition = new Vector3(0f, _topY + bob, 0f);
        }
    }

    private static void Grow(Transform? ring, float phase)
    {
        if (ring != null)
        {
            // Out from the middle, widening quickly at first.
            float s = 0.4f + (1.6f * (1f - ((1f - phase) * (1f - phase))));
            ring.LocalScale = new Vector3(s, 1f, s);
        }
    }
}
