using R3;

namespace Battle;

/// <summary>One whole solo battle: builds the model and controller, runs the 3-2-1 countdown and reports the result.</summary>
/// <remarks>Main thread only. Time comes from the given clock, read each frame, so a fake clock steps it exactly.</remarks>
public sealed class BattleSession : IDisposable
{
    public const int BattleInitialCounter = 3;

    private readonly CompositeDisposable _group = new();
    private readonly TimeProvider _time;
    private readonly ReactiveProperty<int> _counter = new(0);
    private long _countdownStart;
    private bool _started;

    public BattleSession(Options options)
    {
        _time = options.Time;
        Level = options.Level;
        Boosters = options.Boosters;
        var health = Boosters?.EvaluateAsInspiration(options.PlayerHealth) ?? options.PlayerHealth;
        Model = new BattleModel(health);
        Controller = new BattleController(new BattleController.Model(
            Model,
            options.Level,
            options.Content,
            options.Audio,
            options.Frames,
            options.CreateRecognizer,
            options.Lanes ?? BattleLanes.Create(LaneCount(options)),
            Boosters,
            options.Views,
            options.CreateFigure,
            options.PerfectShotMode));
        _group.Add(Controller.Init());
        _group.Add(Controller.ObserveFinish().Subscribe(result => Result = result));
        _group.Add(Observable.EveryUpdate(options.Frames).Subscribe(_ => OnFrame()));
        _group.Add(_counter.Skip(1).Subscribe(OnCounter));
        if (options.ComboLevel != null)
        {
            _group.Add(Model.BattleScoreModel.ComboIndex.Subscribe(options.ComboLevel));
        }

        Audio = options.Audio;
    }

    public BattleLevel Level { get; }

    public BattleModel Model { get; }

    public BattleController Controller { get; }

    public BoostersController? Boosters { get; }

    public IBattleAudio Audio { get; }

    /// <summary>The countdown: 3 at start, then one lower each second; the track starts at 0.</summary>
    public ReadOnlyReactiveProperty<int> Counter => _counter;

    public BattleResult? Result { get; private set; }

    public bool IsFinished => Result != null;

    public Observable<BattleResult> ObserveFinish() => Controller.ObserveFinish();

    /// <summary>Starts the countdown; the track plays three seconds later.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _countdownStart = _time.GetTimestamp();
        _counter.Value = BattleInitialCounter;
        Audio.HandleGameEvent("GS_LevelStarted");
    }

    public void Dispose()
    {
        _group.Dispose();
        _counter.Dispose();
        Model.Dispose();
    }

    private static int LaneCount(Options options)
    {
        var lanes = 3;
        foreach (var type in Enum.GetValues<Presets.GestureType>())
        {
            lanes = Math.Max(lanes, options.Content.GetGestureLineByType(type) + 1);
        }

        return lanes;
    }

    private void OnFrame()
    {
        if (!_started || _counter.Value <= 0)
        {
            return;
        }

        var elapsed = _time.GetElapsedTime(_countdownStart).TotalSeconds;
        _counter.Value = Math.Max(0, BattleInitialCounter - (int)Math.Floor(elapsed));
    }

    private void OnCounter(int value)
    {
        switch (value)
        {
            case 2:
                Audio.HandleGameEvent("GS_TimeTick0");
                _group.Add(Controller.PlayBattleCutscene().Subscribe());
                break;
            case 1:
                Controller.ShowGestures();
                break;
            case 0:
                Controller.Play();
                break;
        }
    }

    public sealed class Options
    {
        public required BattleLevel Level { get; init; }

        public required IBattleContent Content { get; init; }

        public required IBattleAudio Audio { get; init; }

        public required FrameProvider Frames { get; init; }

        public required TimeProvider Time { get; init; }

        /// <summary>Builds the recogniser over the motion source; the battle judges what it reports.</summary>
        public required CreateBattleRecognizer CreateRecognizer { get; init; }

        /// <summary>The health skill's value before boosters.</summary>
        public int PlayerHealth { get; init; } = 3;

        public BoostersController? Boosters { get; init; }

        public IReadOnlyList<LevelGestureLineData>? Lanes { get; init; }

        public IBattleViews? Views { get; init; }

        public Func<LevelGestureModel, LevelGestureView?>? CreateFigure { get; init; }

        public Func<bool>? PerfectShotMode { get; init; }

        /// <summary>Receives every combo index, for the sound's combo level parameter.</summary>
        public Action<int>? ComboLevel { get; init; }
    }
}
