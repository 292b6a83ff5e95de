using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.ui;

namespace Lumenhall.Game.Tests;

/// <summary>
/// The guide on its own: the game's window templates in a resource folder of the fixture's own,
/// beside stand-ins for the main window and the top data bar; the guide manager started on a save
/// given by the test; a record of the guide's messages; a head-up display canvas on which the test
/// places the buttons the steps point at.
/// </summary>
internal sealed class GuideFixture : IDisposable
{
    private static readonly SendType[] Recorded =
    {
        SendType.GuideGameEnterBegin, SendType.GuideGameEnterDialogOk, SendType.GuideClick, SendType.GuideTypeOk,
    };

    private readonly string _oldRoot = Assets.Root;
    private readonly string _root;
    private SceneObject? _hud;

    public GuideFixture()
    {
        WindowFixtures.Start();
        _root = Directory.CreateTempSubdirectory("lumenhall-guide-").FullName;
        CopyDir(Path.Combine(_oldRoot, "ui"), Path.Combine(_root, "ui"));
        File.WriteAllText(Path.Combine(_root, "ui", "Win_MainWindow.json"), WindowFixtures.Json("MainWindow", nameof(FixtureMainStateWindow), WindowFixtures.Info()));
        File.WriteAllText(Path.Combine(_root, "ui", "Win_TopDataWindow.json"), WindowFixtures.Json("TopDataWindow", nameof(FixtureTopStateWindow), WindowFixtures.Info()));
        Assets.Root = _root;
        Templates.ClearCache();
        StateWindows.Install();
    }

    /// <summary>The guide's messages sent so far, as "GuideTypeOk(DailyTask)".</summary>
    public List<string> Sent { get; } = new();

    /// <summary>Times the guide asked the camera to follow the player.</summary>
    public int FollowCalls { get; private set; }

    /// <summary>Saves the steps as done (as an earlier run would have), starts the guide and
    /// records its messages.</summary>
    public GuideMgr Start(params GuideType[] done)
    {
        foreach (var type in done)
        {
            LocalSave.SetBool(GuideMgr.SaveKey(type), true);
        }

        var guide = GuideMgr.Instance;
        guide.Init();
        guide.Hooks.FollowPlayer = () => FollowCalls++;
        foreach (var type in Recorded)
        {
            Send.RegisterMsg(type, type switch
            {
                SendType.GuideGameEnterBegin => OnBegin,
                SendType.GuideGameEnterDialogOk => OnDialogOk,
                SendType.GuideClick => OnClick,
                _ => OnTypeOk,
            });
        }

        return guide;
    }

    /// <summary>A button on the head-up display: a rectangle in screen pixels (the screen is
    /// 1280×720 and the canvas's pixels are the screen's). The counter counts its own clicks.</summary>
    public (UIRect Rect, Func<int> Clicks) Button(Rect at)
    {
        if (_hud == null)
        {
            _hud = new SceneObject("Hud");
            _hud.AddComponent<UICanvas>();
        }

        var obj = new SceneObject("button", _hud);
        var rect = obj.AddComponent<UIRect>();
        rect.Place(Vector2.Zero, at.Position, at.Size);
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        return (rect, () => clicks);
    }

    public static bool IsOpen(string name) => WindowMgr.Instance.IsOpen(name);

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private void OnBegin(object[] objs) => Sent.Add(nameof(SendType.GuideGameEnterBegin));

    private void OnDialogOk(object[] objs) => Sent.Add(nameof(SendType.GuideGameEnterDialogOk));

    private void OnClick(object[] objs) => Sent.Add(nameof(SendType.GuideClick));

    private void OnTypeOk(object[] objs) => Sent.Add(nameof(SendType.GuideTypeOk) + "(" + objs[0] + ")");

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.EnumerateDirectories(from))
        {
            CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
