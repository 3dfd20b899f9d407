using Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;
using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using R3;

namespace Battle.Recognition.WatchersFuzzyLogic;

/// <summary>
/// Lets the motion run for the configured window on the fixed step, then asks its one-rule engine whether the last
/// sample resembles the watcher's own gesture.
/// </summary>
/// <remarks>
/// A window is judged only when it is longer than every window before it; with steps of equal length that is the
/// first window alone. The watcher keeps running after a recognition.
/// </remarks>
public abstract class FuzzyLogicGestureWatcher : Core.DisposableClass
{
    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly LevelGestureModel _model;
    private readonly Action<int>? _callback;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;
    private IGyroscope? _gyro;
    private float _currentMoveTime;
    private float _bestTime;

    protected FuzzyLogicGestureWatcher(
        GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
        IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        _gameConfig = gameConfig;
        _gestureRecorder = gestureRecorder;
        _model = model;
        _callback = callback;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
        FuzzyLogicGestureRecognizer = new FuzzyLogicGestureRecognizer(sensors);
    }

    public FuzzyLogicGestureRecognizer FuzzyLogicGestureRecognizer { get; }

    public List<FuzzyRule> FuzzyRules { get; } = [];

    /// <summary>Seconds of the window being sampled.</summary>
    public float CurrentMoveTime => _currentMoveTime;

    /// <summary>The longest window so far.</summary>
    public float BestTime => _bestTime;

    /// <summary>Appends the leaf's rule to <see cref="FuzzyRules"/> and hands the list to the recogniser.</summary>
    protected abstract void InitRules();

    /// <summary>The leaves' one rule: one condition, and the output set named by <paramref name="type"/>.</summary>
    protected void AddRule(string variable, string set, Presets.GestureType type)
    {
        FuzzyRules.Add(new FuzzyRule([variable], [set], null, FuzzyLogicGestureRecognizer.GestureTypeName, type.ToString()));
        FuzzyLogicGestureRecognizer.AddRules(FuzzyRules);
    }

    protected override void OnInit()
    {
        // Without a gyroscope the watcher stays silent for its whole life.
        if (!_sensors.SupportsGyroscope)
            return;
        FuzzyLogicGestureRecognizer.Initialization();
        InitRules();
        _gyro = _sensors.Gyro;
        _gyro.Enabled = true;
        _currentMoveTime = 0f;
        var recorder = _gestureRecorder;
        recorder?.StartRecording();
        Group.Add(_fixedSteps
            .Where(recorder, static (_, r) => r == null || r.IsRecording)
            .Subscribe(this, static (step, w) => w.OnUpdate(step.DeltaTime)));
        if (recorder != null)
        {
            // A record already closed by the recognition is not closed twice: that would store its samples again.
            Group.Add(Disposable.Create(recorder, static r =>
            {
                if (r.IsRecording)
                    r.StopRecording();
            }));
        }
    }

    /// <summary>The engine's type for the last fed sample is the watcher's own.</summary>
    public bool IsGestureCoincide() =>
        FuzzyLogicGestureRecognizer.GetResult() is { } result && result == _model.GestureLink.type;

    /// <summary>One fixed step of <paramref name="deltaTime"/> seconds.</summary>
    public void OnUpdate(float deltaTime)
    {
        var c = _gameConfig;
        if (c.stableTime > 0f && _currentMoveTime < c.stepAlongRequiredTime)
        {
            _currentMoveTime += deltaTime;
            _gestureRecorder?.Record();
            FuzzyLogicGestureRecognizer.OnUpdate();
            return;
        }
        if (_currentMoveTime > _bestTime)
        {
            _bestTime = _currentMoveTime;
            if (_currentMoveTime >= c.stepAlongRequiredTime && IsGestureCoincide())
            {
                _gestureRecorder?.StopRecording();
                _callback?.Invoke(_model.RuntimeId);
            }
        }
        _currentMoveTime = 0f;
    }
}
