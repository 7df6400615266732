using BenchmarkDotNet.Attributes;

namespace Lanesplit.Benchmarks;

/// <summary>
/// What recording a run costs a frame: the weaving ride's frame (its tilt changes every step, the most a step
/// writes) with the recorder off and on. Each iteration starts a fresh recording and runs five minutes of steps,
/// which fit the recorder's first buffer.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(StepsPerIteration)]
public class RecordingBenchmark
{
    private const int StepsPerIteration = 5 * 60 * 60;

    private WeavingRide ride = null!;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ride = new WeavingRide();
        ride.Frames(60 * 20);
    }

    [IterationSetup]
    public void StartRecording()
    {
        ride.Engine.Recorder.Stop();
        if (Recording) ride.Engine.Recorder.Start();
    }

    [Benchmark]
    public void Frame() => ride.Frame();
}

/// <summary>The recorder's own part of a frame: one step written, its tilt changed since the last, a finger resting.</summary>
[MemoryDiagnoser]
[InvocationCount(StepsPerIteration)]
public class RecordStepBenchmark
{
    private const int StepsPerIteration = 5 * 60 * 60;

    private readonly Platform.Engine engine = new(new Platform.EngineOptions { Seed = 1, Log = new Platform.Log(false) });
    private int step;

    [IterationSetup]
    public void StartRecording()
    {
        engine.Recorder.Stop();
        engine.Recorder.Start();
        engine.Input.AddTouch(new Platform.Touch(0, Platform.TouchPhase.Stationary, new System.Numerics.Vector2(270, 115), default));
    }

    [Benchmark]
    public void Step()
    {
        engine.Input.Acceleration = new System.Numerics.Vector3(0.3f * MathF.Sin(step++ * 0.01f), 0, 0);
        engine.Recorder.BeginSampling();
        engine.Recorder.Sampled();
        engine.Recorder.EndFrame();
    }
}
