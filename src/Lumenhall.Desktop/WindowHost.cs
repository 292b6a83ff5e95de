using System.Diagnostics;
using System.Numerics;
using Lumenhall.Desktop.Rendering;
using Lumenhall.Engine;
using Lumenhall.Game;
using Raylib_cs;

namespace Lumenhall.Desktop;

/// <summary>
/// The game in a window: each frame reads the mouse and keys into <see cref="InputState"/>, runs the
/// game's frame, draws the world and the interface over it, and waits out the rest of the frame at
/// the rate the game asks for (<see cref="GameApp.TargetFrameRate"/>, 60 a second at most). F3 shows
/// the frame time (shown from the start when the settings' enableFPS is on). Closing the window quits the game (which saves).
/// </summary>
internal static class WindowHost
{
    /// <summary>Frames a second until the game asks for its own rate (<see cref="GameApp.TargetFrameRate"/>).</summary>
    private const int DefaultFps = 60;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.F11, KeyboardKey.F11),
    };

    public static int Run(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: it works under a software renderer but costs about half the frame
        // budget there, and the flat low-poly shading shows little aliasing without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = options.Size ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        WindowOpening.Begin();
        Raylib.InitWindow(width, height, "Lumenhall");
        WindowOpening.End();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lumenhall could not open its window on this display. Use --headless to run without a window.");
            return 2;
        }

        try
        {
            Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            return Loop(options);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the next window asked for by --open-window, one a frame, once the campus has
    /// loaded; returns how many are open so far.</summary>
    private const int PlaceFrames = 120;

    private static int _placeFrames;

    private static int OpenAsked(DesktopOptions options, int opened)
    {
        if (!Lumenhall.Game.LoadingMgr.HasInstance || !Lumenhall.Game.LoadingMgr.Instance.isLoadingOk)
        {
            return opened;
        }

        // The character is put back at the campus start once the walkable floor is ready, so it is
        // placed again over the first two seconds after the campus has loaded.
        if (options.PlaceAt is { } at && Lumenhall.Game.Player.HasInstance && _placeFrames < PlaceFrames)
        {
            _placeFrames++;
            Lumenhall.Game.Player.Instance.PlaceAt(new System.Numerics.Vector3(at.X, 0f, at.Z));
            return opened;
        }

        if (opened >= options.OpenWindows.Count)
        {
            return opened;
        }

        string name = options.OpenWindows[opened];
        if (!Lumenhall.Game.StateWindows.HasWindowTemplate(name))
        {
            Console.Error.WriteLine($"Lumenhall: there is no window \"{name}\" to open.");
            return opened + 1;
        }

        Lumenhall.Game.WindowMgr.Instance.OpenWindow(name);
        return opened + 1;
    }

    private static int Loop(DesktopOptions options)
    {
        using var fonts = new Fonts();
        using var world = new WorldRenderer();
        var ui = new UiRenderer(fonts) { DrawModel = world.DrawModelView };
        var overlay = new FrameOverlay(fonts);
        GameApp.DisplayRefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        using var awake = new ScreenAwake();
        GameApp.Host = awake;
        if (options.BenchFrames is int benchFrames)
        {
            return BenchLoop(benchFrames, options.Screenshot, world, ui);
        }

        if (options.Showcase is { } showcase)
        {
            return ShowcaseLoop(showcase, options.Screenshot, world, ui);
        }

        if (!Boot.TryStart(headless: false, options.SaveAtTask, options.TechLevels))
        {
            return 1;
        }

        // The build's settings decide whether the frame-time readout starts visible (the player's
        // own setting can show it too, once the game has read it on its first frame).
        bool buildShowsFrameTime = SDKBundleSettings.Load().enableFPS;
        overlay.Visible = buildShowsFrameTime;
        using var audio = AudioOut.TryOpen();
        var window = new WindowSettings(sizeGiven: options.Size != null);

        using var stop = new StopOnCancel();
        var input = new WindowInput(KeyMap);
        X11Faults.ConnectionLost = static () =>
        {
            GameApp.Quit();
            Console.Out.WriteLine("window: the display went away; the game was saved and closed");
            Console.Out.Flush();
        };
        int? limit = options.FramesToRun;
        AutoPlayer? autoplayer = options.Autoplay
            ? new AutoPlayer(new AutoPlayOptions { UntilTaskId = options.UntilTask, MaxMinutes = options.MaxMinutes, Output = Console.Out.WriteLine })
            : null;
        AutoPlayResult? autoResult = null;
        bool focused = Raylib.IsWindowFocused();
        var clock = Stopwatch.StartNew();
        var work = new FrameTimes();
        int frame = 0;
        long previousStart = -1;
        bool closed = false;
        string closeReason = string.Empty;
        bool screenshotWritten = false;
        int opened = 0;
        while (limit == null || frame < limit)
        {
            X11Faults.Install();
            if (input.CloseRequested || stop.Requested || X11Faults.WindowLost || window.QuitRequested)
            {
                closed = true;
                closeReason = X11Faults.WindowLost ? "the window was destroyed from outside"
                    : stop.Requested ? $"stopped by {stop.Reason}"
                    : window.QuitRequested ? "the player quit" : "the window was closed";
                break;
            }

            long start = clock.ElapsedTicks;
            // Real time since the last frame began (the first frame counts as one frame period).
            int fps = GameApp.TargetFrameRate > 0 ? GameApp.TargetFrameRate : DefaultFps;
            float seconds = previousStart < 0 ? 1f / fps : (float)((start - previousStart) / (double)Stopwatch.Frequency);
            previousStart = start;
            work.AddPeriod(seconds);
            frame++;
            KeepMinimumSize();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (autoplayer == null)
            {
                input.ApplyToFrame();
            }
            else
            {
                // The autoplayer's hands are the input; the window's own is read and dropped.
                input.ApplyToFrame();
                InputState.Reset();
            }
            if (InputState.IsKeyDown(Key.F3))
            {
                overlay.Visible = !overlay.Visible;
                window.FrameTimeShown(overlay.Visible);
            }

            if (InputState.IsKeyDown(Key.F11))
            {
                window.ToggleFullscreen();
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                GameApp.SetFocus(focused);
            }

            if (autoplayer != null)
            {
                if (autoResult == null)
                {
                    autoResult = autoplayer.Step();
                    if (autoResult == null && autoplayer.OutOfTime)
                    {
                        autoResult = autoplayer.GiveUp();
                    }
                }
                else
                {
                    GameApp.Frame(seconds);
                }
            }
            else
            {
                GameApp.Frame(seconds);
            }

            awake.Tick();
            window.Apply(overlay, buildShowsFrameTime);
            audio?.Pump();
            input.Poll();
            opened = OpenAsked(options, opened);

            RenderStats.Clear();
            Raylib.BeginDrawing();
            world.Draw(Screen.Width, Screen.Height);
            ui.Draw();
            overlay.Draw(work);
            if (limit != null && frame == limit && options.Screenshot != null)
            {
                screenshotWritten = Screenshot.Write(options.Screenshot);
            }

            Raylib.EndDrawing();
            input.Sample();
            double ms = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
            RenderStats.FrameMilliseconds = ms;
            work.Add(ms);
            double rest = (1.0 / fps) - (ms / 1000.0);
            if (rest > 0)
            {
                input.WaitPolling(rest);
            }
        }

        window.Remember();
        GameApp.Quit();
        if (closed)
        {
            Console.Out.WriteLine($"window: {closeReason}; the game was saved and closed");
        }

        Console.Out.WriteLine(
            work.Count > 0
                ? $"window: {frame} frames; after the first {FrameTimes.WarmUpFrames}: {work.Mean:0.00} ms a frame ({work.Mean / FrameBudget.Milliseconds:0.00} of the frame budget), slowest {work.Max:0.00} ms"
                : $"window: {frame} frames");
        if (options.Screenshot != null && !screenshotWritten)
        {
            // A failed write has said why already.
            if (closed)
            {
                Console.Error.WriteLine($"Lumenhall: the window closed before frame {limit}; no screenshot was written.");
            }

            return 1;
        }

        return 0;
    }

    /// <summary>A window made smaller than the smallest the screen is laid out for (by a window
    /// manager that ignores the size hint, or none at all) is put back to that size.</summary>
    private static void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight))
        {
            Raylib.SetWindowSize(Math.Max(w, DesktopOptions.MinWidth), Math.Max(h, DesktopOptions.MinHeight));
        }
    }

    /// <summary>A set piece (<see cref="Lumenhall.Game.Showcase"/>) on its own in-memory save in a
    /// temporary folder: loaded without drawing, staged, played for its seconds while drawn, the
    /// last frame written to <paramref name="screenshot"/>.</summary>
    private static int ShowcaseLoop(string name, string? screenshot, WorldRenderer world, UiRenderer ui)
    {
        string folder = Directory.CreateTempSubdirectory("lumenhall-showcase-").FullName;
        try
        {
            var store = Lumenhall.Game.Showcase.NewSave(name);
            GameApp.Boot(new GameAppOptions { Store = store, DataFolder = folder, Seed = 5, Headless = false, LogToConsole = true, LogToFile = false });
            for (int i = 0; i < 900 && !(Lumenhall.Game.LoadingMgr.HasInstance && Lumenhall.Game.LoadingMgr.Instance.isLoadingOk &&
                     Lumenhall.Game.GameStateMgr.Instance.curState == Lumenhall.Game.GameState.Main); i++)
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                InputState.BeginFrame();
                GameApp.Frame(1f / 60f);
            }

            for (int i = 0; i < 90; i++)
            {
                InputState.BeginFrame();
                GameApp.Frame(1f / 60f);
            }

            Lumenhall.Game.Showcase.Stage(name);
            int frames = Math.Max(1, (int)Math.Round(Lumenhall.Game.Showcase.SecondsToShot(name) * 60f));
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                InputState.BeginFrame();
                GameApp.Frame(1f / 60f);
                Raylib.BeginDrawing();
                world.Draw(Screen.Width, Screen.Height);
                ui.Draw();
                if (screenshot != null && i == frames - 1)
                {
                    Screenshot.Write(screenshot);
                }

                Raylib.EndDrawing();
            }

            GameApp.Quit();
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    /// <summary>
    /// The timed run: a late-game campus booted on an in-memory save in a temporary folder (the
    /// player's own save is not touched), settled without drawing, then <paramref name="frames"/>
    /// frames of 1/60 s drawn as fast as they go; then the same in the mine level with the most
    /// boulders, the drill breaking shells off boulders mid-break and about 40 rough pieces falling
    /// and settling (<see cref="MineBench.Busy"/>). For each, prints the median, the 95th percentile and the
    /// slowest frame as ratios of the budget, what the last frame drew and what drawing allocated.
    /// With <paramref name="screenshot"/>, the campus's last frame is written there and the mine's
    /// beside it with "-mine" in the name.
    /// </summary>
    private static int BenchLoop(int frames, string? screenshot, WorldRenderer world, UiRenderer ui)
    {
        string folder = Directory.CreateTempSubdirectory("lumenhall-bench-").FullName;
        try
        {
            Log.ConsoleEnabled = false;
            var store = LateGameCampus.NewSave();
            GameApp.Boot(new GameAppOptions { Store = store, DataFolder = folder, Seed = 11, Headless = false, LogToConsole = false, LogToFile = false });
            int settled = LateGameCampus.Settle(GameApp.Frame);
            Console.Out.WriteLine($"bench: late-game campus after {settled} settling frames: {LateGameCampus.Describe()}");
            if (!TimeFrames("late-game campus", frames, screenshot, world, ui))
            {
                GameApp.Quit();
                return 1;
            }

            int entered = LateGameMine.Enter(GameApp.Frame);
            if (entered < 0)
            {
                Console.Out.WriteLine($"bench: the mine could not be timed: the level did not stand or the drill did not start ({LateGameMine.Describe()})");
                GameApp.Quit();
                return 1;
            }

            entered += MineBench.Busy(GameApp.Frame);
            Console.Out.WriteLine($"bench: mine after {entered} frames: {MineBench.Describe()}");
            string? mineShot = screenshot == null ? null
                : Path.Combine(Path.GetDirectoryName(screenshot) ?? string.Empty, Path.GetFileNameWithoutExtension(screenshot) + "-mine" + Path.GetExtension(screenshot));
            bool ok = TimeFrames("mine", frames, mineShot, world, ui);
            Console.Out.WriteLine($"bench: mine after the timed frames: {MineBench.Describe()}");
            GameApp.Quit();
            return ok ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    /// <summary>Draws <paramref name="frames"/> frames after a warm-up and prints their times;
    /// false when the window closed first.</summary>
    private static bool TimeFrames(string what, int frames, string? screenshot, WorldRenderer world, UiRenderer ui)
    {
        var clock = Stopwatch.StartNew();
        var times = new List<double>(frames);
        var cpuAtStart = TimeSpan.Zero;
        long drawAllocated = 0;
        int allocatingFrames = 0;
        int collections = GC.CollectionCount(0);
        long gameTicks = 0, worldTicks = 0, uiTicks = 0, endTicks = 0;
        for (int i = 0; i < frames + FrameTimes.WarmUpFrames && !Raylib.WindowShouldClose(); i++)
        {
            long start = clock.ElapsedTicks;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            InputState.BeginFrame();
            GameApp.Frame(1f / 60f);
            long gameDone = clock.ElapsedTicks;
            RenderStats.Clear();
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Draw(Screen.Width, Screen.Height);
            long worldDone = clock.ElapsedTicks;
            ui.Draw();
            long uiDone = clock.ElapsedTicks;
            if (i >= FrameTimes.WarmUpFrames)
            {
                gameTicks += gameDone - start;
                worldTicks += worldDone - gameDone;
                uiTicks += uiDone - worldDone;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                drawAllocated += allocated;
                allocatingFrames += allocated > 0 ? 1 : 0;
            }

            if (screenshot != null && i == frames + FrameTimes.WarmUpFrames - 1)
            {
                Screenshot.Write(screenshot);
            }

            Raylib.EndDrawing();
            if (i == FrameTimes.WarmUpFrames - 1)
            {
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                collections = GC.CollectionCount(0);
            }

            if (i >= FrameTimes.WarmUpFrames)
            {
                endTicks += clock.ElapsedTicks - uiDone;
                times.Add((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
            }
        }

        if (times.Count == 0)
        {
            Console.Error.WriteLine("Lumenhall: the window closed before the timed frames ran.");
            return false;
        }

        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / times.Count;
        collections = GC.CollectionCount(0) - collections;
        times.Sort();
        double budget = FrameBudget.Milliseconds;
        double median = times[times.Count / 2];
        double p95 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))];
        double slowest = times[^1];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv,
            $"bench: {what}: {times.Count} window frames at {Screen.Width}x{Screen.Height}, median {median:0.00} ms ({median / budget:0.00} of the frame budget), 95th percentile {p95:0.00} ms ({p95 / budget:0.00}), slowest {slowest:0.00} ms ({slowest / budget:0.00}), {RenderStats.DrawCalls} draw calls in the last frame"));
        Console.Out.WriteLine(string.Create(inv,
            $"bench: {what}: last frame drew {RenderStats.ShapesDrawn} shapes ({RenderStats.ShapesCulled} out of view) as {RenderStats.Instances} mesh instances, {RenderStats.Triangles} triangles; {cpu:0.00} ms of processor time a frame over all threads"));
        Console.Out.WriteLine(string.Create(inv,
            $"bench: {what}: drawing the world and the interface allocated {drawAllocated} bytes in {allocatingFrames} of the {times.Count} timed frames; {collections} garbage collections"));
        double msEach = 1000.0 / Stopwatch.Frequency / times.Count;
        Console.Out.WriteLine(string.Create(inv,
            $"bench: {what}: split game {gameTicks * msEach:0.00} ms, world {worldTicks * msEach:0.00}, interface {uiTicks * msEach:0.00}, end of frame {endTicks * msEach:0.00} (means on the main thread; the end of frame waits for the pixels); {world.ShadowsDrawn} blob shadows, {world.TranslucentDrawn} see-through shapes"));
        return true;
    }
}

/// <summary>Running mean and maximum of the frame work time, leaving out the first frames (shader
/// compilation, font rasterising and the game's loading make them no measure of a steady frame).</summary>
internal sealed class FrameTimes
{
    public const int WarmUpFrames = 30;

    private double _sum;
    private int _seen;

    /// <summary>Frames measured (after the warm-up).</summary>
    public int Count { get; private set; }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    public double Max { get; private set; }

    /// <summary>The last frame's milliseconds.</summary>
    public double Last { get; private set; }

    /// <summary>Seconds between the starts of the last two frames.</summary>
    public double LastPeriod { get; private set; }

    public void AddPeriod(double seconds) => LastPeriod = seconds;

    public void Add(double ms)
    {
        Last = ms;
        if (++_seen <= WarmUpFrames)
        {
            return;
        }

        Count++;
        _sum += ms;
        Max = Math.Max(Max, ms);
    }
}

/// <summary>The frame-time readout in the bottom-left corner (F3), where it covers no part of the HUD.</summary>
internal sealed class FrameOverlay
{
    private readonly Fonts _fonts;
    private double _smoothed;
    private double _smoothedPeriod;
    private string _text = string.Empty;
    private int _refresh;

    public FrameOverlay(Fonts fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    public void Draw(FrameTimes times)
    {
        if (!Visible)
        {
            return;
        }

        _smoothed = _smoothed <= 0 ? times.Last : (_smoothed * 0.9) + (times.Last * 0.1);
        _smoothedPeriod = _smoothedPeriod <= 0 ? times.LastPeriod : (_smoothedPeriod * 0.9) + (times.LastPeriod * 0.1);
        if (_refresh-- <= 0)
        {
            // Rebuilt a few times a second, not every frame.
            _refresh = 15;
            _text = $"{_smoothed:0.0} ms ({_smoothed / FrameBudget.Milliseconds:0.00} of budget)  {(_smoothedPeriod > 0 ? 1.0 / _smoothedPeriod : 0):0} fps  " +
                    $"{RenderStats.DrawCalls} draws  {RenderStats.ShapesDrawn} shapes ({RenderStats.ShapesCulled} culled)";
        }

        float size = 18f * Math.Max(1f, Screen.Height / 720f);
        var font = _fonts.Regular;
        var m = Raylib.MeasureTextEx(font, _text, size, Fonts.Spacing(size));
        // Bottom left: the HUD keeps that corner free (its counters and task panel are at the top).
        float y = Screen.Height - m.Y - 14;
        Raylib.DrawRectangleRounded(new Rectangle(6, y - 4, m.X + 16, m.Y + 8), 0.3f, 6, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(font, _text, new Vector2(14, y), size, Fonts.Spacing(size), Color.White);
    }
}

/// <summary>Writes what is on the back buffer to a PNG, as RGB without alpha.</summary>
internal static class Screenshot
{
    public static bool Write(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Lumenhall: cannot create the folder for {path}: {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        int colours = CountColours(image);
        Raylib.UnloadImage(image);
        if (ok)
        {
            // CI reads this line to tell a picture from a blank frame.
            Console.WriteLine($"screenshot {path}: {image.Width}x{image.Height}, {colours} colours");
        }
        else
        {
            Console.Error.WriteLine($"Lumenhall: the screenshot {path} could not be written");
        }

        return ok;
    }

    /// <summary>Distinct colours of an RGB image, counted on every pixel (stops counting at 65536).</summary>
    private static unsafe int CountColours(Image image)
    {
        var seen = new HashSet<int>();
        byte* p = (byte*)image.Data;
        long pixels = (long)image.Width * image.Height;
        for (long i = 0; i < pixels && seen.Count < 65536; i++)
        {
            seen.Add(p[i * 3] | (p[(i * 3) + 1] << 8) | (p[(i * 3) + 2] << 16));
        }

        return seen.Count;
    }
}
