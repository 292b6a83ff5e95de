/*
 * Shows weapon level and star gauge from values read through HudHooks, and turns an add-star
 * message into pooled stars that fly from a world point to the star image. Launching stars does
 * not move the gauge: that follows its own change message, while an arriving star only pulses the
 * image.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The weapon level and its star gauge, and the stars that fly into it.</summary>
public sealed partial class MainWindow
{
    private void RefreshWeaponLv()
    {
        // A missing hook counts as level 1, and the clamp keeps the sprite lookup within 1 to
        // ToolMaxLv.
        int lv = Math.Clamp(HudHooks.Instance.WeaponLevel?.Invoke() ?? 1, 1, ConstMgr.ToolMaxLv);
        if (_weaponLv != null)
        {
            _weaponLv.Text = string.Create(CultureInfo.InvariantCulture, $"LV {lv}");
        }

        if (_weaponImage != null)
        {
            Util.SetSprite(_weaponImage, GameSprites.Weapon(lv), GameSprites.Folder);
        }
    }

    private void RefreshStar(bool animate)
    {
        if (_starFill == null)
        {
            return;
        }

        // Killed before any branch, so a running tween cannot overwrite a value set directly
        // below.
        Kill(ref _starTween);
        float? percent = HudHooks.Instance.WeaponStarPercent?.Invoke();
        // No hook, null, NaN and infinity all empty the gauge; a finite value is clamped, so 1.3
        // shows as full.
        if (percent is not { } p || !float.IsFinite(p))
        {
            _starFill.FillAmount = 0f;
            return;
        }

        var fill = _starFill;
        float to = MathUtil.Clamp01(p);
        if (!animate)
        {
            fill.FillAmount = to;
            return;
        }

        _starTween = Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, to, 0.3f).SetUnscaled(true).SetTarget(this);
    }

    private void OnAddFlyStar(int amount, Vector3 world, string? groupKey)
    {
        string key = groupKey ?? string.Empty;
        var canvas = Canvas;
        var from = FlySpace.FromWorld(world, canvas);
        var to = FlySpace.CentreOf(_starImage?.Rect, canvas);
        for (int i = 0; i < amount; i++)
        {
            var star = TakeStar();
            if (star == null)
            {
                // When the pool gives nothing, the rest of the burst is dropped; stars already
                // launched fly on.
                return;
            }

            star.SetData(key, i);
            star.Spawn(from, to, 1f, 0.8f);
        }
    }

    private void OnFlyStarArrive()
    {
        if (_starImage == null)
        {
            return;
        }

        Kill(ref _starPulse);
        var tr = _starImage.Transform;
        // A pulse killed midway leaves the image enlarged, so each new one starts again from
        // normal size.
        tr.LocalScale = Vector3.One;
        _starPulse = Tweens.Sequence()
            .Append(Tweens.Scale(tr, 1.2f, 0.1f).SetEase(Ease.InSine))
            .Append(Tweens.Scale(tr, 1f, 0.1f).SetEase(Ease.InSine))
            .SetUnscaled(true)
            .SetTarget(this);
    }

    private void OnWeaponStarChange() => RefreshStar(true);

    private void OnWeaponLvChange() => RefreshWeaponLv();

    private FxStarProxy? TakeStar()
    {
        var go = ObjectPool.Instance.Get(ParticleFolder, WeaponStarName, (_fly ?? Owner).Transform, true);
        if (go == null)
        {
            return null;
        }

        go.Transform.LocalScale = Vector3.One;
        // Added only when missing, so a reused star does not gain a second proxy.
        return go.GetComponent<FxStarProxy>() ?? go.AddComponent<FxStarProxy>();
    }
}
