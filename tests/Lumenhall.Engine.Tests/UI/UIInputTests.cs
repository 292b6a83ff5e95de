/*
 * Exercises pointer handling on small scenes built in code: which element a point hits, and which
 * events and clicks follow. The hit tests call UIInput.HitTest directly; most others feed
 * positions through Frame, whose game loop step turns them into handler calls, and then read the
 * click list, the Recorder or InputState.PointerOverUI. Engine state is shared between tests, so
 * each one starts from Engine.Reset, called directly or through ButtonAtMiddle, before building
 * its scene.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.UI;

public class UIInputTests
{
    private static UICanvas Canvas(string name, int layer = 0, int sort = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<UICanvas>();
        c.Layer = layer;
        c.SortOrder = sort;
        return c;
    }

    /// <summary>A 200×200 image in the middle of the screen (covering 540..740 × 260..460).</summary>
    private static UIImage Panel(SceneObject parent, string name)
    {
        // Only the size is set: the default anchors centre the image on its parent, so panels
        // nested in or beside one another overlap at the same spot.
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<UIImage>();
        img.Rect.SizeDelta = new Vector2(200, 200);
        return img;
    }

    /// <summary>
    /// Centre of a 1280×720 screen. The tests here don't set a screen size, so they depend on that
    /// being the size after Engine.Reset.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    public static TheoryData<string, string> Orders => new()
    {
        { "layer", "top" },
        { "sort", "top" },
        { "sibling", "second" },
        { "child", "child" },
        { "inactive", "first" },
        { "disabled", "first" },
        { "not blocking", "first" },
        { "text label", "first" },
        { "none", "" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Hit_test_finds_the_topmost_element_that_takes_the_pointer(string arrangement, string expected)
    {
        Engine.Reset();
        switch (arrangement)
        {
            case "layer":
                // Created first but on a higher layer, so drawn later and hit first.
                Panel(Canvas("High", layer: 2).Owner, "top");
                // Layer is compared before sort order: 50 on layer 1 still loses to 0 on layer 2.
                Panel(Canvas("Low", layer: 1, sort: 50).Owner, "bottom");
                break;
            // The expected winner is built first, so a result decided by creation order would
            // return "bottom" and fail.
            case "sort":
                Panel(Canvas("A", sort: 5).Owner, "top");
                Panel(Canvas("B", sort: 1).Owner, "bottom");
                break;
            case "sibling":
                {
                    var c = Canvas("C").Owner;
                    Panel(c, "first");
                    Panel(c, "second");
                    break;
                }

            case "child":
                {
                    var c = Canvas("C").Owner;
                    var parent = Panel(c, "parent");
                    // The child covers only 630..650 × 350..370, which still contains the tested
                    // point. The later sibling spans 940..1140 across, so being drawn last doesn't
                    // help it.
                    Panel(parent.Owner, "child").Rect.SizeDelta = new Vector2(20, 20);
                    Panel(c, "elsewhere").Rect.AnchoredPosition = new Vector2(400, 0);
                    break;
                }

            case "inactive":
                {
                    var c = Canvas("C").Owner;
                    Panel(c, "first");
                    Panel(c, "second").Owner.SetActive(false);
                    break;
                }

            case "disabled":
                {
                    var c = Canvas("C").Owner;
                    Panel(c, "first");
                    Panel(c, "second").Enabled = false;
                    break;
                }

            case "not blocking":
                {
                    var c = Canvas("C").Owner;
                    Panel(c, "first");
                    // The group sits on the overlay, not on the image, so this also checks that
                    // BlocksPointer reaches down to descendants.
                    var overlay = new SceneObject("overlay", c);
                    overlay.AddComponent<UIGroup>().BlocksPointer = false;
                    Panel(overlay, "second");
                    break;
                }

            case "text label":
                {
                    var c = Canvas("C").Owner;
                    Panel(c, "first");
                    // The label covers the tested point and comes last, yet the panel below is hit
                    // because UIText is not a raycast target by default.
                    var label = new SceneObject("label", c).AddComponent<UIText>();
                    label.Rect.SizeDelta = new Vector2(300, 300);
                    break;
                }

            // The panel spans 1040..1240 across and misses the point, so HitTest returns null,
            // which the assertion turns into an empty name.
            default:
                Panel(Canvas("C").Owner, "far").Rect.AnchoredPosition = new Vector2(500, 0);
                break;
        }

        var hit = UIInput.HitTest(Middle);
        Assert.Equal(expected, hit?.Owner.Name ?? string.Empty);
    }

    /// <summary>
    /// Writes each callback as a short string, so one list comparison checks order and values
    /// together. A begin entry holds the X where the press started; a drag entry holds the X
    /// movement since the previous frame.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = new();

        public void OnPointerDown(PointerEvent e) => Calls.Add("down");

        public void OnPointerUp(PointerEvent e) => Calls.Add("up");

        public void OnPointerEnter(PointerEvent e) => Calls.Add("enter");

        public void OnPointerExit(PointerEvent e) => Calls.Add("exit");

        public void OnBeginDrag(PointerEvent e) => Calls.Add($"begin@{e.PressPosition.X}");

        public void OnDrag(PointerEvent e) => Calls.Add($"drag{e.Delta.X}");

        public void OnEndDrag(PointerEvent e) => Calls.Add("end");
    }

    /// <summary>
    /// The order matters: BeginFrame clears the last frame's presses and releases, SetPointer
    /// derives the new ones from the change in held, and the step delivers them to the handlers.
    /// </summary>
    private static void Frame(Vector2 pointer, bool held)
    {
        InputState.BeginFrame();
        InputState.SetPointer(pointer, held);
        GameLoop.Step(1f / 60f);
    }

    /// <summary>
    /// Resets the engine, so call it before any other setup. The returned list gains one entry per
    /// click, which lets a test tell one click from two.
    /// </summary>
    private static (UIButton Button, List<int> Clicks) ButtonAtMiddle()
    {
        Engine.Reset();
        var img = Panel(Canvas("C").Owner, "Button");
        var button = img.Owner.AddComponent<UIButton>();
        var clicks = new List<int>();
        button.OnClick += () => clicks.Add(1);
        return (button, clicks);
    }

    /// <summary>
    /// The button spans 540..740. The wobble moves 15 px, more than the 12 px that starts a drag in
    /// the handler test below, and still has to count as a click.
    /// </summary>
    public static TheoryData<string, float, float, int> Presses => new()
    {
        { "press and release over it", 640, 650, 1 },
        { "release elsewhere", 640, 100, 0 },
        { "wobble within the button", 640, 655, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_needs_press_and_release_over_the_button(string what, float pressX, float releaseX, int expected)
    {
        var (button, clicks) = ButtonAtMiddle();
        Frame(new Vector2(pressX, 360), true);
        Assert.True(InputState.PointerOverUI, what);
        Assert.Equal(0.94f, button.Transform.LocalScale.X, 3);
        // Moving while held and releasing take separate frames, so the release happens where the
        // pointer already is. The button must return to full scale even when no click results.
        Frame(new Vector2(releaseX, 360), true);
        Frame(new Vector2(releaseX, 360), false);
        Assert.Equal(expected, clicks.Count);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks()
    {
        var (_, clicks) = ButtonAtMiddle();
        InputState.BeginFrame();
        // The pointer is already up when the frame is processed, so the press and release are
        // passed explicitly; held alone would show no change.
        InputState.SetPointer(Middle, held: false, pressed: true, released: true);
        GameLoop.Step(1f / 60f);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_clicks_under_a_group_that_is_not_interactable(bool groupInteractable, bool buttonInteractable)
    {
        var (button, clicks) = ButtonAtMiddle();
        button.Owner.AddComponent<UIGroup>().Interactable = groupInteractable;
        button.Interactable = buttonInteractable;
        Frame(Middle, true);
        Frame(Middle, false);
        Assert.Empty(clicks);
        // Interactable stops clicks but not hit testing, unlike BlocksPointer, which takes
        // elements out of it.
        Assert.True(InputState.PointerOverUI, "the element still blocks the pointer");
    }

    [Fact]
    public void Pointer_away_from_the_interface_is_not_over_it()
    {
        _ = ButtonAtMiddle();
        Frame(new Vector2(10, 10), true);
        Assert.False(InputState.PointerOverUI);
    }

    [Fact]
    public void Drag_enter_exit_and_up_go_to_the_handlers_in_order()
    {
        Engine.Reset();
        var img = Panel(Canvas("C").Owner, "Pad");
        // The handler sits on the parent: events bubble up from the child that was hit.
        var child = Panel(img.Owner, "Knob");
        var rec = img.Owner.AddComponent<Recorder>();

        // Trace: outside, nothing; over the pad, enter; pressed, down; 3 px along, nothing yet; 12
        // px, begin@640 and a drag of 12 - 3 = 9; 20 px, a drag of 8; out to X 5, exit and a drag
        // of 5 - 660 = -655; released, up and end. The pad keeps receiving drag, up and end after
        // the pointer has left it.
        Frame(new Vector2(10, 10), false);
        Frame(Middle, false);
        Frame(Middle, true);
        Frame(Middle + new Vector2(3, 0), true);
        Frame(Middle + new Vector2(12, 0), true);
        Frame(Middle + new Vector2(20, 0), true);
        Frame(new Vector2(5, 5), true);
        Frame(new Vector2(5, 5), false);

        Assert.Equal(
            new[] { "enter", "down", "begin@640", "drag9", "drag8", "exit", "drag-655", "up", "end" },
            rec.Calls);
        Assert.Equal("Knob", UIInput.HitTest(Middle)?.Owner.Name);
        _ = child;
        Assert.Equal(0, GameLoop.FaultCount);
    }

    [Fact]
    public void A_faulty_handler_is_logged_and_the_frame_goes_on()
    {
        var (button, _) = ButtonAtMiddle();
        // This handler runs on the release frame. Its exception must not escape Frame; it is
        // counted once in FaultCount and logged as an error.
        button.OnClick += () => throw new InvalidOperationException("boom");
        Log.ConsoleEnabled = false;
        Frame(Middle, true);
        Frame(Middle, false);
        Assert.Equal(1, GameLoop.FaultCount);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }
}
