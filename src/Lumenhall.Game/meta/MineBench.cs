using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A busy mine for the benchmarks and the timed window run: the deepest, largest level of mine 2
/// (10 rows × 9 columns), the player drilling into a block of boulders, a third boulder drilled
/// beside them, and <see cref="Pieces"/> rough pieces kept falling and settling on the floor (each
/// piece that settles is thrown out again). Boulders are healed before they lose a shell, so the
/// scene stays as it is however long it runs.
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

        var keeper = new SceneObject("MineBenchKeeper").AddComponent<MineBenchKeeper>();
        keeper.Arrange();
        double end = Time.GameTime + settleSeconds;
        while (Time.GameTime < end)
        {
            Step();
        }

        return frames;
    }

    public static string Describe()
    {
        var mine = MineMgr.Instance;
        var r = mine.GetCurMineLevelRef();
        var drill = Player.HasInstance ? Player.Instance.Model?.GetComponent<PlayerDrill>() : null;
        int settling = mine.dropList.Count(p => p.currentState is OreRough.OreRoughState.Falling or OreRough.OreRoughState.Settling);
        return string.Create(CultureInfo.InvariantCulture,
            $"mine {mine.CurMineIndex} level {mine.GetShowLevel()} ({r?.RowCount}x{r?.ColCount}), {mine.itemList.Count} boulders, " +
            $"{mine.itemList.Count(b => b.isBeingDrilled)} drilled ({drill?.drillOreBoulderList.Count ?? 0} by the player's drill), " +
            $"{mine.dropList.Count} pieces on the floor ({settling} falling or settling)");
    }
}

/// <summary>Keeps the benchmark mine as it was arranged: boulders healed, pieces thrown again.</summary>
public sealed class MineBenchKeeper : Component
{
    private readonly List<OreBoulder> _drilled = new();
    private OreBoulder? _third;
    private int _next;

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

        while (mine.dropList.Count < MineBench.Pieces)
        {
            ThrowNew(mine.dropList.Count);
        }

        _third?.StartDrilling();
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
            _third.ContinueDamage(PlayerDrill.GetDrillDamage() * Time.DeltaTime);
        }

        foreach (var b in _drilled)
        {
            Heal(b);
        }

        if (_third != null)
        {
            Heal(_third);
        }

        // Pieces walked into the back box are made up for; one settled piece a frame is thrown
        // out again, so that the floor keeps moving.
        var drops = MineMgr.Instance.dropList;
        if (drops.Count < MineBench.Pieces)
        {
            ThrowNew(drops.Count);
        }

        if (drops.Count == 0)
        {
            return;
        }

        _next = (_next + 1) % drops.Count;
        var p = drops[_next];
        if (p.currentState == OreRough.OreRoughState.Collectible)
        {
            p.SetInitData(p.curType, DropPoint());
        }
    }

    private static void Heal(OreBoulder b)
    {
        var info = b.curInfo;
        if (info != null && info.hp < info.GetMaxHp() * 0.8f)
        {
            info.hp = info.GetMaxHp();
        }
    }
}
