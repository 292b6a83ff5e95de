namespace Lumenhall.Engine;

/// <summary>The one source of randomness of the game; seedable so that runs repeat.</summary>
public static class GameRandom
{
    private static Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    /// <summary>A seed that differs from run to run (the machine's tick count), for a game started
    /// without one.</summary>
    public static int FreshSeed() => Environment.TickCount;

    public static void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number in [min, max) — max excluded; min when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A number in [min, max] — both ends possible.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        return min + ((float)_random.NextDouble() * (max - min));
    }

    /// <summary>A number in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();

    public static double NextDouble() => _random.NextDouble();

    /// <summary>Shuffles a list in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
