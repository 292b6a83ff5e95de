using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The staff's set pieces of <see cref="Showcase"/> (the developer's --showcase), each booted on an
/// in-memory save so that the player's own save is never touched:
/// "choose-worker" pays the front desk clerk's hire spot so that the worker choice window stands
/// open with its two models; "food-court" is the late-game campus with every worker hired, played
/// until the food court is in full service, the character standing at its edge.
/// </summary>
public static class StaffShowcase
{
    public const string ChooseWorker = "choose-worker";
    public const string FoodCourt = "food-court";

    public static readonly IReadOnlyList<string> Names = [ChooseWorker, FoodCourt];

    /// <summary>Where the character stands to look at the food court.</summary>
    public static readonly Vector3 FoodCourtView = new(58.6f, 0f, -14.2f);

    /// <summary>The save the scene starts from (the engine is reset and the tables loaded).</summary>
    public static MemoryPreferenceStore NewSave(string name)
    {
        if (name == FoodCourt)
        {
            // The food court's own lines start with no notes on the floor, so the tables are seen.
            var late = LateGameCampus.NewSave();
            foreach (var r in RefRoad.cacheMap.Values)
            {
                if (r.Type is RoadType.FoodChair or RoadType.FoodReception)
                {
                    late.SetInt(RoadInfo.MoneyKey + r.RoadID, 0);
                }
            }

            return late;
        }

        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        CampusSave.WriteAtTask(store, 21, coins: 300);
        return store;
    }

    /// <summary>Plays frames through <paramref name="frame"/> until the scene stands; returns the
    /// frames played.</summary>
    public static int Settle(string name, Action<float> frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        const float dt = 1f / 60f;
        int frames = 0;
        void Play(Func<bool> done, float maxSeconds, Action? each = null)
        {
            double end = Time.GameTime + maxSeconds;
            while (!done() && Time.GameTime < end)
            {
                each?.Invoke();
                InputState.BeginFrame();
                frame(dt);
                frames++;
            }
        }

        Play(() => LoadingMgr.Instance.isLoadingOk && GameStateMgr.Instance.curState == GameState.Main, 20f);
        Play(() => false, 2f);
        if (name == FoodCourt)
        {
            frames += LateGameCampus.Settle(frame, 60f);
            Play(() => false, 45f, () => Stand(FoodCourtView));

            // Ends on a frame where a machine is at work (the coffee machine's steam showing).
            Play(() => BuildingMgr.Instance.GetBuilding(33) is BuildingCoffeeMachine { curAnimState: CoffeeAnimState.Work }, 60f, () => Stand(FoodCourtView));
            return frames;
        }

        var spot = LayPosMgr.Instance.GetLayPos(19);
        if (spot != null)
        {
            Play(() => WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)), 15f, () => Stand(spot.Transform.Position));
        }

        Play(() => false, 1f);
        return frames;
    }

    private static void Stand(Vector3 at)
    {
        if (Player.HasInstance && Vector3.DistanceSquared(Player.Instance.Transform.Position, at) > 0.01f)
        {
            Player.Instance.PlaceAt(at);
        }
    }
}
