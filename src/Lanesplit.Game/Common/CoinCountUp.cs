using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>A coin read-out counting up one coin at a time from the old balance to the new one.</summary>
public static class CoinCountUp
{
    /// <summary>Waits <paramref name="delay"/>, then shows each balance from start + 1 up, <paramref name="step"/> apart.</summary>
    public static IEnumerator<Wait> Run(int start, int coins, float delay, float step, Action<int> show)
    {
        yield return Wait.Seconds(delay);
        for (var i = 0; i < coins; i++)
        {
            start += 1;
            show(start);
            yield return Wait.Seconds(step);
        }
    }
}
