/*
 * Builds the clock, sounds, gesture track, recogniser and the health, zone and combo rules around
 * one BattleModel, which they share as their common state. OnInit must run before Play, Pause or
 * UnPause, since it creates the clock they drive. Time running out, the player's death, leaving
 * and forced completion all lead into Finish, which keeps the first result and publishes it. What
 * OnInit creates is mostly added to Group, so it is released together with the controller.
 */
using Core;
using R3;

namespace Battle;

/// <summary>Wires one solo battle's controllers around its battle model and reports its outcome once.</summary>
public sealed class BattleController : DisposableClass
{
    private readonly Model _model;
    private readonly Subject<BattleResult> _finish = new();
    private BattleTimeController? _timeController;
    private BattleRecognition? _recognition;
    private BattleGestureController? _gestureController;
    /// <summary>
    /// Set by the first result and never cleared, so one controller serves one battle.
    /// </summary>
    private bool _finished;

    public BattleController(Model model)
    {
        _model = model;
    }

    /// <summary>
    /// Throws before Init, and so do Play, Pause and UnPause, which go through it.
    /// </summary>
    public BattleTimeController TimeController =>
        _timeController ?? throw new InvalidOperationException("Call Init before using the battle's clock.");

    /// <summary>
    /// Null until Init has run.
    /// </summary>
    public BattleGestureController? GestureTrack => _gestureController;

    /// <summary>The recogniser's stream of recognised gestures, for the avatar and hints.</summary>
    public Observable<Presets.GestureType> ObserveRecognizedGesture() =>
        _recognition?.ObserveGesture ?? Observable.Empty<Presets.GestureType>();

    /// <summary>The battle's outcome; it emits once, whatever ends the battle first.</summary>
    public Observable<BattleResult> ObserveFinish() => _finish;

    /// <summary>
    /// Null while the battle is undecided.
    /// </summary>
    public BattleResult? Result { get; private set; }

    /// <summary>
    /// The order matters: the recogniser is created from the clock, and the zone rules subscribe to
    /// the recogniser's stream. Steps that touch Views are skipped when the battle has none.
    /// </summary>
    protected override void OnInit()
    {
        var battle = _model.BattleModel;
        var level = _model.Level;
        Group.Add(_finish);
        if (_model.Views != null)
        {
            Group.Add(_model.Views.ApplyShaderData());
        }

        _timeController = new BattleTimeController(battle.TrackTimeBeats, level, _model.Audio, _model.FrameProvider);
        Group.Add(new BattleSoundsController(battle, _model.Audio).Init());
        Group.Add(_timeController.Init());

        // The same battle model is passed three times, once for each role the track needs from it.
        _gestureController = new BattleGestureController(new BattleGestureController.Model(
            level, _model.Content, _model.Lanes, battle, battle, battle, _model.CreateFigure));
        Group.Add(_gestureController.Init());

        _recognition = _model.CreateRecognizer(battle, _timeController);
        Group.Add(_recognition.Handle);

        if (_model.Views != null)
        {
            Group.Add(_model.Views.InitEffects(_model.Content, battle, battle, battle));
            Group.Add(_model.Views.InitPreviews(_model.Content, battle, _model.Boosters));
        }

        // The resolver is passed as a function, so the health rules get the track time at the
        // moment of a miss. It converts beats by the level's tempo: at 120 BPM a beat lasts 0.5 s,
        // so beat 64 is 32 s.
        Group.Add(new BattleHealthController(level, battle, battle, _model.Boosters, SecondsPassedResolver).Init());
        Group.Add(new BattleZoneController(battle, battle, _recognition.ObserveGesture, _model.Content.Settings, _model.FrameProvider, _model.PerfectShotMode).Init());
        Group.Add(new BattleComboController(battle, battle, _model.Boosters, _model.Content).Init());

        // The result is created when the time-up signal arrives, so it carries the score as it
        // stands at that moment.
        Group.Add(_timeController.ObserveTimeUp().Take(1).Subscribe(_ => Finish(CreateResult(BattleResult.BattleResultType.Victory))));

        if (_model.Views != null)
        {
            Group.Add(_model.Views.InitHints(_model.Content, level, battle.TrackTimeBeats));
        }

        // Death does not end the battle directly. It starts the clock's failure sequence, and the
        // defeat is created and reported when that stream emits; if another ending gets to Finish
        // before then, that one stands.
        Group.Add(battle.ObserveDead().Take(1).Subscribe(_ =>
            _timeController.OnFailure().Subscribe(_ => Finish(CreateResult(BattleResult.BattleResultType.Defeat)))));
    }

    public void Play() => TimeController.Play();

    /// <summary>Every figure plays its appear animation, then the previews appear.</summary>
    public void ShowGestures()
    {
        // Does nothing to the figures before Init, as there is no track yet.
        _gestureController?.ShowGestures();
        _model.Views?.AppearPreviews();
    }

    /// <summary>Plays the camera cutscene; fires when it has played (at once in a battle without a scene).</summary>
    public Observable<Unit> PlayBattleCutscene() => _model.Views?.PlayBattleCutscene() ?? Observable.Return(Unit.Default);

    public void Pause() => TimeController.Pause();

    public void UnPause() => TimeController.UnPause();

    /// <summary>
    /// Leaving keeps the moves, points and combo reached so far in the result, marked as cancelled.
    /// </summary>
    public void Leave() => Finish(CreateResult(BattleResult.BattleResultType.Cancel));

    public void ForceCompletion() => Finish(CreateForceResult());

    /// <summary>The track position in seconds.</summary>
    public float SecondsPassedResolver() => _model.BattleModel.TrackTimeBeats.Value * (1f / (_model.Level.Bpm / 60f));

    public BattleResult CreateResult(BattleResult.BattleResultType type)
    {
        var battle = _model.BattleModel;
        var score = battle.BattleScoreModel;
        return new BattleResult(type, battle.PassedMovesCount, battle.PerfectMovesCount, score.PointScore.CurrentValue, score.MaxCombo.CurrentValue, battle.Style.Value);
    }

    /// <summary>
    /// A victory with every count at zero: it does not read the battle model, so points already
    /// earned are not in it.
    /// </summary>
    public static BattleResult CreateForceResult() => new(BattleResult.BattleResultType.Victory, 0, 0, 0, 0, 0);

    // The end flow runs once: a second result (an exit while the first is being sent) is dropped.
    private void Finish(BattleResult result)
    {
        if (_finished)
        {
            return;
        }

        // The flag and Result are set before the event goes out, so a subscriber can already read
        // Result, and a call to Leave from inside it is dropped.
        _finished = true;
        Result = result;
        _finish.OnNext(result);
    }

    public sealed class Model
    {
        /// <summary>
        /// The last four arguments may be left out. Without boosters the points, combo cap and
        /// health follow the plain rules, and without views the cutscene counts as played at once.
        /// </summary>
        public Model(
            BattleModel battleModel,
            BattleLevel level,
            IBattleContent content,
            IBattleAudio audio,
            FrameProvider frameProvider,
            CreateBattleRecognizer createRecognizer,
            IReadOnlyList<LevelGestureLineData> lanes,
            IBattleBoosterRules? boosters = null,
            IBattleViews? views = null,
            Func<LevelGestureModel, LevelGestureView?>? createFigure = null,
            Func<bool>? perfectShotMode = null)
        {
            BattleModel = battleModel;
            Level = level;
            Content = content;
            Audio = audio;
            FrameProvider = frameProvider;
            CreateRecognizer = createRecognizer;
            Lanes = lanes;
            Boosters = boosters;
            Views = views;
            CreateFigure = createFigure;
            PerfectShotMode = perfectShotMode;
        }

        public BattleModel BattleModel { get; }

        public BattleLevel Level { get; }

        public IBattleContent Content { get; }

        public IBattleAudio Audio { get; }

        public FrameProvider FrameProvider { get; }

        public CreateBattleRecognizer CreateRecognizer { get; }

        public IReadOnlyList<LevelGestureLineData> Lanes { get; }

        public IBattleBoosterRules? Boosters { get; }

        public IBattleViews? Views { get; }

        public Func<LevelGestureModel, LevelGestureView?>? CreateFigure { get; }

        public Func<bool>? PerfectShotMode { get; }
    }
}
