using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace GestureMatrix;

/// <summary>One watcher of the live factory on a synthesized phone, stepped frame by frame.</summary>
public sealed class WatcherRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly FakeFrameProvider _frames = new();
    private readonly CompositeDisposable _group = new();
    private readonly List<int> _recognitionFrames = [];
    private readonly LevelGestureModel _model;

    /// <param name="filterChain">Makes the jump and shake watchers' chain over the rig's sensors; null for the live one.</param>
    public WatcherRig(GestureType watched, IMotionSource source, Func<IMotionSensors, IGestureFilterChain>? filterChain = null)
    {
        Motion = source;
        Sensors = new MotionSensors(source);
        var sensors = Sensors;
        var factory = new CurveGestureFactory(
            new GameConfig(), null, Sensors, _frames, filterChain == null ? null : () => filterChain(sensors));
        _group.Add(factory.Init());
        _model = new LevelGestureModel(0, new GestureLink { type = watched });
        _group.Add(factory.CreateGestureWatcher(_model, _ => _recognitionFrames.Add(Frame)));
    }

    public IMotionSource Motion { get; }

    public MotionSensors Sensors { get; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    public IReadOnlyList<int> RecognitionFrames => _recognitionFrames;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame++;
            Sensors.Advance(FrameTime);
            _frames.Advance();
        }
    }

    public void Dispose()
    {
        _group.Dispose();
        _model.Dispose();
    }
}
