using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Moves the camera rig: the camera's parent object (<see cref="cameraContainer"/>), which stands
/// where the player is while the camera keeps its own offset and angles inside it. The rig follows
/// the player smoothly, visits focus points one after another and comes back, plays the opening
/// sweep of the tutorial, and the camera trembles while the player drills.
/// </summary>
/// <remarks>
/// <para>The component sits on the camera object. Without a parent the camera object itself is the
/// rig (with a warning). The player to follow is <see cref="Target"/>, which the player sets when
/// it is created; whether the opening tutorial is done is asked of <see cref="OpeningDone"/>, which
/// the guide sets. The end of the opening dialog needs nothing here: the dialog itself turns
/// following on when it opens.</para>
/// <para>All moves run on game time, like the rest of play.</para>
/// </remarks>
public sealed class CameraMgr : SingletonComponent<CameraMgr>
{
    /// <summary>Share of the remaining distance to the player the rig keeps each frame (critically
    /// damped smoothing with the smoothing time equal to the frame time).</summary>
    public const float FollowKeep = 0.441f;

    public const float FocusMoveSeconds = 0.5f;
    public const float FocusHoldSeconds = 1.5f;
    public const float MoveBackSeconds = 0.5f;
    public const float GuideWaitSeconds = 2f;
    public const float GuideMoveSeconds = 1f;

    /// <summary>Where the opening sweep of the tutorial starts and ends.</summary>
    public static readonly Vector3 guidePos1 = new(-31.16f, 0f, 1.79f);

    public static readonly Vector3 guidePos2 = new(-23.3f, 0f, -15.9f);

    public Camera? camera;

    /// <summary>The rig every operation moves.</summary>
    public Transform? cameraContainer;

    public Vector3 startPosition;
    public float startDistance;
    public Vector3 cameraDirection;
    public Vector3 startCameraPos;
    public Vector3 startCameraRotate;
    public float startSize = 90f;

    /// <summary>Start position of the rig minus the campus start.</summary>
    public Vector3 playerOffset;

    /// <summary>Follow the player every frame (when no visit and no move back runs and no scene
    /// is loading).</summary>
    public bool isFollowPlayer;

    /// <summary>Focus points waiting; the first one is being visited.</summary>
    public readonly List<Vector3> focusList = new();

    public Sequence? focusAnimSeq;
    public Tween? moveBackTween;

    public bool isDrillShaking;
    public float shakeFrequency = 30f;
    public float shakeAmplitude = 0.00005f;
    public Vector3 originalPosition;

    private Vector3 _homeBeforeVisit;

    static CameraMgr()
    {
        Lumenhall.Engine.Engine.Resetting += static () =>
        {
            Target = null;
            OpeningDone = null;
        };
    }

    /// <summary>The player the rig follows and returns to; null while there is none.</summary>
    public static Transform? Target { get; set; }

    /// <summary>True once the opening tutorial is done. Unset: there is no opening tutorial, so it
    /// counts as done.</summary>
    public static Func<bool>? OpeningDone { get; set; }

    /// <summary>The rig (the camera's parent, or the camera object when it has none).</summary>
    public Transform Rig => cameraContainer ?? Transform;

    /// <summary>True while a focus point is being visited.</summary>
    public bool IsVisiting => focusAnimSeq is { IsActive: true };

    /// <summary>True while the rig moves back to the player (or plays the opening sweep).</summary>
    public bool IsMovingBack => moveBackTween is { IsActive: true };

    private static bool IsOpeningDone => OpeningDone?.Invoke() ?? true;

    protected override void OnSingletonAwake()
    {
        camera = Owner.GetComponent<Camera>() ?? Owner.GetComponentInChildren<Camera>(true);
        if (Owner.Parent != null)
        {
            cameraContainer = Owner.Parent.Transform;
        }
        else
        {
            Log.Warn("CameraMgr: the camera " + Owner.Path + " has no rig above it; the camera object itself is moved");
            cameraContainer = Transform;
        }

        startPosition = Rig.Position;
        startCameraPos = Transform.LocalPosition;
        startCameraRotate = Transform.LocalEulerAngles;
        startDistance = startCameraPos.Length();
        cameraDirection = startDistance > 1e-5f ? startCameraPos / startDistance : Vector3.Zero;
        playerOffset = startPosition - ConstMgr.InitPos;
        originalPosition = startCameraPos;

        Send.On<SceneObject?>(this, SendType.AddFocusGo, OnAddFocusGo);
        Send.On<Vector3>(this, SendType.AddFocusPos, AddFocusPos);
        Send.On(this, SendType.PlayerEnterDrill, OnPlayerEnterDrill);
        Send.On(this, SendType.PlayerExitDrill, OnPlayerExitDrill);
        Send.On(this, SendType.GuideGameEnterBegin, OnGuideGameEnterBegin);
        Send.On<MySceneType>(this, SendType.LoadScene, OnLoadScene);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Send.UnsubscribeAll(this);
        Tweens.Kill(focusAnimSeq);
        Tweens.Kill(moveBackTween);
    }

    // The player moves in its frame update; the rig follows after it, in the same frame.
    protected override void LateUpdate()
    {
        if (isDrillShaking)
        {
            float wave = shakeAmplitude * MathF.Sin(Time.Seconds * shakeFrequency);
            Transform.LocalPosition = originalPosition + new Vector3(
                Jitter() * wave * 0.5f,
                Jitter() * wave * 0.3f,
                Jitter() * wave * 0.01f);
        }

        if (!IsVisiting && !IsMovingBack && isFollowPlayer && !SceneMgr.Instance.isLoadingScene && Target != null)
        {
            var target = Target.Position;
            Rig.Position = target + (FollowKeep * (Rig.Position - target));
        }
    }

    private static float Jitter() => GameRandom.Range(0.95f, 1.05f);

    /// <summary>Queues a visit of a point; it starts at once unless another visit runs.</summary>
    public void AddFocusPos(Vector3 point)
    {
        focusList.Add(point);
        TryVisitNext();
    }

    /// <summary>Jumps the rig to the player and follows it from now on.</summary>
    public void DirectToPlayer()
    {
        if (Target == null)
        {
            Log.Warn("CameraMgr.DirectToPlayer: there is no player to jump to");
            return;
        }

        Rig.Position = Target.Position;
        isFollowPlayer = true;
    }

    /// <summary>Jumps the rig to a point.</summary>
    public void DirectToPos(Vector3 point) => Rig.Position = point;

    /// <summary>Moves the rig back to the player in <see cref="MoveBackSeconds"/> and follows it
    /// from then on.</summary>
    public void MoveToPlayer()
    {
        Tweens.Kill(moveBackTween);
        var home = Target?.Position ?? _homeBeforeVisit;
        moveBackTween = Tweens.Move(Rig, home, MoveBackSeconds).SetEase(Ease.OutSine);
        isFollowPlayer = true;
    }

    /// <summary>Stops any visit and move back and forgets the waiting focus points.</summary>
    public void ClearFocus()
    {
        Tweens.Kill(focusAnimSeq);
        Tweens.Kill(moveBackTween);
        focusAnimSeq = null;
        moveBackTween = null;
        focusList.Clear();
    }

    private void TryVisitNext()
    {
        if (IsVisiting || focusList.Count == 0)
        {
            return;
        }

        if (!IsMovingBack)
        {
            _homeBeforeVisit = Rig.Position;
        }

        Tweens.Kill(moveBackTween);
        moveBackTween = null;
        focusAnimSeq = Tweens.Sequence()
            .Append(Tweens.Move(Rig, focusList[0], FocusMoveSeconds).SetEase(Ease.OutSine))
            .AppendInterval(FocusHoldSeconds)
            .OnComplete(OnVisitEnd);
    }

    private void OnVisitEnd()
    {
        focusAnimSeq = null;
        if (focusList.Count > 0)
        {
            focusList.RemoveAt(0);
        }

        if (focusList.Count > 0)
        {
            TryVisitNext();
        }
        else
        {
            MoveToPlayer();
        }
    }

    private void OnAddFocusGo(SceneObject? go)
    {
        if (go == null || go.IsDestroyed)
        {
            Log.Warn("CameraMgr: AddFocusGo without an object to look at; nothing is visited");
            return;
        }

        AddFocusPos(go.Transform.Position);
    }

    private void OnPlayerEnterDrill()
    {
        if (!isDrillShaking)
        {
            originalPosition = Transform.LocalPosition;
            isDrillShaking = true;
        }
    }

    private void OnPlayerExitDrill()
    {
        if (isDrillShaking)
        {
            isDrillShaking = false;
            Transform.LocalPosition = originalPosition;
        }
    }

    private void OnGuideGameEnterBegin()
    {
        Tweens.Kill(moveBackTween);
        Rig.Position = guidePos1;
        moveBackTween = Tweens.Move(Rig, guidePos2, GuideMoveSeconds).SetEase(Ease.OutSine).SetDelay(GuideWaitSeconds);
    }

    private void OnLoadScene(MySceneType scene)
    {
        isFollowPlayer = false;
        if (scene == MySceneType.Cave)
        {
            Rig.Position = ConstMgr.CaveInitPos;
        }
        else if (scene == MySceneType.Main && IsOpeningDone)
        {
            Rig.Position = ConstMgr.InitPos;
        }

        ClearFocus();
    }
}
