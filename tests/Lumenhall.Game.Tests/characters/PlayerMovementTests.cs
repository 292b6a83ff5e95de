/*
 * Tests how joystick messages become player movement. Each test builds a PlayerFixture, sends
 * press, drag or release messages, steps frames, and compares the player's position with the
 * messages it sent. A drag counts only by its direction once it is long enough, is turned by a
 * fixed angle, and moves the player by speed times frame time. The remaining tests cover when the
 * stick is refused, where the ground ends, and teleporting.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public sealed class PlayerMovementTests
{
    /// <summary>
    /// Seconds per stepped frame; at the base speed of 2.5 one frame covers about 0.0417 units.
    /// </summary>
    private const float Frame = 1f / 60f;

    // sin and cos of the 16.2° turn of the stick's forward.
    private const float Sin = 0.278991f;
    /// <summary>
    /// With these, a stick (x, y) points along world x = x·Cos − y·Sin and z = x·Sin + y·Cos, so
    /// straight up gives (−Sin, Cos).
    /// </summary>
    private const float Cos = 0.960294f;

    /// <summary>
    /// The two percentages are added before they are applied: 20 and 50 give 2.5 × 1.7 = 4.25, not
    /// 2.5 × 1.2 × 1.5 = 4.5.
    /// </summary>
    public static TheoryData<float, float, int, int, float, float, float> Steering => new()
    {
        // stick x, stick y, speed attribute, speed boost (percent, runs when above 0), expected speed, expected x, z direction
        { 0f, 1f, 0, 0, 2.5f, -Sin, Cos },
        { 0f, 250f, 0, 0, 2.5f, -Sin, Cos },     // the pointer's raw point: only the direction counts
        { 100f, 0f, 0, 0, 2.5f, Cos, Sin },
        { 0f, -1f, 0, 0, 2.5f, Sin, -Cos },
        { 0.1f, 0f, 0, 0, 2.5f, Cos, Sin },      // just at the dead zone's edge: moves
        { 0f, 1f, 20, 0, 3.0f, -Sin, Cos },
        { 0f, 1f, 20, 50, 4.25f, -Sin, Cos },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void One_frame_moves_by_speed_times_frame_along_the_turned_stick(
        float sx, float sy, int tech, int boost, float speed, float dx, float dz)
    {
        var f = new PlayerFixture();
        f.Hooks.TechValue = t => t == TechType.PlayerSpeed ? tech : 0;
        // A boost counts only while it has time left, so rows without one report 0 seconds.
        f.Hooks.BoostTimeLeft = t => t == AdItemType.MoveSpeed && boost > 0 ? 10f : 0f;
        f.Hooks.BoostValue = t => t == AdItemType.MoveSpeed ? boost : 0;
        // The start is read after one frame, so whatever the first frame does to the position is
        // not taken for movement.
        PlayerFixture.Frame();
        var start = f.Player.Transform.Position;

        PlayerFixture.Steer(new Vector2(sx, sy));
        PlayerFixture.Frame();

        var expected = new Vector3(dx, 0f, dz) * speed * Frame;
        var moved = f.Player.Transform.Position - start;
        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(expected.Z, moved.Z, 4);
        // Single also demands that one frame sends exactly one message, which carries the new
        // position and not the step.
        var sent = Send.Arg<Vector3>(f.ArgsOf(SendType.PlayerMove).Single(), 0);
        Assert.Equal(start.X + expected.X, sent.X, 4);
        Assert.Equal(start.Z + expected.Z, sent.Z, 4);
        Assert.Equal(MathUtil.YawOf(expected), MathUtil.DeltaAngle(0f, MathUtil.YawOf(f.Player.Model!.Transform.Forward)), 1);
    }

    /// <summary>
    /// The length of the drag decides, not each axis: (0.05, 0.05) is about 0.071 long and stays
    /// under 0.1. The player still counts as dragging.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.0999f, 0f)]
    [InlineData(0f, -0.0999f)]
    [InlineData(0f, 0f)]
    public void Drags_shorter_than_a_tenth_do_not_move(float sx, float sy)
    {
        var f = new PlayerFixture();
        PlayerFixture.Frame();
        var start = f.Player.Transform.Position;

        PlayerFixture.Steer(new Vector2(sx, sy));
        PlayerFixture.Frames(10);

        Assert.Equal(start, f.Player.Transform.Position);
        Assert.Equal(0, f.Count(SendType.PlayerMove));
        Assert.True(f.Player.IsDragging);
    }

    /// <summary>
    /// The second press comes without a drag, so the player must stay put; a direction kept from
    /// before the release would move it.
    /// </summary>
    [Fact]
    public void Releasing_the_stick_stops_and_a_new_press_does_not_resume_the_old_drag()
    {
        var f = new PlayerFixture();
        PlayerFixture.Steer(Vector2.UnitY);
        PlayerFixture.Frames(5);
        Send.SendMsg(SendType.JoyStickPointUp);
        var stopped = f.Player.Transform.Position;

        Send.SendMsg(SendType.JoyStickPointDown);
        PlayerFixture.Frames(5);

        Assert.Equal(stopped, f.Player.Transform.Position);
        Assert.Equal(new object[] { true, false, true }, f.ArgsOf(SendType.PlayerDraggingChange).Select(a => a[0]));
        // The walk clip follows the held press, even though the player is not moving.
        Assert.Equal(PlayerAnimState.Walk, f.Player.CurAnimState);
    }

    public static TheoryData<string> Refusals => new() { "guide not done", "in the mine lift" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_joystick_is_refused_before_the_opening_guide_is_done_and_in_the_lift(string why)
    {
        var f = new PlayerFixture();
        bool done = why != "guide not done";
        f.Hooks.GuideDone = g => done;
        if (why == "in the mine lift")
        {
            f.Player.EnterMineTp();
        }

        PlayerFixture.Frame();
        var start = f.Player.Transform.Position;
        PlayerFixture.Steer(Vector2.UnitY);
        PlayerFixture.Frames(10);

        Assert.Equal(start, f.Player.Transform.Position);
        Assert.False(f.Player.IsDragging);
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        Assert.All(f.ArgsOf(SendType.PlayerDraggingChange), a => Assert.False((bool)a[0]));
        // The check above would also pass on an empty list, so the count matters; two matches the
        // press and the drag that Steer sends.
        Assert.Equal(2, f.Count(SendType.PlayerDraggingChange));
        Assert.Equal(0, f.Count(SendType.PlayerMove));
    }

    [Fact]
    public void Once_the_guide_is_done_the_same_stick_moves_the_player()
    {
        var f = new PlayerFixture();
        bool done = false;
        // The hook reads done at each call, so setting the variable later changes the answer
        // without a new hook.
        f.Hooks.GuideDone = g => g == GuideType.GameEnter && done;
        PlayerFixture.Steer(Vector2.UnitY);
        PlayerFixture.Frame();
        Assert.Equal(0, f.Count(SendType.PlayerMove));

        done = true;
        // The stick is steered again because the earlier press and drag were refused.
        PlayerFixture.Steer(Vector2.UnitY);
        PlayerFixture.Frame();
        Assert.Equal(1, f.Count(SendType.PlayerMove));
    }

    [Fact]
    public void The_move_stays_on_the_walkable_ground()
    {
        var f = new PlayerFixture();
        // Turning (Cos, −Sin) gives x = Cos² + Sin² = 1 and z = 0. At 2.5 units a second, 30
        // seconds would cover 75 units, well past the ground's edge at 50.
        PlayerFixture.Steer(new Vector2(Cos, -Sin)); // turned onto +x
        PlayerFixture.Seconds(30f);

        var p = f.Player.Transform.Position;
        Assert.InRange(p.X, 49.4f, 50f - 0.39f);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void DirectMove_teleports_and_announces_the_point()
    {
        var f = new PlayerFixture();
        var to = new Vector3(12f, 0f, -7f);

        f.Player.DirectMove(to);
        // The extra frames show that nothing pulls the player back or announces a second move.
        PlayerFixture.Frames(3);

        Assert.Equal(to, f.Player.Transform.Position);
        Assert.Equal(to, Send.Arg<Vector3>(f.ArgsOf(SendType.PlayerMove).Single(), 0));
        Assert.True(f.Player.Agent!.IsLive);
    }
}
