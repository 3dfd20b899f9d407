using Battle;
using Battle.Recognition;
using Platform.Loop;
using Platform.Sensors;
using R3;
using Presets;
using Support;

namespace NeuralNetwork;

/// <summary>
/// Asks the classifier on every step of its time window whether the recorder's current data is its gesture, and
/// calls back each time it is; only disposal ends it.
/// </summary>
public abstract class NeuralNetworkWatcherBase : Core.DisposableClass
{
    /// <summary>Seconds between two records.</summary>
    public const float RecordTimer = 0.001f;

    private readonly float _gestureTime;
    private readonly NNController _nnController;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly LevelGestureModel _model;
    private readonly Action<int>? _callback;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;
    private IGyroscope? _gyro;
    private float _currentMoveTime;
    private float _currentTimer;

    protected NeuralNetworkWatcherBase(
        float gestureTime, NNController nnController, GestureRecorder? gestureRecorder, LevelGestureModel model,
        Action<int>? callback, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        _gestureTime = gestureTime;
        _nnController = nnController;
        _gestureRecorder = gestureRecorder;
        _model = model;
        _callback = callback;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
    }

    protected override void OnInit()
    {
        if (!_sensors.SupportsGyroscope)
            return;
        _gyro = _sensors.Gyro;
        _gyro.Enabled = true;
        _currentMoveTime = 0f;
        _gestureRecorder?.StartRecording();
        var recorder = _gestureRecorder;
        Group.Add(_fixedSteps
            .Where(_ => recorder == null || recorder.IsRecording)
            .SafeSubscribe(step => OnUpdate(step.DeltaTime), StopRecorder));
        Group.Add(Disposable.Create(StopRecorder));
    }

    private void OnUpdate(float deltaTime)
    {
        _currentMoveTime += deltaTime;
        _currentTimer += deltaTime;
        if (_currentTimer < RecordTimer)
            return;
        _currentTimer = 0f;
        _gestureRecorder?.Record();
        if (_currentMoveTime < _gestureTime && IsPredictionMatched())
            _callback?.Invoke(_model.RuntimeId);
    }

    // The recorder's data is set only when a recording stops, so a watcher judges the record before its own.
    private bool IsPredictionMatched() =>
        _nnController.GetPrediction(_gestureRecorder?.CurrentData) == (int)_model.GestureLink.type;

    private void StopRecorder()
    {
        if (_gestureRecorder is { IsRecording: true } recorder)
            recorder.StopRecording();
    }
}

public sealed class NeuralNetworkGestureWatcher(
    float gestureTime, NNController nnController, GestureRecorder? gestureRecorder, LevelGestureModel model,
    Action<int>? callback, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : NeuralNetworkWatcherBase(gestureTime, nnController, gestureRecorder, model, callback, sensors, fixedSteps);

/// <summary>The earlier form: the config's gesture time as its window, and always a recorder.</summary>
public sealed class OldNeuralNetworkGestureWatcher(
    GameConfig gameConfig, NNController nnController, GestureRecorder gestureRecorder, LevelGestureModel model,
    Action<int>? callback, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : NeuralNetworkWatcherBase(gameConfig.gestureTime, nnController, gestureRecorder ?? throw new ArgumentNullException(nameof(gestureRecorder)),
        model, callback, sensors, fixedSteps);

/// <summary>Makes a neural-network watcher of each level gesture, run on the loop's fixed step.</summary>
public sealed class NeuralNetworkGestureFactory : IAbstractGestureFactory, IGestureClips
{
    // The clip starts just after the arming and is performed quick enough to end inside the watcher's armed span.
    private const double ClipSettle = 0.05;
    private const float ClipDurationScale = 0.65f;

    private readonly float _gestureTime;
    private readonly NNController _nnController;
    private readonly GestureRecorder? _dataRecorder;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;

    public NeuralNetworkGestureFactory(
        float gestureTime, GestureRecorder? dataRecorder, NNController nnController, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        _gestureTime = gestureTime;
        _dataRecorder = dataRecorder;
        _nnController = nnController;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
    }

    /// <remarks>
    /// A watcher judges the recorder's last closed record, the one made while the watcher before it was armed: so the
    /// clip performed now is the next gesture's, and the model knows every clip by its own gesture but the turns.
    /// </remarks>
    public ClipCue? ClipOf(GestureType type, GestureType? next) => next switch
    {
        null or GestureType.TurnLeft or GestureType.TurnRight => null,
        { } gesture => ClipCue.OnArming((MotionClipKind)(int)gesture, ClipSettle, ClipDurationScale),
    };

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback) =>
        new NeuralNetworkGestureWatcher(_gestureTime, _nnController, _dataRecorder, gestureModel, callback, _sensors, _fixedSteps).Init();
}
