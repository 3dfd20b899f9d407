using System.Numerics;
using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

/// <summary>A sample the test sets by hand; the sensors report it every frame until changed.</summary>
internal sealed class ScriptedMotion : IMotionSource
{
    public MotionSample Sample = MotionSample.Still;

    public Vector3 Linear
    {
        set => Sample = Sample with { LinearAcceleration = value, UserAcceleration = value / MotionSample.StandardGravity };
    }

    public Vector3 Angular
    {
        set => Sample = Sample with { AngularVelocity = value, RotationRate = value };
    }

    public MotionSample Next(float deltaTime) => Sample;
}

/// <summary>Sensors, a fake frame provider and the live factory, stepped together in the loop's order.</summary>
internal sealed class RecognitionRig : IDisposable
{
    // Exact in binary, so sums of frame times land exactly on the watchers' hold times.
    public const float FrameTime = 1f / 64f;

    private readonly CompositeDisposable _group = new();

    public RecognitionRig(IMotionSource source, bool hasAccelerometer = true, bool hasGyroscope = true, NeuralNetwork.GestureRecorder? recorder = null)
    {
        Sensors = new MotionSensors(source, hasAccelerometer, hasGyroscope);
        Factory = new CurveGestureFactory(new GameConfig(), recorder, Sensors, Frames);
        _group.Add(Factory.Init());
    }

    public FakeFrameProvider Frames { get; } = new();

    public MotionSensors Sensors { get; }

    public CurveGestureFactory Factory { get; }

    public int Frame { get; private set; }

    public List<(int Frame, int RuntimeId)> Recognitions { get; } = [];

    public IDisposable Watch(GestureType type, int runtimeId = 0)
    {
        var model = new LevelGestureModel(runtimeId, new GestureLink { type = type });
        _group.Add(model);
        var handle = Factory.CreateGestureWatcher(model, id => Recognitions.Add((Frame, id)));
        _group.Add(handle);
        return handle;
    }

    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame++;
            Sensors.Advance(frameTime);
            Frames.Advance();
        }
    }

    public void Dispose() => _group.Dispose();
}
