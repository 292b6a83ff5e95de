using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class WeaponWindowTests : IDisposable
{
    private readonly CombatFixture _f = new(22);

    public void Dispose() => _f.Dispose();

    // A level-up opens the window on the old tool; a second later it spins for three, lands on the
    // new tool with its gain, and a second after that its button closes it.
    [Fact]
    public void A_level_up_spins_from_the_old_tool_to_the_new_one_and_then_can_be_closed()
    {
        int closed = 0;
        Send.On(this, SendType.WeaponWindowClose, () => closed++);
        PlayerWeapon.Instance.AddStar(10, Player.Instance.Transform.Position);
        _f.Game.Frames(2);

        Assert.True(WindowMgr.Instance.IsOpen(nameof(WeaponWindow)));
        var w = WeaponWindow.Instance!;
        var lv = w.Owner.Find(WeaponWindow.LvPath)!.GetComponent<UIText>()!;
        var holder = w.Owner.Find(WeaponWindow.HolderPath)!;
        Assert.Equal("LEVEL  1", lv.Text);
        Assert.True(holder.Find("tool_1")!.ActiveSelf);
        Assert.False(w.Button!.Interactable);

        _f.Game.Seconds(2.5f);
        Assert.False(w.Landed);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, holder.Transform.LocalRotation);

        _f.Game.Seconds(2f);
        Assert.True(w.Landed);
        Assert.Equal("LEVEL  2", lv.Text);
        Assert.True(holder.Find("tool_2")!.ActiveSelf);
        Assert.Equal("+5", w.Owner.Find(WeaponWindow.AddPath)!.GetComponent<UIText>()!.Text);

        _f.Game.Seconds(1.2f);
        Assert.True(w.Button.Interactable);
        w.Button.Click();
        // Closing ends with its close animation.
        _f.Game.Seconds(0.6f);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(WeaponWindow)));
        Assert.Equal(1, closed);
        Assert.Equal(PlayerAtack.ToolName(2), PlayerAtack.Instance.weaponGo!.Name.Replace(ObjectPool.CloneSuffix, string.Empty, StringComparison.Ordinal));
        Send.UnsubscribeAll(this);
    }
}
