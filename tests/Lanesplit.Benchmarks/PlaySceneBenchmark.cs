using BenchmarkDotNet.Attributes;

namespace Lanesplit.Benchmarks;

/// <summary>
/// One frame of the real play scene past the start: throttle held, the rider weaving across the lanes, all traffic
/// moving, waking, changing lane, stopping and being recycled. The rider's hit box is off so the ride never ends.
/// </summary>
[MemoryDiagnoser]
public class PlaySceneBenchmark
{
    private WeavingRide ride = null!;

    [GlobalSetup]
    public void Setup()
    {
        ride = new WeavingRide();
        ride.Frames(60 * 20);
    }

    [Benchmark]
    public void Frame() => ride.Frame();
}
