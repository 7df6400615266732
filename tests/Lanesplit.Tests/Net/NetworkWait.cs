using Lanesplit.Platform;

namespace Lanesplit.Tests.Net;

/// <summary>
/// Waiting for an answer over a real socket: each frame gives the socket a few milliseconds of wall time, because
/// an empty engine runs thousands of frames before a loopback answer arrives.
/// </summary>
internal static class NetworkWait
{
    public static void RunUntil(HeadlessHost host, Func<bool> condition, float maxSeconds, string what) =>
        host.RunUntil(() => condition() || Pause(), maxSeconds, what);

    private static bool Pause()
    {
        Thread.Sleep(5);
        return false;
    }
}
