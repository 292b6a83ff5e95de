using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A busy mine for the benchmarks and the timed window run: the deepest, largest level of mine 2
/// (10 rows × 9 columns), the player drilling into a block of boulders, a third boulder drilled
/// beside them, and about <see cref="Pieces"/> rough pieces kept falling and settling on the floor
/// (each piece that settles is thrown out again). The drilled boulders stand mid-break and go on
/// breaking as drilling breaks them: each lost shell bursts into chips and throws its rough piece.
/// A drilled boulder down to its last few hit points is put back at its middle shell, so the scene
/// keeps breaking shells however long it runs and no boulder is ever destroyed.
/// </summary>
/// <remarks>
/// The drill's cone (2 m, 89°) reaches at most two boulders of the 1.8 m grid at once, so the third
/// drilled boulder is driven by the keeper: it shakes and takes damage each frame as a drilled
/// boulder does.
/// </remarks>
public static class MineBench
{
    public const int Pieces = 40;
    public const int Mine = 2;
    public const int Level = 25;

    /// <summary>Resets the engine, loads the tables and gives an in-memory store with the save.</summary>
    public static MemoryPreferenceStore NewSave()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        StandingSave.SeeEveryGuide(store);
        store.SetInt(MineMgr.MineIndexKey, Mine);
        store.SetInt(MineMgr.LevelKey(Mine), Level);
        store.SetString(CurrencyMgr.GoldKey, "5000");
        return store;
    }

    /// <summary>
    /// Plays frames until the campus has loaded, enters the mine, stands the player at a block of
    /// boulders and throws the pieces out; then plays <paramref name="settleSeconds"/> more. Returns
    /// the frames played.
    /// </summary>
    public static int Settle(Action<float> frame, float settleSeconds = 3f)
    {
        ArgumentNullException.ThrowIfNull(frame);
        const float dt = 1f / 60f;
        int frames = 0;
        void Step()
        {
            InputState.BeginFrame();
            frame(dt);
            frames++;
        }

        for (int i = 0; i < 3600 && !(LoadingMgr.Instance.isLoadingOk && !SceneMgr.Instance.isLoadingScene); i++)
        {
            Step();
        }

        MineMgr.Instance.SetMineIndex(Mine);
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        for (int i = 0; i < 3600 && SceneMgr.Instance.isLoadingScene; i++)
        {
            Step();
        }

        return frames + Busy(frame, settleSeconds);
    }

    /// <summary>
    /// In a mine level that stands: arranges the busy scene (<see cref="MineBenchKeeper.Arrange"/>)
    /// and plays <paramref name="settleSeconds"/> of it. Returns the frames played.
    /// </summary>
    public static int Busy(Action<float> frame, float settleSeconds = 3f)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var keeper = new SceneObject("MineBenchKeeper").AddComponent<MineBenchKeeper>();
        keeper.Arrange();

        // A drill already at work elsewhere lets go, so that it finds the arranged boulders.
        Player.Instance.Owner.GetComponentInChildren<PlayerDrill>()?.ClearItem();

        // The view follows the character there, as it does once a player has walked in.
        PlayerMgr.Instance.Hooks.Camera?.DirectToPlayer();
        int frames = 0;
        double end = Time.GameTime + settleSeconds;
        while (Time.GameTime < end)
        {
            InputState.BeginFrame();
            frame(1f / 60f);
            frames++;
        }

        return frames;
    }

    public static string Describe()
    {
        var mine = MineMgr.Instance;
        var r = mine.GetCurMineLevelRef();
        var drill = Player.HasInstance ? Player.Instance.Model?.GetComponent<PlayerDrill>() : null;
        int settling = mine.dropList.Count(p => p.currentState is OreRough.OreRoughState.Falling or OreRough.OreRoughState.Settling);
        var keeper = MineBenchKeeper.Current;
        return string.Create(CultureInfo.InvariantCulture,
            $"mine {mine.CurMineIndex} level {mine.GetShowLevel()} ({r?.RowCount}x{r?.ColCount}), {mine.itemList.Count} boulders, " +
            $"{mine.itemList.Count(b => b.isBeingDrilled)} drilled ({drill?.drillOreBoulderList.Count ?? 0} by the player's drill), " +
            $"{mine.dropList.Count} pieces on the floor ({settling} falling or settling), " +
            $"{keeper?.ShellsBroken ?? 0} shells broken since arranged");
    }
}

/// <summary>Keeps the benchmark mine busy as it was arranged: the drilled boulders breaking shell
/// after shell (put back at their middle shell before they are destroyed), pieces thrown again.</summary>
public sealed class MineBenchKeeper : Component
{
    /// <summary>Below this share of its hit points a drilled boulder is put back at <see cref="RenewShare"/>.</summary>
    public const float LastShare = 0.1f;

    /// <summary>Where a drilled boulder starts and is put back: inside its middle shell (level 2 of 0..3),
    /// so drilling breaks two shells, with their chips and rough pieces, before it is put back.</summary>
    public const float RenewShare = 0.7f;

    private readonly List<OreBoulder> _drilled = new();
    private OreBoulder? _third;
    private int _next;

    /// <summary>The keeper of the scene arranged last, while it stands.</summary>
    public static MineBenchKeeper? Current { get; private set; }

    /// <summary>Shells the drilled boulders lost since the scene was arranged.</summary>
    public int ShellsBroken { get; private set; }

    /// <summary>The boulders kept drilled (the player's two and the third).</summary>
    public IReadOnlyList<OreBoulder> Drilled => _third == null ? _drilled : [.. _drilled, _third];

    protected override void OnDestroy()
    {
        Send.UnsubscribeAll(this);
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>Finds a 2×2 block of boulders, stands the player before it facing in, picks a third
    /// boulder to drill and throws the pieces out.</summary>
    public void Arrange()
    {
        var mine = MineMgr.Instance;
        var r = mine.GetCurMineLevelRef()!;
        var byCell = mine.itemList.ToDictionary(b => b.curInfo!.refMineOreBoulder.BoulderIndex);
        int cols = r.ColCount;
        for (int row = 0; row + 1 < r.RowCount && _drilled.Count == 0; row++)
        {
            for (int col = 0; col + 1 < cols; col++)
            {
                int a = (row * cols) + col;
                if (byCell.TryGetValue(a, out var ba) && byCell.TryGetValue(a + 1, out var bb) &&
                    byCell.TryGetValue(a + cols, out var bc) && byCell.TryGetValue(a + cols + 1, out _))
                {
                    // South of the pair ba, bb, facing north between them.
                    var mid = (ba.Transform.Position + bb.Transform.Position) / 2f;
                    var player = Player.Instance;
                    player.PlaceAt(mid - new Vector3(0f, 0f, 1.1f));
                    player.Model!.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
                    _drilled.Add(ba);
                    _drilled.Add(bb);
                    _third = bc;
                    break;
                }
            }
        }

        // A spread of shells, so that the view shows each stage of breaking.
        int k = 0;
        foreach (var b in mine.itemList)
        {
            if (b == _third || _drilled.Contains(b))
            {
                continue;
            }

            // Shown at a shell without the drops and messages of drilling it there.
            int lv = k++ % 4;
            var info = b.curInfo!;
            info.hp = (info.GetMaxHp() * 0.25f * lv) + (info.GetMaxHp() * 0.15f);
            info.modelLv = lv;
            b.ChangeModelLv(true);
            b.CalcScale();
        }

        // The drilled boulders stand mid-break, their outer shell already gone.
        foreach (var b in Drilled)
        {
            Renew(b);
        }

        while (mine.dropList.Count < MineBench.Pieces)
        {
            ThrowNew(mine.dropList.Count);
        }

        _third?.StartDrilling();
        Current = this;
        Send.On<OreBoulder, int>(this, SendType.OreBoulderChangeModelLv, (b, _) =>
        {
            if (_drilled.Contains(b) || b == _third)
            {
                ShellsBroken++;
            }
        });
    }

    /// <summary>Puts a boulder at <see cref="RenewShare"/> of its hit points in the shell that shows,
    /// without the drops and messages of drilling it there.</summary>
    private static void Renew(OreBoulder b)
    {
        var info = b.curInfo;
        if (info == null || info.IsClear)
        {
            return;
        }

        info.hp = info.GetMaxHp() * RenewShare;
        info.modelLv = OreBoulderInfo.ModelLvFor(info.hp, info.GetMaxHp());
        b.ChangeModelLv(true);
        b.CalcScale();
    }

    private static Vector3 DropPoint() =>
        Player.Instance.OreDropGo?.Transform.Position ?? Player.Instance.Transform.Position + Vector3.UnitY;

    private static void ThrowNew(int i)
    {
        var type = (OreRoughType)(i % 16);
        var go = ObjectPool.Instance.Get("Mine", MineMgr.RoughType2PrefabNameDict[type], null, false);
        if (go == null)
        {
            return;
        }

        var piece = Util.AddMissingComponent<OreRough>(go);
        piece.SetInitData(type, DropPoint() + new Vector3((i % 5 * 0.2f) - 0.4f, i % 3 * 0.3f, 0f));
        MineMgr.Instance.dropList.Add(piece);
    }

    protected override void Update()
    {
        if (_third != null && _third.curInfo != null)
        {
            // At the drill's rate, cut as the drill cuts it: never more than half the boulder a second.
            _third.ContinueDamage(MathF.Min(PlayerDrill.GetDrillDamage(), _third.curInfo.GetMaxHp() / 2f) * Time.DeltaTime);
        }

        foreach (var b in _drilled)
        {
            RenewIfNearlyGone(b);
        }

        if (_third != null)
        {
            RenewIfNearlyGone(_third);
        }

        // Pieces walked into the back box are made up for, and the pieces the breaking shells
        // throw are taken back off the floor beyond the count; one settled piece a frame is thrown
        // out again, so that the floor keeps moving.
        var drops = MineMgr.Instance.dropList;
        if (drops.Count < MineBench.Pieces)
        {
            ThrowNew(drops.Count);
        }
        else if (drops.Count > MineBench.Pieces && drops.FindIndex(p => p.currentState == OreRough.OreRoughState.Collectible) is int spare and >= 0)
        {
            var extra = drops[spare];
            drops.RemoveAt(spare);
            extra.DoRecycle();
        }

        if (drops.Count == 0)
        {
            return;
        }

        // The next settled piece after the last one thrown again (round the list).
        for (int k = 0; k < drops.Count; k++)
        {
            _next = (_next + 1) % drops.Count;
            var p = drops[_next];
            if (p.currentState == OreRough.OreRoughState.Collectible)
            {
                p.SetInitData(p.curType, DropPoint());
                break;
            }
        }
    }

    private static void RenewIfNearlyGone(OreBoulder b)
    {
        var info = b.curInfo;
        if (info != null && !info.IsClear && info.hp < info.GetMaxHp() * LastShare)
        {
            Renew(b);
        }
    }
}
