using System.Numerics;
using BenchmarkDotNet.Attributes;
using Battle;
using Battle.Recognition.WatchersFuzzyLogic;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Bench;

/// <summary>
/// One fuzzy watcher step: a sampling step feeds the seven inputs, the step that closes a window also evaluates
/// the rule and defuzzifies nine output sets. Goal: under 20 µs each.
/// </summary>
[MemoryDiagnoser]
public class FuzzyWatcherBench
{
    private readonly CompositeDisposable _group = new();
    private JumpFuzzyWatcher _sampling = null!;
    private JumpFuzzyWatcher _judging = null!;

    [GlobalSetup]
    public void Setup()
    {
        Platform.Logging.Log.SetSinks();
        var motion = new SteadyMotion();
        var sensors = new MotionSensors(motion);
        var steps = Observable.Never<FixedStep>();
        _sampling = Make(new GameConfig { stepAlongRequiredTime = float.MaxValue }, sensors, steps);
        _judging = Make(new GameConfig(), sensors, steps);
        // A jump under way, after the calibration at the start.
        motion.Sample = MotionSample.Still with
        {
            UserAcceleration = new Vector3(0.1f, 0.05f, -0.6f),
            Attitude = Quaternion.CreateFromYawPitchRoll(0.2f, 0.1f, 0.05f),
        };
        sensors.Advance(GameLoop.FixedStepTime);
        _judging.OnUpdate(GameLoop.FixedStepTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _group.Dispose();

    [Benchmark]
    public void SamplingStep() => _sampling.OnUpdate(GameLoop.FixedStepTime);

    [Benchmark]
    public bool JudgingStep() => _judging.IsGestureCoincide();

    private JumpFuzzyWatcher Make(GameConfig config, MotionSensors sensors, Observable<FixedStep> steps)
    {
        var model = new LevelGestureModel(0, new GestureLink { type = GestureType.Jump });
        _group.Add(model);
        var watcher = new JumpFuzzyWatcher(config, null, model, _ => { }, sensors, steps);
        _group.Add(watcher.Init());
        return watcher;
    }

    private sealed class SteadyMotion : IMotionSource
    {
        public MotionSample Sample = MotionSample.Still;

        public MotionSample Next(float deltaTime) => Sample;
    }
}
