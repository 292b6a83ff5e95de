using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;

namespace Lumenhall.Bench;

/// <summary>
/// Path queries and rebuilds on a campus-sized surface: 150 m by 60 m of ground in six floors with
/// 40 buildings and props standing on it (cells of 0.25 m, agent radius 0.4 m). The paths cross
/// the whole campus through its streets, or make a short walk round one building, as a student
/// going to a queue does. The rebuild is measured from nothing and as the game does it, reusing the
/// floors when only obstacles changed.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly List<Vector3> _corners = new();
    private NavSurfaceSource _source = new();
    private NavSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.Reset();
        var rng = new Random(42);

        // Six floors that together cover 150 m x 60 m, overlapping a little at the seams.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var floor = new SceneObject($"floor{i}{j}").AddComponent<NavFloor>();
                floor.Transform.Position = new Vector3(-50 + (i * 50), 0, -15 + (j * 30));
                floor.Size = new Vector2(51, 31);
            }
        }

        // 40 buildings on an 8 x 5 grid of blocks, jittered, some turned, a few round.
        for (int c = 0; c < 8; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                var o = new SceneObject($"building{c}{r}");
                o.Transform.Position = new Vector3(-66 + (c * 18.5f) + ((float)rng.NextDouble() * 3), 0, -24 + (r * 12) + ((float)rng.NextDouble() * 2));
                var obstacle = o.AddComponent<NavObstacle>();
                if ((c + r) % 7 == 3)
                {
                    obstacle.Shape = NavObstacleShape.Cylinder;
                    obstacle.Radius = 3f;
                }
                else
                {
                    obstacle.Size = new Vector3(8 + ((float)rng.NextDouble() * 6), 4, 5 + ((float)rng.NextDouble() * 3));
                    o.Transform.EulerAngles = new Vector3(0, (c * r) % 4 == 1 ? 20 : 0, 0);
                }
            }
        }

        _source = NavSurfaceSource.FromWorld();
        NavMesh.Default.BuildNow();
        _surface = NavMesh.Default.Surface!;
        if (_surface.FindPath(new Vector3(-74, 0, -29), new Vector3(74, 0, 29), _corners) != NavPathStatus.Complete)
        {
            throw new InvalidOperationException("the benchmark campus has no path across it");
        }
    }

    [Benchmark]
    public int PathAcrossCampus() => (int)_surface.FindPath(new Vector3(-74, 0, -29), new Vector3(74, 0, 29), _corners);

    [Benchmark]
    public int PathAlongCampus() => (int)_surface.FindPath(new Vector3(-74, 0, 1), new Vector3(74, 0, -5), _corners);

    [Benchmark]
    public int ShortWalkRoundABuilding() => (int)_surface.FindPath(new Vector3(-70, 0, -24), new Vector3(-58, 0, -22), _corners);

    [Benchmark]
    public bool SamplePosition() => _surface.SamplePosition(new Vector3(-66.5f, 0, -23.5f), 5f, out _);

    [Benchmark]
    public Vector3 PlayerMoveOneFrame() => _surface.MoveConstrained(new Vector3(-74, 0, 1), new Vector3(2.5f / 60, 0, 0.01f));

    [Benchmark]
    public int RebuildFromNothing() => NavBuilder.Build(_source).WalkableCellCount;

    /// <summary>What a rebuild costs the game: the world copied on the main thread and the
    /// obstacles stamped onto the floors kept from the last build.</summary>
    [Benchmark]
    public int RebuildAsTheGameDoes()
    {
        NavMesh.Default.BuildNow();
        return NavMesh.Default.Surface!.WalkableCellCount;
    }
}
