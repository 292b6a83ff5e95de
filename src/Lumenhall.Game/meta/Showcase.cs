using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Set pieces for looking at one feature in the window (<c>--showcase NAME</c> with
/// <c>--screenshot</c>): each is a save on an in-memory store at the point of the chain where the
/// feature is met, and a staging step once the campus has loaded. The player's own save is not touched.
/// </summary>
/// <remarks>
/// "crate": a crate of the east corridor half crumbled with a damage number over it;
/// "weapon": the tool's level-up window in the middle of its spin;
/// "pickup": the free running shoes glowing on the floor; "aditem": their offer;
/// "daily": the daily tasks with something to claim;
/// "choose-worker" and "food-court": the staff's (<see cref="StaffShowcase"/>).
/// </remarks>
public static class Showcase
{
    public static readonly IReadOnlyList<string> Names = ["crate", "weapon", "pickup", "aditem", "daily", StaffShowcase.ChooseWorker, StaffShowcase.FoodCourt];

    /// <summary>A save at the task where the set piece is met (the opening seen).</summary>
    public static MemoryPreferenceStore NewSave(string name)
    {
        if (StaffShowcase.Names.Contains(name))
        {
            return StaffShowcase.NewSave(name);
        }

        int task = name switch
        {
            "crate" => 22,
            "weapon" => 22,
            "aditem" or "pickup" => 23,
            _ => 28,
        };
        var store = new MemoryPreferenceStore();
        store.SetInt(GuideMgr.SaveKey(GuideType.GameEnter), 1);
        if (name == "daily")
        {
            // The daily button's guide step is behind: the window is looked at, not pointed to.
            store.SetInt(GuideMgr.SaveKey(GuideType.DailyTask), 1);
        }
        for (int id = 1; id < task; id++)
        {
            store.SetInt(TaskInfo.CompleteKeyPrefix + id.ToString(CultureInfo.InvariantCulture), 1);
        }

        if (task > 22)
        {
            for (int id = 1; id <= 4; id++)
            {
                store.SetInt(MapItemInfo.ITEM_CLEAR + id.ToString(CultureInfo.InvariantCulture), 1);
            }
        }

        return store;
    }

    /// <summary>Seconds of play between the staging and the picture.</summary>
    public static float SecondsToShot(string name) => name switch
    {
        StaffShowcase.ChooseWorker or StaffShowcase.FoodCourt => 0.4f,
        "crate" => 0.35f,
        "weapon" => WeaponWindow.WaitSeconds + (WeaponWindow.SpinSeconds * 0.42f),
        "aditem" => 1.2f,
        _ => 1.5f,
    };

    /// <summary>Stages the set piece on the loaded campus.</summary>
    public static void Stage(string name)
    {
        if (StaffShowcase.Names.Contains(name))
        {
            // The staff's pieces play on until their scene stands (a hire paid, a busy food court).
            StaffShowcase.Settle(name, GameApp.Frame);
            return;
        }

        var player = Player.Instance;
        switch (name)
        {
            case "crate":
                {
                    var crate = MapItemMgr.Instance.itemList.First(i => i.curId == 2);
                    // Out of reach, so the shot shows the crate between two swings of the player's own.
                    player.DirectMove(crate.Transform.Position + new Vector3(-2.2f, 0f, -0.6f));
                    Face(player, crate.Transform.Position);
                    crate.TakeDamage(25f);
                    break;
                }

            case "weapon":
                PlayerWeapon.Instance.CurLv = 2;
                break;
            case "pickup":
                {
                    var shoes = AdItemMgr.Instance.adItemList.First(i => i.curId == 1);
                    player.DirectMove(shoes.Transform.Position + new Vector3(-2.5f, 0f, -1.5f));
                    break;
                }

            case "aditem":
                {
                    var shoes = AdItemMgr.Instance.adItemList.First(i => i.curId == 1);
                    player.DirectMove(shoes.Transform.Position + new Vector3(-0.4f, 0f, -0.3f));
                    break;
                }

            default:
                Send.SendMsg(SendType.WatchRewardAdOk);
                WindowMgr.Instance.OpenWindow<DailyTaskWindow>();
                break;
        }

        PlayerMgr.Instance.Hooks.Camera?.DirectToPlayer();
    }

    private static void Face(Player player, Vector3 at)
    {
        var model = player.Owner.Find("char");
        var d = at - player.Transform.Position;
        d.Y = 0f;
        if (model != null && d.LengthSquared() > 1e-6f)
        {
            model.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }
}
