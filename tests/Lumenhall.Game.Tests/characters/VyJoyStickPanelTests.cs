/*
 * Feeds simulated pointer and key input to the joystick panel and checks which messages it sends,
 * in what order and with what values. The constructor resets the engine, fixes the screen at 1280
 * by 720, records three message types into the shared _sent list, then loads the panel prefab and
 * runs one frame. Each test advances frames by hand and compares the list, so a frame too many or
 * too few can change the result.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

/// <summary>A button that counts its clicks.</summary>
public sealed class ProbeClick : Component, IPointerDownHandler, IPointerClickHandler
{
    public int Clicks;

    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerClick(PointerEvent e) => Clicks++;
}

public sealed class VyJoyStickPanelTests
{
    private readonly List<(SendType Type, object[] Args)> _sent = new();
    private readonly VyJoyStickPanel _panel;

    public VyJoyStickPanelTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        Screen.SetSize(1280, 720);
        foreach (var t in new[] { SendType.JoyStickPointDown, SendType.JoyStickDrag, SendType.JoyStickPointUp })
        {
            var type = t;
            // The message type is stored beside its arguments, so one list keeps the order across
            // all three messages.
            Send.RegisterMsg(type, objs => _sent.Add((type, objs)));
        }

        var go = LocalAssetMgr.Instance.Load_UIPrefab(VyJoyStickPanel.PrefabName)!.Instantiate(null, "VyJoyStick");
        _panel = go.GetComponent<VyJoyStickPanel>()!;
        Step();
    }

    /// <summary>
    /// Runs one frame of 1/60 s, with the input set between BeginFrame and the game loop so that
    /// the loop sees it. Without a pointer the last position stays; held defaults to false, so a
    /// bare Step() also lets go of a press.
    /// </summary>
    private static void Step(Vector2? pointer = null, bool held = false)
    {
        InputState.BeginFrame();
        InputState.SetPointer(pointer ?? InputState.PointerPosition, held);
        GameLoop.Step(1f / 60f);
    }

    private IEnumerable<SendType> Types => _sent.Select(s => s.Type);

    [Fact]
    public void A_press_anywhere_shows_the_stick_there_and_the_drag_is_the_point_in_the_ring_with_y_up()
    {
        Assert.False(_panel.imgOuter!.Owner.ActiveSelf);
        var press = new Vector2(300f, 500f);

        Step(press, true);
        Assert.Equal(new[] { SendType.JoyStickPointDown }, Types);
        Assert.True(_panel.imgOuter.Owner.ActiveInHierarchy);
        Assert.Equal(press, _panel.imgOuter.Rect.ScreenRect.Center);

        // Screen y grows downwards and the message's y upwards, so an offset of (50, -30) on
        // screen arrives as (50, 30).
        Step(press + new Vector2(50f, -30f), true);
        var drag = Send.Arg<Vector2>(_sent.Last(s => s.Type == SendType.JoyStickDrag).Args, 0);
        Assert.Equal(new Vector2(50f, 30f), drag);

        Step(press + new Vector2(0f, 400f), true);   // far outside the ring: the knob stops at the rim
        drag = Send.Arg<Vector2>(_sent.Last(s => s.Type == SendType.JoyStickDrag).Args, 0);
        // The message keeps the full 400 pixels although the knob is held at 100, so receivers
        // must limit the length themselves if they need to.
        Assert.Equal(new Vector2(0f, -400f), drag);
        Assert.Equal(new Vector2(0f, 100f), _panel.imgInner!.Rect.AnchoredPosition);

        Step(press, false);
        Assert.Equal(SendType.JoyStickPointUp, Types.Last());
        Assert.False(_panel.imgOuter.Owner.ActiveSelf);
        Assert.Equal(Vector2.Zero, _panel.imgInner.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_press_on_a_widget_does_not_reach_the_joystick()
    {
        var canvas = new SceneObject("Hud").AddComponent<UICanvas>();
        canvas.Layer = 1;
        var button = new SceneObject("Button", canvas.Owner);
        button.AddComponent<UIImage>().Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        var probe = button.AddComponent<ProbeClick>();
        Step();

        // The point (50, 50) hits the 200 by 100 button. Press and release there give one click
        // and no joystick message.
        Step(new Vector2(50f, 50f), true);
        Step(new Vector2(50f, 50f), false);

        Assert.Empty(_sent);
        Assert.Equal(1, probe.Clicks);
    }

    [Fact]
    public void The_keys_send_the_same_three_messages()
    {
        // Two frames with W and D held give one press and one drag between them. Letting W go
        // turns the drag to (1, 0), and letting D go ends it. Key drags have length 1, about
        // (0.71, 0.71) for the diagonal, while pointer drags are in pixels.
        InputState.BeginFrame();
        InputState.SetKey(Key.W, true);
        InputState.SetKey(Key.D, true);
        GameLoop.Step(1f / 60f);
        InputState.BeginFrame();
        GameLoop.Step(1f / 60f);
        InputState.BeginFrame();
        InputState.SetKey(Key.W, false);
        GameLoop.Step(1f / 60f);
        InputState.BeginFrame();
        InputState.SetKey(Key.D, false);
        GameLoop.Step(1f / 60f);

        Assert.Equal(new[] { SendType.JoyStickPointDown, SendType.JoyStickDrag, SendType.JoyStickDrag, SendType.JoyStickPointUp }, Types);
        var drags = _sent.Where(s => s.Type == SendType.JoyStickDrag).Select(s => Send.Arg<Vector2>(s.Args, 0)).ToList();
        Assert.Equal(Vector2.Normalize(new Vector2(1f, 1f)), drags[0]);
        Assert.Equal(new Vector2(1f, 0f), drags[1]);
    }

    [Fact]
    public void After_ClearMsg_nothing_is_sent_and_a_held_stick_is_released()
    {
        // The stick is still held when ClearMsg runs. The 60 pixel move afterwards must add no
        // drag, and the whole sequence must hold a single release.
        Step(new Vector2(600f, 400f), true);
        _panel.ClearMsg();
        Step(new Vector2(660f, 400f), true);
        Step(new Vector2(660f, 400f), false);

        Assert.Equal(new[] { SendType.JoyStickPointDown, SendType.JoyStickPointUp }, Types);
        Assert.False(_panel.IsListening);
    }
}
