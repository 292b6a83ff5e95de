/*
 * Checks three small parts: the passing tip messages, the window that asks for a rating, and the
 * reader of the settings file. The two window classes call the shared Start in their constructors,
 * then move time on with Run and, for the rating window, press the screen with Tap. The settings
 * tests need no game: each writes a file into its own temporary folder, reads it and compares the
 * switch and the log lines.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.meta;

public sealed class OrvoMsgTipWindowTests
{
    public OrvoMsgTipWindowTests() => Start();

    private static OrvoMsgTipWindow Window => OrvoMsgTipWindow.Instance!;

    /// <summary>
    /// Takes the active children alone, oldest tip first. The stack must exist, so this can be
    /// called only after a tip has created the window.
    /// </summary>
    private static SceneObject[] Items() =>
        Window.Owner.Find(OrvoMsgTipWindow.StackPath)!.Children.Where(c => c.ActiveSelf).ToArray();

    private static float AlphaOf(SceneObject item) => item.GetComponent<UIGroup>()!.Alpha;

    /// <summary>
    /// With arguments the text is formatted: 1.25 under 0.0 rounds to 1.3. Without them it is
    /// returned as it stands, so stray braces do no harm. An index with no argument, such as {1}
    /// given one value, returns the raw text and logs an error.
    /// </summary>
    public static TheoryData<string, object[], string, bool> Texts => new()
    {
        { "No enough money.", [], "No enough money.", false },
        { "Task {0} done!", [3], "Task 3 done!", false },
        { "{0:0.0} s", [1.25], "1.3 s", false },
        { "Reward {0:N0}", [12500], "Reward 12,500", false },
        { "{braces} without arguments", [], "{braces} without arguments", false },
        { "Missing {1}", [1], "Missing {1}", true },
        { "", [5], "", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_tip_is_its_text_filled_with_its_arguments(string format, object[] args, string expected, bool logged)
    {
        Assert.Equal(expected, OrvoMsgTipWindow.Compose(format, args));
        Assert.Equal(logged, Log.Contains("does not fit its", LogLevel.Error));
    }

    [Fact]
    public void A_tip_rises_in_stays_and_fades_on_real_time_then_the_window_closes()
    {
        // Stops game time, so the movement and fading below can come only from real time.
        Time.TimeScale = 0f;
        OrvoMsgTipWindow.ShowTip("Reset OK!Please restart game.");
        Assert.True(WindowMgr.Instance.IsOpen(nameof(OrvoMsgTipWindow)));
        var item = Assert.Single(Items());
        Assert.Equal("Reset OK!Please restart game.", item.Find(OrvoMsgTipWindow.TextPath)!.GetComponent<UIText>()!.Text);

        // Halfway through the entry the tip is partly faded in. Y grows downwards here, so a
        // position above 0 means it is still below its place.
        Run(OrvoMsgTipWindow.InSeconds / 2f);
        Assert.InRange(AlphaOf(item), 0.05f, 0.95f);
        Assert.True(item.Transform.LocalPosition.Y > 0f, "still rising into place from below");

        Run(OrvoMsgTipWindow.InSeconds + 0.5f);
        Assert.Equal(1f, AlphaOf(item));
        Assert.Equal(0f, item.Transform.LocalPosition.Y, 3);

        // Together with the time already run this exceeds a tip's lifetime, so the tip is gone and
        // the empty window has closed itself.
        Run(OrvoMsgTipWindow.Lifetime);
        Assert.Empty(Items());
        Assert.False(WindowMgr.Instance.IsOpen(nameof(OrvoMsgTipWindow)));

        // The window opens again for the next tip.
        OrvoMsgTipWindow.ShowNoAdTip();
        Assert.Equal([OrvoMsgTipWindow.NoAdText], Window.ShownTexts);
    }

    [Fact]
    public void New_tips_push_older_ones_up_at_most_three_show_and_a_repeated_text_is_not_stacked()
    {
        OrvoMsgTipWindow.ShowTip("one");
        Run(0.1f);
        OrvoMsgTipWindow.ShowTip("two");
        OrvoMsgTipWindow.ShowTip("three");
        OrvoMsgTipWindow.ShowTip("two");
        // The second "two" replaced the first and took the newest place, so "three" now comes
        // before it.
        Assert.Equal(["one", "three", "two"], Window.ShownTexts);

        Run(1f);
        // Keyed by text, which works because no text shows twice; a duplicate would throw here.
        var ys = Items().Select(i => (Text: i.Find("Text")!.GetComponent<UIText>()!.Text, i.Transform.LocalPosition.Y)).ToDictionary(p => p.Text, p => p.Y);
        Assert.True(ys["two"] > ys["three"] && ys["three"] > ys["one"], "newest lowest, oldest highest");
        Assert.Equal(OrvoMsgTipWindow.Spacing, ys["three"] - ys["one"], 1);

        OrvoMsgTipWindow.ShowTip("four");
        // A fourth tip exceeds the limit of three, so the oldest, "one", has to leave. The wait
        // covers its fade out.
        Run(OrvoMsgTipWindow.OutSeconds + 0.05f);
        Assert.Equal(["three", "two", "four"], Window.ShownTexts);
    }

    [Fact]
    public void Tips_never_take_the_pointer()
    {
        OrvoMsgTipWindow.ShowTip("A long tip across the middle of the screen");
        Run(0.5f);
        var centre = Items()[0].GetComponent<UIRect>()!.ScreenRect.Center;
        // Nothing is hit at the middle of the tip, so a press there reaches whatever lies beneath.
        Assert.Null(UIInput.HitTest(centre));
    }

    [Fact]
    public void A_pill_grows_with_its_text()
    {
        OrvoMsgTipWindow.ShowTip("Hi");
        // Items come oldest first, so index 0 is the short text and index 1 the long one.
        OrvoMsgTipWindow.ShowTip("A much longer tip that needs a much wider pill");
        var widths = Items().Select(i => i.GetComponent<UIRect>()!.SizeDelta.X).ToArray();
        Assert.True(widths[1] > widths[0]);
    }
}

public sealed class RateWindowTests
{
    public RateWindowTests()
    {
        Start();
        WindowMgr.Instance.OpenWindow<RateWindow>();
        Run(0.4f);
    }

    /// <summary>
    /// Presses the screen at the middle of the button's rectangle and does not call its click
    /// handler, so the button's place on the screen is tested as well.
    /// </summary>
    private static void TapAt(string path) =>
        Tap(RateWindow.Instance!.Owner.Find(path)!.GetComponent<UIRect>()!.ScreenRect.Center);

    [Theory]
    [InlineData(RateWindow.YesPath, 1)]
    [InlineData(RateWindow.NoPath, 0)]
    public void Each_button_closes_the_window_and_only_yes_asks_for_the_rating(string path, int requests)
    {
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
        TapAt(path);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(RateWindow)));
        Assert.Equal(requests, RateMgr.Instance.RequestCount);

        // Reopened, the buttons answer once per tap.
        Run(0.4f);
        WindowMgr.Instance.OpenWindow<RateWindow>();
        Run(0.4f);
        TapAt(path);
        // For yes this is 1 + 1 = 2. If reopening the window attached the handler a second time,
        // the second tap would ask twice and give 3; for no it stays 0.
        Assert.Equal(requests * 2, RateMgr.Instance.RequestCount);
        Assert.Equal(requests * 2, Log.Count("rating prompt asked for", LogLevel.Info));
    }

    [Fact]
    public void The_card_itself_and_the_dimmed_screen_around_it_do_nothing()
    {
        Tap(new Vector2(640, 300));
        Tap(new Vector2(40, 40));
        Assert.True(WindowMgr.Instance.IsOpen(nameof(RateWindow)));
        Assert.Equal(0, RateMgr.Instance.RequestCount);
    }
}

public sealed class SDKBundleSettingsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so no test finds a settings file left by another; Dispose
    /// deletes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lumenhall-settings-").FullName;

    /// <summary>
    /// The log is emptied so that the complaints counted later come from reading the file alone.
    /// </summary>
    public SDKBundleSettingsTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
    }

    private string PathOf => Path.Combine(_dir, SDKBundleSettings.FileName);

    /// <summary>
    /// FilePath is static, so it goes back to null; otherwise the next load would look in the
    /// folder deleted here.
    /// </summary>
    public void Dispose()
    {
        SDKBundleSettings.FilePath = null;
        Lumenhall.Engine.Engine.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// No file means the switch is off, without complaint. Comments and a trailing comma are
    /// accepted. A value of the wrong type leaves the switch off with a warning; an unknown name is
    /// warned about while the known ones still apply, and names must match in case. Broken JSON, an
    /// empty file and a top level that is not an object are errors.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, null)]
    [InlineData("""{ "enableFPS": true }""", true, null, null)]
    [InlineData("""{ "enableFPS": false }""", false, null, null)]
    [InlineData("// test build\n{ \"enableFPS\": true, }", true, null, null)]
    [InlineData("""{ "enableFPS": "yes" }""", false, LogLevel.Warn, "\"enableFPS\" must be true or false")]
    [InlineData("""{ "enableFPS": true, "vsync": 1 }""", true, LogLevel.Warn, "unknown setting \"vsync\"")]
    [InlineData("""{ "EnableFps": true }""", false, LogLevel.Warn, "unknown setting \"EnableFps\"")]
    [InlineData("""{ "enableFPS": tru""", false, LogLevel.Error, "is not valid JSON")]
    [InlineData("", false, LogLevel.Error, "is not valid JSON")]
    [InlineData("[true]", false, LogLevel.Error, "must hold a JSON object")]
    public void The_settings_file_gives_its_switches_and_names_itself_in_every_complaint(string? text, bool enableFPS, LogLevel? level, string? complaint)
    {
        if (text != null)
        {
            File.WriteAllText(PathOf, text);
        }

        var settings = SDKBundleSettings.Read(PathOf);

        Assert.Equal(enableFPS, settings.enableFPS);
        // Info lines are left out, since a successful read may report itself at that level.
        var complaints = Log.Lines().Where(l => l.Level != LogLevel.Info).ToArray();
        if (level == null)
        {
            Assert.Empty(complaints);
        }
        else
        {
            var line = Assert.Single(complaints);
            Assert.Equal(level, line.Level);
            Assert.Contains(complaint!, line.Text, StringComparison.Ordinal);
            Assert.Contains(PathOf, line.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_settings_are_read_once_per_run()
    {
        File.WriteAllText(PathOf, """{ "enableFPS": true }""");
        SDKBundleSettings.FilePath = PathOf;
        Assert.True(SDKBundleSettings.Load().enableFPS);

        File.WriteAllText(PathOf, """{ "enableFPS": false }""");
        // The file now says false, but the first result is kept; the single log line shows that it
        // was not read again.
        Assert.True(SDKBundleSettings.Load().enableFPS);
        Assert.Equal(1, Log.Count("read (enableFPS on)", LogLevel.Info));
    }

    [Fact]
    public void Without_a_path_the_file_beside_the_executable_is_read()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "lumenhall.settings.json"), SDKBundleSettings.DefaultPath);
        // This holds while the test output folder has no settings file that turns enableFPS on.
        Assert.False(SDKBundleSettings.Load().enableFPS);
    }
}
