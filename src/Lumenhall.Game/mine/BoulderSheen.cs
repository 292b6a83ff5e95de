using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>How a boulder's accents catch the lamp light.</summary>
public enum BoulderSheenMode
{
    /// <summary>Ore flecks glint: each brightens and dims on its own slow beat.</summary>
    Glint = 0,

    /// <summary>Gem crystals sparkle: their tips flash white now and then, the crystals pulse.</summary>
    Sparkle = 1,
}

/// <summary>
/// Makes the unlit accents of a boulder's shells (ore flecks, gem crystals) shimmer, so that an ore
/// or gem boulder reads apart from a plain rock at a glance. Only the shapes in view are touched;
/// nothing is allocated per frame.
/// </summary>
public sealed class BoulderSheen : Component
{
    public BoulderSheenMode Mode { get; set; } = BoulderSheenMode.Glint;

    private ShapeRenderer[] _shapes = [];
    private Rgba[] _base = [];
    private float _phase;

    protected override void Start()
    {
        var list = new List<ShapeRenderer>();
        Owner.GetComponentsInChildren(list, includeInactive: true);
        list.RemoveAll(s => !s.Unlit);
        _shapes = list.ToArray();
        _base = new Rgba[_shapes.Length];
        for (int i = 0; i < _shapes.Length; i++)
        {
            _base[i] = _shapes[i].Color;
        }

        // Neighbouring boulders do not shimmer in step.
        var p = Transform.Position;
        _phase = (p.X * 1.7f) + (p.Z * 2.3f);
    }

    protected override void Update()
    {
        float t = Time.Seconds + _phase;
        for (int i = 0; i < _shapes.Length; i++)
        {
            var s = _shapes[i];
            if (!s.IsVisible)
            {
                continue;
            }

            float w = MathF.Sin((t * (Mode == BoulderSheenMode.Glint ? 2.2f : 3.1f)) + (i * 1.9f));
            if (Mode == BoulderSheenMode.Glint)
            {
                s.Color = _base[i].Scale(0.72f + (0.42f * MathF.Max(0f, w)));
            }
            else
            {
                // A sharp flash near the top of each beat, a soft pulse otherwise.
                float flash = MathF.Pow(MathF.Max(0f, w), 12f);
                s.Color = Rgba.Lerp(_base[i].Scale(0.85f + (0.2f * w)), Rgba.White, flash * 0.8f);
            }
        }
    }
}
