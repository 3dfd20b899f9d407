/*
 * Drives the battle as one reactive chain that OnInit builds and subscribes: scene load, cutscene,
 * then a single step holding the whole gesture list. Each gesture runs through CreateFlowStep,
 * which calls itself again after a miss, while ShowHelp goes ahead of certain types. The waits
 * share a pausable timer and the tutorial clock, so whatever pauses them must release them or the
 * chain stands still. ObserveComplete fires when the chain ends, by success or by failure.
 */
using Battle;
using Controllers.Sound;
using Core;
using PlayerAvatar;
using Platform.Logging;
using Platform.Sdk;
using Presets;
using R3;
using Support;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserServices;

namespace Tutorial;

/// <summary>
/// Leads the older tutorial battle: a cutscene, then every gesture of the tutorial's list in order, each repeated
/// until it passes; then marks the battle tutorial completed.
/// </summary>
/// <remarks>Main thread only. The waits run on the tutorial timer (standing still while the help is open); the pause after a result runs on real time.</remarks>
public sealed class OldTutorialBattleFlowController : DisposableBehaviour<OldTutorialBattleFlowController.Model>
{
    public const string TutorialSceneName = "Street_Night_tutorial";
    public const float GestureResultTime = 2.0f;

    /// <summary>The runtime id of the gesture the help window demonstrates.</summary>
    public const int HelpGestureRuntimeId = 12;

    /// <summary>
    /// Gesture types that get the help window first. It opens once per list entry, not per attempt,
    /// since a repeat re-enters CreateFlowStep and not ShowHelp.
    /// </summary>
    private static readonly HashSet<GestureType> HelpedTypes = [GestureType.Left, GestureType.Forward, GestureType.TurnLeft, GestureType.Squat, GestureType.Shake];

    private readonly ReactiveCommand<Unit> _observeComplete = new();
    /// <summary>
    /// Holds the message panel's current showing; cleared after its one second so that the next
    /// gesture starts with a fresh one.
    /// </summary>
    private readonly CompositeDisposable _messagePanelDisposable = new();
    /// <summary>
    /// Holds the watchers that switch the fader off, one added per attempt, until the gesture step
    /// tears down or the component's group ends.
    /// </summary>
    private readonly CompositeDisposable _stepDisposable = new();

    /// <summary>
    /// A null analytics wrapper only means that no events are sent, as each call to it is
    /// conditional.
    /// </summary>
    public sealed class Model(TutorialService tutorialService, OldTutorialBattleController oldTutorialBattleController, PlayerAvatarDoll? playerAvatarDoll,
        AnalyticsWrapper? analyticsWrapper, TutorialCutsceneController cutsceneController, TutorialGameFaderPanel tutorialGameFaderPanel,
        TutorialGestureController gestureController, TutorialGameMessagePanel messagePanelView, TutorialCountDownPanel countDownView,
        TutorialGestureResultPanel gesturePanelView, TutorialTimeController tutorialTimeController, TutorialGestureShadowPanel tutorialGestureShadowPanel,
        OldTutorialModel oldTutorialModel, CustomTimer customTimer)
    {
        public TutorialService TutorialService { get; } = tutorialService;

        public OldTutorialBattleController OldTutorialBattleController { get; } = oldTutorialBattleController;

        public PlayerAvatarDoll? PlayerAvatarDoll { get; } = playerAvatarDoll;

        public AnalyticsWrapper? AnalyticsWrapper { get; } = analyticsWrapper;

        public TutorialCutsceneController CutsceneController { get; } = cutsceneController;

        public TutorialGameFaderPanel TutorialGameFaderPanel { get; } = tutorialGameFaderPanel;

        public TutorialGestureController GestureController { get; } = gestureController;

        public TutorialGameMessagePanel MessagePanelView { get; } = messagePanelView;

        public TutorialCountDownPanel CountDownView { get; } = countDownView;

        public TutorialGestureResultPanel GesturePanelView { get; } = gesturePanelView;

        public TutorialTimeController TutorialTimeController { get; } = tutorialTimeController;

        public TutorialGestureShadowPanel TutorialGestureShadowPanel { get; } = tutorialGestureShadowPanel;

        public OldTutorialModel OldTutorialModel { get; } = oldTutorialModel;

        public CustomTimer CustomTimer { get; } = customTimer;

        public required OldTutorialBattleRuntime Runtime { get; init; }
    }

    public Observable<Unit> ObserveComplete => _observeComplete;

    /// <summary>How many attempts the flow has started, over all gestures.</summary>
    public int Attempts { get; private set; }

    private OldTutorialBattleRuntime Runtime => ActiveModel.Runtime;

    /// <summary>
    /// Builds new links on every read, so CreateFlowSteps reads it once and passes that list along.
    /// Missing settings give an empty list, and the gesture step then has nothing to play.
    /// </summary>
    private IReadOnlyList<GestureLink> Gestures =>
        (Runtime.Storage.TutorialSettings?.gestures ?? []).Select(g => new GestureLink { type = g.type, beatIndex = g.beatIndex }).ToList();

    protected override void OnInit()
    {
        // The cutscene object stays off until its step's startUp turns it on, after the scene
        // wait.
        ActiveModel.CutsceneController.SceneObject.SetActive(false);
        Group.Add(Disposable.Create(() =>
        {
            _messagePanelDisposable.Clear();
            _stepDisposable.Clear();
        }));
        // An error still completes the flow, so the battle ends in victory rather than standing still.
        Group.Add(PlayTutorialIfNeeded().Subscribe(_ => { }, completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[OldTutorialBattleFlowController] The tutorial battle flow failed: {completion.Exception.Message}");
            _observeComplete.Execute(Unit.Default);
        }));
    }

    private Observable<Unit> PlayTutorialIfNeeded()
    {
        // A player who has already completed the battle tutorial gets no welcome sounds and no
        // steps.
        if (Runtime.User.Tutorial.IsBattleTutorialCompleted.CurrentValue)
            return Observable.Return(Unit.Default);
        Runtime.Sounds?.HandleGameEvent(GameEventType.Tutorial_TS_StartOnboarding);
        Runtime.Sounds?.PlayLocalizedTutorialSoundByKey(SoundKeysContainer.TutorialVoiceWelcome);
        return PlayBattleTutorial(CreateBattleTutorial())
            .Then("battle tutorial mark", _ => ActiveModel.TutorialService.MarkBattleTutorialAsCompleted().Take(1).DefaultIfEmpty(Unit.Default));
    }

    private Observable<Unit> PlayBattleTutorial(IReadOnlyList<TutorialMetaStep> steps)
    {
        var chain = Observable.Return(Unit.Default);
        foreach (var step in steps)
        {
            // Each step is reduced to its first value, a flag. The battle step counter goes up
            // after every step, but a checkpoint is saved only when the flag is true;
            // DefaultIfEmpty supplies a value should the save complete without one.
            chain = chain.Then("battle tutorial step", _ => step.PlayStep().Take(1)).Then("battle step count", flag =>
            {
                ActiveModel.TutorialService.IncrementBattleStep();
                return flag ? ActiveModel.TutorialService.SetCheckPoint().Take(1).DefaultIfEmpty(Unit.Default) : Observable.Return(Unit.Default);
            });
        }
        return chain;
    }

    /// <summary>
    /// The order is the play order. All three steps are built before the first one plays, so the
    /// gesture list is read at this point. The gestures together form one step: the battle step
    /// counter rises by three however many there are.
    /// </summary>
    private List<TutorialMetaStep> CreateBattleTutorial() => [CreatePreCutsceneStep(), CreateCutsceneStep(), CreateFlowSteps()];

    private TutorialMetaStep CreatePreCutsceneStep() => new(SceneExtensions.ObservableSceneLoaded(TutorialSceneName, Runtime.Scenes));

    private TutorialMetaStep CreateCutsceneStep()
    {
        var m = ActiveModel;
        // Defer puts off asking for the cutscene's end until the step is subscribed. Without it
        // the question would be put while the step list is being built, before startUp has run the
        // cutscene controller's Init.
        return new TutorialMetaStep(
            Observable.Defer(() => m.CutsceneController.ObserveCutsceneEnd()).Take(1).DefaultIfEmpty(Unit.Default),
            startUp: () =>
            {
                m.AnalyticsWrapper?.SendTutorialProgressionEvent(ProgressionStatus.Start, "Onboarding", "TutorialCutsceneWindow");
                m.CutsceneController.SceneObject.SetActive(true);
                Group.Add(m.CutsceneController.Init(Unit.Default));
                m.OldTutorialBattleController.Pause();
                m.OldTutorialBattleController.SetActiveBattleCamera(false);
            },
            tearDown: () =>
            {
                m.OldTutorialBattleController.SetActiveBattleCamera(true);
                m.CutsceneController.SceneObject.SetActive(false);
                m.AnalyticsWrapper?.SendAttributionEvent("tutorial_CutsceneWidnow", null);
                m.AnalyticsWrapper?.SendTutorialProgressionEvent(ProgressionStatus.Complete, "Onboarding", "TutorialCutsceneWindow");
                Runtime.Sounds?.PlayLocalizedTutorialSoundByKey(SoundKeysContainer.GetEnterPhrase());
            });
    }

    private TutorialMetaStep CreateFlowSteps()
    {
        var gestures = Gestures;
        var chain = Observable.Return(Unit.Default);
        for (var i = 0; i < gestures.Count; i++)
        {
            var g = gestures[i];
            // The lambda runs long after the loop, when i equals gestures.Count, so it needs this
            // copy; g is declared inside the loop and is already separate for each round.
            var index = i;
            // A list of Squat, Squat therefore plays help, gesture, help, gesture.
            if (HelpedTypes.Contains(g.type))
                chain = chain.Then("how to play", _ => ShowHelp(g));
            chain = chain.Then("gesture", _ => CreateFlowStep(g, index, gestures));
        }
        return new TutorialMetaStep(chain.Take(1), tearDown: () => _stepDisposable.Clear());
    }

    // The help window pauses every tutorial timer and both clocks until it has fully closed.
    private Observable<Unit> ShowHelp(GestureLink g)
    {
        var m = ActiveModel;
        var controller = m.OldTutorialBattleController;
        CustomTimer.SetPause(true);
        m.TutorialTimeController.PausedState(true);
        controller.SetActiveHelpAvatarCamera(true);
        // The window demonstrates on a gesture model made just for it, so the tutorial's own
        // current gesture is not touched.
        var window = Runtime.Resolver.GetHowToPlayWindow(new LevelGestureModel(HelpGestureRuntimeId, g), controller.PlayerAvatarDoll, controller.HintRenderTexture);
        var closed = Runtime.Windows.ObserveWindowFullClose<HowToPlayWindow>().Take(1);
        Runtime.Windows.Open(window);
        controller.Pause();
        // Undoes each switch set above, once the window reports its full close. Anything new that
        // is paused in this method needs its release here, or the following step waits forever in
        // WhenTutorialClockRuns.
        return closed.Do(_ =>
        {
            CustomTimer.SetPause(false);
            m.TutorialTimeController.PausedState(false);
            controller.SetActiveHelpAvatarCamera(false);
            controller.UnPause();
        });
    }

    /// <summary>One gesture until it passes: message, count-down, attempt; a miss starts it again.</summary>
    private Observable<Unit> CreateFlowStep(GestureLink g, int i, IReadOnlyList<GestureLink> gestures) =>
        WhenTutorialClockRuns()
            .Then("shadow", _ =>
            {
                // Runs on every attempt, since a miss goes through this whole method again,
                // shadow, phrase and message included.
                ActiveModel.TutorialGestureShadowPanel.CreateShadowForGesture(g.type);
                return ObserveCommonActions(g).Take(1);
            })
            .Then("attempt", _ => ObserveGestureSuccess(g, i, gestures))
            .Then("repeat", success => success ? Observable.Return(Unit.Default) : CreateFlowStep(g, i, gestures));

    // Waits while the help has the tutorial clock paused instead of dropping the step.
    private Observable<Unit> WhenTutorialClockRuns() =>
        ActiveModel.TutorialTimeController.IsPaused.Where(paused => !paused).Take(1).Select(_ => Unit.Default);

    /// <summary>
    /// Plays the phrase, waits for a running clock, then shows the message for one second of the
    /// tutorial timer. Defer keeps the phrase from sounding before the step is subscribed.
    /// </summary>
    private Observable<Unit> ObserveCommonActions(GestureLink g) =>
        Observable.Defer(() =>
        {
            Runtime.Sounds?.PlayLocalizedTutorialSoundByKey(SoundKeysContainer.GetGesturePhrase(g.type));
            return WhenTutorialClockRuns();
        }).Then("message", _ =>
        {
            _messagePanelDisposable.Add(ActiveModel.MessagePanelView.Init(new TutorialGameMessagePanel.Model(MessageKeyOf(Runtime.Storage, g.type))));
            return Wait(1f);
        }).Then("count-down", _ =>
        {
            _messagePanelDisposable.Clear();
            // The count-down is started but not waited for: the value returned below lets the
            // attempt begin while it is still on screen. The attempt closes it when the result
            // arrives.
            Group.Add(ActiveModel.CountDownView.OpenCountDown(g.type, 3).Subscribe());
            return Observable.Return(Unit.Default);
        });

    /// <summary>The message of the first entry for the gesture type; none when it has none.</summary>
    public static string? MessageKeyOf(UserContent.ContentStorage content, GestureType type) =>
        content.TutorialSettings?.tutorialGestureMessages?.FirstOrDefault(m => m != null && m.gestureId == type)?.messageCode;

    /// <summary>
    /// Plays one attempt and yields whether it passed. On the tutorial timer the gesture starts at
    /// 0 s, its figure appears at 1 s, and at 4 s the fader comes on and the result is awaited.
    /// </summary>
    private Observable<bool> ObserveGestureSuccess(GestureLink g, int i, IReadOnlyList<GestureLink> gestures)
    {
        var m = ActiveModel;
        // Beat of the entry before this one, or 0 for the first. With beats 8 and 16, index 1
        // passes 8, and passes 8 again on each repeat because i does not change.
        var previousBeat = i >= 1 ? gestures[i - 1].beatIndex : 0f;
        // Set by the first stage when the chain is subscribed; the later stages rely on that order
        // when they use it without a null check.
        LevelGestureModel? gesture = null;
        return Observable.Defer(() =>
            {
                Attempts++;
                gesture = m.GestureController.StartGesture(g, i, previousBeat);
                return Wait(1f);
            })
            .Then("appear", _ =>
            {
                (gesture!.ViewInstance as LevelGestureView)?.PlayAppearAnimation();
                m.AnalyticsWrapper?.SendOldTutorialLevelGestureEvent(ProgressionStatus.Start, g.type.ToString());
                // Switch follows the state of whichever gesture is current. A null gesture is
                // filtered out, so the last one stays watched until another takes its place.
                _stepDisposable.Add(m.OldTutorialModel.CurrentGesture
                    .Where(c => c != null)
                    .Select(c => (Observable<GestureState>)c!.State)
                    .Switch()
                    .Where(s => s == GestureState.InPostZone)
                    .Subscribe(_ => m.TutorialGameFaderPanel.DisableFader()));
                return Wait(3f);
            })
            .Then("fader", _ =>
            {
                // Two paths turn the fader off again: the watcher above on reaching the post zone,
                // and the result stage, which also covers a gesture judged without reaching it.
                m.TutorialGameFaderPanel.EnableFader();
                return ObserveGestureResult(gesture!);
            })
            .Then("result", success =>
            {
                m.TutorialGameFaderPanel.DisableFader();
                m.CountDownView.CloseCountDown();
                var last = gestures[^1].type;
                // The phrase is left out only for a success whose type equals the last entry's;
                // the comparison is by type, not by index. A miss always gets its phrase.
                if (g.type != last || !success)
                    Runtime.Sounds?.PlayLocalizedTutorialSoundByKey(SoundKeysContainer.GetGestureStatePhrase(success));
                OnGestureHandledEvent(gesture!, success ? ProgressionStatus.Complete : ProgressionStatus.Fail);
                // The result stays up for two real seconds even if the tutorial timer is paused.
                // StopGesture runs before the value moves on, so a repeat's StartGesture comes
                // after the old gesture has been stopped.
                return Observable.Timer(TimeSpan.FromSeconds(GestureResultTime), Runtime.RealTime).Select(__ =>
                {
                    m.GestureController.StopGesture();
                    return success;
                });
            });
    }

    /// <summary>The first time the gesture is judged: whether it passed.</summary>
    private static Observable<bool> ObserveGestureResult(LevelGestureModel gesture) =>
        gesture.IsHandled.Where(h => h).Take(1).Select(_ => gesture.IsGestureDetectionSuccessful);

    /// <summary>
    /// Called before StopGesture, so the shadow panel and the sound both read the state the gesture
    /// was judged in.
    /// </summary>
    private void OnGestureHandledEvent(LevelGestureModel gesture, ProgressionStatus status)
    {
        var m = ActiveModel;
        m.GesturePanelView.PlayEffect(status == ProgressionStatus.Complete);
        m.TutorialGestureShadowPanel.HandleGesture(gesture.State.CurrentValue);
        Runtime.Sounds?.HandleGestureSoundEvent(gesture.GestureLink.type, gesture.State.CurrentValue);
        m.AnalyticsWrapper?.SendOldTutorialLevelGestureEvent(status, gesture.GestureLink.type.ToString());
    }

    /// <summary>
    /// Time spent paused does not count: a 3 s wait with a 5 s pause inside it ends after about 8
    /// s.
    /// </summary>
    private Observable<Unit> Wait(float seconds) => ActiveModel.CustomTimer.StartTimer(seconds);
}
