/*
 * Takes a tutorial battle from loaded data to its end inside the state. OnDataLoaded creates the
 * countdown and the battle model, initialises the scene's controller with them, then opens the
 * gameplay window and subscribes to its requests. The countdown starts the track, and the
 * controller's finish stream leads to OnFinish for a result or to OnFlowFailed for a failure.
 * Errors while loading or playing clear the battle and show a message that leads back to the
 * lobby. Callbacks compare their captured state model with _stateModel, so those of a state that
 * has been left do nothing.
 */
using Battle;
using Controllers.Sound;
using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using R3;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;
using UserServices;

namespace Tutorial;

public sealed partial class TutorialBattleState
{
    public const string BattleLoadErrorKey = "UI_level_load_error";

    private void OnDataLoaded(string levelId, LevelData data, Scene scene)
    {
        // Captured once, so the failure callbacks created below can tell whether the state still
        // runs the same model when they are called.
        var model = _stateModel!;
        var controller = scene.FindComponent<TutorialBattleController>();
        if (controller == null)
        {
            OnLoadFailed(model, new BattleSetupException($"The scene '{scene.Name}' has no tutorial battle controller."));
            return;
        }

        // Created before the controller is initialised because the controller's model requires it.
        // The subscription inside may hold the controller this early, since Play does nothing
        // until the controller has a clock.
        var countDown = InitBattleCounter(controller);
        var battleModel = CreateBattleModel();
        _tutorialBattleController = controller;
        try
        {
            _battleDisposable.Add(controller.Init(new TutorialBattleController.Model
            {
                WatcherFactory = _services.WatcherFactory,
                PerfectShotMode = _services.PerfectShotMode,
                TutorialBattleModel = battleModel,
                LevelData = data,
                CameraStack = _services.CameraStack,
                TutorialService = _services.TutorialService,
                AnalyticsWrapper = _services.Analytics,
                Sounds = _services.Sounds,
                BattleCountDown = countDown,
                Content = _services.Content,
                Loop = _services.Loop,
                Audio = _services.Audio,
                BattleAudio = new AudioSystemBattleAudio(_services.Audio, null, _services.GameEvents),
                Windows = _services.Windows,
                Resolver = _services.Resolver,
                Arming = _services.MotionArming,
                GestureKeyNames = _services.GestureKeyNames,
                GestureAnalytics = (Battle.Recognition.IGestureAnalytics?)_services.Analytics ?? BattleRecognizers.NoAnalytics,
                CreateRecognizer = CreateRecognizer,
                AvatarPresets = _services.AvatarPresets,
                Translate = _services.Translate,
            }));
        }
        catch (Exception e) when (e is BattleSetupException or InvalidOperationException or Platform.Audio.SoundEventNotFoundException)
        {
            // What the controller built before it failed goes with it.
            controller.Disposables?.Dispose();
            // Reached for the exception types in the filter; others pass on to the caller.
            // Returning here keeps the gameplay window from opening over a controller that was not
            // fully built.
            OnLoadFailed(model, e);
            return;
        }

        var hud = _services.BattleResolver.GetGameplayWindowModel(levelId, countDown, null, controller.SecondsPassedResolver,
            null, null, battleModel, [], this);
        // Take(1) completes successfully after the first result, so the completion handler reacts
        // to failures alone and a normal end does not reach OnFlowFailed.
        _battleDisposable.Add(controller.ObserveFinish().Take(1).Subscribe(
            result => OnFinish(levelId, result),
            completion =>
            {
                if (completion.IsFailure)
                    OnFlowFailed(model, completion.Exception);
            }));
        _services.Windows.Open(hud, isDisplacing: true);
        _battleDisposable.Add(hud.ObserveHelpRequested().Subscribe(_ => OnBackRequested(battleModel)));
        _battleDisposable.Add(hud.ObserveForceCompletionRequested().Subscribe(_ => controller.ForceCompletion()));
        // Held by _rootDisposable, not by the battle's group, so disposing that group alone does
        // not cancel it and the loading screen still goes away after the delay.
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(LoadingDropDelaySec), _services.Loop.Time)
            .Subscribe(_ => _services.Windows.ToggleLoading(false)));
    }

    // The track starts when the pre-battle countdown reaches 0; a second start from the flow is ignored by the clock.
    private BattleCountDown InitBattleCounter(TutorialBattleController controller)
    {
        var countDown = new BattleCountDown(_services.Loop.Time);
        _countDown = countDown;
        _battleDisposable.Add(countDown);
        // The first value is skipped so that a counter resting at 0 cannot start the track on
        // subscription. With the values 0, 3, 2, 1, 0, Play is called at the last one.
        _battleDisposable.Add(countDown.Counter.Skip(1).Where(value => value == 0).Subscribe(_ => controller.Play()));
        return countDown;
    }

    private TutorialBattleModel CreateBattleModel()
    {
        // The previous battle's model is disposed before it is replaced, which also ends its
        // gesture models and reactive properties, so nothing may go on using them after this call.
        _battleModel?.Dispose();
        _battleModel = new TutorialBattleModel();
        return _battleModel;
    }

    /// <summary>The help button: pauses the track and every tutorial timer behind the how-to-play window while a set is tried.</summary>
    private void OnBackRequested(TutorialBattleModel battleModel)
    {
        var controller = _tutorialBattleController;
        // The press is ignored when there is no battle, when the help window is already current,
        // or when that window is not valid. Without the second check, another press would pause
        // again and add another close handler.
        if (controller == null || _services.Windows.CurrentWindow.CurrentValue is HowToPlayWindow || !HowToPlayWindow.IsValid)
            return;
        // A static switch that is not bound to this battle's timer, so each path that sets it
        // relies on the close handler below to lift it.
        CustomTimer.SetPause(true);
        controller.Pause();
        var window = _services.Resolver.GetHowToPlayWindow(battleModel.LevelGestures, controller.TutorGirlDoll, controller.HintRenderTexture);
        _services.Sounds?.HandleGameEvent(GameEventType.StartTutorialLevel_TS_HowToPlayButton);
        // The help camera is on only while the window shows its picture; the close handler turns
        // it off again.
        controller.SetActiveHelpAvatarCamera(true);
        _services.Windows.Open(window, isDisplacing: false);
        // Take(1) ties the handler to a single closing. Without it, the handlers of earlier
        // presses would stay subscribed and run again each time the window closes.
        _battleDisposable.Add(_services.Windows.ObserveWindowFullClose<HowToPlayWindow>().Take(1).Subscribe(_ =>
        {
            CustomTimer.SetPause(false);
            controller.UnPause();
            controller.SetActiveHelpAvatarCamera(false);
        }));
    }

    private void OnLoadFailed(StateModel? model, Exception error)
    {
        // A failure that arrives after the state has moved to another model is dropped, so it
        // cannot clear or cover the newer battle.
        if (_stateModel != model)
            return;
        ShowLoadError(model, error.Message);
    }

    // A flow that breaks is not a victory: nothing is finished or rewarded, the player goes back to the lobby.
    private void OnFlowFailed(StateModel model, Exception error)
    {
        if (_stateModel != model)
            return;
        Log.Error($"{Tag} The tutorial battle of '{model.LevelContentId}' stopped: {error.Message}");
        // The battle is cleared before the message appears, so its parts are not left running
        // while the player reads it.
        ClearBattle();
        _services.Windows.ToggleError(_services.Translate(BattleLoadErrorKey), () =>
        {
            // Checked again because the state may have changed between showing the message and
            // this callback.
            if (_stateModel == model)
                ReturnToLobby(model.LevelContentId, LobbyOpenTarget.Hub, null, 0);
        });
    }

    private void ShowLoadError(StateModel? model, string reason)
    {
        var levelId = model?.LevelContentId ?? string.Empty;
        Log.Error($"{Tag} Unable to load the level '{levelId}': {reason}");
        ClearBattle();
        // When OnDataLoaded fails it returns before scheduling the delayed removal of the loading
        // screen, so the screen has to be removed here.
        _services.Windows.ToggleLoading(false);
        _services.Windows.ToggleError(_services.Translate(BattleLoadErrorKey), () =>
        {
            if (_stateModel == model)
                ReturnToLobby(levelId, LobbyOpenTarget.Hub, null, 0);
        });
    }
}
