using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A cheap looping effect made of the object's children (steam puffs, sparks, bath bubbles): while
/// the object is shown, each child rises from where the template put it by <see cref="Rise"/>
/// over <see cref="Period"/> seconds, swelling and then shrinking away, each a little out of step
/// with the one before, and starts again. <see cref="Restart"/> puts them all back at the start.
/// </summary>
public sealed class PuffFx : Component
{
    public float Rise = 0.6f;
    public float Period = 1.2f;
    public float Spread = 0.08f;

    /// <summary>Largest scale a puff reaches (at the middle of its rise).</summary>
    public float Swell = 1.4f;

    private readonly List<(Transform T, Vector3 Start, Vector3 Scale)> _puffs = new();
    private float _time;

    protected override void Awake() => Collect();

    private void Collect()
    {
        if (_puffs.Count > 0)
        {
            return;
        }

        foreach (var child in Owner.Children)
        {
            _puffs.Add((child.Transform, child.Transform.LocalPosition, child.Transform.LocalScale));
        }
    }

    /// <summary>Starts the loop again from its first frame.</summary>
    public void Restart()
    {
        Collect();
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_puffs.Count == 0)
        {
            Collect();
        }

        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        int n = _puffs.Count;
        for (int i = 0; i < n; i++)
        {
            var (t, start, scale) = _puffs[i];
            float phase = ((_time / Period) + ((float)i / n)) % 1f;
            float sway = MathF.Sin((phase * MathF.Tau) + i) * Spread;
            t.LocalPosition = start + new Vector3(sway, Rise * phase, sway * 0.5f);
            float s = MathF.Sin(phase * MathF.PI) * Swell;
            t.LocalScale = scale * MathF.Max(0.05f, s);
        }
    }

    /// <summary>The effect on <paramref name="go"/>, added when the template lacks it.</summary>
    public static PuffFx? On(SceneObject? go, float rise, float period, float spread = 0.08f, float swell = 1.4f)
    {
        if (go == null)
        {
            return null;
        }

        var fx = go.GetComponent<PuffFx>();
        if (fx == null)
        {
            fx = go.AddComponent<PuffFx>();
            fx.Rise = rise;
            fx.Period = period;
            fx.Spread = spread;
            fx.Swell = swell;
        }

        return fx;
    }
}
