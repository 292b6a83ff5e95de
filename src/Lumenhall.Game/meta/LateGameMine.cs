using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The busiest mine level for measuring whole frames: from a booted game (the late-game campus),
/// goes down into the mine level with the most boulders, stands the character against the first
/// boulder in its grid facing it, and plays on until the drill is at work on it.
/// </summary>
public static class LateGameMine
{
    /// <summary>Game seconds to wait for the level to stand and the drill to start.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>Frames played once the drill is at work, for the camera to settle on the character.</summary>
    public const int CameraFrames = 120;

    /// <summary>The mine and shown level whose grid holds the most boulders (the first such).</summary>
    public static (int Mine, int Level) Busiest()
    {
        RefMineLevel? best = null;
        foreach (var r in RefMineLevel.cacheMap.Values)
        {
            if (best == null || (r.RowCount * r.ColCount) > (best.RowCount * best.ColCount))
            {
                best = r;
            }
        }

        if (best == null)
        {
            return (1, 1);
        }

        int mine = best.MineIndex == 2 ? 2 : 1;
        int level = best.MineLeveID - (mine == 2 ? MineMgr.MaxMineLevel : 0);
        return (mine, Math.Clamp(level, 1, MineMgr.MaxMineLevel));
    }

    /// <summary>
    /// Plays frames (through <paramref name="frame"/>) into the busiest level until the drill is
    /// at work; returns the frames played, or -1 when the level did not stand or the drill did not
    /// start within <see cref="MaxSeconds"/> of game time.
    /// </summary>
    public static int Enter(Action<float> frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        const float dt = 1f / 60f;
        int frames = 0;
        double end = Time.GameTime + MaxSeconds;
        // The area being left finishes loading first, as a player can only take the train then.
        while (SceneMgr.Instance.isLoadingScene || !LoadingMgr.Instance.isLoadingOk || GameStateMgr.Instance.curState == GameState.Loading)
        {
            if (Time.GameTime >= end)
            {
                return -1;
            }

            InputState.BeginFrame();
            frame(dt);
            frames++;
        }

        var (mine, level) = Busiest();
        LocalSave.SetInt(MineMgr.LevelKey(mine), level);
        MineMgr.Instance.SetMineIndex(mine);
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        OreBoulder? target = null;
        while (Time.GameTime < end)
        {
            InputState.BeginFrame();
            frame(dt);
            frames++;
            if (SceneMgr.Instance.isLoadingScene || !Player.HasInstance || MineMgr.Instance.itemList.Count == 0)
            {
                continue;
            }

            if (target == null || target.IsDestroyed || target.IsClear)
            {
                target = MineMgr.Instance.itemList[0];
                var player = Player.Instance;
                player.PlaceAt(target.Transform.Position - new Vector3(0f, 0f, 1.3f));
                if (player.Model != null)
                {
                    player.Model.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
                }
            }

            if (Drilling())
            {
                // A little longer, so the camera has caught up with the character.
                for (int i = 0; i < CameraFrames; i++)
                {
                    InputState.BeginFrame();
                    frame(dt);
                    frames++;
                }

                return Drilling() ? frames : -1;
            }
        }

        return -1;
    }

    /// <summary>Whether the character's drill is on a boulder now.</summary>
    public static bool Drilling()
    {
        if (!Player.HasInstance)
        {
            return false;
        }

        var drill = Player.Instance.Owner.GetComponentInChildren<PlayerDrill>();
        return drill != null && drill.drillOreBoulderList.Count > 0;
    }

    /// <summary>What stands in the mine now, for the benchmark's report.</summary>
    public static string Describe()
    {
        var mine = MineMgr.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"mine {mine.curMineIndex} level {mine.GetShowLevel()}: {mine.itemList.Count} boulders, {mine.dropList.Count} pieces on the floor, drilling {(Drilling() ? "yes" : "no")}");
    }
}
