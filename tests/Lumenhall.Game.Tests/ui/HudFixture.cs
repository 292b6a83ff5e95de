using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.ui;

/// <summary>
/// The HUD over a task table of the test's own: a resource folder holding that table, the game's
/// own unit suffixes, window templates and effect templates; the counters and the chain started;
/// a record of the messages the HUD sends and the fly effects report.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private static readonly SendType[] Recorded =
    {
        SendType.ArrowTargetChange, SendType.AddFocusGo, SendType.DailyTaskBtnOpen, SendType.FlyStarArrive,
        SendType.FlyCoinArrive, SendType.FlyMaterialIronArrive, SendType.FlyMaterialCopperArrive, SendType.FlyCollectionArrive,
        SendType.NewTaskOpen,
    };

    private readonly TaskFixture _tasks;

    public HudFixture(params string[][] taskRows)
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        string gameRoot = Assets.Root;
        _tasks = new TaskFixture(taskRows);
        string root = Assets.Root;
        File.Copy(Path.Combine(gameRoot, "refdata", "units.tsv"), Path.Combine(root, "refdata", "units.tsv"));
        CopyDir(Path.Combine(gameRoot, "ui"), Path.Combine(root, "ui"));
        CopyDir(Path.Combine(gameRoot, "Prefab", "Particle"), Path.Combine(root, "Prefab", "Particle"));
        Templates.ClearCache();
        RefDataMgr.Instance.InitBasic();
        Screen.SetSize(1280, 720);
    }

    public List<(SendType Type, object[] Args)> Sent { get; } = new();

    public int Count(SendType type) => Sent.Count(m => m.Type == type);

    /// <summary>Starts the counters and the chain, then records the HUD's messages.</summary>
    public void StartManagers(double money = 0)
    {
        _tasks.Start();
        MaterialMgr.Instance.Init();
        CurrencyMgr.Instance.Gold = money;
        BusRecord.Into(Sent, Recorded);

        // The fixture's tables leave some tables missing on purpose; what the HUD logs counts from here.
        Log.ClearMemory();
    }

    public MainWindow OpenMain()
    {
        WindowMgr.Instance.OpenWindow<MainWindow>();
        Run(0.4f);
        return MainWindow.Instance!;
    }

    public TopDataWindow OpenTop()
    {
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        Run(0.4f);
        return TopDataWindow.Instance!;
    }

    /// <summary>Steps whole frames of 1/60 s covering <paramref name="seconds"/>.</summary>
    public static void Run(float seconds) => Steps.Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public static SceneObject Target(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    public void Dispose()
    {
        _tasks.Dispose();
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        }

        foreach (var d in Directory.EnumerateDirectories(from))
        {
            CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}

/// <summary>A build spot's remaining needs, for the HUD's needs panel.</summary>
internal sealed record FakeSpot(double FillBillAmount, int FillIronAmount, int FillCopperAmount) : IHudSpotNeeds;
