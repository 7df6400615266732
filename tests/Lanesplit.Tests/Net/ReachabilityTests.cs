using System.Net.NetworkInformation;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Net;

public sealed class ReachabilityTests
{
    /// <summary>The machine is asked on the pool; a read that comes before its answer must wait for it, not guess.</summary>
    [Fact]
    public void FirstReadsFromManyThreadsGetTheMachinesAnswer()
    {
        var machine = NetworkInterface.GetIsNetworkAvailable();
        var checks = new Reachability[32];
        for (var i = 0; i < checks.Length; i++) checks[i] = new Reachability();
        var answers = new bool[checks.Length, 4];
        Parallel.For(0, checks.Length * 4, k => answers[k / 4, k % 4] = checks[k / 4].IsReachable);
        foreach (var answer in answers) Assert.Equal(machine, answer);
    }
}
