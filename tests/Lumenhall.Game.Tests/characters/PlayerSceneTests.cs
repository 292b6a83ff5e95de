/*
 * Tests how the player reacts to scene loading, attack clips, arriving money and trigger volumes.
 * Messages and direct calls drive the player, stepped frames let clips and timers run, and two
 * probes log what the camera and the trigger entries are told. Scene tests depend on message
 * order: the scene must be loaded and the navigation reported ready before the player is placed.
 * The current scene type, set by hand on SceneMgr, also decides which attack clip plays.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

/// <summary>
/// Logs its calls into one list, so a test can check their order as well as their number.
/// </summary>
public sealed class ProbeCamera : IPlayerCamera
{
    public List<string> Calls = new();

    public void DirectToPos(Vector3 point) => Calls.Add("pos " + point);

    public void DirectToPlayer() => Calls.Add("player");

    public void StopFollowAndClearFocus() => Calls.Add("stop");

    public void FollowPlayer() => Calls.Add("follow");
}

public sealed class ProbeEntry : IPlayerTriggerEntry
{
    public List<string> Seen = new();

    public void OnEnter(Player player, Collider other) => Seen.Add("enter " + other.Owner.Name);

    public void OnExit(Player player, Collider other) => Seen.Add("exit " + other.Owner.Name);
}

public sealed class PlayerSceneTests
{
    /// <summary>
    /// Only a return from the cave looks at the mine index to choose between the two exits; the
    /// other rows end at InitPos, even with index 2.
    /// </summary>
    public static TheoryData<MySceneType, int, Vector3> Returns => new()
    {
        { MySceneType.None, 1, ConstMgr.InitPos },
        { MySceneType.Main, 2, ConstMgr.InitPos },
        { MySceneType.Cave, 1, ConstMgr.MainOutPos },
        { MySceneType.Cave, 2, ConstMgr.MainOutPos2 },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void On_the_campus_the_player_is_placed_once_the_rebuilt_navigation_is_ready(MySceneType from, int mine, Vector3 expected)
    {
        var f = new PlayerFixture();
        var cam = new ProbeCamera();
        f.Hooks.Camera = cam;
        f.Hooks.CurrentMineIndex = () => mine;
        // Both scene types are set before the messages go out, because the placement depends on
        // where the player came from.
        SceneMgr.Instance.lastSceneType = from;
        SceneMgr.Instance.curSceneType = MySceneType.Main;

        Send.SendMsg(SendType.LoadScene, MySceneType.Main, f.Ground);
        Send.SendMsg(SendType.LoadSceneOk, 1);
        // Loading alone must not place the player: it waits at the old position with its agent off
        // until the navigation is reported.
        PlayerFixture.Frames(2);
        Assert.True(f.Player.IsWaitingForNavigation);
        Assert.False(f.Player.Agent!.Enabled);
        Assert.Equal(Vector3.Zero, f.Player.Transform.Position);

        Send.SendMsg(SendType.NavMeshUpdateOk);
        // A repeated report must not place the player again; the camera log below allows just one
        // pair of calls.
        Send.SendMsg(SendType.NavMeshUpdateOk);
        PlayerFixture.Frame();

        Assert.False(f.Player.IsWaitingForNavigation);
        Assert.True(f.Player.Agent.IsLive);
        Assert.Equal(expected.X, f.Player.Transform.Position.X, 3);
        Assert.Equal(expected.Z, f.Player.Transform.Position.Z, 3);
        Assert.Equal(new[] { "pos " + expected, "player" }, cam.Calls);
        Assert.False(f.Player.Owner.Find("char/hips/spine/head/hatpos/Hat")!.ActiveSelf);
    }

    [Fact]
    public void Before_the_opening_guide_the_player_stays_hidden_where_it_is_until_the_train_arrives()
    {
        Lumenhall.Engine.Engine.Reset();
        // The hook is set before the fixture builds the player, since the model must already be
        // hidden once it is built; keepSave keeps the world this was set in.
        PlayerMgr.Instance.Hooks.GuideDone = _ => false;
        var f = new PlayerFixture(keepSave: true);
        bool dialog = false;
        f.Hooks.ShowDialog = () => dialog = true;
        f.Player.Transform.Position = new Vector3(-5f, 0f, 0f);
        Assert.False(f.Player.Model!.ActiveSelf);

        SceneMgr.Instance.curSceneType = MySceneType.Main;
        Send.SendMsg(SendType.LoadSceneOk, 1);
        Send.SendMsg(SendType.NavMeshUpdateOk);
        PlayerFixture.Frame();
        // The same messages that place the player in the test above leave it at −5 here, because
        // the guide is not done.
        Assert.Equal(-5f, f.Player.Transform.Position.X, 3);
        Assert.False(f.Player.Model.ActiveSelf);

        Send.SendMsg(SendType.TrainArrive);
        // At 0.6 s the player is visible and walking; by 2.1 s it stands idle and the dialog has
        // opened.
        PlayerFixture.Seconds(0.6f);
        Assert.True(f.Player.Model.ActiveSelf);
        Assert.Equal(PlayerAnimState.Walk, f.Player.CurAnimState);
        PlayerFixture.Seconds(1.5f);
        Assert.True(dialog);
        Assert.Equal(PlayerAnimState.Idle, f.Player.CurAnimState);
        // The walk runs towards negative z for more than 2 units, while x stays near −5.
        Assert.True(f.Player.Transform.Position.Z < -2f);
        Assert.Equal(-5f, f.Player.Transform.Position.X, 2);
    }

    [Fact]
    public void The_attack_clip_sends_its_hit_frame_and_an_idle_request_does_not_interrupt_it()
    {
        var f = new PlayerFixture();
        SceneMgr.Instance.curSceneType = MySceneType.Main;
        f.Player.EnterAttack();
        Assert.Equal(nameof(PlayerAnimState.Attack), f.Player.Animator!.CurrentName);

        // At speed 2 one pass of the 0.68 s clip takes 0.34 s; the hit comes at 0.36765 of it.
        PlayerFixture.Seconds(0.11f);
        // The hit is due at 0.34 × 0.36765, about 0.125 s, so it falls between the checks at 0.11
        // s and 0.15 s.
        Assert.Equal(0, f.Count(SendType.PlayerAttackAnimFrame));
        PlayerFixture.Seconds(0.04f);
        Assert.Equal(1, f.Count(SendType.PlayerAttackAnimFrame));

        // Press, drag and release happen without a frame between them; the release asks for idle,
        // and the attack clip must keep playing.
        PlayerFixture.Steer(Vector2.UnitY);
        Send.SendMsg(SendType.JoyStickPointUp);
        Assert.Equal(nameof(PlayerAnimState.Attack), f.Player.Animator.CurrentName);
        PlayerFixture.Seconds(0.34f);
        // The clip repeats, so the next hit comes at about 0.465 s, before the 0.49 s reached
        // here.
        Assert.Equal(2, f.Count(SendType.PlayerAttackAnimFrame));

        f.Player.ExitAttack();
        Assert.Equal(nameof(PlayerAnimState.Idle), f.Player.Animator.CurrentName);
        Assert.Equal(PlayerState.None, f.Player.CurState);
    }

    /// <summary>
    /// In the cave, EnterAttack starts Drill instead of Attack. A press without any drag is enough
    /// for DrillMove, and the release returns to Drill.
    /// </summary>
    [Fact]
    public void In_the_mine_the_stick_switches_between_drilling_still_and_drilling_on_the_move()
    {
        var f = new PlayerFixture();
        SceneMgr.Instance.curSceneType = MySceneType.Cave;
        f.Player.EnterAttack();
        Assert.Equal(PlayerAnimState.Drill, f.Player.CurAnimState);

        Send.SendMsg(SendType.JoyStickPointDown);
        Assert.Equal(nameof(PlayerAnimState.DrillMove), f.Player.Animator!.CurrentName);
        Send.SendMsg(SendType.JoyStickPointUp);
        Assert.Equal(nameof(PlayerAnimState.Drill), f.Player.Animator.CurrentName);
    }

    [Fact]
    public void Arriving_money_rises_over_the_head_and_goes_back_to_the_pool()
    {
        var f = new PlayerFixture();

        Send.SendMsg(SendType.EatRoadBillOk, 45);
        Send.SendMsg(SendType.FlyMaterial1AllArrive, 3);

        var texts = f.Player.MoneyFlyGo!.Children.Select(c => c.GetComponent<PlayerEatMoneyFly>()!).ToList();
        Assert.Equal(new[] { "45", "3" }, texts.Select(t => t.txtMoney!.Text));
        // Alpha is set to full before comparing, so only the icon's colour counts and not how far
        // it has faded.
        Assert.Equal(PlayerEatMoneyFly.IconColor(CurrencyType.Iron), texts[1].imgIcon!.Color with { A = 255 });
        // The texts are still shown after 1.4 s and gone by 1.6 s, which brackets their lifetime.
        PlayerFixture.Seconds(1.4f);
        Assert.All(texts, t => Assert.True(t.Owner.ActiveSelf));
        PlayerFixture.Seconds(0.2f);
        Assert.All(texts, t => Assert.False(t.Owner.ActiveSelf));
        Assert.Equal(2, ObjectPool.Instance.ParkedCount("TextRoot(Clone)"));
    }

    [Fact]
    public void Trigger_entries_are_found_by_tag_first_then_by_layer()
    {
        var f = new PlayerFixture();
        var byTag = new ProbeEntry();
        var byLayer = new ProbeEntry();
        PlayerMgr.Instance.Triggers.RegisterTag("MachineTrigger", byTag);
        PlayerMgr.Instance.Triggers.RegisterLayer(PlayerTriggerTable.RoughOreLayer, byLayer);

        // Makes a trigger box at the given x; at 0 it lies around the player, so the entry comes
        // without walking.
        SceneObject Volume(string name, string tag, int layer, float x)
        {
            var o = new SceneObject(name) { Tag = tag, Layer = layer };
            o.Transform.Position = new Vector3(x, 0f, 0f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return o;
        }

        // This volume fits both registrations, so a layer lookup that ignored the tag would add it
        // to byLayer as well.
        Volume("crusher", "MachineTrigger", PlayerTriggerTable.RoughOreLayer, 0f);
        Volume("ore", "Untagged", PlayerTriggerTable.RoughOreLayer, 0f);
        // Neither its tag nor its layer is registered, so it must show up in neither log.
        Volume("other", "Untagged", 3, 0f);
        PlayerFixture.Frames(3);
        f.Player.DirectMove(new Vector3(20f, 0f, 0f));
        PlayerFixture.Frames(3);

        Assert.Equal(new[] { "enter crusher", "exit crusher" }, byTag.Seen);
        Assert.Equal(new[] { "enter ore", "exit ore" }, byLayer.Seen);
    }
}
