using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A floating number or tip over something hit ("Other/TextDamage", "Other/TextCantAttack"): it
/// pops in at a world point, rises and fades, and goes back to the pool after 1.5 s.
/// </summary>
public sealed class FlyDamage : RisingText
{
    public const string ClipPath = "Animation/ui/damageRise";
    private const float RisePixels = 60f;

    /// <summary>The text shown now.</summary>
    public string Shown => txtMoney?.Text ?? string.Empty;

    public void SetInitData(int count, Vector3 tagPos) => SetInitTipData(count.ToString(CultureInfo.InvariantCulture), tagPos);

    public void SetInitTipData(string tip, Vector3 tagPos)
    {
        Bind();
        // A little sideways scatter so that quick hits do not stack on one spot.
        Transform.Position = tagPos + new Vector3(GameRandom.Range(-0.25f, 0.25f), 0f, 0f);
        if (txtMoney != null)
        {
            txtMoney.Text = tip;
            txtMoney.Transform.LocalPosition = Vector3.Zero;
        }

        StartRise();
    }

    protected override string RiseClipPath => ClipPath;

    protected override AnimationClip NewRiseClip() => new("damageRise", LifeTime, false, Rise);

    /// <summary>Pops in big, settles, rises and fades over the last 40 %.</summary>
    private static void Rise(SceneObject text, float t)
    {
        float f = MathUtil.Clamp01(t / LifeTime);
        float pop = f < 0.1f ? 1.5f - (0.5f * (f / 0.1f)) : 1f;
        text.Transform.LocalScale = new Vector3(pop, pop, 1f);
        text.Transform.LocalPosition = new Vector3(0f, -RisePixels * (1f - ((1f - f) * (1f - f))), 0f);
        float alpha = f < 0.6f ? 1f : 1f - ((f - 0.6f) / 0.4f);
        if (text.GetComponent<UIText>() is { } label)
        {
            label.Color = label.Color with { A = (byte)(255 * MathUtil.Clamp01(alpha)) };
            if (label.Outline is { } o)
            {
                label.Outline = o with { A = (byte)(220 * MathUtil.Clamp01(alpha)) };
            }
        }
    }
}
