using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Switches between the campus and the mine. Both areas are roots of one persistent world,
/// "World/BgRoot/scene1" (campus) and "World/BgRoot/scene2" (mine); a switch activates one, puts
/// the game into <see cref="GameState.Loading"/> and sends <see cref="SendType.LoadScene"/>, on
/// which the content managers recycle the old area and <see cref="LoadingMgr"/> counts the new
/// one. When the load completes it sends <see cref="SendType.LoadSceneOk"/>.
/// </summary>
/// <remarks>
/// A missing "World/BgRoot" or scene root is logged as an ERROR at the switch and the switch goes
/// on (the content managers get a null root). The mine is entered from a campus build spot whose
/// template is "TriggerTp": its <see cref="RefLayPos.OpenBuildId"/> is the mine to enter.
/// </remarks>
public sealed class SceneMgr : Singleton<SceneMgr>
{
    public const string RootPath = "World/BgRoot";
    public const string SceneRootPrefix = "scene";
    public const string TriggerTpPrefab = "TriggerTp";
    public const int MainSceneIndex = 1;
    public const int CaveSceneIndex = 2;

    public MySceneType curSceneType = MySceneType.None;
    public MySceneType lastSceneType = MySceneType.None;
    public int curSceneIndex = MainSceneIndex;
    public SceneObject? rootGo;

    /// <summary>True from the start of a switch until <see cref="SendType.LoadSceneOk"/> is sent.</summary>
    public bool isLoadingScene;

    /// <summary>The area last chosen on the world map.</summary>
    public MapAreaType curMapAreatype;

    public MySceneType CurSceneType => curSceneType;

    public int CurSceneIndex => curSceneIndex;

    public MySceneType LastSceneType => lastSceneType;

    /// <summary>The scene root activated by the last switch (null when it was missing).</summary>
    public SceneObject? CurSceneRoot { get; private set; }

    /// <summary>The window side of the world map; the window framework sets it. Without it the
    /// pop-up request is logged and nothing opens.</summary>
    public IMapPopupWindows? MapWindows { get; set; }

    /// <summary>Where the mine to enter is chosen; the mine manager sets it in its Init. Without it
    /// the switch to the mine still happens, with an ERROR.</summary>
    public IMineEntry? MineEntry { get; set; }

    public void Init()
    {
        curSceneIndex = MainSceneIndex;
        // The world may be built after the managers; the switch looks again when it is not here yet.
        rootGo = World.Find(RootPath);
        InitMsg();
    }

    public void InitMsg()
    {
        Send.On(this, SendType.LoadingComplete, OnLoadingComplete);
        Send.OnArgs(this, SendType.LayPosTriggerFunc, OnLayPosTriggerFunc);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>
    /// Switches to the campus (<see cref="MySceneType.Main"/>) or the mine
    /// (<see cref="MySceneType.Cave"/>): the loading state, the chosen scene root active and the
    /// other inactive, then <see cref="SendType.LoadScene"/> with the area and its root.
    /// </summary>
    public void ChangeScene(MySceneType tagType)
    {
        if (tagType != MySceneType.Main && tagType != MySceneType.Cave)
        {
            Log.Error("ChangeScene: " + tagType + " is not an area; staying in " + curSceneType);
            return;
        }

        GameStateMgr.Instance.SwitchState(GameState.Loading);
        lastSceneType = curSceneType;
        curSceneIndex = tagType == MySceneType.Main ? MainSceneIndex : CaveSceneIndex;
        curSceneType = tagType;

        var root = FindRoot();
        SceneObject? active = null;
        if (root == null)
        {
            Log.Error("ChangeScene(" + tagType + "): " + RootPath + " is missing; no scene root is shown");
        }
        else
        {
            for (int i = MainSceneIndex; i <= CaveSceneIndex; i++)
            {
                string name = SceneRootPrefix + i.ToString(CultureInfo.InvariantCulture);
                var scene = Util.FindWithError(root.Transform, name)?.Owner;
                if (scene == null)
                {
                    continue;
                }

                bool show = i == curSceneIndex;
                scene.SetActive(show);
                if (show)
                {
                    active = scene;
                }
            }
        }

        CurSceneRoot = active;
        isLoadingScene = true;
        Send.SendMsg(SendType.LoadScene, curSceneType, active!);
        LoadingMgr.Instance.CompleteDeferredLoad();
    }

    /// <summary>Remembers the area chosen on the world map and opens its pop-up.</summary>
    public void OpenMapPopup(MapAreaType tagType)
    {
        curMapAreatype = tagType;
        if (MapWindows == null)
        {
            Log.Warn("OpenMapPopup(" + tagType + "): no map window is installed");
            return;
        }

        MapWindows.OpenMapPopup(tagType);
    }

    private SceneObject? FindRoot()
    {
        if (rootGo == null || rootGo.IsDestroyed)
        {
            rootGo = World.Find(RootPath);
        }

        return rootGo;
    }

    private void OnLoadingComplete()
    {
        Send.SendMsg(SendType.LoadSceneOk, curSceneIndex);
        isLoadingScene = false;
    }

    private void OnLayPosTriggerFunc(object[] objs)
    {
        var spot = objs.Length > 0 ? objs[0] as ILayPosRecord : null;
        var record = spot?.LayPosRecord;
        if (record == null)
        {
            Log.Error("LayPosTriggerFunc: the first argument is not a build spot with a record");
            return;
        }

        if (record.PrefabName != TriggerTpPrefab)
        {
            return;
        }

        if (isLoadingScene)
        {
            // A spot still occupied notifies again on a later step; one switch is enough.
            return;
        }

        if (MineEntry == null)
        {
            Log.Error("LayPosTriggerFunc: no mine manager to enter mine " + record.OpenBuildId + "; the mine shows what it last had");
        }
        else
        {
            MineEntry.SetMineIndex(record.OpenBuildId);
        }

        ChangeScene(MySceneType.Cave);
    }
}

/// <summary>A build spot as the scene switch reads it: its table row.</summary>
public interface ILayPosRecord
{
    RefLayPos? LayPosRecord { get; }
}

/// <summary>The mine manager's part in entering a mine.</summary>
public interface IMineEntry
{
    /// <summary>Sets (and saves) the mine to enter; called just before the switch to the mine.</summary>
    void SetMineIndex(int mineIndex);
}

/// <summary>What the world map asks of the window framework.</summary>
public interface IMapPopupWindows
{
    /// <summary>Opens the area pop-up of the world map for that area.</summary>
    void OpenMapPopup(MapAreaType area);
}
