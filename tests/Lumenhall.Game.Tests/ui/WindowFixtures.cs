/*
 * Supplies the windows, window templates and clock helpers that the window tests run on. Start
 * resets the engine before a test and, on its first call, puts JSON templates into Assets;
 * Register builds each of those from a class name through Info and Json, while three more are
 * written to be broken or mismatched. When a window is opened, the engine finds its template by
 * name, and the CountingWindow base then counts the calls it receives, so that a test can check
 * which steps ran and how often. Run and Tap move time forward afterwards, since animations and
 * pointer input need frames to take effect.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.ui;

/// <summary>A window that counts its steps. The concrete fixture classes below are top-level so that
/// window templates can name them.</summary>
public interface ICountingWindow
{
    /// <summary>
    /// Lets a test read the open and close counts of a window it knows only by name, because the
    /// generic CountingWindow has a different closed type for every fixture class.
    /// </summary>
    int OpenedCount { get; }

    int ClosedCount { get; }
}

/// <summary>
/// T is the deriving class itself, so the Instance inherited through BaseWindowWrapper is typed as
/// the fixture and its counters can be read without a cast.
/// </summary>
public abstract class CountingWindow<T> : BaseWindowWrapper<T>, ICountingWindow
    where T : CountingWindow<T>
{
    public int CtrlCount { get; private set; }

    /// <summary>
    /// Rises with every InitMsg call, so a window closed and opened again reaches 2, while a second
    /// open of a window already open leaves it at 1.
    /// </summary>
    public int MsgCount { get; private set; }

    public int ClearCount { get; private set; }

    public int OpenedCount { get; private set; }

    public int ClosedCount { get; private set; }

    /// <summary>The panel found by <see cref="InitCtrl"/>.</summary>
    public UIImage? Panel { get; private set; }

    public override void InitCtrl()
    {
        CtrlCount++;
        // Panel stays null when the template has no child named Panel or that child has no
        // UIImage; neither case throws here.
        Panel = Owner.Find("Panel")?.GetComponent<UIImage>();
    }

    public override void InitMsg() => MsgCount++;

    public override void ClearMsg() => ClearCount++;

    public override void OnOpen() => OpenedCount++;

    public override void OnClose()
    {
        // Counts first and then hands on to the base class. The other counting overrides do not
        // call their base.
        ClosedCount++;
        base.OnClose();
    }
}

public sealed class FixturePlainWindow : CountingWindow<FixturePlainWindow>
{
}

public sealed class FixtureGroupAWindow : CountingWindow<FixtureGroupAWindow>
{
}

public sealed class FixtureGroupBWindow : CountingWindow<FixtureGroupBWindow>
{
}

public sealed class FixtureMaskAWindow : CountingWindow<FixtureMaskAWindow>
{
}

public sealed class FixtureMaskBWindow : CountingWindow<FixtureMaskBWindow>
{
}

public sealed class FixtureTapWindow : CountingWindow<FixtureTapWindow>
{
}

public sealed class FixtureCustomWindow : CountingWindow<FixtureCustomWindow>
{
}

public sealed class FixtureSlideWindow : CountingWindow<FixtureSlideWindow>
{
}

public sealed class FixtureAnimWindow : CountingWindow<FixtureAnimWindow>
{
}

/// <summary>Stands in for a main-state window that the game names by its class name.</summary>
public sealed class FixtureMainStateWindow : CountingWindow<FixtureMainStateWindow>
{
    /// <summary>
    /// Starts as the name the game uses for its main window, and WindowName reads it on every
    /// access, so a change takes effect at the next lookup.
    /// </summary>
    public string NameAs { get; set; } = StateWindows.MainWindowName;

    public override string WindowName => NameAs;
}

public sealed class FixtureTopStateWindow : CountingWindow<FixtureTopStateWindow>
{
    public string NameAs { get; set; } = StateWindows.TopDataWindowName;

    public override string WindowName => NameAs;
}

/// <summary>Window templates for the tests, registered as resources under "ui/Win_" + class name.</summary>
public static class WindowFixtures
{
    /// <summary>The content panel: 400×300 in the middle of a 1280×720 screen (440..840 × 210..510).</summary>
    public static readonly Vector2 PanelPoint = new(640, 360);

    /// <summary>A point outside the panel.</summary>
    public static readonly Vector2 OutsidePoint = new(100, 100);

    /// <summary>
    /// Static because the templates are registered once per test process; the fixtures rely on them
    /// outlasting the engine reset that every Start performs.
    /// </summary>
    private static bool _registered;

    /// <summary>Resets the engine and makes sure the fixture templates are registered.</summary>
    public static void Start()
    {
        // The full name is needed: inside a Lumenhall namespace, plain Engine would mean the
        // namespace Lumenhall.Engine and not the class in it.
        Lumenhall.Engine.Engine.Reset();
        // Tests compare exact numbers of logged errors, so lines left by an earlier test must not
        // be counted.
        Log.ClearMemory();
        if (_registered)
        {
            return;
        }

        _registered = true;
        Register<FixturePlainWindow>();
        // Both group windows share group 2, so opening one pushes out the other. A animates only
        // its closing and B only its opening, which lets a test watch the two run side by side.
        Register<FixtureGroupAWindow>(group: 2, closeAnim: OpenAnimType.Scale);
        Register<FixtureGroupBWindow>(group: 2, openAnim: OpenAnimType.Scale);
        Register<FixtureMaskAWindow>(type: WindowType.Modal, mask: true);
        Register<FixtureMaskBWindow>(type: WindowType.Modal, mask: true);
        Register<FixtureTapWindow>(closeOnEmpty: true);
        Register<FixtureCustomWindow>(openAnim: OpenAnimType.Custom, closeAnim: OpenAnimType.Custom);
        // The slide goes from y 800 to y 40. The tests take a y between 41 and 799 as still
        // moving, so these numbers and that check must change together.
        Register<FixtureSlideWindow>(openAnim: OpenAnimType.Position, closeAnim: OpenAnimType.Position, extra: "\"defaultPos\": [0, 800, 0], \"openPos\": [0, 40, 0]");
        Register<FixtureAnimWindow>(openAnim: OpenAnimType.ScaleAndAlpha, closeAnim: OpenAnimType.ScaleAndAlpha, type: WindowType.Tips);
        // These last three templates bypass Register because it always gives a valid one: here no
        // window component at all, next a component of another class, and last a UIRect listed
        // after the UIImage.
        Assets.Register(LocalAssetMgr.UIRoot + "FixtureNoClass", Json("FixtureNoClass", null, ""));
        Assets.Register(LocalAssetMgr.UIRoot + "FixtureWrongClass", Json("FixtureWrongClass", nameof(FixturePlainWindow), ""));
        Assets.Register(
            LocalAssetMgr.UIRoot + "FixtureRectLast",
            """
            { "name": "FixtureRectLast",
              "components": [ { "type": "FixturePlainWindow" } ],
              "children": [ { "name": "Panel", "components": [ { "type": "UIImage" }, { "type": "UIRect", "SizeDelta": [10, 10] } ] } ] }
            """);
    }

    /// <summary>A window template text for class <paramref name="cls"/> (none: no window component).</summary>
    public static string Json(string name, string? cls, string info) => $$"""
        { "name": "{{name}}",
          "components": [
            { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "WindowInfo"{{(info.Length > 0 ? ", " + info : "")}} }{{(cls != null ? ",\n    { \"type\": \"" + cls + "\" }" : "")}}
          ],
          "children": [
            { "name": "Panel", "components": [ { "type": "UIRect", "SizeDelta": [400, 300] }, { "type": "UIImage", "Color": "#FFCC33" } ] }
          ] }
        """;

    /// <summary>
    /// Gives the members of the WindowInfo object without braces or a leading comma; Json adds the
    /// comma if the text is not empty. Extra must be in the same form, as it is appended after ",
    /// ". Every animation lasts 0.3 s, and the waiting times in the tests are chosen around that.
    /// </summary>
    public static string Info(WindowType type = WindowType.Normal, OpenAnimType openAnim = OpenAnimType.None, OpenAnimType closeAnim = OpenAnimType.None,
        int group = 0, bool mask = false, bool closeOnEmpty = false, string? extra = null) =>
        string.Create(CultureInfo.InvariantCulture, $"\"windowType\": \"{type}\", \"openAnimType\": \"{openAnim}\", \"closeAnimType\": \"{closeAnim}\", \"animTime\": 0.3, \"group\": {group}, \"mask\": {(mask ? "true" : "false")}, \"closeOnEmpty\": {(closeOnEmpty ? "true" : "false")}")
        + (extra != null ? ", " + extra : string.Empty);

    private static void Register<T>(WindowType type = WindowType.Normal, OpenAnimType openAnim = OpenAnimType.None, OpenAnimType closeAnim = OpenAnimType.None,
        int group = 0, bool mask = false, bool closeOnEmpty = false, string? extra = null)
        where T : BaseWindow
    {
        // The class name serves as resource key, object name and component type alike, so renaming
        // a fixture class renames its template too.
        string name = typeof(T).Name;
        Assets.Register(LocalAssetMgr.UIRoot + name, Json(name, name, Info(type, openAnim, closeAnim, group, mask, closeOnEmpty, extra)));
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public static void Run(float seconds) => Steps.Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f), () =>
    {
        // Runs once per frame. The count is rounded up after taking off 0.001, so that float error
        // adds no frame: 0.15 s gives 9 frames and 0.25 s gives 15.
        InputState.BeginFrame();
        Steps.Frame();
    });

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public static void Tap(Vector2 at)
    {
        InputState.BeginFrame();
        InputState.SetPointer(at, held: true, pressed: true);
        GameLoop.Step(1f / 60f);
        // The release gets a frame of its own, so the game sees the pointer held in one step and
        // let go in the next.
        InputState.BeginFrame();
        InputState.SetPointer(at, held: false, released: true);
        GameLoop.Step(1f / 60f);
    }
}
