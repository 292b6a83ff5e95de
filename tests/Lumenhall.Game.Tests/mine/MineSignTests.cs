/*
 * Boots the campus with two mine signs and checks that each reads the save of its own mine. Only
 * mine 2 gets a saved level and output beforehand, so sign 1 must keep the starting depth and show
 * no goods.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.mine.MachinesFixture;

namespace Lumenhall.Game.Tests.mine;

public sealed class MineSignTests
{
    [Fact]
    public void Each_sign_shows_its_own_mines_depth_and_the_goods_that_mine_has_given()
    {
        using var game = Boot(90, [26, 38], () =>
        {
            // Level 4 at 100 a level makes the 400 expected on the second sign.
            LocalSave.SetInt(MineMgr.LevelKey(2), 4);
            LocalSave.SetList(MineMgr.OutputKey(2), new List<GoodsType> { GoodsType.OreCopper, GoodsType.GemRed });
        });
        var sign1 = Assert.IsType<BuildingMineSign>(BuildingMgr.Instance.GetBuilding(26));
        var sign2 = Assert.IsType<BuildingMineSign>(BuildingMgr.Instance.GetBuilding(38));

        Assert.Equal("100", sign1.txtDepth!.Text);
        Assert.Equal("400", sign2.txtDepth!.Text);
        var unit = sign2.uiGo!.Find("txtUnit")!.GetComponent<UIText>()!;
        Assert.Equal("M", unit.Text);
        Assert.Equal(Rgba.FromHex(BuildingMineSign.UnitColor), unit.Color);
        Assert.Equal(8, sign2.outputDict.Count);
        // The dictionary holds 8 icons and only the active ones count. They are sorted by name
        // because its order is not part of the rule.
        Assert.Equal(["GemRed", "OreCopper"], sign2.outputDict.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key).Order());
        Assert.DoesNotContain(sign1.outputDict.Values, o => o.ActiveSelf);
    }
}
