namespace Engine;

/// <summary>Seedable random numbers, so a headless run with a seed plays the same every time.</summary>
public sealed class RandomSource
{
    /// <summary>The seed a new source starts from (and an engine reset returns to).</summary>
    public const int DefaultSeed = 1;

    private Random random = new(DefaultSeed);

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max), like the engine's integer range; max &lt;= min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}
