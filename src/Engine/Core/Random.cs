namespace Engine.Core;

/// <summary>The engine's random source; tests may seed it.</summary>
public static class Random
{
    private static System.Random source = new();

    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + (float)source.NextDouble() * (max - min);

    public static float value => (float)source.NextDouble();

    /// <summary>The generator itself, for code that takes a System.Random; it draws from the same (seeded) sequence.</summary>
    public static System.Random Generator => source;
}
