using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Engine.Audio;

namespace Lumenhall.Game;

/// <summary>
/// The game's sound, a component on the boot object. It listens to the game's messages and plays
/// the matching effect (see <see cref="SoundFor"/>), louder the nearer its source is to the player
/// and panned to its side of the screen; it keeps the drilling loop and the machines' quiet loops
/// going while they work, plays the campus or the mine music with a cross-fade on a scene change,
/// and applies the volumes of <see cref="SettingsMgr"/>. Sounds go to <see cref="Audio.Sink"/>:
/// with no audio device that is the silent sink and nothing is synthesised at all.
/// </summary>
public sealed class SoundMgr : SingletonComponent<SoundMgr>
{
    /// <summary>Within this distance (m) a sound plays at full volume…</summary>
    public const float NearDistance = 4f;

    /// <summary>…and it fades out to nothing at this one.</summary>
    public const float FarDistance = 26f;

    public const float MusicFadeSeconds = 2f;

    /// <summary>A machine's loop keeps sounding this long after its last product.</summary>
    public const float MachineLoopHold = 4f;

    private static readonly (SendType Message, Sfx Sound)[] Table =
    [
        (SendType.BuildOk, Sfx.Build),
        (SendType.LayPosFillOk, Sfx.Build),
        (SendType.BuildingUpdateOk, Sfx.Upgrade),
        (SendType.TechLvChange, Sfx.Upgrade),
        (SendType.AdItemGetOk, Sfx.Upgrade),
        (SendType.HireWorkerOk, Sfx.Hire),
        (SendType.PlayerAttack, Sfx.Swing),
        (SendType.PlayerAttackAnimFrame, Sfx.Hit),
        (SendType.MapItemChangeModelLv, Sfx.Crumble),
        (SendType.MapItemClear, Sfx.Clear),
        (SendType.OreBoulderChangeModelLv, Sfx.ShellBreak),
        (SendType.OreBoulderClear, Sfx.Crumble),
        (SendType.OreRoughBePick, Sfx.OrePick),
        (SendType.FuncItemPerformOk, Sfx.Blast),
        (SendType.MineDoorOpen, Sfx.Blast),
        (SendType.TrainArrive, Sfx.TrainArrive),
        (SendType.TrainBeginLeave, Sfx.TrainLeave),
        (SendType.PlayerEnterPortal, Sfx.Lift),
        (SendType.TaskComplete, Sfx.TaskDone),
        (SendType.PlayerWeaponLvChange, Sfx.LevelUp),
        (SendType.MineLevelClear, Sfx.LevelUp),
        (SendType.DailyTaskOpenChest, Sfx.Clear),
        (SendType.WatchRewardAdOk, Sfx.Chime),
        (SendType.FlyCoinArrive, Sfx.Coin),
        (SendType.EatRoadBillOk, Sfx.Coin),
        (SendType.OreCrusherOk, Sfx.Crusher),
        (SendType.FurnaceOk, Sfx.Furnace),
    ];

    /// <summary>Windows that are part of the screen rather than opened by the player: no sound.</summary>
    private static readonly HashSet<string> QuietWindows = new(StringComparer.Ordinal)
    {
        "MainWindow", "TopDataWindow", "LoadingWindow", "OrvoMsgTipWindow", "GuideWindow", "DebugWindow",
    };

    private readonly BroadcastCallBack[] _handlers = new BroadcastCallBack[Table.Length];
    private readonly double[] _lastPlayed = new double[Enum.GetValues<Sfx>().Length];
    private readonly Dictionary<object, Ambient> _ambient = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _expired = new();
    private readonly (double At, Sfx Sound, float Pitch, float Volume)[] _queue = new (double, Sfx, float, float)[16];
    private bool _started;
    private int _drillVoice;
    private int _streak;
    private double _streakUntil;
    private AudioClip? _music;
    private Task? _warm;

    /// <summary>The effect each message plays (for tests and the docs).</summary>
    public static IReadOnlyList<(SendType Message, Sfx Sound)> SoundFor => Table;

    private static IAudioSink Sink => Audio.Sink;

    /// <summary>True once the managers have been made (the boot's first frame) and the sound has
    /// joined them.</summary>
    public bool Listening => _started;

    /// <summary>What the sound does with a message of its table (the registered handlers call it).</summary>
    public void Hear(SendType message, object[] objs)
    {
        ArgumentNullException.ThrowIfNull(objs);
        foreach (var (m, sound) in Table)
        {
            if (m == message)
            {
                OnMessage(m, sound, objs);
            }
        }
    }

    private void Begin()
    {
        _started = true;
        Array.Fill(_lastPlayed, double.NegativeInfinity);
        for (int i = 0; i < Table.Length; i++)
        {
            var sound = Table[i].Sound;
            var message = Table[i].Message;
            _handlers[i] = objs => OnMessage(message, sound, objs);
            Send.RegisterMsg(message, _handlers[i]);
        }

        Send.RegisterMsg(SendType.PlayerEnterDrill, OnEnterDrill);
        Send.RegisterMsg(SendType.PlayerExitDrill, OnExitDrill);
        Send.RegisterMsg(SendType.GoldChange, OnGoldChange);
        Send.RegisterMsg(SendType.LoadScene, OnLoadScene);
        UIButton.AnyClick += OnAnyClick;
        WindowMgr.Instance.WindowOpened += OnWindowOpened;
        WindowMgr.Instance.WindowClosed += OnWindowClosed;
        SettingsMgr.Instance.Changed += ApplyLevels;
        ApplyLevels();
        if (Sink.Audible)
        {
            // Make every clip off the main thread so that no first play waits for its synthesis.
            _warm = Task.Run(() =>
            {
                SoundBank.MakeAll();
                _ = MusicBank.Campus;
                _ = MusicBank.Mine;
            });
        }
    }

    protected override void OnDestroy()
    {
        if (!_started)
        {
            return;
        }

        for (int i = 0; i < Table.Length; i++)
        {
            Send.UnregisterMsg(Table[i].Message, _handlers[i]);
        }

        Send.UnregisterMsg(SendType.PlayerEnterDrill, OnEnterDrill);
        Send.UnregisterMsg(SendType.PlayerExitDrill, OnExitDrill);
        Send.UnregisterMsg(SendType.GoldChange, OnGoldChange);
        Send.UnregisterMsg(SendType.LoadScene, OnLoadScene);
        UIButton.AnyClick -= OnAnyClick;
        if (WindowMgr.HasInstance)
        {
            WindowMgr.Instance.WindowOpened -= OnWindowOpened;
            WindowMgr.Instance.WindowClosed -= OnWindowClosed;
        }

        if (SettingsMgr.HasInstance)
        {
            SettingsMgr.Instance.Changed -= ApplyLevels;
        }
    }

    protected override void Update()
    {
        if (!_started)
        {
            // The sound joins once the boot has made the managers it listens to.
            if (!Launch.HasInstance || Launch.Instance.BootOrder.Count == 0)
            {
                return;
            }

            Begin();
        }

        double now = Time.UnscaledTime;
        for (int i = 0; i < _queue.Length; i++)
        {
            if (_queue[i].At > 0 && _queue[i].At <= now)
            {
                var q = _queue[i];
                _queue[i] = default;
                Sink.Play(SoundBank.Get(q.Sound), q.Volume, q.Pitch);
            }
        }

        UpdateAmbient();
        UpdateMusic();
    }

    /// <summary>Plays <paramref name="sfx"/> heard from <paramref name="at"/> (null: not placed, as
    /// the interface's sounds). Returns the voice, 0 when nothing plays (too far, too soon after the
    /// same sound, or silent).</summary>
    public int Play(Sfx sfx, Vector3? at = null, float volume = 1f, float pitch = 1f)
    {
        double now = Time.UnscaledTime;
        if (now - _lastPlayed[(int)sfx] < MinGap(sfx))
        {
            return 0;
        }

        float pan = 0f;
        if (at is Vector3 p)
        {
            (float near, float side) = Place(p);
            volume *= near;
            pan = side;
        }

        if (volume < 0.02f)
        {
            return 0;
        }

        _lastPlayed[(int)sfx] = now;
        return Sink.Play(SoundBank.Get(sfx), volume, pitch, pan);
    }

    /// <summary>A source's loudness (0–1) and pan (−1–1) as heard by the player.</summary>
    public static (float Volume, float Pan) Place(Vector3 source)
    {
        Vector3 ear = Player.HasInstance ? Player.Instance.Transform.Position
            : Camera.Main?.Transform.Position ?? source;
        float d = Vector3.Distance(new Vector3(ear.X, 0, ear.Z), new Vector3(source.X, 0, source.Z));
        float volume = d <= NearDistance ? 1f : Math.Clamp(1f - ((d - NearDistance) / (FarDistance - NearDistance)), 0f, 1f);
        float pan = 0f;
        var cam = Camera.Main;
        if (cam != null && Screen.Width > 0)
        {
            var s = cam.WorldToScreen(source);
            pan = Math.Clamp(((s.X / Screen.Width) * 2f) - 1f, -1f, 1f) * 0.7f;
        }

        return (volume, pan);
    }

    private static double MinGap(Sfx sfx) => sfx switch
    {
        Sfx.Pay => 0.08,
        Sfx.Coin => 0.045,
        Sfx.OrePick => 0.05,
        Sfx.Click => 0.03,
        Sfx.Build => 0.25,
        Sfx.Blast => 1.0,
        Sfx.Upgrade => 0.2,
        Sfx.TaskDone => 0.3,
        Sfx.Crumble or Sfx.ShellBreak or Sfx.Hit => 0.06,
        _ => 0.02,
    };

    private void OnMessage(SendType message, Sfx sound, object[] objs)
    {
        switch (sound)
        {
            case Sfx.Coin:
                PlayCoins(message == SendType.EatRoadBillOk ? 6 : 1);
                return;
            case Sfx.Crusher or Sfx.Furnace:
                KeepMachineLoop(sound, objs);
                return;
            case Sfx.OrePick:
                Play(sound, PositionIn(objs), 0.8f, StreakPitch());
                return;
            default:
                Play(sound, PositionIn(objs), Loudness(sound));
                return;
        }
    }

    private static float Loudness(Sfx sfx) => sfx switch
    {
        Sfx.Hit or Sfx.Swing => 0.7f,
        Sfx.TrainArrive or Sfx.TrainLeave => 0.6f,
        _ => 1f,
    };

    /// <summary>Coins: each pick-up within a short while of the last one sounds a step higher.</summary>
    private void PlayCoins(int count)
    {
        double now = Time.UnscaledTime;
        for (int i = 0; i < count; i++)
        {
            float pitch = StreakPitch();
            if (i == 0)
            {
                _lastPlayed[(int)Sfx.Coin] = now;
                Sink.Play(SoundBank.Get(Sfx.Coin), 0.6f, pitch);
                continue;
            }

            Enqueue(now + (i * 0.07), Sfx.Coin, pitch, 0.5f);
        }
    }

    private float StreakPitch()
    {
        double now = Time.UnscaledTime;
        _streak = now < _streakUntil ? Math.Min(_streak + 1, 12) : 0;
        _streakUntil = now + 0.8;
        return MathF.Pow(2f, _streak / 12f);
    }

    private void Enqueue(double at, Sfx sound, float pitch, float volume)
    {
        for (int i = 0; i < _queue.Length; i++)
        {
            if (_queue[i].At <= 0)
            {
                _queue[i] = (at, sound, pitch, volume);
                return;
            }
        }
    }

    private void OnGoldChange(object[] objs)
    {
        // Money paid into a spot (or spent anywhere): a soft tick, a few a second at most.
        if (objs.Length > 0 && objs[0] is double delta && delta < 0)
        {
            Play(Sfx.Pay, null, 0.45f);
        }
    }

    private void OnEnterDrill(object[] objs)
    {
        if (_drillVoice == 0)
        {
            _drillVoice = Sink.Play(SoundBank.Get(Sfx.Drill), 0.5f, 1f, 0f, loop: true);
        }
    }

    private void OnExitDrill(object[] objs) => StopDrill();

    private void StopDrill()
    {
        if (_drillVoice != 0)
        {
            Sink.Stop(_drillVoice);
            _drillVoice = 0;
        }
    }

    private void OnLoadScene(object[] objs)
    {
        StopDrill();
        foreach (var a in _ambient.Values)
        {
            Sink.Stop(a.Voice);
        }

        _ambient.Clear();
    }

    private void KeepMachineLoop(Sfx sound, object[] objs)
    {
        object? source = SourceIn(objs);
        if (source == null || PositionOf(source) is not Vector3 at)
        {
            return;
        }

        if (!_ambient.TryGetValue(source, out var a))
        {
            var (volume, pan) = Place(at);
            a = new Ambient { Voice = Sink.Play(SoundBank.Get(sound), volume * 0.35f, 1f, pan, loop: true) };
        }

        a.Until = Time.UnscaledTime + MachineLoopHold;
        _ambient[source] = a;
    }

    private void UpdateAmbient()
    {
        if (_ambient.Count == 0)
        {
            return;
        }

        double now = Time.UnscaledTime;
        foreach (var (source, a) in _ambient)
        {
            if (now > a.Until || PositionOf(source) is not Vector3 at)
            {
                Sink.Stop(a.Voice);
                _expired.Add(source);
                continue;
            }

            var (volume, pan) = Place(at);
            Sink.SetVoice(a.Voice, volume * 0.35f, pan);
        }

        foreach (var key in _expired)
        {
            _ambient.Remove(key);
        }

        _expired.Clear();
    }

    private void UpdateMusic()
    {
        if (!Sink.Audible || _warm is not { IsCompletedSuccessfully: true })
        {
            return;
        }

        var want = SceneMgr.Instance.CurSceneType == MySceneType.Cave ? MusicBank.Mine : MusicBank.Campus;
        if (!ReferenceEquals(want, _music))
        {
            _music = want;
            Sink.PlayMusic(want, MusicFadeSeconds);
        }
    }

    private void ApplyLevels()
    {
        var s = SettingsMgr.Instance;
        Sink.SetLevels(s.EffectiveEffects, s.EffectiveMusic * 0.6f);
    }

    private void OnAnyClick(UIButton button) => Play(Sfx.Click, null, 0.6f);

    private void OnWindowOpened(string name)
    {
        if (name == nameof(SponsorBreakWindow))
        {
            Play(Sfx.Chime, null, 0.8f);
        }
        else if (!QuietWindows.Contains(name))
        {
            Play(Sfx.WindowOpen, null, 0.7f);
        }
    }

    private void OnWindowClosed(string name)
    {
        if (!QuietWindows.Contains(name))
        {
            Play(Sfx.WindowClose, null, 0.6f);
        }
    }

    /// <summary>The first argument that stands somewhere in the world and is shown now.</summary>
    private static object? SourceIn(object[] objs)
    {
        foreach (var o in objs)
        {
            if (o is Component or Lumenhall.Engine.SceneObject)
            {
                return o;
            }
        }

        return null;
    }

    private static Vector3? PositionIn(object[] objs)
    {
        foreach (var o in objs)
        {
            if (o is Vector3 v)
            {
                return v;
            }

            if (PositionOf(o) is Vector3 p)
            {
                return p;
            }
        }

        return null;
    }

    private static Vector3? PositionOf(object o) => o switch
    {
        Component c when !c.IsDestroyed && c.Owner.ActiveInHierarchy => c.Transform.Position,
        Lumenhall.Engine.SceneObject s when s.ActiveInHierarchy => s.Transform.Position,
        _ => null,
    };

    private struct Ambient
    {
        public int Voice;
        public double Until;
    }
}
