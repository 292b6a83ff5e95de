namespace Lumenhall.Engine;

/// <summary>
/// How a walkable surface is rasterised. Every agent walking on one surface shares its radius: the
/// floors are eroded and the obstacles inflated by <see cref="AgentRadius"/>, so an agent's centre
/// may stand anywhere on the surface without its body touching a wall or an obstacle.
/// </summary>
public sealed record NavBuildSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Body radius of the agents walking on the surface, in metres.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Obstacles whose bottom is at least this high above the floor do not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The largest surface the builder accepts, in cells (a guard against a stray floor
    /// thousands of metres wide); the default covers 1 km² at 0.25 m.</summary>
    public int MaxCells { get; init; } = 16_000_000;

    /// <summary>Throws when a value makes no sense.</summary>
    public void Validate()
    {
        if (!(CellSize >= 0.01f && CellSize <= 10f))
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "cell size must lie in 0.01..10 m");
        }

        if (!(AgentRadius >= 0f && AgentRadius <= 50f))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "agent radius must lie in 0..50 m");
        }

        if (!(AgentHeight > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "agent height must be positive");
        }
    }
}
