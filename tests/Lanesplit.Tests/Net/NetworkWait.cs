using System.Diagnostics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Net;

/// <summary>
/// Waiting for an answer over a real socket: frames run with a short pause between them, bounded by wall time,
/// because an empty engine runs thousands of frames before a loopback answer arrives.
/// </summary>
internal static class NetworkWait
{
    public static void RunUntil(HeadlessHost host, Func<bool> condition, double maxSeconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException($"{what}: not reached within {maxSeconds} s");
            host.RunFrame();
            Thread.Sleep(2);
        }
    }
}
