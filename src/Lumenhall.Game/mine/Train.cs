using Lumenhall.Engine;

namespace Lumenhall.Game;

public enum TrainState
{
    None = 0,
    Coming = 1,
    Arrive = 2,
    Leaving = 3,
}

public enum TrainAnimState
{
    Idle = 0,
}

/// <summary>
/// The campus train. On its clip it comes in, stops at the station and waits
/// <see cref="ArriveInterval"/> seconds, then leaves, and the next one comes; students arrive
/// while it stands at the station, and its first arrival brings the player into the game. It is
/// hidden while the mine is shown and shown again with the campus.
/// </summary>
/// <remarks>
/// Three moments of the clip are announced: <see cref="SendType.TrainBegin"/> as it starts to come
/// in, <see cref="SendType.TrainArrive"/> on stopping (the clip holds there for the wait) and
/// <see cref="SendType.TrainBeginLeave"/> as it pulls away. The students' spawner reads
/// <see cref="IsAtStation"/>.
/// </remarks>
public class Train : SingletonComponent<Train>
{
    public const string ClipDir = "Animation/train/";
    public const float ArriveInterval = 120f;
    public const float ClipSpeed = 0.8f;
    public const float BeginFraction = 0.01f;
    public const float ArriveFraction = 0.37f;
    public const float LeaveFraction = 0.6f;

    public const string BeginEvent = "TrainBegin";
    public const string ArriveEvent = "TrainArrive";
    public const string LeaveEvent = "TrainBeginLeave";

    public TrainState curState = TrainState.None;

    /// <summary>Game time the train last stopped at the station (or last resumed from it).</summary>
    public float lastArriveTime;

    private Animator? _animator;

    /// <summary>True while a train stands at the station (students may arrive). Asking does not
    /// create a train.</summary>
    public static bool IsAtStation => HasInstance && Instance.curState == TrainState.Arrive;

    public TrainState CurState => curState;

    /// <summary>The animation player on the train's object (null when the clip is missing).</summary>
    public Animator? Animator => _animator;

    protected sealed override void OnSingletonAwake()
    {
        OnCreate();
        Send.On(this, SendType.LoadScene, OnLoadScene);
        Send.On<int>(this, SendType.LoadSceneOk, OnLoadSceneOk);
    }

    /// <summary>The creation step: the clip at speed <see cref="ClipSpeed"/> with its three
    /// moments, on the animation player of the train's own object.</summary>
    protected virtual void OnCreate()
    {
        TrainClip.EnsureRegistered();
        if (Owner.Find(TrainClip.BodyName) == null)
        {
            Log.Error("Train " + Owner.Path + ": no child \"" + TrainClip.BodyName + "\" for the clip to move; the train stands still");
        }

        var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(ClipDir + "train");
        if (clip == null)
        {
            return;
        }

        _animator = Owner.GetComponent<Animator>() ?? Owner.AddComponent<Animator>();
        _animator.Add(nameof(TrainAnimState.Idle), clip)
            .AddEvent(BeginFraction, BeginEvent)
            .AddEvent(ArriveFraction, ArriveEvent)
            .AddEvent(LeaveFraction, LeaveEvent)
            .Speed = ClipSpeed;
        _animator.ClipEvent += OnClipEvent;
    }

    /// <summary>Called when a teaching animation of the train ends; the campus train has none.</summary>
    public virtual void OnAnimTeachEnd()
    {
    }

    /// <summary>Called when the train goes back to the pool; the campus train stays in its scene.</summary>
    public virtual void DoRecycle()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Send.UnsubscribeAll(this);
        if (_animator != null)
        {
            _animator.ClipEvent -= OnClipEvent;
        }
    }

    protected override void Update()
    {
        if (curState == TrainState.Arrive && Time.Seconds - lastArriveTime > ArriveInterval)
        {
            _animator?.Resume();
            lastArriveTime = Time.Seconds;
        }
    }

    private void OnLoadScene() => Owner.SetActive(false);

    private void OnLoadSceneOk(int sceneIndex)
    {
        if (sceneIndex != SceneMgr.MainSceneIndex)
        {
            return;
        }

        Owner.SetActive(true);
        if (curState == TrainState.None && _animator != null)
        {
            _animator.Play(nameof(TrainAnimState.Idle));
            curState = TrainState.Coming;
        }
    }

    private void OnClipEvent(string eventName, string stateName)
    {
        switch (eventName)
        {
            case BeginEvent:
                curState = TrainState.Coming;
                Send.SendMsg(SendType.TrainBegin);
                break;
            case ArriveEvent:
                _animator?.Pause();
                lastArriveTime = Time.Seconds;
                curState = TrainState.Arrive;
                Send.SendMsg(SendType.TrainArrive);
                break;
            case LeaveEvent:
                curState = TrainState.Leaving;
                Send.SendMsg(SendType.TrainBeginLeave);
                break;
        }
    }
}
