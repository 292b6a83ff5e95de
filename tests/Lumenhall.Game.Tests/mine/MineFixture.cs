using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.mine;

/// <summary>
/// The real game booted headless on an in-memory save (the opening guide done, so the player
/// steers), with helpers to enter a mine, drill and read what was sent.
/// </summary>
internal sealed class MineFixture : IDisposable
{
    public static readonly SendType[] Watched =
    [
        SendType.OreBoulderClear, SendType.OreBoulderChangeModelLv, SendType.MineLevelClear, SendType.MineLevelChange,
        SendType.PlayerEnterDrill, SendType.PlayerExitDrill, SendType.OreRoughBePick, SendType.ShowUIFlyCoin,
    ];

    public MineFixture(Action? prepare = null, int seed = 7)
    {
        var builder = new GameBuilder().Seed(seed).Save(() => LocalSave.SetBool(GuideMgr.SaveKey(GuideType.GameEnter), true));
        if (prepare != null)
        {
            builder.Save(prepare);
        }

        Game = builder.Boot();
        Game.UntilLoaded();
        WaitLoaded();
        foreach (var type in Watched)
        {
            Send.RegisterMsg(type, objs => Sent.Add((type, objs)));
        }
    }

    public TestGame Game { get; }

    public IPreferenceStore Store => Game.Store;

    public MineMgr Mine => MineMgr.Instance;

    public List<(SendType Type, object[] Args)> Sent { get; } = new();

    public int Count(SendType type) => Sent.Count(s => s.Type == type);

    public IEnumerable<object[]> ArgsOf(SendType type) => Sent.Where(s => s.Type == type).Select(s => s.Args);

    /// <summary>Enters a mine and waits until the level stands.</summary>
    public void Enter(int mine = 1)
    {
        Mine.SetMineIndex(mine);
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        WaitLoaded();
    }

    /// <summary>Back to the campus.</summary>
    public void Leave()
    {
        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        WaitLoaded();
    }

    public void WaitLoaded()
    {
        Game.Until(() => !SceneMgr.Instance.isLoadingScene, "the area to finish loading");
        Game.Frames(2);
    }

    public Player Player => Player.Instance;

    /// <summary>Stands the player just south of a boulder, facing it.</summary>
    public void FaceBoulder(OreBoulder b, float distance = 1.3f)
    {
        var at = b.Transform.Position - new Vector3(0f, 0f, distance);
        Player.PlaceAt(at);
        Player.Model!.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
    }

    public void Dispose() => Game.Dispose();
}
