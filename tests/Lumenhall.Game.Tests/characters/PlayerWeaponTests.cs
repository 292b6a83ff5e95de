/*
 * Checks the weapon's star and level arithmetic, its swing and drill damage, and the cone that
 * picks what a swing hits. The constructor runs before each case: it resets the engine, gives
 * LocalSave an in-memory store and records two message types in lists. Weapon writes level and
 * stars into that store before it adds the component, so the order inside it matters. The damage
 * tests steer boosts and attributes through the hooks of PlayerMgr.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class PlayerWeaponTests : IDisposable
{
    /// <summary>
    /// Arguments of each AddFlyStar message; the first one is the number of stars added.
    /// </summary>
    private readonly List<object[]> _flights = new();
    private readonly List<int> _levels = new();

    public PlayerWeaponTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        LocalSave.Store = new MemoryPreferenceStore();
        Send.RegisterMsg(SendType.AddFlyStar, o => _flights.Add(o));
        Send.RegisterMsg(SendType.PlayerWeaponLvChange, o => _levels.Add(Send.Arg<int>(o, 0)));
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    private static PlayerWeapon Weapon(int level = 1, int star = 0)
    {
        // Both values have to be in the save before AddComponent, because the tests expect the new
        // component to start from them.
        LocalSave.SetInt(PlayerWeapon.PLAYER_WEAPON_LV, level);
        LocalSave.SetInt(PlayerWeapon.PLAYER_WEAPON_STAR, star);
        return new SceneObject("Player").AddComponent<PlayerWeapon>();
    }

    // Stars count at once: a level reached restarts the count at 0 and the rest go on counting;
    // the last level counts none and shows a full gauge.
    [Theory]
    [InlineData(1, 0, 5, 1, 5, new int[0])]
    [InlineData(1, 8, 5, 2, 3, new[] { 2 })]
    [InlineData(1, 9, 1, 2, 0, new[] { 2 })]
    [InlineData(1, 0, 50, 3, 5, new[] { 2, 3 })]
    [InlineData(5, 88, 5, 6, 0, new[] { 6 })]
    [InlineData(6, 0, 40, 6, 0, new int[0])]
    public void Stars_raise_the_level_and_stop_at_the_last_one(int lv, int star, int add, int toLv, int toStar, int[] levelUps)
    {
        var weapon = Weapon(lv, star);

        // Level 1 takes 10 stars: 8 + 5 = 13 gives level 2 with 3 left. Adding 50 from zero passes
        // level 1 (10) and level 2 (35) and leaves 5 at level 3.
        weapon.AddStar(add, new Vector3(1, 2, 3));

        Assert.Equal(toLv, weapon.CurLv);
        Assert.Equal(toStar, weapon.CurStar);
        // One message for each level passed, in rising order, so a jump from 1 to 3 reports 2 and
        // then 3.
        Assert.Equal(levelUps, _levels);
        // Saved at once, whatever happens to the stars that fly.
        Assert.Equal(toLv, LocalSave.GetInt(PlayerWeapon.PLAYER_WEAPON_LV, 0));
        // The default of -1 tells a missing key apart from a saved 0.
        Assert.Equal(toStar, LocalSave.GetInt(PlayerWeapon.PLAYER_WEAPON_STAR, -1));
        // One message carries the whole amount, even at the last level where no star counts.
        Assert.Equal(add, Send.Arg<int>(Assert.Single(_flights), 0));
        // The test for MaxLv comes first, so the star table is read only for levels below the
        // last.
        Assert.Equal(toLv == PlayerWeapon.MaxLv ? 1f : toStar / (float)PlayerWeapon.LvStarDict[toLv], weapon.GetStarPercent());
    }

    [Fact]
    public void The_debug_level_up_does_nothing_at_the_last_level()
    {
        var weapon = Weapon(5);
        // The first call goes from 5 to 6; the second finds the last level and must send no
        // message.
        weapon.DebugAddLv();
        weapon.DebugAddLv();

        Assert.Equal(6, weapon.CurLv);
        Assert.Equal(new[] { 6 }, _levels);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 6)]
    [InlineData(-3, 1)]
    public void A_saved_level_outside_the_table_is_clamped_and_logged(int saved, int used)
    {
        var weapon = Weapon(saved);

        Assert.Equal(used, weapon.CurLv);
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains(PlayerWeapon.PLAYER_WEAPON_LV, StringComparison.Ordinal));
    }

    // Damage of a swing is the level's, times (boost + 100) / 100 while the tool boost runs; the
    // drill is 1 a second times the drill attribute's and the drill boost's percentages.
    [Theory]
    [InlineData(1, 0f, 100, 11f)]
    [InlineData(1, 30f, 100, 22f)]
    [InlineData(3, 30f, 50, 31.5f)]
    [InlineData(6, 0f, 0, 36f)]
    public void A_swing_hurts_by_level_and_tool_boost(int level, float boostLeft, int boost, float damage)
    {
        var hooks = PlayerMgr.Instance.Hooks;
        // Answers for the Tool boost only, so damage that read another boost would miss the
        // expected value. Level 3 does 21, and a boost of 50 makes it 21 * 1.5 = 31.5.
        hooks.BoostTimeLeft = t => t == AdItemType.Tool ? boostLeft : 0f;
        hooks.BoostValue = t => t == AdItemType.Tool ? boost : 0;

        Assert.Equal(damage, Weapon(level).GetDamage(), 3);
    }

    [Theory]
    [InlineData(0, 0f, 100, 1f)]
    [InlineData(50, 0f, 100, 1.5f)]
    [InlineData(50, 10f, 100, 3f)]
    [InlineData(20, 10f, 60, 1.92f)]
    public void The_drill_hurts_by_its_attribute_and_drill_boost(int tech, float boostLeft, int boost, float perSecond)
    {
        var hooks = PlayerMgr.Instance.Hooks;
        // The two percentages multiply instead of adding up: 20 and 60 give 1.2 * 1.6 = 1.92. With
        // no boost time left the boost value of 100 is ignored, which leaves 1.5 for an attribute
        // of 50.
        hooks.TechValue = t => t == TechType.PlayerDrill ? tech : 0;
        hooks.BoostTimeLeft = t => t == AdItemType.Drill ? boostLeft : 0f;
        hooks.BoostValue = t => t == AdItemType.Drill ? boost : 0;

        Assert.Equal(perSecond, Weapon().GetDrillDamage(), 3);
    }

    // The cone: 1.5 m and 22.5° to either side of the model's forward, every item in it.
    [Theory]
    [InlineData(0f, 1.4f, true)]
    [InlineData(0f, 1.6f, false)]
    [InlineData(20f, 1.2f, true)]
    [InlineData(25f, 1.2f, false)]
    [InlineData(-20f, 1.0f, true)]
    [InlineData(180f, 1.0f, false)]
    public void A_swing_reaches_what_stands_in_the_cone_in_front(float degrees, float distance, bool hit)
    {
        LocalSave.Store = new MemoryPreferenceStore();
        var info = new MapItemInfo(RowOf(1));
        var go = new SceneObject("crate");
        // The angle is measured from +Z, the forward passed below, so sine goes to X and cosine to
        // Z.
        float a = degrees * MathUtil.Deg2Rad;
        go.Transform.Position = new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
        var item = go.AddComponent<MapItem>();
        item.SetInitData(info);
        // Set again so that the case's position holds whatever SetInitData does with the row's
        // PosList.
        go.Transform.Position = new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
        // Stands 1 m straight ahead and must be hit in every case, whether or not the first crate
        // is.
        var other = new SceneObject("crate2").AddComponent<MapItem>();
        other.SetInitData(new MapItemInfo(RowOf(2)));
        other.Transform.Position = new Vector3(0f, 0f, 1f);

        var hits = PlayerAtack.ItemsInCone(Vector3.Zero, Vector3.UnitZ, [item, other]);

        Assert.Contains(other, hits);
        Assert.Equal(hit, hits.Contains(item));
    }

    private static RefMapItem RowOf(int id)
    {
        var r = new RefMapItem();
        r.LoadByLine(new Dictionary<string, string>
        {
            ["ItemID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["SceneIndex"] = "1",
            ["PrefabName"] = "crate01",
            ["Level"] = "1",
            ["TaskId"] = "0",
            ["PosList"] = "0;0;0",
            ["RotationList"] = "0;0;0",
            ["Scale"] = "1",
        }, 3);
        return r;
    }
}
