namespace Lanesplit.Tests.Reliability;

/// <summary>
/// How hard the reliability suite pushes: a quick run by default (CI), the long soak when LANESPLIT_LONG=1.
/// </summary>
internal static class Soak
{
    public const string Variable = "LANESPLIT_LONG";

    public static bool Long => Environment.GetEnvironmentVariable(Variable) == "1";

    public static int Count(int quick, int soak) => Long ? soak : quick;

    /// <summary>The seed of a randomised test: LANESPLIT_SEED replays a failed run, otherwise a fixed one.</summary>
    public static int Seed(int fixedSeed) =>
        int.TryParse(Environment.GetEnvironmentVariable("LANESPLIT_SEED"), out var seed) ? seed : fixedSeed;
}
