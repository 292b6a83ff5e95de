using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The amount shown over the player's head when money or a material arrives: a number with the
/// currency's icon that rises and fades, then goes back to the pool after 1.5 s.
/// </summary>
public sealed class PlayerEatMoneyFly : RisingText
{
    /// <summary>The rise-and-fade clip.</summary>
    public const string ClipPath = "Animation/ui/moneyRise";

    private const float RisePixels = 70f;

    public UIImage? imgIcon;

    /// <summary>The icon colour that stands for a currency (the sprite names are kept as well).</summary>
    public static Rgba IconColor(CurrencyType type) => type switch
    {
        CurrencyType.Money => new Rgba(255, 204, 40),
        CurrencyType.Iron => new Rgba(176, 186, 200),
        CurrencyType.Copper => new Rgba(222, 128, 70),
        _ => new Rgba(255, 255, 255),
    };

    /// <summary>The sprite of the "UI/currency" atlas for a currency, or null to keep the template's.</summary>
    public static string? IconSprite(CurrencyType type) => type switch
    {
        CurrencyType.Money => "money5",
        CurrencyType.Iron => "Icon_Material",
        CurrencyType.Copper => "Icon_gem",
        _ => null,
    };

    /// <summary>Shows the amount of a currency and starts the rise.</summary>
    public void SetInitData(CurrencyType tagType, int count)
    {
        Bind();
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (txtMoney != null)
        {
            txtMoney.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        var sprite = IconSprite(tagType);
        if (imgIcon != null && sprite != null)
        {
            imgIcon.Sprite = LocalAssetMgr.UISpriteRoot + LocalAssetMgr.SpriteDirCurrency + "/" + sprite;
            imgIcon.Color = IconColor(tagType);
        }

        StartRise();
    }

    protected override string RiseClipPath => ClipPath;

    protected override AnimationClip NewRiseClip() => new("moneyRise", LifeTime, false, Rise);

    protected override void BindParts() => imgIcon ??= Owner.Find("Text/icon")?.GetComponent<UIImage>();

    /// <summary>Pops in, rises and fades out over the last third.</summary>
    private static void Rise(SceneObject text, float t)
    {
        float f = MathUtil.Clamp01(t / LifeTime);
        float pop = f < 0.12f ? 0.6f + (0.4f * (f / 0.12f)) + (0.25f * MathF.Sin(f / 0.12f * MathF.PI)) : 1f;
        text.Transform.LocalScale = new System.Numerics.Vector3(pop, pop, 1f);
        var lp = text.Transform.LocalPosition;
        text.Transform.LocalPosition = lp with { Y = -RisePixels * (1f - ((1f - f) * (1f - f))) };
        float alpha = f < 0.66f ? 1f : 1f - ((f - 0.66f) / 0.34f);
        SetAlpha(text.GetComponent<UIText>(), alpha);
        SetAlpha(text.Find("icon")?.GetComponent<UIImage>(), alpha);
        var outline = text.GetComponent<UIText>();
        if (outline?.Outline is { } o)
        {
            outline.Outline = o with { A = (byte)(220 * alpha) };
        }
    }

    private static void SetAlpha(UIGraphic? g, float alpha)
    {
        if (g != null)
        {
            g.Color = g.Color with { A = (byte)(255 * MathUtil.Clamp01(alpha)) };
        }
    }
}
