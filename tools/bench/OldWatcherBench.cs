using System.Numerics;
using BenchmarkDotNet.Attributes;
using Battle;
using Battle.Recognition.WatchersOld;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Bench;

/// <summary>One fixed step of an older watcher, the phone moving the way the watcher reads. Goal: under 2 µs.</summary>
[MemoryDiagnoser]
public class OldWatcherBench
{
    private readonly CompositeDisposable _group = new();
    private readonly Subject<FixedStep> _steps = new();
    private readonly FixedStep _step = new(GameLoop.FixedStepTime, Vector2.Zero, false, false, false);
    private MotionSensors _sensors = null!;

    /// <summary>A side step does the most work in a step (two Euler conversions); a turn reads the attitude.</summary>
    /// <remarks>A name, not the enum: the generated runner does not reference the game.</remarks>
    [Params("Left", "Forward", "TurnLeft", "Shake")]
    public string Gesture { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Platform.Logging.Log.SetSinks();
        var synth = new SynthesizedMotion(SensorNoise.Typical, 1);
        var samples = Enumerable.Range(0, 50).Select(_ => synth.Next(GameLoop.FixedStepTime)).ToArray();
        _sensors = new MotionSensors(new Looping(samples));
        var factory = new OldMobileGestureFactory(new GameConfig(), null, _sensors, _steps);
        var model = new LevelGestureModel(0, new GestureLink { type = Enum.Parse<GestureType>(Gesture) });
        _group.Add(model);
        _group.Add(factory.CreateGestureWatcher(model, _ => { }));
    }

    [GlobalCleanup]
    public void Cleanup() => _group.Dispose();

    [Benchmark]
    public void Step()
    {
        _sensors.Advance(GameLoop.FixedStepTime);
        _steps.OnNext(_step);
    }

    private sealed class Looping(MotionSample[] samples) : IMotionSource
    {
        private int _next;

        public MotionSample Next(float deltaTime)
        {
            var sample = samples[_next];
            _next = (_next + 1) % samples.Length;
            return sample;
        }
    }
}
