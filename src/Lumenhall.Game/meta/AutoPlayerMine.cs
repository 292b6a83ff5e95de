using System.Numerics;

namespace Lumenhall.Game;

/// <summary>
/// The autoplayer in the mine, as a player plays it: it walks up to a boulder in view from a free
/// side, the last steps straight at it so that the drill faces it, and stands still while the drill
/// works; ore lying close by is walked over into the back box while the box has room. Off the mine,
/// a mine task walks to where the task's arrow points (the way down).
/// </summary>
internal static class AutoPlayerMine
{
    /// <summary>How far from a boulder's middle the walk up to it starts.</summary>
    public const float ApproachDistance = 2.3f;

    /// <summary>Near enough a boulder's middle to stop and drill (inside the drill's 2 m).</summary>
    public const float DrillStand = 1.9f;

    /// <summary>Collectible ore within this distance is picked up before drilling on.</summary>
    public const float PickUpReach = 3.5f;

    /// <summary>Seconds a piece is walked after before it is given up as out of reach.</summary>
    public const float GiveUpSeconds = 5f;

    // The pieces walked to and since when; a piece out of reach for GiveUpSeconds is left lying.
    private static readonly Dictionary<OreRough, (double Since, float Thrown)> Tried = new();

    private static readonly Vector3[] Sides = [-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ];

    /// <summary>Seconds the character stands at a boulder, drilling or stepping up to it from one
    /// side, while its hit bar does not go down, before that side is given up and another one tried (a player steps round it).</summary>
    public const float NoDamageSeconds = 8f;

    // The sides of boulders given up because drilling from them did nothing.
    private static readonly HashSet<(OreBoulder Boulder, Vector3 Side)> GivenUp = new();

    // The boulder being drilled, the digging stamp when last seen changing, and since when.
    private static OreBoulder? _watched;
    private static Vector3? _stepRound;
    private static double _watchedHp;
    private static double _watchedSince;

    static AutoPlayerMine() => Lumenhall.Engine.Engine.Resetting += static () =>
    {
        Tried.Clear();
        GivenUp.Clear();
        _sideOf = null;
        _watched = null;
        _stepRound = null;
        _watchedHp = 0;
        _watchedSince = 0;
        _watchedAt = default;
    };

    public static bool InMine => SceneMgr.Instance.CurSceneType == MySceneType.Cave;

    /// <summary>Drills boulders of <paramref name="wanted"/> (None: any ore-bearing boulder) until
    /// <paramref name="done"/> holds.</summary>
    public static AutoGoal Dig(TaskInfo task, OreBoulderType wanted, string why, bool anyBoulder = false)
    {
        if (!InMine)
        {
            return ToTheMine(task, why);
        }

        // Ore in reach is picked up between boulders, not in the middle of drilling one.
        var pick = AutoPlayerSight.Player?.CurState == PlayerState.Attack ? null : PickUp(why);
        if (pick != null)
        {
            return pick;
        }

        var target = Target(wanted, anyBoulder);
        if (target == null && MineMgr.Instance.itemList.Any(b => !b.IsDestroyed && !b.IsClear))
        {
            // Nothing wanted left on this level: the rest of it is drilled, so that it goes on to the
            // next; out of view ones are walked towards the way a player walks round to find them.
            var at = AutoPlayerSight.PlayerPos;
            target = Target(OreBoulderType.None, anyBoulder: true) ?? MineMgr.Instance.itemList
                .Where(b => !b.IsDestroyed && !b.IsClear)
                .MinBy(b => Vector3.DistanceSquared(b.Transform.Position, at));
        }

        if (target == null)
        {
            return AutoPlayerMachines.RideUp($"{why}: the level is empty, the next one comes on the way back down");
        }

        return DrillAt(target, why);
    }

    /// <summary>In the mine: drills a boulder of <paramref name="wanted"/> (None: any ore-bearing
    /// boulder, or any boulder at all with <paramref name="anyBoulder"/>); null when no such boulder
    /// is left in sight.</summary>
    public static AutoGoal? DigKind(OreBoulderType wanted, string why, bool anyBoulder = false)
    {
        var target = Target(wanted, anyBoulder);
        return target == null ? null : DrillAt(target, why);
    }

    /// <summary>Walks over the nearest collectible ore piece in reach while the back box has room.</summary>
    public static AutoGoal? PickUp(string why)
    {
        var player = AutoPlayerSight.Player;
        if (player == null)
        {
            return null;
        }

        // A collection piece goes to the album, not the back box: it is picked up with the box full.
        bool room = player.OreRoughList.Count < player.GetBasketCapacity();

        OreRough? best = null;
        float bestD = PickUpReach;
        var at = AutoPlayerSight.PlayerPos;
        foreach (var p in MineMgr.Instance.dropList)
        {
            if (p.IsDestroyed || p.currentState != OreRough.OreRoughState.Collectible || (!room && !p.IsCollection))
            {
                continue;
            }

            // A piece that lies on a boulder, or that could not be reached for a while, is left.
            if (p.Transform.Position.Y > 0.35f ||
                (Tried.TryGetValue(p, out var tried) && tried.Thrown == p.spawnTime && Lumenhall.Engine.Time.GameTime - tried.Since > GiveUpSeconds))
            {
                continue;
            }

            float d = AutoPlayerSight.Flat(p.Transform.Position - at).Length();
            if (d < bestD && StandFree(p.Transform.Position, 0.75f))
            {
                best = p;
                bestD = d;
            }
        }

        if (best == null)
        {
            return null;
        }

        var piece = best;
        if (!Tried.TryGetValue(piece, out var first) || first.Thrown != piece.spawnTime || first.Since > Lumenhall.Engine.Time.GameTime)
        {
            // Pieces picked up or gone since are forgotten (a piece is reused from the pool).
            var stale = Tried.Keys.Where(k => k.IsDestroyed || k.currentState != OreRough.OreRoughState.Collectible).ToList();
            foreach (var k in stale)
            {
                Tried.Remove(k);
            }

            Tried[piece] = (Lumenhall.Engine.Time.GameTime, piece.spawnTime);
        }

        return new AutoGoal($"{why}: picking up {piece.curType} ore at {AutoPlayerSight.At(piece.Transform.Position)}",
            piece.Transform.Position, 0.2f, stand: false, () => piece.IsDestroyed || piece.currentState != OreRough.OreRoughState.Collectible);
    }

    /// <summary>The boulder to drill next: of the wanted kind when one in view can be walked up to,
    /// else the reachable boulder nearest to the nearest wanted one (digging a way in). The boulder
    /// already being worked is kept while it is wanted and can be walked up to, as a player sticks
    /// with the boulder in hand: choosing afresh each time, two wanted boulders at the same distance
    /// pulled the character to and fro between their sides, and it came to rest midway, drilling neither.</summary>
    private static OreBoulder? Target(OreBoulderType wanted, bool anyBoulder)
    {
        var seen = MineMgr.Instance.SeeList;
        bool Wanted(OreBoulder b) => wanted == OreBoulderType.None ? anyBoulder || MineMgr.IsOreBearing(b.BoulderType) : b.BoulderType == wanted;
        if (_sideOf is { } held && !held.IsDestroyed && !held.IsClear && Wanted(held) && seen.Contains(held) && FreeSide(held) != null)
        {
            return held;
        }

        var at = AutoPlayerSight.PlayerPos;
        OreBoulder? best = null;
        float bestD = float.MaxValue;
        OreBoulder? goal = null;
        float goalD = float.MaxValue;
        foreach (var b in seen)
        {
            if (b.IsDestroyed || b.IsClear || !Wanted(b))
            {
                continue;
            }

            float d = Vector3.Distance(b.Transform.Position, at);
            if (d < goalD)
            {
                goal = b;
                goalD = d;
            }

            if (d < bestD && FreeSide(b) != null)
            {
                best = b;
                bestD = d;
            }
        }

        if (best != null)
        {
            return best;
        }

        // None of the wanted kind in the open: the arrow's, or the nearest wanted one, is dug to.
        var aim = goal?.Transform.Position;
        if (aim == null)
        {
            return null;
        }

        bestD = float.MaxValue;
        foreach (var b in seen)
        {
            if (b.IsDestroyed || b.IsClear || FreeSide(b) == null)
            {
                continue;
            }

            float d = Vector3.Distance(b.Transform.Position, aim.Value);
            if (d < bestD)
            {
                best = b;
                bestD = d;
            }
        }

        return best;
    }

    // The side chosen for the boulder being walked to: kept while it stays free, so that walking
    // round the boulder does not flip the choice between two sides at the same distance.
    private static OreBoulder? _sideOf;
    private static Vector3 _side;

    /// <summary>How far out from a boulder's middle the character stops against it to drill
    /// (inside the drill's 2 m): the floor there must be open for a side to be worked from.</summary>
    public const float DrillPoint = 1.8f;

    /// <summary>A side of the boulder where the character can stand, nearest the character first:
    /// room from the other boulders and the box, and open floor up to the boulder that can be walked
    /// to from where the character is (two full boulders side by side on a diagonal leave no gap to
    /// squeeze through, so a side only a step away may lie on floor that is shut off).</summary>
    private static Vector3? FreeSide(OreBoulder b)
    {
        var c = b.Transform.Position;
        var floor = Floor();
        if (ReferenceEquals(b, _sideOf) && !GivenUp.Contains((b, _side)) && StandFree(c + (_side * ApproachDistance), 1.05f, b) &&
            floor.Reaches(c + (_side * DrillPoint)))
        {
            return _side;
        }

        var at = AutoPlayerSight.PlayerPos;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var side in Sides)
        {
            var stand = c + (side * ApproachDistance);
            if (GivenUp.Contains((b, side)) || !StandFree(stand, 1.05f, b) || !floor.Reaches(c + (side * DrillPoint)))
            {
                continue;
            }

            float d = Vector3.Distance(stand, at);
            if (d < bestD)
            {
                best = side;
                bestD = d;
            }
        }

        return best;
    }

    /// <summary>The walkable floor as the character stands on it now.</summary>
    private static FloorView Floor()
    {
        var surface = AutoPlayerSight.Player?.Agent?.Mesh.Surface;
        if (surface == null)
        {
            return default;
        }

        var at = AutoPlayerSight.PlayerPos;
        int region = surface.RegionOf(at);
        if (region < 0 && surface.SamplePosition(at, 1f, out var near))
        {
            region = surface.RegionOf(near);
        }

        return new FloorView(surface, region);
    }

    /// <summary>The part of the walkable floor the character stands on (no floor known: every point counts as reached).</summary>
    private readonly record struct FloorView(Lumenhall.Engine.NavSurface? Surface, int Region)
    {
        public bool Reaches(Vector3 p) => Surface == null || Region < 0 || (Surface.IsWalkable(p) && Surface.RegionOf(p) == Region);
    }

    /// <summary>Where the walk up to a side of a boulder starts: out at the approach distance, or
    /// nearer the boulder when the floor there is shut off (the last steps go straight in either way).</summary>
    private static Vector3 StandFor(Vector3 c, Vector3 side)
    {
        var stand = c + (side * ApproachDistance);
        return Floor().Reaches(stand) ? stand : c + (side * DrillStand);
    }

    /// <summary>No other boulder and not the box within <paramref name="room"/> of the point.</summary>
    private static bool StandFree(Vector3 p, float room, OreBoulder? except = null)
    {
        var mine = MineMgr.Instance;
        foreach (var o in mine.itemList)
        {
            if (o != except && !o.IsDestroyed && !o.IsClear && AutoPlayerSight.Flat(o.Transform.Position - p).Length() < room)
            {
                return false;
            }
        }

        return mine.curMineBox == null || AutoPlayerSight.Flat(mine.curMineBox.GetPos() - p).Length() > room + 0.6f;
    }

    private static AutoGoal DrillAt(OreBoulder b, string why)
    {
        var c = b.Transform.Position;
        bool moved = WatchHitBar(b);
        var side = FreeSide(b) ?? -Vector3.UnitZ;
        _sideOf = b;
        _side = side;
        var stand = StandFor(c, side);
        string text = $"{why}: drilling the {b.BoulderType} boulder at {AutoPlayerSight.At(c)}";
        var at = AutoPlayerSight.PlayerPos;
        float fromMiddle = AutoPlayerSight.Flat(at - c).Length();
        bool gone() => b.IsDestroyed || b.IsClear;
        var model = AutoPlayerSight.Player?.Model?.Transform;
        bool facing = model != null && MineMgr.InCone(model.Position, model.Forward, c, PlayerDrill.DrillRange, PlayerDrill.DrillAngle * 0.8f);
        if (_stepRound is Vector3 round && ReferenceEquals(b, _sideOf))
        {
            // Drilling from where it stood did nothing: it walks round to the other side first.
            if (AutoPlayerSight.Flat(at - round).Length() > 0.4f)
            {
                return new AutoGoal(text, round, 0.3f, stand: true, gone);
            }

            _stepRound = null;
        }

        if (moved)
        {
            _stepRound = stand;
            return new AutoGoal(text, stand, 0.3f, stand: true, gone);
        }

        if (fromMiddle <= DrillStand && facing)
        {
            // In reach and facing it: stand still while the drill works.
            return new AutoGoal(text, at, float.MaxValue, stand: true, gone);
        }

        // On the line from the side's start to the boulder: the last steps go straight along it, so
        // that the character faces the boulder when it stops.
        var rel = at - c;
        float along = Vector3.Dot(rel, side);
        float off = AutoPlayerSight.Flat(rel - (side * along)).Length();
        if (off < 0.45f && along > 1.0f && along < ApproachDistance + 0.5f)
        {
            // Near enough already but turned away: a push of the stick at the boulder turns the
            // character to it (the boulder stops the step).
            return fromMiddle <= DrillStand
                ? Push(text, at, c, gone)
                : new AutoGoal(text, c + (side * (DrillStand - 0.4f)), 0.1f, stand: true, gone);
        }

        return new AutoGoal(text, stand, 0.35f, stand: true, gone);
    }

    /// <summary>Gives up the side the boulder is worked from when, for <see cref="NoDamageSeconds"/>,
    /// no hit bar in the level has gone down, no boulder has broken and no ore has gone into the box
    /// while the character stayed within <see cref="WanderRoom"/> of one place (true then: the
    /// character walks round to another side). The clock does not start again when the choice
    /// flips between two boulders at the same distance, nor while the character is held off further
    /// than it reaches; a walk across the level moves it on and does. When every free side is given
    /// up, all of them are tried again.</summary>
    private static bool WatchHitBar(OreBoulder b)
    {
        double now = Lumenhall.Engine.Time.GameTime;
        var at = AutoPlayerSight.PlayerPos;
        double hp = DiggingStamp();
        bool progress = hp != _watchedHp || now < _watchedSince;
        if (progress || AutoPlayerSight.Flat(at - _watchedAt).Length() > WanderRoom)
        {
            _watched = b;
            _watchedHp = hp;
            _watchedSince = now;
            _watchedAt = at;
            return false;
        }

        _watched = b;
        if (now - _watchedSince < NoDamageSeconds)
        {
            return false;
        }

        GivenUp.Add((b, ReferenceEquals(b, _sideOf) ? _side : FreeSide(b) ?? -Vector3.UnitZ));
        _sideOf = null;
        _watchedSince = now;
        if (FreeSide(b) == null)
        {
            GivenUp.RemoveWhere(g => ReferenceEquals(g.Boulder, b));
        }

        return true;
    }

    /// <summary>How far the character may shuffle about (pushing, stepping aside) and still count as
    /// standing in one place for the hit-bar watch.</summary>
    public const float WanderRoom = 1.5f;

    // Where the character stood when the hit-bar watch last started.
    private static Vector3 _watchedAt;

    /// <summary>What drilling changes on screen: the hit bars of the boulders in view, the boulders
    /// left (the dig progress) and the ore in the back box, folded into one number.</summary>
    private static double DiggingStamp()
    {
        var mine = MineMgr.Instance;
        double sum = 0;
        foreach (var o in mine.SeeList)
        {
            if (!o.IsDestroyed && !o.IsClear)
            {
                sum += o.curInfo?.hp ?? 0f;
            }
        }

        return sum + (mine.itemList.Count * 1e4) + ((AutoPlayerSight.Player?.OreRoughList.Count ?? 0) * 1e6);
    }

    /// <summary>For the stuck line: the boulder being drilled and how the character stands to it.</summary>
    internal static string Describe()
    {
        var b = _sideOf ?? _watched;
        var player = AutoPlayerSight.Player;
        if (!InMine || b == null || player == null)
        {
            return string.Empty;
        }

        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var c = b.Transform.Position;
        var pos = player.Transform.Position;
        var model = player.Model?.Transform;
        var drill = player.Model?.GetComponent<PlayerDrill>();
        var mine = MineMgr.Instance;
        var sb = new System.Text.StringBuilder();
        sb.Append(ci, $" [boulder {b.curId} {b.BoulderType} at ({c.X:0.00}, {c.Y:0.00}, {c.Z:0.00}) hp {b.curInfo?.hp ?? -1f:0.0}/{b.curInfo?.GetMaxHp() ?? -1f:0.0} lv {b.ModelLv}, destroyed {b.IsDestroyed}, active {b.Owner.ActiveInHierarchy}, seen {mine.SeeList.Contains(b)} ({b.VisibleModels} shells), listed {mine.itemList.Contains(b)};");
        sb.Append(ci, $" character at ({pos.X:0.00}, {pos.Y:0.00}, {pos.Z:0.00}), flat {AutoPlayerSight.Flat(pos - c).Length():0.00} m");
        if (model != null)
        {
            var f = model.Forward;
            sb.Append(ci, $", model at ({model.Position.X:0.00}, {model.Position.Y:0.00}, {model.Position.Z:0.00}) facing ({f.X:0.00}, {f.Y:0.00}, {f.Z:0.00}), {Vector3.Distance(model.Position, c):0.00} m, in the cone {MineMgr.InCone(model.Position, model.Forward, c, PlayerDrill.DrillRange, PlayerDrill.DrillAngle)}");
        }

        sb.Append(ci, $"; drill {(drill == null ? "none" : drill.ToString())}, triggering {player.isTriggering}, in the lift {player.IsInMineTp}, state {player.CurState};");
        sb.Append(ci, $" side ({_side.X:0}, {_side.Z:0}) of {(ReferenceEquals(_sideOf, b) ? "it" : "another")}, given up {GivenUp.Count(g => ReferenceEquals(g.Boulder, b))}, step round {(_stepRound is Vector3 r ? AutoPlayerSight.At(r) : "none")}, watched {ReferenceEquals(_watched, b)} hp {_watchedHp:0.0} for {Lumenhall.Engine.Time.GameTime - _watchedSince:0.0} s;");
        var surface = player.Agent?.Mesh.Surface;
        if (surface != null)
        {
            sb.Append(ci, $" floor: character region {surface.RegionOf(pos)} walkable {surface.IsWalkable(pos)};");
            foreach (var side in Sides)
            {
                var st = c + (side * ApproachDistance);
                var mid = c + (side * 1.8f);
                sb.Append(ci, $" side ({side.X:0}, {side.Z:0}) stand {surface.IsWalkable(st)}/{surface.RegionOf(st)} at 1.8 {surface.IsWalkable(mid)}/{surface.RegionOf(mid)} given up {GivenUp.Contains((b, side))};");
            }
        }

        foreach (var o in mine.itemList)
        {
            float d = AutoPlayerSight.Flat(o.Transform.Position - pos).Length();
            if (o != b && !o.IsDestroyed && !o.IsClear && d < 3f)
            {
                sb.Append(ci, $" near {o.BoulderType} {AutoPlayerSight.At(o.Transform.Position)} {d:0.00} m lv {o.ModelLv};");
            }
        }

        foreach (var o in mine.dropList)
        {
            float d = AutoPlayerSight.Flat(o.Transform.Position - pos).Length();
            if (!o.IsDestroyed && d < 1.5f)
            {
                sb.Append(ci, $" ore {o.curType} {o.currentState} at ({o.Transform.Position.X:0.00}, {o.Transform.Position.Y:0.00}, {o.Transform.Position.Z:0.00}) {d:0.00} m;");
            }
        }

        if (mine.curMineBox != null)
        {
            sb.Append(ci, $" box {AutoPlayerSight.At(mine.curMineBox.GetPos())} {AutoPlayerSight.Flat(mine.curMineBox.GetPos() - pos).Length():0.00} m");
        }

        return sb.Append(']').ToString();
    }

    /// <summary>A short push of the stick straight at <paramref name="c"/> (a step just ahead, not a
    /// path round it), which turns the character to face it.</summary>
    private static AutoGoal Push(string text, Vector3 at, Vector3 c, Func<bool> gone)
    {
        var d = AutoPlayerSight.Flat(c - at);
        var dir = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0f, 1f);
        return new AutoGoal(text, at + (new Vector3(dir.X, 0f, dir.Y) * 0.3f), 0.02f, stand: true, gone);
    }

    private static AutoGoal ToTheMine(TaskInfo task, string why)
    {
        var go = TaskMgr.Instance.GetTaskGo(task.refTask.TaskId);
        if (go == null || !go.ActiveInHierarchy)
        {
            return AutoGoal.Wait($"{why}: no way to the mine in sight");
        }

        return new AutoGoal($"{why}: going down to the mine", go.Transform.Position, AutoPlayerPlan.SpotRadius, stand: true, () => InMine);
    }
}
