// Written by tools/contentgen (shared.py) from economy.py and model.py; never edit by hand.
namespace Lumenhall.Game;

/// <summary>Design numbers the content generator and the game share: what a served student
/// pays by building level and the fixed points of the world (x and z on the ground).</summary>
public static class DesignNumbers
{
    /// <summary>What a served student pays, by the level of the line's building (1 to 3).</summary>
    public static readonly int[] LevelMoney = [6, 12, 18];

    /// <summary>The distance between two cells of the mine grid.</summary>
    public const float GridStep = 1.8f;

    /// <summary>Where the player starts on the campus.</summary>
    public static readonly (float X, float Z) InitPos = (-30.24f, -2.286f);

    /// <summary>Where the player comes out on the campus from the first mine.</summary>
    public static readonly (float X, float Z) MainOutPos = (-30.8f, 1.5f);

    /// <summary>Where the player comes out on the campus from the second mine.</summary>
    public static readonly (float X, float Z) MainOutPos2 = (-22.9f, 4.667f);

    /// <summary>Where the player starts in the mine.</summary>
    public static readonly (float X, float Z) CaveInitPos = (-9.25f, -25.28f);

    /// <summary>Centre of the first cell of the mine grid.</summary>
    public static readonly (float X, float Z) GridOrigin = (-9.1f, -17.4f);

    /// <summary>Where the camera looks when the first student arrives.</summary>
    public static readonly (float X, float Z) FirstStudent = (-22.09f, -15.16f);

    /// <summary>The charge before the first mine door.</summary>
    public static readonly (float X, float Z) Door1 = (-32f, 2.5f);

    /// <summary>The charge before the second mine door.</summary>
    public static readonly (float X, float Z) Door2 = (-23.75f, 6.88f);

    /// <summary>Where the camera looks when the food court opens.</summary>
    public static readonly (float X, float Z) FoodFocus = (61.1f, -9.6f);

    /// <summary>Where the camera looks when the shoe shop opens.</summary>
    public static readonly (float X, float Z) ShoeFocus = (81.53f, -11.06f);

    /// <summary>The first point the opening camera visits.</summary>
    public static readonly (float X, float Z) GuideCam1 = (-31.16f, 1.79f);

    /// <summary>The second point the opening camera visits.</summary>
    public static readonly (float X, float Z) GuideCam2 = (-23.3f, -15.9f);

    /// <summary>Seconds between two students from the spawner (over all lines).</summary>
    public const float SpawnInterval = 1.2f;

    /// <summary>Seconds the train stands at the station, and is away, in each of its cycles.</summary>
    public const float TrainStand = 120f;
    public const float TrainAway = 20f;

    /// <summary>Share of a line's own pace that it keeps when its staff run it alone.</summary>
    public const float AutomatedEfficiency = 0.85f;

    /// <summary>For each line with students of its own: the workers (ids) that run it without
    /// the player, and the seconds it takes to serve one student.</summary>
    public static readonly (int RoadId, int[] Workers, float Cycle)[] LineStaff =
    [
        (1, [1], 2.5f),
        (2, [2], 7f),
        (3, [3, 4], 3f),
        (4, [3, 4], 3f),
        (5, [5], 2.8f),
        (6, [6, 7, 8, 9], 3f),
        (7, [4, 10], 3f),
        (8, [12], 2.5f),
        (9, [4, 11], 3f),
    ];
}
