using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.ui;

namespace Lumenhall.Game.Tests;

/// <summary>
/// The guide on its own: the game's resources seen through a folder of the fixture's own, whose
/// window templates add stand-ins for the main window and the top data bar; the guide manager
/// started on a save given by the test; a record of the guide's messages; a head-up display canvas
/// on which the test places the buttons the steps point at; a camera rig on request.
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
        foreach (var entry in Directory.EnumerateFileSystemEntries(_oldRoot))
        {
            string name = Path.GetFileName(entry);
            if (name != "ui")
            {
                string link = Path.Combine(_root, name);
                if (Directory.Exists(entry))
                {
                    Directory.CreateSymbolicLink(link, entry);
                }
                else
                {
                    File.CreateSymbolicLink(link, entry);
                }
            }
        }

        File.WriteAllText(Path.Combine(_root, "ui", "Win_MainWindow.json"), WindowFixtures.Json("MainWindow", nameof(FixtureMainStateWindow), WindowFixtures.Info()));
        File.WriteAllText(Path.Combine(_root, "ui", "Win_TopDataWindow.json"), WindowFixtures.Json("TopDataWindow", nameof(FixtureTopStateWindow), WindowFixtures.Info()));
        Assets.Root = _root;
        Templates.ClearCache();
        StateWindows.Install();
    }

    /// <summary>The guide's messages sent so far, as "GuideTypeOk(DailyTask)".</summary>
    public List<string> Sent { get; } = new();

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

    /// <summary>The campus camera: a rig with the camera inside it, behind and above the rig.</summary>
    public static CameraMgr CameraRig()
    {
        var rig = new SceneObject("CameraRig");
        rig.Transform.Position = ConstMgr.InitPos;
        var cam = new SceneObject("Main Camera", rig);
        cam.Transform.LocalPosition = new Vector3(0f, 12f, -10f);
        cam.Transform.LookAt(ConstMgr.InitPos);
        cam.AddComponent<Camera>();
        return cam.AddComponent<CameraMgr>();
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
