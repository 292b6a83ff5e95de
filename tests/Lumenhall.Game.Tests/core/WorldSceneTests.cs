/*
 * Builds the world template with WorldScene.Load and compares the resulting objects and walkable
 * surface with the designer tables and the ConstMgr positions. Table and Pos parse the table text
 * directly; SpotsAndLinePoints and MineCells turn it into points for the ground tests. Those tests
 * load the world first and then call Walkable, which shows one area and rebuilds the shared
 * navigation surface. The asset root, the template cache and the engine are static, so the
 * constructor and Dispose reset them around each test.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

/// <summary>
/// The persistent world as the game finds it: the template builds without a fault, every object
/// the managers look up is there, and the ground the designer data puts things on is walkable,
/// clear of decorations and joined to the start.
/// </summary>
public sealed class WorldSceneTests : IDisposable
{
    /// <summary>
    /// Taken before any test can redirect the asset root, so that Dispose can put it back even
    /// after a failure.
    /// </summary>
    private readonly string _assetsRoot = Assets.Root;

    public WorldSceneTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        // A cached template could come from another asset root, so each test starts by reading the
        // template again.
        Templates.ClearCache();
    }

    public void Dispose()
    {
        Assets.Root = _assetsRoot;
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
    }

    // --- designer data -------------------------------------------------------------------------

    private static List<Dictionary<string, string>> Table(string path)
    {
        // A missing table throws here; an empty list would let tests that only collect faults pass
        // without checking anything.
        string text = Assets.LoadText(path) ?? throw new InvalidOperationException(path + " is missing");
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Trim().Length > 0).ToList();
        var head = lines[1].Split('\t').Select(c => c.Trim()).ToArray();
        return lines.Skip(2).Select(l =>
        {
            var cells = l.Split('\t');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < head.Length; i++)
            {
                // A row shorter than the header gets empty texts for its missing cells, so callers
                // can look up any column of the header without a missing-key error.
                row[head[i]] = i < cells.Length ? cells[i].Trim() : string.Empty;
            }

            return row;
        }).ToList();
    }

    /// <summary>
    /// Reads "x;y;z" with a decimal point whatever the culture: "1;0;-2.5" gives (1, 0, -2.5).
    /// Fewer than three numbers, or an empty cell, throws.
    /// </summary>
    private static Vector3 Pos(string cell)
    {
        var p = cell.Split(';').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>(scene, what, where) of every build spot and line point.</summary>
    private static List<(int Scene, string What, Vector3 At)> SpotsAndLinePoints()
    {
        var list = Table("refdata/laypos").Select(r => (int.Parse(r["SceneIndex"], CultureInfo.InvariantCulture), "spot " + r["LayPosID"], Pos(r["PosList"]))).ToList();
        // The road point table is read without a scene column; its points all count as scene 1.
        list.AddRange(Table("layout/roadpoints").Select(r => (1, r["RootName"] + "/" + r["Point"], Pos(r["PosList"]))));
        return list;
    }

    /// <summary>Every cell of the largest boulder grid any mine level uses.</summary>
    private static List<Vector3> MineCells()
    {
        var levels = Table("refdata/minelevel");
        // Rows and columns are maximised separately, so the grid covers every level: sizes 3 by 6
        // and 5 by 4 would give 5 by 6.
        int rows = levels.Max(r => int.Parse(r["RowCount"], CultureInfo.InvariantCulture));
        int cols = levels.Max(r => int.Parse(r["ColCount"], CultureInfo.InvariantCulture));
        var cells = new List<Vector3>();
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                // Columns run along x and rows along z, starting at the first boulder position, so
                // cell (0, 0) is that position itself.
                cells.Add(ConstMgr.OreBoulderFirstPos + new Vector3(col * ConstMgr.OreBoulderDis, 0, row * ConstMgr.OreBoulderDis));
            }
        }

        return cells;
    }

    // --- the template ----------------------------------------------------------------------------

    [Fact]
    public void TheWorldBuildsOnceWithoutAFaultShowingTheCampus()
    {
        var world = WorldScene.Load();

        Assert.NotNull(world);
        // The constructor cleared the log, so a warning or error found here comes from this load.
        Assert.Empty(Log.Lines().Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
        Assert.Same(world, World.Find("World"));
        Assert.True(World.Find("World/BgRoot/scene1")!.ActiveInHierarchy);
        Assert.False(World.Find("World/BgRoot/scene2")!.ActiveSelf);
        // A second load must return the existing world and not add another root of the same name.
        Assert.Same(world, WorldScene.Load());
        Assert.Single(World.RootObjects, o => o.Name == "World");
    }

    /// <summary>
    /// The test framework reads this data without a test instance, so it may use asset text but not
    /// a world built by a test. Fixed paths are joined by those derived from each row of the road
    /// table.
    /// </summary>
    public static TheoryData<string> LookedUpPaths()
    {
        var data = new TheoryData<string>
        {
            "World/BgRoot/scene1", "World/BgRoot/scene2", "World/LayPosRoot", "World/BuildingRoot",
            "World/StudentRoot", "World/WorkerRoot", "World/MapItemRoot", "World/AdItemRoot", "World/FuncItemRoot",
            "World/OreBoulderRoot", "World/DoorRoot/MineDoorLeft", "World/DoorRoot/MineDoorRight",
            "World/MaskRoot/food", "World/MaskRoot/shoe", "World/CameraRig/Main Camera", "World/Directional Light",
            "World/BgRoot/scene1/train", "World/BgRoot/scene2/mineDepth/CAVE/output",
        };
        string[] pointColumns = { "BornPos", "TriggerPos", "LeavePos", "MoneyPos", "FillTimePos", "WorkerTriggerPos" };
        foreach (var road in Table("refdata/road"))
        {
            string line = "World/RoadRoot/" + road["RootName"];
            data.Add(line);
            // An empty cell means that the line has no such point, so no path is expected for it.
            foreach (var column in pointColumns.Where(c => road[c].Length > 0))
            {
                data.Add(line + "/" + road[column]);
            }

            // Waiting places count from 1: a WaitCnt of 3 expects posWait1 to posWait3, and 0
            // expects none.
            for (int i = 1; i <= int.Parse(road["WaitCnt"], CultureInfo.InvariantCulture); i++)
            {
                data.Add(line + "/posWait" + i.ToString(CultureInfo.InvariantCulture));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LookedUpPaths))]
    public void EveryObjectTheGameLooksUpIsThere(string path)
    {
        WorldScene.Load();
        Assert.NotNull(World.Find(path));
    }

    [Fact]
    public void LinePointsStandWhereTheLayoutPutsThem()
    {
        WorldScene.Load();
        // Faults are collected instead of asserted one by one, so a single run names every
        // misplaced point.
        var faults = new List<string>();
        foreach (var row in Table("layout/roadpoints"))
        {
            string path = "World/RoadRoot/" + row["RootName"] + "/" + row["Point"];
            var point = World.Find(path);
            var want = Pos(row["PosList"]);
            if (point == null)
            {
                faults.Add(path + " is missing");
            }
            else if (Vector3.Distance(point.Transform.Position, want) > 1e-3f)
            {
                faults.Add($"{path} stands at {point.Transform.Position}, the layout says {want}");
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void TheCameraRigTheLightTheTrainTheDoorsAndTheSurfacesAreWhatTheGameDrives()
    {
        WorldScene.Load();
        var camera = World.Find("World/CameraRig/Main Camera")!.GetComponent<Camera>();
        Assert.NotNull(camera);
        Assert.Same(camera, Camera.Main);
        // The rig starts over the campus start and the camera looks at it from above.
        var rig = World.Find("World/CameraRig")!.Transform.Position;
        Assert.Equal(ConstMgr.InitPos.X, rig.X, 3);
        Assert.Equal(ConstMgr.InitPos.Z, rig.Z, 3);
        var look = camera!.Transform.Forward;
        var toRig = Vector3.Normalize(rig - camera.Transform.Position);
        // For unit vectors a dot product above 0.999 means the two directions differ by less than
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(look, toRig) > 0.999f, $"the camera looks along {look}, the rig lies along {toRig}");

        var light = World.Find("World/Directional Light")!.GetComponent<DirectionalLight>();
        Assert.NotNull(light);
        Assert.True(light!.Direction.Y < -0.5f, "the sun shines down");

        foreach (var door in new[] { "MineDoorLeft", "MineDoorRight" })
        {
            Assert.NotNull(World.Find("World/DoorRoot/" + door)!.GetComponent<NavObstacle>());
        }

        // The scene components the game finds in the world rather than makes.
        Assert.Same(World.Find("World/CameraRig")!.Transform, CameraMgr.Instance.Rig);
        Assert.Same(camera, CameraMgr.Instance.camera);
        var train = World.Find("World/BgRoot/scene1/train")!;
        // Train.Instance and the camera manager must refer to the objects of the template, not to
        // ones made elsewhere.
        Assert.Same(train.GetComponent<Train>(), Train.Instance);
        Assert.NotNull(train.Find(TrainClip.BodyName));
        foreach (var scene in new[] { "scene1", "scene2" })
        {
            // Inactive objects are included because scene2 is hidden after loading. The kinds are
            // sorted so that the order of the children does not matter.
            var kinds = World.Find("World/BgRoot/" + scene)!.GetComponentsInChildren<NavMeshMgr>(includeInactive: true).Select(m => m.agentType).Order(StringComparer.Ordinal);
            Assert.Equal(new[] { string.Empty, NavMeshMgr.PlayerAgentType }, kinds);
        }
    }

    // --- faults ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"name\": \"World\", \"children\": [ { \"name\": \"BgRoot\", ", "not valid JSON")]
    [InlineData("{ \"name\": \"World\", \"components\": [ { \"type\": \"ShapeRenderer\", \"Color\": \"#12\" } ] }", "ShapeRenderer.Color")]
    public void AMissingOrBrokenWorldIsAnErrorAndTheGameGoesOn(string? text, string fault)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumenhall-world-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Prefab"));
        try
        {
            // With null text the Prefab folder stays empty, which is the not-found case. The other
            // two cases write JSON that is cut off and JSON that parses but holds a bad colour.
            if (text != null)
            {
                File.WriteAllText(Path.Combine(folder, "Prefab", "World.json"), text);
            }

            // The root is switched only after the file is in place; from here on Load sees nothing
            // but this folder.
            Assets.Root = folder;
            Assert.Null(WorldScene.Load());
            Assert.Null(WorldScene.Root);
            Assert.True(Log.Contains(fault, LogLevel.Error), string.Join("\n", Log.Lines().Select(l => l.Text)));
            Assert.True(Log.Contains("World: the world template Prefab/World is missing or faulty", LogLevel.Error));
            Assert.Null(World.Find("World"));
        }
        finally
        {
            // The root is put back before the folder goes, so it never points at a deleted
            // directory.
            Assets.Root = _assetsRoot;
            Directory.Delete(folder, true);
        }
    }

    // --- the walkable ground ----------------------------------------------------------------------

    /// <summary>Shows one area and builds its walkable surface.</summary>
    private static NavSurface Walkable(int scene)
    {
        // The world must be loaded already, or these look-ups give null. Only the wanted area
        // stays active for the build, and calling this again rebuilds the surface from the current
        // objects, which the door test relies on.
        World.Find("World/BgRoot/scene1")!.SetActive(scene == 1);
        World.Find("World/BgRoot/scene2")!.SetActive(scene == 2);
        Assert.True(NavMesh.Default.BuildNow(), NavMesh.Default.LastError);
        return NavMesh.Default.Surface!;
    }

    /// <summary>
    /// Points are given as x and z only; the test places them at height 0.
    /// </summary>
    public static TheoryData<string, int, float, float> FixedPoints() => new()
    {
        { "campus start", 1, -30.24f, -2.286f },
        { "end of the opening walk", 1, -30.24f, -13.5f },
        { "first student", 1, -22.09f, -15.16f },
        { "left charge", 1, -32f, 2.5f },
        { "right charge", 1, -23.75f, 6.88f },
        { "way back from mine 1", 1, -30.8f, 1.5f },
        { "way back from mine 2", 1, -22.9f, 4.667f },
        { "food court focus", 1, 61.1f, -9.6f },
        { "shoe hall focus", 1, 81.53f, -11.06f },
        { "guide camera 1", 1, -31.16f, 1.79f },
        { "guide camera 2", 1, -23.3f, -15.9f },
        { "debug teleport 1", 1, -29.08f, -6.6f },
        { "debug teleport 2", 1, -12.66f, 2.54f },
        { "debug teleport 3", 1, 10.47f, 3.12f },
        { "first boulder cell", 2, -9.1f, -17.4f },
        { "mine start", 2, -9.25f, -25.28f },
    };

    [Theory]
    [MemberData(nameof(FixedPoints))]
    public void EveryFixedPointLiesOnWalkableGround(string what, int scene, float x, float z)
    {
        WorldScene.Load();
        var surface = Walkable(scene);
        var at = new Vector3(x, 0, z);

        Assert.True(surface.IsWalkable(at), what);
        Assert.True(surface.SamplePosition(at, 0.1f, out var onGround), what);
        // Only the horizontal distance is compared, so the height of the ground found may differ
        // from 0.
        Assert.True(Vector2.Distance(new Vector2(onGround.X, onGround.Z), new Vector2(x, z)) < 0.2f, what);
    }

    /// <summary>Solid pieces of the world other than the mine doors, which stand before their
    /// entrance spots on purpose.</summary>
    private static List<NavObstacle> Decorations(int scene) =>
        World.FindComponents<NavObstacle>()
            .Where(o => o.Owner.ActiveInHierarchy && !o.Owner.Path.StartsWith("World/DoorRoot/", StringComparison.Ordinal))
            .Where(o => !o.Owner.Path.StartsWith("World/BgRoot/", StringComparison.Ordinal) || o.Owner.Path.StartsWith($"World/BgRoot/scene{scene}/", StringComparison.Ordinal))
            .ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SpotsLinePointsAndBoulderCellsStandOnClearWalkableGround(int scene)
    {
        WorldScene.Load();
        var surface = Walkable(scene);
        var points = SpotsAndLinePoints().Where(p => p.Scene == scene).Select(p => (p.What, p.At)).ToList();
        if (scene == 2)
        {
            // Boulder cells exist only in the mine, so they join the points for scene 2.
            points.AddRange(MineCells().Select(c => ("boulder cell " + c, c)));
        }

        // Footprints are computed once, because each of them is measured against each point.
        var solids = Decorations(scene).Select(o => (o.Owner.Path, Footprint: o.ToFootprint())).ToList();
        var faults = new List<string>();
        foreach (var (what, at) in points)
        {
            if (!surface.IsWalkable(at))
            {
                faults.Add(what + " is not on walkable ground");
            }

            foreach (var (path, footprint) in solids)
            {
                float d = footprint.DistanceTo(at.X, at.Z);
                // Every point needs at least 1 m to each solid piece: 0.99 is reported and exactly
                // 1 passes. This check also runs for points off the walkable ground, so one point
                // can give several faults.
                if (d < 1f)
                {
                    faults.Add($"{path} stands {d:0.00} m from {what}");
                }
            }
        }

        // Without points the loops would find no faults and the test would pass for nothing.
        Assert.NotEmpty(points);
        Assert.Empty(faults);
    }

    [Fact]
    public void TheDoorsShutTheMineEntrancesAndEverythingElseIsReachableFromTheStart()
    {
        WorldScene.Load();
        var entrances = Table("refdata/laypos").Where(r => r["PrefabName"] == "TriggerTp").Select(r => Pos(r["PosList"])).ToList();
        Assert.Equal(2, entrances.Count);
        // The height is set to 0 so that the start is looked up at ground level.
        var start = new Vector3(ConstMgr.InitPos.X, 0, ConstMgr.InitPos.Z);

        var closed = Walkable(1);
        foreach (var entrance in entrances)
        {
            Assert.True(closed.IsWalkable(entrance));
            // Walkable ground is divided into regions, and two points in different regions have no
            // path between them. The entrances are on walkable ground, yet the doors cut them off
            // from the start.
            Assert.NotEqual(closed.RegionOf(start), closed.RegionOf(entrance));
        }

        // No frame is stepped between this and the next build, so the doors have to be gone at
        // once.
        World.Find("World/DoorRoot/MineDoorLeft")!.Destroy(immediate: true);
        World.Find("World/DoorRoot/MineDoorRight")!.Destroy(immediate: true);
        var open = Walkable(1);
        // With both doors removed, every spot and line point of the campus must share the region
        // of the start; those that do not are listed by name.
        var cut = SpotsAndLinePoints().Where(p => p.Scene == 1 && open.RegionOf(p.At) != open.RegionOf(start)).Select(p => p.What).ToList();
        Assert.Empty(cut);

        var mine = Walkable(2);
        var mineStart = new Vector3(ConstMgr.CaveInitPos.X, 0, ConstMgr.CaveInitPos.Z);
        // The mine is a separate surface with its own start, so its spots and boulder cells are
        // compared with the region of the mine start and not with that of the campus.
        var mineCut = SpotsAndLinePoints().Where(p => p.Scene == 2).Select(p => p.At).Concat(MineCells())
            .Where(p => mine.RegionOf(p) != mine.RegionOf(mineStart)).ToList();
        Assert.Empty(mineCut);
    }
}
