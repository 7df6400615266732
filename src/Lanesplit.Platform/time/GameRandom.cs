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

    /// <summary>Numbers drawn since the last seeding; each takes one step of the generator.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new Random(seed);
    }

    /// <summary>The generator as it stood after <paramref name="draws"/> numbers from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (var i = 0L; i < draws; i++) random.NextDouble();
        Draws = draws;
    }

    /// <summary>A whole number from min to max, both included; min when max is below min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return random.Next(min, max + 1);
    }

    /// <summary>A number from min to max.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        Draws++;
        return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>A number from 0 to 1.</summary>
    public float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }
}
