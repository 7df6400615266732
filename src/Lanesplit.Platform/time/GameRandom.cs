namespace Lanesplit.Platform;

/// <summary>The one shared, seedable random generator. Integer ranges include both ends.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A whole number from min to max, both included; min when max is below min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max + 1);

    /// <summary>A number from min to max.</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    /// <summary>A number from 0 to 1.</summary>
    public float Value => (float)random.NextDouble();
}
