using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The tutorial guide: six one-time steps. <see cref="GuideType.GameEnter"/> is the opening scene
/// of a new game (the camera sweeps over the campus, the character steps off the train and speaks
/// its two lines, then the top data bar opens); each of the other five spotlights one button the
/// first time it appears, with a short tip, and a tap anywhere performs that button's action. A
/// step is saved as done once and never shown again.
/// </summary>
/// <remarks>
/// <para>Only one step is tracked at a time (<see cref="GuideType"/>): a trigger while a step is
/// shown replaces it, and a step that was shown but not tapped stays not done, so its next trigger
/// shows it again.</para>
/// <para>The main window gives the guide the widgets to spotlight (<see cref="SetGuideRtf"/>); a
/// point in the world can be spotlighted too (<see cref="SetGuidePoint"/>).</para>
/// </remarks>
public sealed class GuideMgr : Singleton<GuideMgr>
{
    /// <summary>Save key prefix; the step's member name follows ("KEY_SHOW_GUIDE_GameEnter").</summary>
    public const string SaveKeyPrefix = "KEY_SHOW_GUIDE_";

    /// <summary>The tip of each button step (the opening scene has none).</summary>
    public static readonly IReadOnlyDictionary<GuideType, string> guideTipDict = new Dictionary<GuideType, string>
    {
        [GuideType.DailyTask] = "Get daily rewards",
        [GuideType.ViewTask] = "Click to view the mission target",
        [GuideType.ViewTech] = "Click to view the attribute upgrade",
        [GuideType.ViewMap] = "Click to view the map",
        [GuideType.ViewCollect] = "Click to view collections",
    };

    /// <summary>Done flag of every step.</summary>
    public readonly Dictionary<GuideType, bool> guideStateDict = new();

    /// <summary>What each button step spotlights.</summary>
    public readonly Dictionary<GuideType, GuideTarget> guidePosDict = new();

    private GuideType m_guideType = GuideType.GameEnter;

    /// <summary>The step being shown (or last shown).</summary>
    public GuideType GuideType => m_guideType;

    /// <summary>The save key of a step's done flag.</summary>
    public static string SaveKey(GuideType type) => SaveKeyPrefix + type;

    /// <summary>Reads the six done flags (not done unless saved), registers the guide's messages and
    /// tells the state windows, the camera and the player whether the opening scene is over; the
    /// player's walk off the train ends by opening the dialog.</summary>
    public void Init()
    {
        guideStateDict.Clear();
        foreach (var type in Enum.GetValues<GuideType>())
        {
            guideStateDict[type] = LocalSave.GetBool(SaveKey(type), false);
        }

        m_guideType = GuideType.GameEnter;
        StateWindows.Instance.GameEnterGuideFinished = IsGameEnterDone;
        CameraMgr.OpeningDone = IsGameEnterDone;
        var player = PlayerMgr.Instance.Hooks;
        player.GuideDone = GetGuideState;
        player.ShowDialog = DialogWindow.ShowDialog;
        InitMsg();
    }

    public void InitMsg()
    {
        Send.OnArgs(this, SendType.LoadSceneOk, OnLoadSceneOk);
        Send.On(this, SendType.GuideGameEnterDialogOk, OnGameEnterDialogOk);
        Send.On(this, SendType.DailyTaskBtnOpen, OnDailyTaskBtnOpen);
        Send.On(this, SendType.TechBtnOpen, OnTechBtnOpen);
        Send.On(this, SendType.MapBtnOpen, OnMapBtnOpen);
        Send.On(this, SendType.CollectionBtnOpen, OnCollectionBtnOpen);
        Send.On(this, SendType.WeaponWindowClose, OnWeaponWindowClose);
        Send.On(this, SendType.GuideClick, OnGuideClick);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    private bool IsGameEnterDone() => GetGuideState(GuideType.GameEnter);

    /// <summary>Whether the step is done.</summary>
    public bool GetGuideState(GuideType type) => guideStateDict.TryGetValue(type, out bool done) && done;

    /// <summary>Marks the step done, in memory and in the save.</summary>
    public void SaveGuideState(GuideType type)
    {
        guideStateDict[type] = true;
        LocalSave.SetBool(SaveKey(type), true);
    }

    /// <summary>The widget a button step spotlights (null forgets it).</summary>
    public void SetGuideRtf(GuideType type, UIRect? anchor)
    {
        if (anchor == null)
        {
            guidePosDict.Remove(type);
            return;
        }

        guidePosDict[type] = GuideTarget.OfWidget(anchor);
    }

    /// <summary>A point in the world a step spotlights, with the hole's size in interface pixels.</summary>
    public void SetGuidePoint(GuideType type, Vector3 worldPoint, Vector2 holeSize) =>
        guidePosDict[type] = GuideTarget.OfWorldPoint(worldPoint, holeSize);

    /// <summary>The widget of the step being shown, or null (none registered, or a world point).</summary>
    public UIRect? GetGuideRtf() => GetGuideTarget()?.Widget;

    /// <summary>What the step being shown spotlights, or null when nothing is registered for it.</summary>
    public GuideTarget? GetGuideTarget() => guidePosDict.GetValueOrDefault(m_guideType);

    /// <summary>The tip of the step being shown ("" for the opening scene).</summary>
    public string GetGuideTip() => guideTipDict.GetValueOrDefault(m_guideType, string.Empty);

    // ---- the opening scene ----

    private void OnLoadSceneOk(object[] objs)
    {
        if (GetGuideState(GuideType.GameEnter))
        {
            return;
        }

        // The opening scene plays on the campus; a load of the mine leaves it for the next campus load.
        int sceneIndex = objs.Length > 0 && objs[0] is int i ? i : SceneMgr.MainSceneIndex;
        if (sceneIndex != SceneMgr.MainSceneIndex)
        {
            return;
        }

        m_guideType = GuideType.GameEnter;
        Send.SendMsg(SendType.GuideGameEnterBegin);
    }

    private void OnGameEnterDialogOk()
    {
        // The dialog ends the opening scene whatever button step was shown meanwhile, and only once.
        if (GetGuideState(GuideType.GameEnter))
        {
            return;
        }

        SaveGuideState(GuideType.GameEnter);
        Send.SendMsg(SendType.GuideTypeOk, GuideType.GameEnter);
        if (StateWindows.HasWindowTemplate(StateWindows.TopDataWindowName))
        {
            WindowMgr.Instance.OpenWindow(StateWindows.TopDataWindowName);
        }
    }

    // ---- button steps ----

    private void OnDailyTaskBtnOpen() => ShowStep(GuideType.DailyTask);

    private void OnWeaponWindowClose() => ShowStep(GuideType.ViewTask);

    private void OnTechBtnOpen() => ShowStep(GuideType.ViewTech);

    private void OnMapBtnOpen() => ShowStep(GuideType.ViewMap);

    private void OnCollectionBtnOpen() => ShowStep(GuideType.ViewCollect);

    /// <summary>Shows a button step unless it is done; a step shown already gives way to it.</summary>
    public void ShowStep(GuideType type)
    {
        if (type == GuideType.GameEnter || GetGuideState(type))
        {
            return;
        }

        m_guideType = type;
        if (WindowMgr.Instance.IsOpen(nameof(GuideWindow)) && GuideWindow.Instance is { } open)
        {
            open.Refresh();
            return;
        }

        WindowMgr.Instance.OpenWindow<GuideWindow>();
    }

    private void OnGuideClick()
    {
        // A tap belongs to the button step on show; the opening scene ends only through its dialog.
        var type = m_guideType;
        if (type == GuideType.GameEnter || GetGuideState(type))
        {
            return;
        }

        SaveGuideState(type);
        Send.SendMsg(SendType.GuideTypeOk, type);
    }
}

/// <summary>What a guide step spotlights: a widget of the interface, or a point in the world seen
/// through the main camera.</summary>
public sealed class GuideTarget
{
    private GuideTarget(UIRect? widget, Vector3 worldPoint, Vector2 holeSize)
    {
        Widget = widget;
        WorldPoint = worldPoint;
        HoleSize = holeSize;
    }

    /// <summary>The widget, or null for a world point.</summary>
    public UIRect? Widget { get; }

    public Vector3 WorldPoint { get; }

    /// <summary>Size of the hole around a world point, in interface pixels.</summary>
    public Vector2 HoleSize { get; }

    public static GuideTarget OfWidget(UIRect widget) => new(widget, Vector3.Zero, Vector2.Zero);

    public static GuideTarget OfWorldPoint(Vector3 point, Vector2 holeSize) =>
        new(null, point, new Vector2(MathF.Max(8f, holeSize.X), MathF.Max(8f, holeSize.Y)));

    /// <summary>
    /// Where the target is on the screen now, in screen pixels; null when it cannot be seen: the
    /// widget is gone or not shown, or the point lies behind the camera or no camera is live.
    /// <paramref name="pixelScale"/> is screen pixels per interface pixel (for the size of a world
    /// point's hole).
    /// </summary>
    public Rect? ScreenRect(float pixelScale)
    {
        if (Widget != null)
        {
            if (Widget.IsDestroyed || !Widget.Owner.ActiveInHierarchy)
            {
                return null;
            }

            var r = Widget.ScreenRect;
            return r.Width > 0 && r.Height > 0 ? r : null;
        }

        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }

        var p = camera.WorldToScreen(WorldPoint);
        if (p.Z <= 0f)
        {
            return null;
        }

        var size = HoleSize * pixelScale;
        return new Rect(p.X - (size.X * 0.5f), p.Y - (size.Y * 0.5f), size.X, size.Y);
    }
}
