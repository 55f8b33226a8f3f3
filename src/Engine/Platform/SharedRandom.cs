namespace BuildingActs.Engine;

/// <summary>The one pseudo-random generator the application shares. Main thread only.</summary>
public static class SharedRandom
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from a seed (tests and benchmarks want repeatable runs).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public static float Value => _random.NextSingle();

    /// <summary>An integer from min (inclusive) to max (exclusive).</summary>
    public static int Range(int min, int max) => _random.Next(min, max);

    public static float Range(float min, float max) => min + (max - min) * _random.NextSingle();
}
