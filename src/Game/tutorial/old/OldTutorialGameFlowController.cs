/*
 * Holds an empty controller and a gesture flow that works through the tutorial game window. On
 * initialisation the flow turns the fader off and subscribes to its sequence, whose single value
 * calls ForceComplete and so reports the finish. PlayElement stands outside that path: it chains
 * the message, the video and the count-down, starts the gesture through the model's gesture
 * controller, waits until it is handled, and calls itself again after a miss. It needs the window
 * to be open, since the Window property throws otherwise.
 */
using Battle;
using Core;
using PlayerAvatar;
using Presets;
using R3;
using UI.Windows.OldTutorial;
using UserServices;

namespace Tutorial;

/// <summary>An empty holder of an even earlier tutorial battle's services; nothing builds its model.</summary>
public sealed class OldTutorialController : DisposableBehaviour<OldTutorialController.Model>
{
    /// <param name="TutorialBattleController">The live tutorial battle's controller.</param>
    public sealed record Model(TutorialService TutorialService, object? TutorialBattleController, PlayerAvatarDoll? PlayerAvatarDoll,
        AnalyticsWrapper? AnalyticsWrapper);
}

/// <summary>
/// An even earlier tutorial flow through the tutorial game window: one gesture entry at a time with a message, a hint,
/// a video and a count-down, repeated until it passes. Its sequence yields at once, so an initialised flow finishes
/// without playing a gesture.
/// </summary>
public sealed class OldTutorialGameFlowController : DisposableBehaviour<OldTutorialGameFlowController.Model>
{
    public const float GestureResultTime = 2.0f;

    /// <summary>
    /// A subject keeps no past values, and the flow finishes while OnInit is still running, so
    /// whoever wants the value has to subscribe before Init.
    /// </summary>
    private readonly Subject<Unit> _observeFinish = new();

    public sealed class Model(IReadOnlyList<GestureLink> flowSequence, TutorialGestureController gestureController, TutorialGameWindow.Model tutorialWindowModel,
        TutorialGameFaderPanel tutorialFadePanel, PlayerAvatarDoll? playerAvatarDoll)
    {
        public TutorialGestureController GestureController { get; } = gestureController;

        public IReadOnlyList<GestureLink> FlowSequence { get; } = flowSequence;

        public TutorialGameWindow.Model TutorialWindowModel { get; } = tutorialWindowModel;

        public TutorialGameFaderPanel TutorialFadePanel { get; } = tutorialFadePanel;

        public PlayerAvatarDoll? PlayerAvatarDoll { get; } = playerAvatarDoll;

        /// <summary>Real time, for the one- and two-second waits.</summary>
        public TimeProvider Time { get; init; } = TimeProvider.System;
    }

    // Set in the scene.
    public TutorialHintController? TutorialHintController { get; set; }

    /// <summary>Yields once and completes; a late subscriber gets the completion alone.</summary>
    public Observable<Unit> ObserveFinish => _observeFinish;

    private bool _finished;

    public bool IsFinished => _finished;

    protected override void OnInit()
    {
        ActiveModel.TutorialFadePanel.DisableFader();
        Group.Add(ObserveSequenceComplete().Subscribe(_ => ForceComplete()));
    }

    public void ForceComplete()
    {
        if (_finished)
            return;
        // Set before the value is sent, so a handler that calls ForceComplete again returns at
        // once and the finish goes out a single time.
        _finished = true;
        _observeFinish.OnNext(Unit.Default);
        _observeFinish.OnCompleted();
    }

    private static Observable<Unit> ObserveSequenceComplete()
    {
        List<GestureType> _ = [GestureType.Left, GestureType.Forward, GestureType.Left, GestureType.Squat, GestureType.Shake];
        return Observable.Return(Unit.Default);
    }

    /// <summary>One gesture entry until it passes; reached only from its own repetition.</summary>
    internal Observable<Unit> PlayElement(GestureLink g) =>
        ObserveHitWindowClose(g)
            .Then("common actions", _ => ObserveCommonActions(g))
            .Then("gesture", _ => ObserveGestureSuccess(g));

    private static Observable<Unit> ObserveHitWindowClose(GestureLink g) => Observable.Return(Unit.Default);

    internal static bool NeedToShowHint(GestureLink g) => false;

    private TutorialGameWindow Window => ActiveModel.TutorialWindowModel.Window ?? throw new InvalidOperationException("The tutorial game window is not open.");

    /// <summary>
    /// The message stands for one second and is closed before the video opens, then a count-down
    /// from 3 follows. The hint gets its gesture just before the video panel opens. The window is
    /// looked up when the chain is subscribed, not when it is built.
    /// </summary>
    private Observable<Unit> ObserveCommonActions(GestureLink g) =>
        Observable.Defer(() => Window.OpenMessagePanel(g.type))
            .Then("message", _ => Observable.Timer(TimeSpan.FromSeconds(1), ActiveModel.Time).Select(__ => Unit.Default))
            .Then("close message", _ => Window.CloseMessagePanel())
            .Then("video", _ =>
            {
                TutorialHintController?.SetHintGesture(g.type);
                return Window.OpenVideoPanel(g.type);
            })
            .Then("count-down", _ => Window.OpenCountDownPanel(g.type, 3));

    /// <summary>
    /// Plays the gesture once and judges it. A miss goes back through PlayElement and not just to
    /// the start of this method, so a miss followed by a hit shows the message, the video and the
    /// count-down twice.
    /// </summary>
    private Observable<Unit> ObserveGestureSuccess(GestureLink g)
    {
        // Filled when the chain is subscribed and shared by its later links, which can therefore
        // use it without a null check.
        LevelGestureModel? gesture = null;
        return Observable.Defer(() =>
            {
                gesture = ActiveModel.GestureController.StartGesture(g, 0, 0f);
                return Observable.Timer(TimeSpan.FromSeconds(1), ActiveModel.Time).Select(_ => Unit.Default);
            })
            .Then("appear", _ =>
            {
                (gesture!.ViewInstance as LevelGestureView)?.PlayAppearAnimation();
                // The success flag is read only after IsHandled has turned true, since before that
                // the gesture has no outcome.
                return gesture.IsHandled.Where(h => h).Take(1).Select(__ => gesture.IsGestureDetectionSuccessful);
            })
            .Then("result", success =>
            {
                Window.CloseVideoPanel().Subscribe();
                Window.CloseCountDownPanel();
                TutorialHintController?.StopHint();
                OnGestureHandled(gesture!, success);
                // The handled gesture stays for two seconds so that its effect can be seen; only
                // then is it stopped and the outcome passed on to the repetition.
                return Observable.Timer(TimeSpan.FromSeconds(GestureResultTime), ActiveModel.Time).Select(__ =>
                {
                    ActiveModel.GestureController.StopGesture();
                    return success;
                });
            })
            .Then("repeat", success => success ? Observable.Return(Unit.Default) : PlayElement(g));
    }

    private void OnGestureHandled(LevelGestureModel gesture, bool success)
    {
        Window.PlayEffect(success);
        // Without a game root or its sounds the gesture stays silent, while the effect above is
        // still played.
        GameRoot.Instance?.SoundsController?.HandleGestureSoundEvent(gesture.GestureLink.type, gesture.State.CurrentValue);
    }
}
