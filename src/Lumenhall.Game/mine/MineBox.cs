using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The clip states of the mine box.</summary>
public enum MineBoxAnimState
{
    Idle = 0,
    Opening = 1,
    Opened = 2,
}

/// <summary>
/// The treasure box standing on two cells of every level. Walked into, it opens and offers its
/// money (<see cref="ChestOpenWindow"/>). Opening and taking the reward are saved apart, so a box
/// opened but not yet paid out (the game quit with the reward window up) offers its reward again on
/// the next visit; a paid box stays open. Each box is saved by its mine and shown level.
/// </summary>
public sealed class MineBox : Component, ITriggerEnter
{
    public const string OpenKeyPrefix = "BoxOpenStateKey";
    public const string ClaimKeyPrefix = "BoxClaimStateKey";
    public const string ClipDir = "Animation/box/";
    public const string ModelName = "Model";
    public const string LidName = "lid";

    /// <summary>Clip names by state; only Opening reports its end.</summary>
    public static readonly IReadOnlyDictionary<MineBoxAnimState, string> ClipNames = new Dictionary<MineBoxAnimState, string>
    {
        [MineBoxAnimState.Idle] = "empty",
        [MineBoxAnimState.Opening] = "box",
        [MineBoxAnimState.Opened] = "box_opened",
    };

    public static readonly IReadOnlyList<MineBoxAnimState> NeedCbAnimStateList = [MineBoxAnimState.Opening];

    public RefMineLevel? curRefMineLevel;
    public bool isOpen;
    public MineBoxAnimState curAnimState = MineBoxAnimState.Idle;
    public Animator? animator;

    private int _mine = 1;
    private int _shownLevel = 1;
    private bool _created;

    /// <summary>Opened, and its reward not taken yet.</summary>
    public bool IsOpenUnclaimed => isOpen && !LocalSave.GetBool(GetClaimStateKey(), false);

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        MineBoxClips.EnsureRegistered(ClipDir);
        var model = Owner.Find(ModelName);
        if (model == null)
        {
            Log.Error("box template " + Owner.Name + ": " + ModelName + " is missing");
            return;
        }

        animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        foreach (var (state, clipName) in ClipNames)
        {
            var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(ClipDir + clipName);
            if (clip == null)
            {
                continue;
            }

            var s = animator.Add(state.ToString(), clip);
            if (NeedCbAnimStateList.Contains(state))
            {
                s.Ended = OnOpeningEnd;
            }
        }

        SetAnimState(MineBoxAnimState.Idle);
    }

    /// <summary>Stands the box between its two cells and shows it open or closed as saved.</summary>
    public void SetInitData(RefMineLevel record, int mine, int shownLevel)
    {
        ArgumentNullException.ThrowIfNull(record);
        EnsureCreated();
        curRefMineLevel = record;
        _mine = mine;
        _shownLevel = shownLevel;
        Transform.Position = PosOf(record);
        isOpen = false;
        RefreshOpenState();
    }

    /// <summary>Centred between the box's two cells.</summary>
    public static Vector3 PosOf(RefMineLevel r)
    {
        var first = ConstMgr.OreBoulderFirstPos;
        float x = ((r.BoxPos[1] - 1) * ConstMgr.OreBoulderDis) + first.X + (ConstMgr.OreBoulderDis / 2f);
        float z = ((r.BoxPos[0] - 1) * ConstMgr.OreBoulderDis) + first.Z;
        return new Vector3(x, 0f, z);
    }

    public Vector3 GetPos() => Transform.Position;

    /// <summary>The record id, counted on past level 30 so that every shown level has a box of its own
    /// (the same key as the record's for the first 30 levels).</summary>
    private int KeyLevel() => (curRefMineLevel?.MineLeveID ?? _shownLevel) + Math.Max(0, _shownLevel - MineMgr.MaxMineLevel);

    public string GetOpenStateKey() =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", OpenKeyPrefix, _mine, KeyLevel());

    public string GetClaimStateKey() =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", ClaimKeyPrefix, _mine, KeyLevel());

    public void RefreshOpenState()
    {
        isOpen = LocalSave.GetBool(GetOpenStateKey(), false);
        SetAnimState(isOpen ? MineBoxAnimState.Opened : MineBoxAnimState.Idle);
    }

    public void SetAnimState(MineBoxAnimState state)
    {
        curAnimState = state;
        animator?.Play(state.ToString(), null, true);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isOpen || !other.Owner.CompareTag(Player.PlayerTag) || curAnimState != MineBoxAnimState.Idle)
        {
            return;
        }

        isOpen = true;
        LocalSave.SetBool(GetOpenStateKey(), true);
        Log.Info("矿洞宝箱，播放开箱动作");
        SetAnimState(MineBoxAnimState.Opening);
    }

    private void OnOpeningEnd()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "矿洞宝箱 curAnimState={0}", curAnimState));
        SetAnimState(MineBoxAnimState.Opened);
        OfferReward();
    }

    /// <summary>Opens the reward window for this box.</summary>
    public void OfferReward()
    {
        ChestOpenWindow.curClaimKey = GetClaimStateKey();
        WindowMgr.Instance.OpenWindow<ChestOpenWindow>();
    }

    public void DoRecycle() => ObjectPool.Instance.Recycle(Owner, true);
}

/// <summary>The box's clips: shut, the lid swinging open with a little hop, and open.</summary>
public static class MineBoxClips
{
    public const float OpeningSeconds = 0.8f;
    public const float OpenLidDegrees = -110f;

    public static void EnsureRegistered(string dir)
    {
        if (Assets.Load<AnimationClip>(dir + "empty") != null)
        {
            return;
        }

        Assets.Register(dir + "empty", new AnimationClip("empty", 1.6f, true, Idle));
        Assets.Register(dir + "box", new AnimationClip("box", OpeningSeconds, false, Opening));
        Assets.Register(dir + "box_opened", new AnimationClip("box_opened", 2f, true, Opened));
    }

    private static void Idle(SceneObject model, float t)
    {
        // A closed box breathes a little so that it reads as something to walk into.
        float s = 1f + (0.03f * MathF.Sin(t / 1.6f * MathF.Tau));
        model.Transform.LocalScale = new Vector3(s, s, s);
        Lid(model, 0f);
    }

    private static void Opening(SceneObject model, float t)
    {
        float f = Math.Clamp(t / OpeningSeconds, 0f, 1f);
        float hop = MathF.Sin(MathF.Min(1f, f * 2f) * MathF.PI) * 0.08f;
        model.Transform.LocalPosition = new Vector3(0f, hop, 0f);
        model.Transform.LocalScale = Vector3.One;
        Lid(model, OpenLidDegrees * Easing.Evaluate(Ease.OutBack, f));
    }

    private static void Opened(SceneObject model, float t)
    {
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
        Lid(model, OpenLidDegrees);
    }

    private static void Lid(SceneObject model, float degrees)
    {
        var lid = model.Find(MineBox.LidName);
        if (lid != null)
        {
            lid.Transform.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
        }
    }
}
