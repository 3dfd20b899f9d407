/*
 * Runs one tutorial battle from the load to the return to the lobby. Init chains the bundle, the
 * scene and the data; OnDataLoaded then builds the model, the controller and the HUD and starts
 * the counter, whose values start the cutscene, the gestures and the play. When the controller
 * finishes, the score is posted first, then OnFlowFinished clears the battle and opens the victory
 * or failure window after a delay. The loading callbacks compare the model they captured with
 * _stateModel, so a load that has been left behind changes nothing.
 */
using Battle;
using Battle.Recognition;
using Controllers.Sound;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sensors;
using Support;
using PlayerAvatar;
using R3;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;
using UserModels;
using UserServices;

namespace Core.StateManagement;

/// <summary>
/// The game state of the older tutorial battle: loads the tutorial level's scene, builds the older model and hands it
/// to the scene's controller, runs the HUD, the 3-2-1 counter and the help, then a result window and the lobby.
/// </summary>
/// <remarks>
/// The root registers it first of the states; the live game never changes to it. Main thread only. The root group
/// outlives a cleared battle (load chain, result wait, result window); the battle group holds the running battle.
/// </remarks>
public sealed class OldTutorialBattleState : GameStateBase<OldTutorialBattleState.StateModel>
{
    /// <summary>
    /// InitBattleCounter acts on the values 2, 1 and 0 that follow this start, so a change here has
    /// to be matched there.
    /// </summary>
    public const int BattleInitialCounter = 3;
    public const double LoadingDropDelaySec = 0.5;
    public const double ResultDelaySec = 2;
    public const string LoadingTextKey = "UI_loading";
    public const string SocialEndEvent = "tutorial_ended";
    private const string Tag = "[OldTutorialBattleState]";

    private readonly CompositeDisposable _rootDisposable = new();
    private readonly CompositeDisposable _battleDisposable = new();
    private readonly BattleStateServices _services;
    private readonly Extras _extras;
    /// <summary>
    /// Serves as the active flag and as the identity of the current run: the loading callbacks
    /// compare it by reference with the model they were started for.
    /// </summary>
    private StateModel? _stateModel;
    private OldTutorialBattleController? _controller;
    private OldTutorialModel? _model;
    private BattleCountDown? _countDown;
    private MotionSensorsStep? _motionStep;

    public sealed class StateModel(TutorialBattleUser tutorialBattleUser, string levelId, Func<ILeaderboardSource> leaderboardSourceResolver)
    {
        public string LevelId { get; } = levelId;

        public TutorialBattleUser TutorialBattleUser { get; } = tutorialBattleUser;

        /// <summary>
        /// A function, so the source is asked for only when the result is posted and not when the
        /// state is entered.
        /// </summary>
        public Func<ILeaderboardSource> LeaderboardSourceResolver { get; } = leaderboardSourceResolver;
    }

    public sealed class TutorialBattleUser
    {
        /// <summary>The starting and maximum health.</summary>
        public int Health { get; init; }

        public string? AvatarContentId { get; init; }

        public IReadOnlyList<UserCustomizationModel.Customization> CustomizationItems { get; init; } = [];
    }

    /// <summary>An earlier shape of a battle's data; nothing creates one.</summary>
    public sealed class TutorialData : IAvatarPresetAble
    {
        public LevelContent? levelContent;
        public (int Bpm, string Music) trackPreset;
        public AvatarContent? avatarContent;
        public Presets.AvatarPreset? avatarPreset;
        public IReadOnlyList<UserCustomizationModel.Customization> customizationItems = [];
        public List<Presets.GestureLink> gestures = [];

        Presets.AvatarPreset? IAvatarPresetAble.AvatarPreset => avatarPreset;

        IReadOnlyList<UserCustomizationModel.Customization> IAvatarPresetAble.CustomizationItems => customizationItems;
    }

    public sealed record LevelResult(int Score);

    /// <summary>What this state needs beyond a solo battle's services.</summary>
    public sealed class Extras
    {
        public required WindowsResolver WindowsResolver { get; init; }

        public required TutorialService TutorialService { get; init; }

        /// <summary>Makes the cutscene rig a scene without the battle's root gets.</summary>
        public required Tutorial.TutorialScenePieces ScenePieces { get; init; }

        public SoundsController? SoundsController { get; init; }

        public AnalyticsWrapper? AnalyticsWrapper { get; init; }

        public RootCameraStack? CameraStack { get; init; }

        /// <summary>Logs an app event of the social network when its SDK is initialised.</summary>
        public Action<string>? LogSocialEvent { get; init; }
    }

    public OldTutorialBattleState(BattleStateServices services, Extras extras)
    {
        _services = services;
        _extras = extras;
    }

    /// <summary>Whether the battle tells the motion source which gesture is armed; off, an automatic source stands still.</summary>
    public bool ArmsMotion { get; set; } = true;

    /// <summary>
    /// Null until the set-up has passed as a whole. It stays set after the battle group is cleared,
    /// because the result windows still use its render texture and GoToLobby lets its avatar go.
    /// </summary>
    public OldTutorialBattleController? Controller => _controller;

    public OldTutorialModel? TutorialModel => _model;

    public BattleCountDown? CountDown => _countDown;

    /// <summary>
    /// True from Init with a model until Deinit, which includes the loading, the result window and
    /// the error window after a failed load.
    /// </summary>
    public bool IsActive => _stateModel != null;

    /// <summary>
    /// A null model leads straight to the lobby and a level without a scene name to the error
    /// window; neither starts a load.
    /// </summary>
    public override void Init(StateModel? model)
    {
        if (model == null)
        {
            Log.Error($"{Tag} Unable to start the tutorial battle without its state model.");
            GoToLobby(LobbyOpenTarget.RoadMap);
            return;
        }

        // Set before the level is checked, because OnLoadFailed ignores a model that is not the
        // current one.
        _stateModel = model;
        var level = _services.Content.GetLevelContentById(model.LevelId);
        if (level == null || string.IsNullOrEmpty(level.sceneName))
        {
            OnLoadFailed(model, new BattleSetupException($"There is no level '{model.LevelId}' with a scene in the content."));
            return;
        }
        var sceneName = level.sceneName;
        // The scene travels on in a tuple beside the data, since OnDataLoaded needs both. A
        // failure in the chain arrives through the completion, which is why the second handler
        // looks at IsFailure.
        _rootDisposable.Add(_services.BundleLoader(sceneName).Take(1)
            .Then("tutorial scene", _ => LoadScene(sceneName))
            .Then("tutorial data", scene => LoadData(model, level).Select(data => (scene, data)))
            .Subscribe(loaded => OnDataLoaded(model, loaded.data, loaded.scene), completion =>
            {
                if (completion.IsFailure)
                    OnLoadFailed(model, completion.Exception);
            }));
    }

    public override void Deinit()
    {
        // The battle group ends first, then the root group, which cancels a load or a result wait
        // still under way. Clear, unlike Dispose, leaves both groups usable for the next Init.
        _battleDisposable.Clear();
        _rootDisposable.Clear();
        _controller = null;
        _countDown = null;
        _stateModel = null;
        _model = null;
    }

    /// <summary>
    /// Deferred, so that the registration and the load both run on subscription, with the level
    /// scenes registered right before one of them is loaded.
    /// </summary>
    private Observable<Scene> LoadScene(string sceneName) => Observable.Defer(() =>
    {
        var scenes = _services.Loop.Scenes;
        BattleScenes.RegisterLevelScenes(scenes.Registry, _services.Content, _services.Translate);
        return BattleScenes.LoadScene(scenes, sceneName);
    });

    /// <summary>The tutorial track's preset and the avatar's, then the level data (its track left empty).</summary>
    private Observable<LevelData> LoadData(StateModel model, LevelContent level)
    {
        var content = _services.Content;
        var avatar = content.GetAvatarContentById(model.TutorialBattleUser.AvatarContentId ?? string.Empty);
        // The tutorial's own track preset, found through the track that carries it.
        var presetName = content.TutorialSettings?.tutorialTrackPreset;
        // The comparison is exact and the first match in content order wins; null entries are
        // passed over.
        var track = content.Tracks?.FirstOrDefault(t => t != null && string.Equals(t.preset, presetName, StringComparison.Ordinal));
        if (track == null)
            return Observable.Throw<LevelData>(new BattleSetupException($"No track carries the tutorial's track preset '{presetName}'."));
        var trackPreset = _services.TrackPresetLoader(track).Take(1);
        // The avatar is optional. Without a preset loader or a matching avatar a null preset is
        // yielded at once, because CombineLatest makes the level data only when both sides have
        // given a value.
        var avatarPreset = _services.AvatarPresets == null || avatar == null
            ? Observable.Return<Presets.AvatarPreset?>(null)
            : _services.AvatarPresets.LoadAvatar(avatar.preset).Take(1);
        return trackPreset.CombineLatest(avatarPreset, (preset, doll) => new LevelData
        {
            levelContent = level,
            trackContent = new TrackContent(),
            trackPreset = preset,
            avatarContent = avatar,
            avatarPreset = doll,
            customizationPairs = model.TutorialBattleUser.CustomizationItems,
        }).Take(1);
    }

    private void OnDataLoaded(StateModel model, LevelData data, Scene scene)
    {
        // A load that ends after Deinit, or after a later Init with another model, is dropped here
        // before anything is built.
        if (_stateModel != model)
            return;
        OldTutorialBattleController controller;
        OldTutorialModel tutorial;
        var countDown = new BattleCountDown(_services.Loop.Time);
        try
        {
            _battleDisposable.Add(countDown);
            var content = new ContentBattleContent(_services.Content);
            // The lambda ignores its argument: whichever track the level asks about, it gets the
            // tutorial preset that LoadData has already loaded.
            var level = content.GetLevel(model.LevelId, _ => data.trackPreset);
            // The position in the settings' list is passed as the gesture's first argument, so
            // three entries get 0, 1 and 2. Each link is a new one carrying just the type and the
            // beat; missing settings give an empty list.
            var gestures = (_services.Content.TutorialSettings?.gestures ?? [])
                .Select((g, i) => new LevelGestureModel(i, new Presets.GestureLink { type = g.type, beatIndex = g.beatIndex }))
                .ToList();
            tutorial = new OldTutorialModel(gestures, model.TutorialBattleUser.Health);
            // A root that the scene brings with it is preferred; Build is the fallback for a scene
            // without one.
            controller = SceneExtensions.LoadSceneRoot<OldTutorialBattleController>(_services.Loop.Scenes) ?? OldTutorialBattleScene.Build(scene, _extras.ScenePieces);
            // DeltaTime and Input are functions, so each read gets the loop's value of that
            // moment. Plain values stored here would stay as they were at set-up.
            var runtime = new OldTutorialBattleRuntime
            {
                Level = level,
                Content = content,
                Audio = new AudioSystemBattleAudio(_services.Audio, null, _services.GameEvents),
                Frames = _services.Loop.Frames,
                Time = _services.Loop.Time,
                RealTime = _services.Loop.RealTime,
                DeltaTime = () => _services.Loop.Clock.DeltaTime,
                User = _services.User,
                Windows = _services.Windows,
                Resolver = _extras.WindowsResolver,
                Sounds = _extras.SoundsController,
                GestureAnalytics = (IGestureAnalytics?)_extras.AnalyticsWrapper ?? BattleRecognizers.NoAnalytics,
                AvatarPresets = _services.AvatarPresets,
                Scenes = _services.Loop.Scenes,
                Input = () => _services.Loop.Input,
            };
            // Made before the controller's Init, because the controller's model carries it. What
            // it registers sits in the battle group, so a failure further down in the set-up
            // removes that too.
            var factory = WatcherFactory(level, tutorial, runtime);
            controller.TutorialShadowPanel.KeyNames = _services.GestureKeyNames;
            if (scene.FindComponent<BattleSceneView>() is { } view)
                view.KeyNames = _services.GestureKeyNames;
            _battleDisposable.Add(controller.Init(new OldTutorialBattleController.Model(factory, tutorial, _extras.CameraStack, data,
                _services.Audio, _extras.AnalyticsWrapper, _extras.TutorialService) { Runtime = runtime }));
            // After the controller: its pieces let go of the model before the model ends.
            _battleDisposable.Add(tutorial);
        }
        catch (Exception e)
        {
            // Whatever stops the set-up, the overlay comes down and the error window offers the way back.
            OnLoadFailed(model, e);
            return;
        }

        // The fields are filled only after the whole set-up has passed, so the public properties
        // do not show a half-built battle.
        _controller = controller;
        _model = tutorial;
        _countDown = countDown;
        // One tutorial model fills four of the HUD's arguments, so the HUD and the controller work
        // on the same object.
        var hud = _services.Resolver.GetGameplayWindowModel(model.LevelId, countDown, null, null, tutorial, tutorial, tutorial,
            _services.User.BoosterActiveModel.Items.ToList(), this, tutorial);
        // Subscribed before the counter starts, so the finish cannot come too early to be seen;
        // Take(1) has one battle post one result.
        _battleDisposable.Add(controller.ObserveFinish.Take(1).Subscribe(result => OnBattleFinished(model, result)));
        _services.Windows.Open(hud, isDisplacing: true);
        // Attached before Play, because the handler reacts to changes of the counter and would
        // miss those made earlier.
        InitBattleCounter(controller, countDown);
        // The callback given to Play and the HUD's exit request below both open the help; neither
        // leaves the battle.
        countDown.Play(BattleInitialCounter, () => OnBackRequested(tutorial));
        _battleDisposable.Add(hud.ObserveExitRequested().Subscribe(_ => OnBackRequested(tutorial)));
        _battleDisposable.Add(hud.ObserveForceCompletionRequested().Subscribe(_ => controller.ForceCompletion()));
        // The overlay stays for another half second of loop time over the opened HUD. The wait
        // belongs to the root group, so clearing the battle in the meantime does not leave the
        // overlay up.
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(LoadingDropDelaySec), _services.Loop.Time)
            .Subscribe(_ => _services.Windows.ToggleLoading(false)));
    }

    // The root's factory over the root's sensors; armed, an automatic motion performs each gesture on its beat.
    private IAbstractGestureFactory WatcherFactory(BattleLevel level, OldTutorialModel tutorial, OldTutorialBattleRuntime runtime)
    {
        IAbstractGestureFactory factory;
        IMotionArming? arming = _services.MotionArming;
        // A factory from the services is used as it stands and no sensors are made. Otherwise the
        // state makes the motion, the sensors and the factory itself, and the battle group ends
        // what was registered for them.
        if (_services.GestureFactory != null)
        {
            factory = _services.GestureFactory;
        }
        else
        {
            var motion = _services.MotionSource?.Invoke() ?? BattleRunner.CreateMotion(_services.Motion);
            var sensors = new Platform.Sensors.MotionSensors(motion);
            _motionStep = new MotionSensorsStep(sensors);
            _services.Loop.AddMotionStep(_motionStep);
            // The local copy ties the removal to the step added here, even when a later battle has
            // put another one into the field.
            var step = _motionStep;
            _battleDisposable.Add(Disposable.Create(() => _services.Loop.RemoveMotionStep(step)));
            var own = new CurveGestureFactory(new GameConfig(), null, sensors, _services.Loop.Frames);
            _battleDisposable.Add(own.Init());
            factory = own;
            // An arming from the services goes first; failing that, the motion itself is used if
            // it can be armed. If it cannot, arming stays null and the plain factory is returned.
            arming ??= motion as IMotionArming;
        }
        // ArmsMotion is read here, once for each battle, so a change made later counts only for
        // the next set-up.
        if (!ArmsMotion || arming == null)
            return factory;
        // The length of one beat, which turns the track time from beats into seconds: at 120 beats
        // a minute it is 60 / 120 = 0.5, so beat 8 lies at 4 seconds.
        var secondsPerBeat = 60.0 / level.Bpm;
        return new ArmingGestureFactory(factory, arming, level.Bpm, runtime.Content.Settings, () => tutorial.TrackTimeBeats.Value * secondsPerBeat);
    }

    /// <summary>
    /// Skip(1) leaves out the value the counter has at subscription; a counter resting at 0 would
    /// otherwise start the play at once. Counting down from 3, the value 2 starts the cutscene, 1
    /// shows the gestures and 0 starts the play, while other values have no effect.
    /// </summary>
    private void InitBattleCounter(OldTutorialBattleController controller, BattleCountDown countDown) =>
        _battleDisposable.Add(countDown.Counter.Skip(1).Subscribe(value =>
        {
            switch (value)
            {
                case 2:
                    _extras.SoundsController?.HandleGameEvent(GameEventType.StartTutorialLevel_TS_StartTutorialLevel);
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

    /// <summary>The how-to-play help for the current gesture: both clocks and every tutorial timer stand still while it is open.</summary>
    public void OnBackRequested(OldTutorialModel model)
    {
        var controller = _controller;
        var current = model.CurrentGesture.Value;
        // Without a running battle or a current gesture there is nothing to explain. With the help
        // already open, a second request would pause again and add a second close handler.
        if (controller == null || current == null || _services.Windows.CurrentWindow.CurrentValue is HowToPlayWindow)
            return;
        // The custom timers, the tutorial time and the controller are stopped one by one, and the
        // close handler below undoes them in the same order. A pause added here needs its
        // counterpart there.
        CustomTimer.SetPause(true);
        controller.TutorialTime.PausedState(true);
        controller.Pause();
        var window = _extras.WindowsResolver.GetHowToPlayWindow(current, controller.PlayerAvatarDoll, controller.HintRenderTexture);
        _extras.SoundsController?.HandleGameEvent(GameEventType.StartTutorialLevel_TS_HowToPlayButton);
        controller.SetActiveHelpAvatarCamera(true);
        // Registered before the window opens, so that its closing cannot be missed.
        _battleDisposable.Add(_services.Windows.ObserveWindowFullClose<HowToPlayWindow>().Take(1).Subscribe(_ =>
        {
            CustomTimer.SetPause(false);
            controller.TutorialTime.PausedState(false);
            controller.UnPause();
            controller.SetActiveHelpAvatarCamera(false);
        }));
        _services.Windows.Open(window);
    }

    /// <summary>
    /// The score and the perfect moves go to the leaderboard first, and the board's first value
    /// leads on to OnFlowFinished. The source is resolved only on subscription.
    /// </summary>
    private void OnBattleFinished(StateModel model, BattleResult result) =>
        _battleDisposable.Add(Observable.Defer(() => model.LeaderboardSourceResolver().UpdateBoard(model.LevelId, result.ScoreAmount, result.PerfectMovesAmount))
            .Take(1)
            .Subscribe(_ => OnFlowFinished(model, result), completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"{Tag} Unable to post the tutorial battle's result: {completion.Exception.Message}");
            }));

    private void OnFlowFinished(StateModel model, BattleResult result)
    {
        // Not null here: the finish is subscribed after the field is set, and the battle group
        // that holds the subscription is cleared before the field is.
        var controller = _controller!;
        // The model and the clocks end with the battle group; the result already holds the counts the windows show.
        var maxMoves = _services.Levels.GetMaxMoves(model.LevelId);
        // This also ends the leaderboard subscription that led here, so the wait and the window
        // handlers that follow go into the root group.
        _battleDisposable.Clear();
        // Emptied after the battle; only the defeat case below fills it again, with the failure
        // window's own source.
        if (_extras.AnalyticsWrapper != null)
            _extras.AnalyticsWrapper.ToShopFromSource = string.Empty;
        var levelResult = new LevelResult(result.ScoreAmount);
        var money = _services.Levels.GetLevelMoneyBonus(model.LevelId, result.ScoreAmount).Amount;
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(ResultDelaySec), _services.Loop.Time).Subscribe(_ =>
        {
            switch (result.ResultType)
            {
                case BattleResult.BattleResultType.Victory:
                    var victory = _services.Resolver.GetGameVictoryWindowModel(model.LevelId, result, levelResult.Score, money, maxMoves, true,
                        controller.HintRenderTexture);
                    _services.Windows.Open(victory);
                    // The target is read when the window closes, not when it opens, so a choice
                    // made while it is open counts.
                    _rootDisposable.Add(_services.Windows.ObserveWindowClose<GameVictoryWindow>().Take(1).Subscribe(__ => GoToLobby(victory.LobbyOpenTarget)));
                    break;
                case BattleResult.BattleResultType.Defeat:
                    var failure = _extras.WindowsResolver.GetGameFailureWindowModel(result.MovesAmount, maxMoves, controller.HintRenderTexture,
                        GoToLobby, true, _extras.AnalyticsWrapper);
                    _services.Windows.Open(failure);
                    if (_extras.AnalyticsWrapper != null)
                        _extras.AnalyticsWrapper.ToShopFromSource = GameFailureWindow.ShopSource;
                    _rootDisposable.Add(_services.Windows.ObserveWindowClose<GameFailureWindow>().Take(1).Subscribe(__ => GoToLobby(failure.LobbyOpenTarget)));
                    break;
            }
        }));
    }

    /// <summary>The loading overlay, the avatar let go, then the lobby; the target is not passed on.</summary>
    public void GoToLobby(LobbyOpenTarget target)
    {
        _services.Windows.ToggleLoading(true);
        _services.Windows.SetLoadingText(_services.Translate(LoadingTextKey));
        // Let go before the state changes, because Deinit drops the reference to the controller.
        // There is no controller after a failed load or a missing model, hence the null check.
        _controller?.DisposeAvatar();
        _services.Machine.ChangeState<LobbyState>(new LobbyState.Model { TutorToLobby = new LobbyState.Model.TutorToLobbyModel() });
        _extras.LogSocialEvent?.Invoke(SocialEndEvent);
    }

    // A level that cannot be set up never leaves the loading overlay up: the error window offers the way back.
    private void OnLoadFailed(StateModel model, Exception error)
    {
        // Keeps a failure of a load that has been left behind from showing an error over whatever
        // runs now.
        if (_stateModel != model)
            return;
        Log.Error($"{Tag} Unable to load the tutorial level '{model.LevelId}': {error.Message}");
        // Takes back what a set-up that broke off halfway had already registered, such as the
        // count-down and the motion step.
        _battleDisposable.Clear();
        _controller = null;
        _services.Windows.ToggleLoading(false);
        _services.Windows.ToggleError(_services.Translate(BattleState.BattleLoadErrorKey), () =>
        {
            // The player may answer the window after the state has been left or entered anew, so
            // the model is compared once more.
            if (_stateModel == model)
                GoToLobby(LobbyOpenTarget.RoadMap);
        });
    }

    // Advances the battle's own sensors once a frame, before the frame's subscriptions.
    private sealed class MotionSensorsStep(Platform.Sensors.MotionSensors sensors) : Platform.Loop.IFrameStep
    {
        public void Step(float deltaTime) => sensors.Advance(deltaTime);
    }
}
