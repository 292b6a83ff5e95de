using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The chips of a boulder shell breaking off: a handful of small pieces in the shell's colour burst
/// out and drop, then the effect goes back to the pool. Played where a boulder loses a shell or is
/// destroyed.
/// </summary>
public sealed class ShellChips : Component
{
    public const string PrefabName = "ShellChips";
    public const float Seconds = 0.55f;

    private readonly List<(Transform Chip, ShapeRenderer? Shape, Vector3 Velocity)> _chips = new();
    private float _age;

    /// <summary>Spawns the chips at <paramref name="at"/> in <paramref name="colour"/>, <paramref name="size"/> metres across.</summary>
    public static void Play(Vector3 at, Rgba colour, float size)
    {
        var go = ObjectPool.Instance.Get(MineMgr.ItemPrefabDir.TrimEnd('/'), PrefabName, null, false);
        if (go == null)
        {
            return;
        }

        go.Transform.Position = at;
        Util.AddMissingComponent<ShellChips>(go).Burst(colour, size);
    }

    private void Burst(Rgba colour, float size)
    {
        if (_chips.Count == 0)
        {
            for (int i = 0; i < Owner.ChildCount; i++)
            {
                var c = Owner.GetChild(i);
                _chips.Add((c.Transform, c.GetComponent<ShapeRenderer>(), Vector3.Zero));
            }
        }

        _age = 0f;
        for (int i = 0; i < _chips.Count; i++)
        {
            var (t, shape, _) = _chips[i];
            float a = (i * MathF.Tau / _chips.Count) + GameRandom.Range(-0.3f, 0.3f);
            var out_ = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            t.LocalPosition = (out_ * size * 0.35f) + new Vector3(0f, size * 0.45f, 0f);
            t.LocalScale = Vector3.One;
            if (shape != null)
            {
                shape.Color = colour;
            }

            _chips[i] = (t, shape, (out_ * GameRandom.Range(1.6f, 2.6f)) + new Vector3(0f, GameRandom.Range(1.8f, 3f), 0f));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        float shrink = MathF.Max(0f, 1f - (_age / Seconds));
        for (int i = 0; i < _chips.Count; i++)
        {
            var (t, shape, v) = _chips[i];
            v.Y -= 9.8f * dt;
            var p = t.LocalPosition + (v * dt);
            if (p.Y < 0.03f)
            {
                p.Y = 0.03f;
                v = new Vector3(v.X * 0.5f, 0f, v.Z * 0.5f);
            }

            t.LocalPosition = p;
            t.LocalScale = new Vector3(shrink);
            _chips[i] = (t, shape, v);
        }

        if (_age >= Seconds)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }
}
