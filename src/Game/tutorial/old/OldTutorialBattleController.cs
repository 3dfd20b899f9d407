using Battle;
using Battle.Recognition;
using Controllers.Sound;
using Core;
using PlayerAvatar;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Tutorial;

/// <summary>
/// The older tutorial battle's root: wires its two clocks, the zone judge, the figure, the panels and the flow around
/// the tutorial model, and reports the battle's end once the flow completes or the player runs out of health.
/// </summary>
/// <remarks>Main thread only. Everything joins the component's group except the avatar, which ends with <see cref="DisposeAvatar"/>.</remarks>
public sealed class OldTutorialBattleController : DisposableBehaviour<OldTutorialBattleController.Model>
{
    private readonly ReactiveCommand<BattleResult> _observeFinish = new();
    private readonly CompositeDisposable _avatarDisposable = new();
    private readonly ReactiveProperty<float> _trackClockBeats = new(0f);
    private CustomTimer? _customTimer;
    private TutorialTimeController? _tutorialTime;
    private BattleTimeController? _battleTime;
    private bool _finished;

    public sealed class Model(IAbstractGestureFactory watcherFactory, OldTutorialModel oldTutorialModel, RootCameraStack? cameraStack,
        LevelData levelData, object? soundsService, AnalyticsWrapper? analyticsWrapper, TutorialService tutorialService)
    {
        public IAbstractGestureFactory WatcherFactory { get; } = watcherFactory;

        public OldTutorialModel OldTutorialModel { get; } = oldTutorialModel;

        public RootCameraStack? CameraStack { get; } = cameraStack;

        public LevelData LevelData { get; } = levelData;

        public object? SoundsService { get; } = soundsService;

        public AnalyticsWrapper? AnalyticsWrapper { get; } = analyticsWrapper;

        public TutorialService TutorialService { get; } = tutorialService;

        /// <summary>What the battle runs on in this game: its level, content, audio and loop.</summary>
        public required OldTutorialBattleRuntime Runtime { get; init; }
    }

    // Set in the scene.
    public TutorialGestureShadowPanel TutorialShadowPanel { get; set; } = null!;

    public BattleAvatarController? BattleAvatarController { get; set; }

    public TouchInputManager TouchInputManager { get; set; } = null!;

    public HintManager HintManager { get; set; } = null!;

    public TutorialGestureController TutorialGestureController { get; set; } = null!;

    public BattleCameraAnimation? BattleCameraAnimation { get; set; }

    public OldTutorialBattleFlowController OldTutorialBattleFlowController { get; set; } = null!;

    public TutorialCutsceneController CutsceneController { get; set; } = null!;

    public TutorialGameFaderPanel TutorialGameFaderPanel { get; set; } = null!;

    public TutorialGameMessagePanel MessagePanelView { get; set; } = null!;

    public TutorialCountDownPanel CountDownView { get; set; } = null!;

    public TutorialGestureResultPanel GesturePanelView { get; set; } = null!;

    public Platform.Rendering.Texture? HintRenderTexture { get; set; }

    public bool IsBattleCameraActive { get; private set; } = true;

    public bool IsHelpAvatarCameraActive { get; private set; }

    public bool IsAvatarWinLoseCameraActive { get; private set; }

    public PlayerAvatarDoll? PlayerAvatarDoll => BattleAvatarController?.PlayerAvatarDoll;

    public TutorialTimeController TutorialTime => _tutorialTime ?? throw new InvalidOperationException("The tutorial clock starts with Init.");

    public CustomTimer CustomTimer => _customTimer ?? throw new InvalidOperationException("The tutorial timer starts with Init.");

    /// <summary>The track clock; none before Init.</summary>
    public BattleTimeController? BattleTime => _battleTime;

    public Battle.Recognition.BattleGestureRecognizer? Recognizer { get; private set; }

    public Observable<BattleResult> ObserveFinish => _observeFinish;

    protected override void OnInit()
    {
        var model = ActiveModel;
        var runtime = model.Runtime;
        var tutorial = model.OldTutorialModel;
        var level = runtime.Level;
        _customTimer = new CustomTimer(runtime.DeltaTime, runtime.Frames);
        _customTimer.Init();

        // The music drives a beat of its own; the tutorial clock alone writes the model's beat position, since it
        // must be able to move back to a gesture's previous beat while the music plays on.
        _battleTime = new BattleTimeController(_trackClockBeats, level, runtime.Audio, runtime.Frames);
        Group.Add(_battleTime.Init());
        Group.Add(_trackClockBeats);
        Group.Add(TutorialShadowPanel.Init(Unit.Default));

        _tutorialTime = new TutorialTimeController(tutorial, level.Bpm, runtime.DeltaTime, runtime.Frames);
        Group.Add(_tutorialTime.Init());
        TutorialGestureController.Settings ??= runtime.Content.Settings;
        TutorialGestureController.BeatsLifeTime = runtime.Storage.TutorialSettings?.beatsLifeTime ?? TutorialGestureController.BeatsLifeTime;
        TutorialGestureController.LaneOf = runtime.Storage.GetGestureLineByType;
        TutorialShadowPanel.LaneOf = runtime.Storage.GetGestureLineByType;
        Group.Add(TutorialGestureController.Init(new TutorialGestureController.Model(tutorial, tutorial, tutorial, _tutorialTime, null, tutorial)));

        var recognizer = new OldTutorialGestureRecognizer(tutorial, model.WatcherFactory, tutorial, runtime.GestureAnalytics,
            runtime.Storage.TutorialSettings?.oldTutorialLevelId ?? string.Empty, _battleTime);
        Recognizer = recognizer;
        Group.Add(recognizer.Init());
        Group.Add(new BattleHealthController(level, tutorial, tutorial, null, () => 0f).Init());
        Group.Add(new BattleComboController(tutorial, tutorial, null, runtime.Content).Init());
        Group.Add(new TutorialZoneController(tutorial, recognizer, runtime.Frames).Init());
        if (BattleAvatarController != null && runtime.AvatarPresets != null)
            _avatarDisposable.Add(BattleAvatarController.Init(new BattleAvatarController.Model(model.LevelData, recognizer, ObserveFinish,
                runtime.Storage, runtime.AvatarPresets, runtime.Time)));

        TouchInputManager.Frames ??= runtime.Frames;
        TouchInputManager.Input ??= runtime.Input;
        Group.Add(TouchInputManager.Init(new TouchInputManager.Model()));
        Group.Add(HintManager.Init(new HintManager.Model()));
        Group.Add(CountDownView.Init(new TutorialCountDownPanel.Model(_customTimer)));
        Group.Add(GesturePanelView.Init(Unit.Default));
        // The fader sits in the scene: the flow drives it without a model of its own, as the live battle does.
        Group.Add(OldTutorialBattleFlowController.Init(new OldTutorialBattleFlowController.Model(model.TutorialService, this, PlayerAvatarDoll,
            model.AnalyticsWrapper, CutsceneController, TutorialGameFaderPanel, TutorialGestureController, MessagePanelView, CountDownView,
            GesturePanelView, _tutorialTime, TutorialShadowPanel, tutorial, _customTimer) { Runtime = runtime }));

        if (BattleCameraAnimation != null)
            Group.Add(BattleCameraAnimation.Play().Subscribe());
        Group.Add(OldTutorialBattleFlowController.ObserveComplete.Subscribe(_ => Finish(CreateResult(BattleResult.BattleResultType.Victory))));
        Group.Add(tutorial.ObserveDead().Take(1).Subscribe(_ =>
            Group.Add(_battleTime.OnFailure().Subscribe(__ => Finish(CreateResult(BattleResult.BattleResultType.Defeat))))));
        Group.Add(Disposable.Create(() => _avatarDisposable.Clear()));
    }

    public void Play() => _battleTime?.Play();

    public void Pause() => _battleTime?.Pause();

    public void UnPause() => _battleTime?.UnPause();

    /// <summary>Each level gesture's figure appears; these gestures have none in this battle, so nothing shows.</summary>
    public void ShowGestures()
    {
        foreach (var gesture in ActiveModel.OldTutorialModel.LevelGestures)
        {
            if (gesture.ViewInstance is LevelGestureView view)
                view.PlayAppearAnimation();
        }
    }

    public Observable<Unit> PlayBattleCutscene() => BattleCameraAnimation?.Play() ?? Observable.Return(Unit.Default);

    public void ForceCompletion() => Finish(CreateForceResult());

    public void SetActiveBattleCamera(bool state) => IsBattleCameraActive = state;

    public void SetActiveHelpAvatarCamera(bool state) => IsHelpAvatarCameraActive = state;

    public void ActivateAvatarWinLoseCamera() => IsAvatarWinLoseCameraActive = true;

    public void DisposeAvatar() => _avatarDisposable.Clear();

    public BattleResult CreateResult(BattleResult.BattleResultType type)
    {
        ActiveModel.TutorialService.MarkBattleTutorialAsCompleted().Subscribe();
        var tutorial = ActiveModel.OldTutorialModel;
        var score = tutorial.BattleScoreModel;
        return new BattleResult(type, tutorial.PassedMovesCountTutorial, tutorial.PerfectMovesCountTutorial, score.PointScore.CurrentValue,
            score.MaxCombo.CurrentValue, 0);
    }

    public BattleResult CreateForceResult() => CreateResult(BattleResult.BattleResultType.Victory);

    // One end per battle: death after the flow's victory (or a forced end) reports nothing more.
    private void Finish(BattleResult result)
    {
        if (_finished)
            return;
        _finished = true;
        _observeFinish.Execute(result);
    }
}

/// <summary>What the older tutorial battle runs on in this game, beside its model: the level, content, audio, loop and sounds.</summary>
public sealed class OldTutorialBattleRuntime
{
    public required BattleLevel Level { get; init; }

    public required ContentBattleContent Content { get; init; }

    public ContentStorage Storage => Content.Storage;

    public required IBattleAudio Audio { get; init; }

    public required FrameProvider Frames { get; init; }

    /// <summary>The play clock, for the frame timers.</summary>
    public required TimeProvider Time { get; init; }

    /// <summary>Real time, for the result pause after each gesture.</summary>
    public required TimeProvider RealTime { get; init; }

    public required Func<float> DeltaTime { get; init; }

    public required UserModel User { get; init; }

    public required WindowsService Windows { get; init; }

    public required WindowsResolver Resolver { get; init; }

    public SoundsController? Sounds { get; init; }

    public IGestureAnalytics GestureAnalytics { get; init; } = BattleRecognizers.NoAnalytics;

    public IDollPresets? AvatarPresets { get; init; }

    public Platform.Scenes.SceneManager? Scenes { get; init; }

    /// <summary>This frame's input, for the touch watcher.</summary>
    public Func<Platform.Input.InputSnapshot>? Input { get; init; }
}
