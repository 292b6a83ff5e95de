using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

/// <summary>
/// Walking on the campus as the player does: the joystick's step goes through
/// <see cref="NavSurface.MoveConstrained"/> on the player's surface, built from the real world with
/// every campus building standing where the game builds it and students queued at the front desk.
/// Solid props stop the player where they are drawn, students never do, and the front desk leaves a
/// way round it.
/// </summary>
public sealed class WalkingTests : IDisposable
{
    /// <summary>One joystick step at full speed and 60 frames a second.</summary>
    private const float Step = 0.1f;

    /// <summary>Half the width of the player's drawn body: nearer than this to a post's centre
    /// plus the post's own radius, the post is drawn inside the player.</summary>
    private const float BodyRadius = 0.25f;

    private static readonly Vector3 QueueFront = new(-24.6f, 0, -15.16f);
    private static readonly Vector3 QueueBack = new(-20.35f, 0, -15.16f);
    private static readonly Vector3 ClerkSpot = new(-24.6f, 0, -17.96f);

    public WalkingTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        Templates.ClearCache();
    }

    public void Dispose()
    {
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
    }

    private static float[] Numbers(string cell) =>
        cell.Split(';').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The world with the campus's buildings put up (as the chain builds them) and, when
    /// asked, a queue of students on the front desk's line.</summary>
    private static NavSurface Campus(bool withQueue = false)
    {
        WorldScene.Load();
        World.Find("World/BgRoot/scene1")!.SetActive(true);
        World.Find("World/BgRoot/scene2")!.SetActive(false);
        string table = Assets.LoadText("refdata/building") ?? throw new InvalidOperationException("refdata/building is missing");
        var lines = table.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        var head = lines[1].Split('\t');
        int scene = Array.IndexOf(head, "SceneIndex"), prefab = Array.IndexOf(head, "PrefabName");
        int pos = Array.IndexOf(head, "PosList"), rot = Array.IndexOf(head, "RotationList");
        foreach (var cells in lines.Skip(2).Select(l => l.Split('\t')).Where(c => c[scene] == "1"))
        {
            var template = Templates.Load("Prefab/Building/" + cells[prefab] + ".json");
            Assert.NotNull(template);
            var b = template!.Instantiate(null, cells[prefab]);
            var p = Numbers(cells[pos]);
            var r = Numbers(cells[rot]);
            b.Transform.Position = new Vector3(p[0], p[1], p[2]);
            b.Transform.Rotation = MathUtil.FromEuler(r[0], r[1], r[2]);
        }

        if (withQueue)
        {
            var student = Templates.Load("Prefab/Customer/student_blue.json");
            Assert.NotNull(student);
            for (float x = QueueFront.X; x <= QueueBack.X + 0.01f; x += 0.85f)
            {
                student!.Instantiate(null, "QueuedStudent").Transform.Position = new Vector3(x, 0, QueueFront.Z);
            }
        }

        var mesh = NavMesh.ForKind(NavMeshMgr.PlayerAgentType);
        Assert.True(mesh.BuildNow(), mesh.LastError);
        return mesh.Surface!;
    }

    /// <summary>Where the player ends after holding the stick toward <paramref name="to"/> for
    /// as many steps as the straight walk takes, and a second more.</summary>
    private static Vector3 Walk(NavSurface surface, Vector3 from, Vector3 to)
    {
        var dir = Vector3.Normalize(to - from);
        int steps = (int)(Vector3.Distance(from, to) / Step) + 60;
        var at = from;
        for (int i = 0; i < steps && Flat(at, to) > 1e-3f; i++)
        {
            at = surface.MoveConstrained(at, dir * MathF.Min(Step, Vector3.Distance(at, to)));
        }

        return at;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_player_walking_into_a_post_stops_at_the_drawn_post()
    {
        var surface = Campus();
        var posts = World.FindComponents<NavObstacle>()
            .Where(o => o.Owner.ActiveInHierarchy && o.Shape == NavObstacleShape.Cylinder)
            .Where(o => o.Owner.Path.Contains("/Lamps/", StringComparison.Ordinal) || o.Owner.Path.Contains("/Flags/", StringComparison.Ordinal)
                || o.Owner.Name == "Clock" || o.Owner.Path.Contains("/Roof/Post", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(posts);
        var faults = new List<string>();
        int stopped = 0;
        foreach (var post in posts)
        {
            var footprint = post.ToFootprint();
            var centre = new Vector3(footprint.Center.X, 0, footprint.Center.Y);
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var start = centre + (dir * 2.5f);
                if (!surface.IsWalkable(start))
                {
                    continue;
                }

                var end = Walk(surface, start, centre);
                float d = Flat(end, centre);
                if (d < footprint.Radius + BodyRadius)
                {
                    faults.Add($"{post.Owner.Path}: walked from {dir} to {d:0.00} m of its centre");
                }
                else if (d <= footprint.Radius + 0.9f)
                {
                    stopped++;
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(stopped >= posts.Count, $"only {stopped} walks ended at a post");
    }

    [Fact]
    public void Students_in_the_front_desk_queue_never_block_the_player()
    {
        var surface = Campus(withQueue: true);
        Assert.DoesNotContain(World.FindComponents<NavObstacle>(), o => o.Owner.Name == "QueuedStudent" || o.Owner.Parent?.Name == "QueuedStudent");

        // Across the queue between each pair of students and through each of them, north to south and back.
        var faults = new List<string>();
        for (float x = QueueFront.X + 1.7f; x <= QueueBack.X + 0.01f; x += 0.425f)
        {
            foreach (var (a, b) in new[] { (new Vector3(x, 0, -13.2f), new Vector3(x, 0, -17.0f)), (new Vector3(x, 0, -17.0f), new Vector3(x, 0, -13.2f)) })
            {
                Assert.True(surface.IsWalkable(a), $"{a} should be open ground");
                var end = Walk(surface, a, b);
                if (Flat(end, b) > 0.05f)
                {
                    faults.Add($"from {a} toward {b} stopped at {end}");
                }
            }
        }

        // And along the whole line, through every student in turn.
        var along = Walk(surface, QueueBack + new Vector3(1.5f, 0, 0), QueueFront + new Vector3(0.9f, 0, 0));
        if (Flat(along, QueueFront + new Vector3(0.9f, 0, 0)) > 0.05f)
        {
            faults.Add("along the line stopped at " + along);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_front_desks_leave_a_way_round_them()
    {
        var surface = Campus();
        var start = new Vector3(ConstMgr.InitPos.X, 0, ConstMgr.InitPos.Z);
        int home = surface.RegionOf(start);
        var desks = World.FindComponents<NavObstacle>()
            .Where(o => o.Owner.Name is "FrontDesk" or "FoodDesk").Select(o => o.ToFootprint()).ToList();
        Assert.NotEmpty(desks);
        var faults = new List<string>();
        foreach (var desk in desks)
        {
            // A ring 1.2 m out from the desk's edge, on every side: all of it open and joined to the start.
            for (int i = 0; i < 32; i++)
            {
                float a = i * MathF.Tau / 32;
                var local = new Vector2(MathF.Cos(a) * (desk.HalfSize.X + 1.2f), MathF.Sin(a) * (desk.HalfSize.Y + 1.2f));
                float c = MathF.Cos(desk.Yaw), s = MathF.Sin(desk.Yaw);
                var p = new Vector3(desk.Center.X + (local.X * c) + (local.Y * s), 0, desk.Center.Y - (local.X * s) + (local.Y * c));
                if (!surface.IsWalkable(p) || surface.RegionOf(p) != home)
                {
                    faults.Add($"desk at {desk.Center}: {p} is shut off");
                }
            }
        }

        // From the queue's front round to where the clerk stands and back, steering only by the stick.
        var side = Walk(surface, QueueFront, QueueFront + new Vector3(-2.0f, 0, 0));
        var behind = Walk(surface, side, ClerkSpot + new Vector3(-2.0f, 0, 0));
        var clerk = Walk(surface, behind, ClerkSpot);
        if (Flat(clerk, ClerkSpot) > 0.05f)
        {
            faults.Add($"the walk round the desk to the clerk's spot went {side}, {behind}, {clerk}");
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_north_edge_of_the_walkable_campus_is_the_drawn_fence()
    {
        var surface = Campus();
        var fence = World.Find("World/BgRoot/scene1/Fence/North")!;
        var found = new List<NavObstacle>();
        fence.GetComponentsInChildren(found);
        var rail = found.Select(o => o.ToFootprint()).Single();
        float fenceZ = rail.Center.Y;
        int open = 0;
        var faults = new List<string>();
        for (float x = rail.Center.X - rail.HalfSize.X + 1f; x < rail.Center.X + rail.HalfSize.X - 1f; x += 0.5f)
        {
            // Nothing walkable on or beyond the fence.
            for (float z = fenceZ - 0.2f; z < fenceZ + 3f; z += 0.1f)
            {
                if (surface.IsWalkable(new Vector3(x, 0, z)))
                {
                    faults.Add($"walkable beyond the fence at ({x:0.0}, {z:0.0})");
                    break;
                }
            }

            // Where the ground just inside is open, the player walks up to the rails (the body's
            // width and a cell short of them), not to an edge in the open grass.
            var inside = new Vector3(x, 0, fenceZ - 1.4f);
            if (!surface.IsWalkable(inside))
            {
                continue;
            }

            var end = Walk(surface, inside, new Vector3(x, 0, fenceZ + 2f));
            float gap = fenceZ - end.Z;
            if (gap <= 1.0f)
            {
                open++;
                if (gap < BodyRadius || gap > 0.85f)
                {
                    faults.Add($"at x {x:0.0} the player stops {gap:0.00} m from the fence");
                }
            }
        }

        Assert.True(open > 10, $"only {open} open stretches along the north fence");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
