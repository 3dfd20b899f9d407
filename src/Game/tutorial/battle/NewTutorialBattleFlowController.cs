/*
 * Plays a tutorial battle as a fixed list of steps, each started when the one before it has
 * completed. OnInit builds the whole list, subscribes to it and turns the outcome into one value
 * or a failure on the completion stream. A step's condition decides when it is over, and its
 * tear-down often prepares the next one, so the order matters: the how-to-play window opened by
 * one step is awaited again by the following step, whose tear-down starts the battle time that the
 * gesture sets run on. Subscriptions and models made on the way are added to Group.
 */
using Battle;
using Controllers.Sound;
using Core;
using Platform.Audio;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sdk;
using PlayerAvatar;
using R3;
using Support;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;
using UserServices;

namespace Tutorial;

/// <summary>
/// Scripts a tutorial battle from its scene to the victory pose: the cutscene on the second level, the opening camera
/// move, the how-to-play window, the 3-2-1 start, the gesture sets (each repeated until it passes) and five seconds of
/// victory pose; then it emits its completion once.
/// </summary>
/// <remarks>Main thread only. A failure inside a step ends the completion stream with that failure, never with a victory.</remarks>
public sealed partial class NewTutorialBattleFlowController : DisposableClass
{
    public const string TutorialSceneName = "Street_Night_tutorial";

    /// <summary>The global sound parameter the tutorial music's loop regions read.</summary>
    public const string TutorialProgressParameter = "tutorial_progress";

    /// <summary>
    /// Length of the camera step on the Time clock; the camera move itself is not awaited.
    /// </summary>
    public const float CameraStepSeconds = 1.5f;
    public const float VictoryPoseSeconds = 5f;
    /// <summary>
    /// Counted on the custom timer from the end of the cutscene step. It is longer than the 1.5
    /// seconds of the camera step, so the phrase does not belong to any one step's lifetime.
    /// </summary>
    public const float EnterPhraseDelaySec = 2f;

    private readonly Parts _p;
    /// <summary>
    /// A plain subject keeps no value for late subscribers, so a listener has to subscribe before
    /// the last step ends.
    /// </summary>
    private readonly Subject<Unit> _observeComplete = new();
    // Room for the one showing it holds, so that the first showing allocates nothing either.
    private readonly CompositeDisposable _messagePanelDisposable = new(1);

    public NewTutorialBattleFlowController(Parts parts)
    {
        _p = parts;
        // Created here because a field initializer cannot pass this; the one instance then serves
        // each set and each retry.
        _attempt = new SetAttempt(this);
    }

    /// <summary>One value when the last step has ended; a failing step ends it with the failure instead.</summary>
    public Observable<Unit> ObserveComplete() => _observeComplete;

    /// <summary>The level counts as the cutscene level when it is the second of the tutorial's levels.</summary>
    public bool IsSecondLevel =>
        _p.Content.TutorialSettings?.levels is { Count: > 1 } levels && string.Equals(levels[1]?.levelId, _p.LevelContent.id, StringComparison.Ordinal);

    /// <summary>
    /// Decides whether the end of the battle is recorded as the end of the tutorial. With exactly
    /// two levels the second one is also the last, so this and IsSecondLevel both hold; with no
    /// levels configured both are false.
    /// </summary>
    public bool IsLastLevel =>
        _p.Content.TutorialSettings?.levels is { Count: > 0 } levels && string.Equals(levels[^1]?.levelId, _p.LevelContent.id, StringComparison.Ordinal);

    protected override void OnInit()
    {
        Group.Add(_observeComplete);
        Group.Add(_messagePanelDisposable);
        // Fills the cue pool and registers the stopping of running cues with Group before any step
        // can start one.
        PrepareCues();
        // Hidden on each level before the steps begin; only the second level's cutscene step shows
        // it again.
        _p.TutorialCutsceneController?.SceneObject.SetActive(false);
        Group.Add(PlayTutorialIfNeeded().Subscribe(
            _ => { },
            completion =>
            {
                if (completion.IsFailure)
                {
                    Log.Error($"[NewTutorialBattleFlowController] The tutorial battle of '{_p.LevelContent.id}' failed: {completion.Exception.Message}");
                    // Passes the failed result on as it is, so listeners get the step's own
                    // exception and no value.
                    _observeComplete.OnCompleted(completion);
                    return;
                }
                _observeComplete.OnNext(Unit.Default);
            }));
    }

    /// <summary>
    /// Holds the completion value back on the last level until the service has answered the request
    /// to mark the battle tutorial as completed. On other levels, or without a service, the value
    /// follows the last step directly.
    /// </summary>
    private Observable<Unit> PlayTutorialIfNeeded()
    {
        var steps = CreateBattleTutorial();
        return PlayBattleTutorial(steps).Then("battle tutorial completed", _ => IsLastLevel && _p.TutorialService != null
            ? _p.TutorialService.MarkBattleTutorialAsCompleted().Take(1)
            : Observable.Return(Unit.Default));
    }

    /// <summary>
    /// The Create methods all run now, before the first step plays. Whatever must wait for its turn
    /// therefore sits in a start-up, a tear-down or a deferred condition; code placed directly in a
    /// Create method runs ahead of the whole battle.
    /// </summary>
    private List<ITutorialMetaStep> CreateBattleTutorial() =>
    [
        CreatePreCutsceneStep(),
        CreateCutsceneStep(),
        CreateCameraStep(),
        CreateHowToPlayPopupStep(),
        CreateStartLevelStep(),
        CreateFlowSteps(),
        CreateDelayStep(VictoryPoseSeconds),
    ];

    // Steps one after another; none of the battle's steps is a checkpoint, so nothing is saved between them.
    private static Observable<Unit> PlayBattleTutorial(IReadOnlyList<ITutorialMetaStep> steps) =>
        Observable.Create<Unit, IReadOnlyList<ITutorialMetaStep>>(steps, static (observer, list) =>
        {
            var serial = new SerialDisposable();
            var index = 0;
            void Next()
            {
                // Once the chain has been disposed, no further step may run its start-up.
                if (serial.IsDisposed)
                    return;
                if (index >= list.Count)
                {
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                    return;
                }
                // The index moves on before the step plays, so the call made by this step's
                // completion picks the following one.
                var step = list[index++];
                try
                {
                    // The checkpoint flag is ignored; only the completion counts. Success plays
                    // the next step and a failure ends the chain.
                    serial.Disposable = step.PlayStep().Subscribe(_ => { }, r =>
                    {
                        if (r.IsFailure)
                            observer.OnCompleted(r);
                        else
                            Next();
                    });
                }
                catch (Exception e)
                {
                    // PlayStep runs the start-up action directly, outside the step's stream, so an
                    // exception thrown there arrives here and has to be turned into a failed
                    // completion.
                    observer.OnCompleted(Result.Failure(e));
                }
            }
            Next();
            return serial;
        });

    private Observable<Unit> NextFrame() => Observable.TimerFrame(1, _p.Frames).Select(_ => Unit.Default);

    /// <summary>
    /// Deferred so that the scene is looked up when the step is played, not when the list is built.
    /// The extra frame separates the loaded scene from the cutscene step's start-up.
    /// </summary>
    private ITutorialMetaStep CreatePreCutsceneStep() =>
        new TutorialMetaStep(Observable.Defer(() => SceneExtensions.ObservableSceneLoaded(TutorialSceneName, _p.Scenes).Take(1)
            .Then("one frame", _ => NextFrame())));

    /// <summary>
    /// On levels other than the second, or without a cutscene controller, the condition is a single
    /// frame. DefaultIfEmpty lets a cutscene stream that completes without a value pass, since a
    /// stage ending empty would otherwise fail the step.
    /// </summary>
    private ITutorialMetaStep CreateCutsceneStep()
    {
        var second = IsSecondLevel;
        var cutscene = _p.TutorialCutsceneController;
        var condition = Observable.Defer(() => second && cutscene != null
            ? NextFrame().Then("cutscene", _ => cutscene.ObserveCutsceneEnd().Take(1).DefaultIfEmpty(Unit.Default))
            : NextFrame());
        return new TutorialMetaStep(condition,
            startUp: () =>
            {
                if (!second)
                    return;
                _p.Sounds?.HandleGameEvent(GameEventType.Tutorial_TS_StartOnboarding);
                _p.AnalyticsWrapper?.SendTutorialProgressionEvent(ProgressionStatus.Start, "Onboarding", "TutorialCutsceneWindow");
                if (cutscene != null)
                {
                    cutscene.SceneObject.SetActive(true);
                    Group.Add(cutscene.Init(Unit.Default));
                }
                // Switched off on the second level even when there is no cutscene controller; the
                // tear-down switches it back on under the same condition, so the two must stay
                // paired.
                _p.TutorialBattleController.SetActiveBattleCamera(false);
            },
            tearDown: () =>
            {
                // Runs on each level, hence its place above the check for the second one. Group
                // holds the subscription because the phrase comes due after this step is over.
                Group.Add(_p.CustomTimer.StartTimer(EnterPhraseDelaySec, () => PlayVoice(SoundKeysContainer.GetEnterPhrase())).Subscribe());
                if (!second)
                    return;
                _p.TutorialBattleController.SetActiveBattleCamera(true);
                cutscene?.SceneObject.SetActive(false);
                _p.Sounds?.HandleGameEvent(GameEventType.Tutorial_TS_FinishOnboarding);
                _p.AnalyticsWrapper?.SendAttributionEvent("tutorial_CutsceneWidnow", null);
                _p.AnalyticsWrapper?.SendTutorialProgressionEvent(ProgressionStatus.Complete, "Onboarding", "TutorialCutsceneWindow");
            });
    }

    /// <summary>
    /// The timer alone ends this step. The battle cutscene's subscription is kept in Group and may
    /// outlast it.
    /// </summary>
    private ITutorialMetaStep CreateCameraStep() =>
        new TutorialMetaStep(Observable.Defer(() => Observable.Timer(TimeSpan.FromSeconds(CameraStepSeconds), _p.Time).Select(_ => Unit.Default)),
            startUp: () =>
            {
                Group.Add(_p.TutorialBattleController.PlayBattleCutscene().Subscribe());
                _p.TutorialBattleController.ShowGestures();
            });

    /// <summary>
    /// The start-up opens the window, then the condition waits a frame, finds it as the current
    /// window and waits for its button. The tear-down starts the initial countdown but leaves the
    /// window open here, because the next step looks it up again.
    /// </summary>
    private ITutorialMetaStep CreateHowToPlayPopupStep() =>
        new TutorialMetaStep(Observable.Defer(() => NextFrame()
                .Then("how-to-play window", _ => TopHowToPlayWindow())
                .Then("how-to-play button", ClickedBeforeClosed)),
            startUp: () =>
            {
                var gestures = new List<LevelGestureModel>();
                var links = _p.Level.Gestures;
                for (var i = 0; i < links.Count; i++)
                {
                    // These models are made for the window from the same gesture links as the
                    // battle. The sets judge the models of TutorialBattleModel instead, so the two
                    // lists are separate objects.
                    var gesture = new LevelGestureModel(i, links[i]);
                    gestures.Add(gesture);
                    Group.Add(gesture);
                }
                var window = _p.Resolver.GetHowToPlayWindow(gestures, _p.TutorialBattleController.TutorGirlDoll, _p.TutorialBattleController.HintRenderTexture);
                _p.TutorialBattleController.SetActiveHelpAvatarCamera(true);
                _p.Windows.Open(window, isDisplacing: false);
            },
            tearDown: () => _p.TutorialBattleCountDown.Play(TutorialBattleState.BattleInitialCounter));

    /// <summary>
    /// Waits for the window's own timer; a timer stream that completes without a value counts as
    /// ended. Battle time is started last in the tear-down, after the battle is unpaused and the
    /// level's sound event is sent, and the sets begin only after that.
    /// </summary>
    private ITutorialMetaStep CreateStartLevelStep() =>
        new TutorialMetaStep(Observable.Defer(() => NextFrame()
                .Then("how-to-play window", _ => TopHowToPlayWindow())
                .Then("how-to-play countdown", window => window.TimerEnded.Take(1).DefaultIfEmpty(Unit.Default))),
            tearDown: () =>
            {
                _p.TutorialBattleController.SetActiveHelpAvatarCamera(false);
                _p.TutorialBattleController.UnPause();
                _p.AnalyticsWrapper?.SendTutorialRailLevelProgress(ProgressionStatus.Start, _p.LevelContent.id!);
                if (_p.Content.TutorialSettings is { } settings)
                    _p.Sounds?.HandleTutorialLevelEventByLevelId(settings, _p.LevelContent.id!);
                _p.BattleTimeController.Play();
            });

    private ITutorialMetaStep CreateFlowSteps()
    {
        // Runs while the list is being built, so the music parameter is 0 before the first step.
        // Passed sets then raise it to their cumulative count: set sizes of 2 and 3 give 0, 2 and
        // 5.
        SetProgress(0);
        return new TutorialMetaStep(Observable.Defer(ObserveSets),
            tearDown: () =>
            {
                // Help is never offered between the last set and the victory pose.
                HowToPlayWindow.IsValid = false;
                _p.BattleGestureShadowPanel?.ClearLines();
            });
    }

    private ITutorialMetaStep CreateDelayStep(float seconds) =>
        new TutorialMetaStep(Observable.Defer(() => Observable.Timer(TimeSpan.FromSeconds(seconds), _p.Time).Select(_ => Unit.Default)),
            startUp: () =>
            {
                // Takes the parameter from the last set's cumulative count back to 0 as the pose
                // begins, not when it ends.
                SetProgress(0);
                _p.AnalyticsWrapper?.SendTutorialRailLevelProgress(ProgressionStatus.Complete, _p.LevelContent.id!);
                _p.PlayerAvatarDoll?.PerformMove(AvatarAnimatorProperties.Win);
            });

    // A window that goes without its button would leave the battle waiting for ever behind no window: that ends the flow.
    private Observable<Unit> ClickedBeforeClosed(HowToPlayWindow window) => Observable.Create<Unit, (HowToPlayWindow Window, WindowsService Windows)>(
        (window, _p.Windows), static (observer, state) =>
        {
            var group = new CompositeDisposable();
            group.Add(state.Window.ButtonClicked.Take(1).Subscribe(_ =>
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            }));
            // A close that follows the click changes nothing, since the stream has already
            // completed by then. A close that comes first fails the step, which ends the whole
            // chain and reaches ObserveComplete as a failure.
            group.Add(state.Windows.ObserveWindowFullClose<HowToPlayWindow>().Subscribe(_ =>
                observer.OnCompleted(Result.Failure(new InvalidOperationException("the how-to-play window closed before its button was pressed")))));
            return group;
        });

    /// <summary>
    /// Passes over other windows, and null, until a how-to-play window is current. There is no time
    /// limit, so a step using this waits as long as none appears.
    /// </summary>
    private Observable<HowToPlayWindow> TopHowToPlayWindow() =>
        _p.Windows.CurrentWindow.Where(w => w is HowToPlayWindow).Take(1).Select(w => (HowToPlayWindow)w!);

    /// <summary>
    /// Does nothing without an audio system or when the loaded catalog does not define the
    /// parameter, so a battle without the tutorial music still runs through its steps.
    /// </summary>
    private void SetProgress(float value)
    {
        if (_p.Audio is { } audio && audio.Catalog.Parameters.Any(p => p.Name == TutorialProgressParameter))
            audio.SetGlobalParameter(TutorialProgressParameter, value);
    }

    private void PlayVoice(string key) => _p.Sounds?.PlayLocalizedTutorialSoundByKey(key);

    /// <summary>What the flow works with: the tutorial battle's pieces and the services its steps call.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// When null, the last level finishes without being marked as completed.
        /// </summary>
        public TutorialService? TutorialService { get; init; }

        public required TutorialBattleController TutorialBattleController { get; init; }

        public PlayerAvatarDoll? PlayerAvatarDoll { get; init; }

        public AnalyticsWrapper? AnalyticsWrapper { get; init; }

        /// <summary>
        /// When null on the second level, the step lasts one frame but still sends its sound and
        /// analytics events.
        /// </summary>
        public TutorialCutsceneController? TutorialCutsceneController { get; init; }

        public required LevelContent LevelContent { get; init; }

        public required BattleLevel Level { get; init; }

        /// <summary>
        /// Drives the enter phrase and the cues of the sets, while the camera step and the victory
        /// pose are timed by Time.
        /// </summary>
        public required CustomTimer CustomTimer { get; init; }

        public required BattleTimeController BattleTimeController { get; init; }

        public required NewTutorialGestureController NewTutorialGestureController { get; init; }

        /// <summary>
        /// Supplies the gestures the sets judge and the track position whose backward jump restarts
        /// a missed set.
        /// </summary>
        public required TutorialBattleModel TutorialBattleModel { get; init; }

        public TutorialGameFaderPanel? TutorialGameFaderPanel { get; init; }

        public TutorialGameMessagePanel? TutorialGameMessagePanel { get; init; }

        public TutorialCountDownPanel? TutorialCountDownPanel { get; init; }

        public TutorialGestureResultPanel? TutorialGestureResultPanel { get; init; }

        public TutorialHintController? TutorialHintController { get; init; }

        public required BattleCountDown TutorialBattleCountDown { get; init; }

        public BattleGestureShadowPanel? BattleGestureShadowPanel { get; init; }

        public required ContentStorage Content { get; init; }

        public SoundsController? Sounds { get; init; }

        /// <summary>Where the tutorial's global sound parameter is set.</summary>
        public AudioSystem? Audio { get; init; }

        public required WindowsService Windows { get; init; }

        public required WindowsResolver Resolver { get; init; }

        public required FrameProvider Frames { get; init; }

        public required TimeProvider Time { get; init; }

        public required SceneManager Scenes { get; init; }

        /// <summary>
        /// By default the key itself is returned, so message panels show untranslated keys when
        /// nothing is supplied.
        /// </summary>
        public Func<string, string> Translate { get; init; } = key => key;
    }
}
