/*
 * Plays a timed reveal on a window, driven by one tween sequence. Show stores the level in
 * PendingLevel, then either replays OnPreOpen and OnOpen on the window already open or has
 * WindowMgr open it. OnPreOpen resets the view to the previous level's tool, OnOpen builds the
 * sequence, and Land, called from that sequence, switches to the new tool. InitCtrl has to run
 * before these, since it looks up the parts they use; a part that was not found is skipped.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The tool's level-up: it opens on the old tool with its level and damage, waits a second, spins
/// the tool three turns about the vertical axis over three seconds and lands on the new tool, its
/// level, its damage and the gain; a second later the button closes it
/// (<see cref="SendType.WeaponWindowClose"/>).
/// </summary>
public sealed class WeaponWindow : BaseWindowWrapper<WeaponWindow>
{
    public const string HolderPath = "Root/weaponBG/root/scale";
    public const string LvPath = "Root/LVBG/lv";
    public const string StarPath = "Root/star";
    public const string NumPath = "Root/bottomBG/powerBG/num";
    public const string AddPath = "Root/bottomBG/powerBG/addtime";
    public const string ButtonPath = "Root/bottomBG/btn";
    public const float WaitSeconds = 1f;
    public const float SpinSeconds = 3f;
    /// <summary>
    /// 1080 is three times 360, so the spin ends facing the way it began and the swap of tools
    /// shows no jump in angle.
    /// </summary>
    public const float SpinDegrees = 1080f;

    private SceneObject? _holder;
    private UIText? _lv;
    private SceneObject? _star;
    private UIText? _num;
    private UIText? _add;
    private UIButton? _button;
    /// <summary>
    /// The sequence in progress, or null once it has completed or been killed.
    /// </summary>
    private Sequence? _show;

    /// <summary>The level being celebrated.</summary>
    public int Level { get; private set; } = 2;

    /// <summary>True once the spin has landed on the new tool.</summary>
    public bool Landed { get; private set; }

    public UIButton? Button => _button;

    /// <summary>Opens the window for a new level (restarting a celebration already showing).</summary>
    public static void Show(int level)
    {
        // Stored before either branch, because OnPreOpen copies it into Level.
        PendingLevel = level;
        var windows = WindowMgr.Instance;
        if (windows.IsOpen(nameof(WeaponWindow)) && Instance is { hasOpen: true } open)
        {
            // InitMsg is not repeated here, so CloseWindow is not subscribed to the button a
            // second time.
            open.OnPreOpen();
            open.OnOpen();
            return;
        }

        windows.OpenWindow<WeaponWindow>();
    }

    /// <summary>The level the window shows when it opens next.</summary>
    public static int PendingLevel { get; set; } = 2;

    public override void InitCtrl()
    {
        _holder = Owner.Find(HolderPath);
        _lv = Util.GetChildControl<UIText>(Owner, LvPath);
        _star = Owner.Find(StarPath);
        _num = Util.GetChildControl<UIText>(Owner, NumPath);
        _add = Util.GetChildControl<UIText>(Owner, AddPath);
        _button = Util.GetChildControl<UIButton>(Owner, ButtonPath);
    }

    public override void OnPreOpen()
    {
        // Stopped first, or a callback of the earlier run could land its tool in the middle of
        // this reset.
        Kill();
        Landed = false;
        Level = PendingLevel;
        // The lower bound is 2 because lv - 1 is shown as the old tool: a Level of 1 gives lv 2
        // and opens on tool 1. Level itself keeps the unclamped value.
        int lv = Math.Clamp(Level, 2, PlayerWeapon.MaxLv);
        _add?.Owner.SetActive(false);
        _star?.SetActive(false);
        if (_button != null)
        {
            _button.Interactable = false;
        }

        if (_holder != null)
        {
            _holder.Transform.LocalRotation = Quaternion.Identity;
        }

        ShowTool(lv - 1);
    }

    public override void OnOpen()
    {
        Kill();
        int lv = Math.Clamp(Level, 2, PlayerWeapon.MaxLv);
        var seq = Tweens.Sequence().AppendInterval(WaitSeconds);
        if (_holder != null)
        {
            seq.Append(Tweens.RotateLocal(_holder.Transform, new Vector3(0f, SpinDegrees, 0f), SpinSeconds, RotateMode.LocalAxisAdd).SetEase(Ease.InOutSine));
        }

        // With a holder the landing comes at 1 + 3 = 4 seconds and the button wakes at 5; without
        // one the spin is left out and these become 1 and 2. The callback captures lv, so a later
        // change of PendingLevel does not alter this run.
        seq.AppendCallback(() => Land(lv))
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                if (_button != null)
                {
                    _button.Interactable = true;
                }
            })
            .SetUnscaled()
            .SetTarget(this)
            .OnComplete(() => _show = null);
        _show = seq;
    }

    private void Land(int lv)
    {
        Landed = true;
        if (_holder != null)
        {
            _holder.Transform.LocalRotation = Quaternion.Identity;
        }

        ShowTool(lv);
        // Each damage is cut to a whole number before subtracting, so the gain matches the two
        // numbers displayed: 10.6 to 12.4 reads 10, then 12, and +2.
        int gain = (int)PlayerWeapon.LvDamageDict[lv] - (int)PlayerWeapon.LvDamageDict[lv - 1];
        if (_add != null)
        {
            _add.Text = "+" + gain.ToString(CultureInfo.InvariantCulture);
            _add.Owner.SetActive(true);
        }

        _star?.SetActive(true);
    }

    private void ShowTool(int lv)
    {
        if (_holder != null)
        {
            string name = PlayerAtack.ToolName(lv);
            for (int i = 0; i < _holder.ChildCount; i++)
            {
                var c = _holder.GetChild(i);
                // Only children named exactly like the tool stay visible; if none matches, the
                // holder looks empty.
                c.SetActive(c.Name == name);
            }
        }

        if (_lv != null)
        {
            _lv.Text = "LEVEL  " + lv.ToString(CultureInfo.InvariantCulture);
        }

        if (_num != null)
        {
            _num.Text = ((int)PlayerWeapon.LvDamageDict[lv]).ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void InitMsg()
    {
        if (_button != null)
        {
            _button.OnClick += CloseWindow;
        }
    }

    public override void ClearMsg()
    {
        if (_button != null)
        {
            _button.OnClick -= CloseWindow;
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        // Ends a run still in progress, so Land cannot fire after closing.
        Kill();
        Send.SendMsg(SendType.WeaponWindowClose);
    }

    private void Kill()
    {
        // The field is emptied before the kill, so _show never refers to a killed sequence.
        var s = _show;
        _show = null;
        if (s is { IsActive: true })
        {
            s.Kill();
        }
    }
}
