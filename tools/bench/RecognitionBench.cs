using BenchmarkDotNet.Attributes;
using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace Bench;

/// <summary>One frame of the watchers alive at once in a dense stretch of a level.</summary>
[MemoryDiagnoser]
public class RecognitionBench
{
    private readonly CompositeDisposable _group = new();
    private FakeFrameProvider _frames = null!;
    private MotionSensors _sensors = null!;

    /// <summary>The gestures whose watchers run together; the content's levels never need more than one at once.</summary>
    [Params("Left", "Shake", "Jump,Left,Shake", "Jump,Shake,TurnLeft,Squat,Right")]
    public string Watchers { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Platform.Logging.Log.SetSinks();
        // A still phone keeps every watcher running; a curve watcher that succeeded would cost nothing.
        var motion = new LoopingMotion();
        _sensors = new MotionSensors(motion);
        _frames = new FakeFrameProvider();
        var factory = new CurveGestureFactory(new GameConfig(), null, _sensors, _frames);
        _group.Add(factory.Init());
        var id = 0;
        foreach (var name in Watchers.Split(','))
        {
            var model = new LevelGestureModel(id++, new GestureLink { type = Enum.Parse<GestureType>(name) });
            _group.Add(model);
            _group.Add(factory.CreateGestureWatcher(model, _ => { }));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _group.Dispose();

    [Benchmark]
    public void Frame()
    {
        _sensors.Advance(1f / 60f);
        _frames.Advance();
    }

    /// <summary>A recorded second of small motion, replayed round and round.</summary>
    private sealed class LoopingMotion : IMotionSource
    {
        private readonly MotionSample[] _samples;
        private int _next;

        public LoopingMotion()
        {
            var synth = new SynthesizedMotion(SensorNoise.Typical, 1);
            _samples = Enumerable.Range(0, 60).Select(_ => synth.Next(1f / 60f)).ToArray();
        }

        public MotionSample Next(float deltaTime)
        {
            var sample = _samples[_next];
            _next = (_next + 1) % _samples.Length;
            return sample;
        }
    }
}
