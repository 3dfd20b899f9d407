/*
 * Carries one level from entry to a running battle and handles its pause, restart and exit. Init
 * stores the model and loads the scene, then the data; OnDataLoaded starts the battle, wires the
 * countdown, HUD and finish stream to the controller, and starts counting. Load failures meet in
 * OnLoadFailed, which offers the way back to the lobby. The stored model marks the current entry:
 * late callbacks compare against it, and Deinit clears it along with both subscription groups. The
 * finish stream leads to OnBattleFinished, which takes the battle through its result.
 */
using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using R3;
using UI.Windows;
using UserContent;

namespace Battle;

/// <summary>
/// The game state of one solo level: loads its scene and data, runs the countdown, the battle, the pause window and
/// the result window, then hands the result back to the lobby.
/// </summary>
/// <remarks>Main thread only. The root group outlives a cleared battle (load chain, end timers, result window); the battle group holds the running battle.</remarks>
public sealed partial class BattleState : GameStateBase<BattleState.StateModel>
{
    /// <summary>
    /// The start steps hang on the values 2, 1 and 0, so with 3 the cutscene starts after one
    /// second, the gestures show after two and play begins after three.
    /// </summary>
    public const int BattleInitialCounter = 3;
    /// <summary>
    /// Shorter than one countdown step, so the loading overlay is gone before the cutscene starts
    /// at 2.
    /// </summary>
    public const double LoadingDropDelaySec = 0.5;
    /// <summary>
    /// Seconds between the end of the battle and the victory window, or the return to the lobby
    /// after a cancel.
    /// </summary>
    public const double ResultDelaySec = 2;
    private const string Tag = "[BattleState]";

    /// <summary>
    /// Both groups are emptied with Clear and not disposed: a disposed group would at once dispose
    /// whatever is added to it later.
    /// </summary>
    private readonly CompositeDisposable _rootDisposable = new();
    private readonly CompositeDisposable _battleDisposable = new();
    private readonly BattleStateServices _services;
    /// <summary>
    /// Compared by reference to tell one entry from another, so each entry needs its own instance,
    /// even for the same level.
    /// </summary>
    private StateModel? _stateModel;
    private BattleRunner? _battle;
    private BattleCountDown? _countDown;
    /// <summary>
    /// Taken from the scene view when the battle starts and kept after the runner is gone, because
    /// the victory window opens later and shows it. Deinit drops it.
    /// </summary>
    private Platform.Rendering.Texture? _avatarTexture;

    public BattleState(BattleStateServices services) => _services = services;

    /// <summary>The running battle once its scene and data have loaded; none while loading and after it ended.</summary>
    public BattleRunner? Battle => _battle;

    /// <summary>
    /// Null while no battle runs; the pause handlers use that to ignore requests that come too
    /// early or too late.
    /// </summary>
    public BattleController? BattleController => _battle?.Session.Controller;

    public BattleCountDown? CountDown => _countDown;

    /// <summary>The model of the current entry; none outside the state.</summary>
    public StateModel? CurrentModel => _stateModel;

    /// <summary>True from entering until the state is left: the stamina-refilled dialog waits while it holds.</summary>
    public bool IsActive => _stateModel != null;

    /// <summary>
    /// Returns while the scene is still loading; the battle exists only after OnDataLoaded. The
    /// data load starts inside the scene callback, so it never runs for a scene that failed.
    /// </summary>
    public override void Init(StateModel? model)
    {
        if (model == null)
        {
            Log.Error($"{Tag} Unable to start a battle without its state model.");
            ReturnToLobby(LobbyOpenTarget.RoadMap, null, null, 0);
            return;
        }

        _stateModel = model;
        // Set first thing in the value callback, so that the completion, which follows the value,
        // can tell a delivered scene from a stream that ended empty. The data load uses its own
        // flag in the same way.
        var sceneLoaded = false;
        _rootDisposable.Add(LoadScene(model).Take(1).Subscribe(
            scene =>
            {
                sceneLoaded = true;
                var dataLoaded = false;
                _rootDisposable.Add(LoadData(model).Take(1).Subscribe(
                    data =>
                    {
                        dataLoaded = true;
                        OnDataLoaded(model.LevelContentId, model.BattleUser, data, scene);
                    },
                    error => OnLoadFailed(model, error),
                    completion => OnLoadEnded(model, completion, dataLoaded, "level data")));
            },
            error => OnLoadFailed(model, error),
            completion => OnLoadEnded(model, completion, sceneLoaded, "scene")));
    }

    // A load that ends without its value is as broken as one that fails: the overlay must not stay up.
    private void OnLoadEnded(StateModel model, Result completion, bool delivered, string what)
    {
        if (completion.IsFailure)
            OnLoadFailed(model, completion.Exception);
        else if (!delivered)
            OnLoadFailed(model, new InvalidOperationException($"the {what} load completed without a value"));
    }

    /// <summary>
    /// With the model gone, a load failure that still arrives is ignored and the button of an open
    /// error window does nothing.
    /// </summary>
    public override void Deinit()
    {
        _battleDisposable.Clear();
        _rootDisposable.Clear();
        _battle = null;
        _countDown = null;
        _stateModel = null;
        _avatarTexture = null;
    }

    /// <summary>The level's scene bundle, then its scene, replacing the current scene; fails when either is missing.</summary>
    public Observable<Scene> LoadScene(StateModel model)
    {
        // Bad content is returned as a failing observable instead of being thrown, so it takes the
        // same error path as a failed load.
        var level = _services.Content.GetLevelContentById(model.LevelContentId);
        if (level == null || string.IsNullOrEmpty(level.sceneName))
            return Observable.Throw<Scene>(new BattleSetupException(level == null
                ? $"There is no level '{model.LevelContentId}' in the content."
                : $"The level '{model.LevelContentId}' names no scene."));
        var sceneName = level.sceneName;
        // The bundle comes first: the scene is requested only after the loader has delivered a
        // value.
        return _services.BundleLoader(sceneName).Take(1).SelectMany(_ =>
        {
            var scenes = _services.Loop.Scenes;
            // A scene needs its builder registered before it is loaded. Names already in the
            // registry are skipped, so a later entry can repeat this call.
            BattleScenes.RegisterLevelScenes(scenes.Registry, _services.Content, _services.Translate);
            return BattleScenes.LoadScene(scenes, sceneName);
        });
    }

    /// <summary>The level's records and the track preset; fails when a record or the preset is missing.</summary>
    public Observable<LevelData> LoadData(StateModel model) => LevelData.Load(_services.Content, _services.TrackPresetLoader, _services.AvatarPresets,
        model.LevelContentId, model.BattleUser.AvatarContentId, model.BattleUser.CustomizationItems, model.BattleUser.CustomizationPairs);

    /// <summary>
    /// Builds the battle first and wires it afterwards, so a setup failure leaves no HUD or
    /// countdown behind.
    /// </summary>
    private void OnDataLoaded(string levelContentId, BattleUser battleUser, LevelData data, Scene scene)
    {
        var model = _stateModel!;
        BattleRunner battle;
        // Only setup errors become the error window, such as a scene without a battle root; any
        // other exception passes through.
        try
        {
            var view = BattleScenes.FindView(scene);
            // Hints and previews speak to a player still in the tutorial (the newbie event) in their own way.
            view.TutorialCompleted = _services.User.Tutorial.IsTutorialCompleted.CurrentValue;
            // Sensors take precedence: the motion source factory is called only when there are
            // none. The track preset is already loaded, so its callback ignores the argument. The
            // avatar data is passed only along with avatar presets.
            battle = view.StartBattle(new BattleRunner.Options
            {
                Content = _services.Content,
                LevelId = levelContentId,
                Loop = _services.Loop,
                Audio = _services.Audio,
                Motion = _services.Motion,
                MotionSource = _services.Sensors == null ? _services.MotionSource?.Invoke() : null,
                Sensors = _services.Sensors,
                GestureFactory = _services.GestureFactory,
                Arming = _services.MotionArming,
                TrackPreset = _ => data.trackPreset,
                PlayerHealth = battleUser.Health,
                Boosters = model.BoostersController,
                CreateRecognizer = _services.CreateRecognizer,
                GameEvents = _services.GameEvents,
                GestureKeyNames = _services.GestureKeyNames,
                Analytics = _services.Analytics,
                Avatar = _services.AvatarPresets == null ? null : data,
                AvatarPresets = _services.AvatarPresets,
                PerfectShotMode = _services.PerfectShotMode,
            }, _services.Loop);
        }
        catch (BattleSetupException e)
        {
            OnLoadFailed(model, e);
            return;
        }

        _battle = battle;
        _avatarTexture = BattleScenes.FindView(scene).AvatarTexture;
        // From here the battle group owns the runner, and clearing the group disposes it.
        _battleDisposable.Add(battle);
        // Runs on the loop's clock, like the overlay and result timers, so they all advance
        // together.
        var countDown = new BattleCountDown(_services.Loop.Time);
        _countDown = countDown;
        _battleDisposable.Add(countDown);
        var controller = battle.Session.Controller;
        var battleModel = battle.Session.Model;
        _battleDisposable.Add(battleModel.BattleScoreModel.ComboIndex.Subscribe(index => _services.Audio.SetGlobalParameter("ComboLevel", index)));

        var hud = _services.Resolver.GetGameplayWindowModel(levelContentId, countDown, model.BoostersController, controller.SecondsPassedResolver,
            battleModel, battleModel, battleModel, battleUser.ActiveBoosters, this);
        // Subscribed before the countdown starts, so no finish is missed. Take(1) keeps a repeated
        // finish from posting the score twice.
        _battleDisposable.Add(controller.ObserveFinish().Take(1).Subscribe(result => OnBattleFinished(levelContentId, result)));
        _services.Windows.Open(hud, isDisplacing: true);

        // The counter starts at 0 and hands its current value to a new subscriber. Skip(1) drops
        // that 0, which would otherwise reach the last case and start play at once. The 3 set by
        // Play matches no case.
        _battleDisposable.Add(countDown.Counter.Skip(1).Subscribe(value =>
        {
            switch (value)
            {
                case 2:
                    battle.Session.Audio.HandleGameEvent("GS_TimeTick0");
                    // Held by the battle group, so a battle that ends early also ends the cutscene
                    // subscription.
                    _battleDisposable.Add(controller.PlayBattleCutscene().Subscribe());
                    break;
                case 1:
                    controller.ShowGestures();
                    break;
                case 0:
                    controller.Play();
                    break;
            }
        }));
        countDown.Play(BattleInitialCounter);
        _battleDisposable.Add(hud.ObserveExitRequested().Subscribe(_ => OnPauseRequested(levelContentId, battleModel)));
        _battleDisposable.Add(hud.ObserveForceCompletionRequested().Subscribe(_ => controller.ForceCompletion()));
        battle.Session.Audio.HandleGameEvent("GS_LevelStarted");
        // Sent only once the battle has been set up, so a failed load reports no level start.
        SendLevelProgress(Platform.Sdk.ProgressionStatus.Start, levelContentId, 0);
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(LoadingDropDelaySec), _services.Loop.Time)
            .Subscribe(_ => _services.Windows.ToggleLoading(false)));
        TryApplyFirstStartPatch();
    }

    // A level that cannot be set up never leaves the loading overlay up: the error window offers the way back.
    private void OnLoadFailed(StateModel model, Exception error)
    {
        // A failure from an earlier entry must not tear down the battle of the current one. The
        // same test also stops a report that comes after the state was left.
        if (_stateModel != model)
            return;
        Log.Error($"{Tag} Unable to load the level '{model.LevelContentId}': {error.Message}");
        _battleDisposable.Clear();
        _battle = null;
        _services.Windows.ToggleLoading(false);
        // The callback checks the model again, because the state may have been left or entered
        // anew while the error window was open. The null level makes the return skip the level
        // progress.
        _services.Windows.ToggleError(_services.Translate(BattleLoadErrorKey), () =>
        {
            if (_stateModel == model)
                ReturnToLobby(LobbyOpenTarget.RoadMap, null, null, 0);
        });
    }

    public const string BattleLoadErrorKey = "UI_level_load_error";

    private void OnPauseRequested(string levelContentId, BattleModel battleModel)
    {
        var controller = BattleController;
        if (controller == null)
            return;
        // The battle is paused before the window opens, so the points and moves read for it belong
        // to the paused battle.
        controller.Pause();
        _battle!.Session.Audio.HandleGameEvent("GS_LevelPause");
        var pause = _services.Resolver.GetGameplayPauseWindowModel(battleModel.BattleScoreModel.PointScore.CurrentValue,
            battleModel.PassedMovesCount, levelContentId, _stateModel!.BattleUser.ActiveBoosters);
        _services.Windows.Open(pause);
        // The choice is read after the window has fully closed. The subscription sits in the
        // battle group, so it goes with the battle.
        _battleDisposable.Add(_services.Windows.ObserveWindowFullClose<GameplayPauseWindow>().Subscribe(_ => HandlePauseResult(pause.PauseResult)));
    }

    public void HandlePauseResult(GameplayPauseWindow.PauseResult result)
    {
        var controller = BattleController;
        // The battle may have ended before the choice arrives; there is then nothing left to
        // resume, leave or restart.
        if (controller == null)
            return;
        switch (result)
        {
            case GameplayPauseWindow.PauseResult.Resume:
                controller.UnPause();
                break;
            case GameplayPauseWindow.PauseResult.Exit:
                controller.Leave();
                break;
            case GameplayPauseWindow.PauseResult.Restart:
                RestartBattle();
                break;
            default:
                // A new kind of pause result has to get its own case here, or closing the window
                // with it throws.
                throw new ArgumentOutOfRangeException(nameof(result), result, "Unknown pause result.");
        }
    }

    /// <summary>Enters the state again with the same level, player, boosters and boards; no second level start is sent.</summary>
    public void RestartBattle()
    {
        // Needs a current entry. The copy shares the player, boosters and boards but is a new
        // object, so callbacks tied to the old model no longer match. The overlay raised here is
        // lowered by the new entry, after a successful start or in OnLoadFailed.
        var model = _stateModel!;
        _services.Windows.ToggleLoading(true);
        _services.Machine.ChangeState<BattleState>(new StateModel
        {
            LevelContentId = model.LevelContentId,
            BattleUser = model.BattleUser,
            BoostersController = model.BoostersController,
            EventService = model.EventService,
            LeaderboardSourceResolver = model.LeaderboardSourceResolver,
        });
    }
}
