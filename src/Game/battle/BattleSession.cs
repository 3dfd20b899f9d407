using Core;
using R3;

namespace Battle;

/// <summary>One whole solo battle: builds the model and controller, runs the 3-2-1 countdown and reports the result.</summary>
/// <remarks>
/// Main thread only. Init wires the battle; Dispose ends it. Time comes from the given clock, read each frame,
/// so a fake clock steps it exactly.
/// </remarks>
public sealed class BattleSession : DisposableClass, IDisposable
{
    public const int BattleInitialCounter = 3;

    private readonly Options _options;
    private readonly TimeProvider _time;
    private readonly ReactiveProperty<int> _counter = new(0);
    private long _countdownStart;
    private bool _started;

    public BattleSession(Options options)
    {
        _options = options;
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
        if (Disposables == null)
        {
            throw new InvalidOperationException("Call Init on the battle session before Start.");
        }

        if (_started)
        {
            return;
        }

        _started = true;
        _countdownStart = _time.GetTimestamp();
        _counter.Value = BattleInitialCounter;
        Audio.HandleGameEvent("GS_LevelStarted");
    }

    /// <summary>Ends the battle's wiring and releases its model.</summary>
    public void Dispose()
    {
        Disposables?.Dispose();
        _counter.Dispose();
        Model.Dispose();
    }

    protected override void OnInit()
    {
        Group.Add(Controller.Init());
        Group.Add(Controller.ObserveFinish().Subscribe(result => Result = result));
        Group.Add(Observable.EveryUpdate(_options.Frames).Subscribe(_ => OnFrame()));
        Group.Add(_counter.Skip(1).Subscribe(OnCounter));
        if (_options.ComboLevel != null)
        {
            Group.Add(Model.BattleScoreModel.ComboIndex.Subscribe(_options.ComboLevel));
        }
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
                Group.Add(Controller.PlayBattleCutscene().Subscribe());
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
