/*
 * Builds the services of a boot and then sets them running. InitServices creates them in
 * dependency order inside one BootServices object, publishes it in _services and returns a stream
 * that loads the sounds, syncs the time, runs InitSyncServices and sets up the notifications.
 * InitSyncServices initialises the services, makes the game machine and registers its states. What
 * must end with the root goes into _rootDisposable. Content, User, the network service and the
 * time service must be set before InitServices is called; an object that is made later than its
 * user is handed over as a lambda.
 */
using Battle;
using Battle.Recognition;
using Controllers.Sound;
using Core;
using Core.StateManagement;
using Presets;
using R3;
using Support;
using UI;
using UI.Rewards;
using UI.Windows;
using UserServices;
using UserServices.GameNotifications;
using UserServices.LootBox;
using UserServices.Network;
using UserServices.Notifications;
using UserServices.Review;
using UserServices.Navigation;
using Platform.Relay;
using UserServices.Relay;
using UserServices.Sounds;

public sealed partial class GameRoot
{
    /// <summary>
    /// The watcher factory, the recorder's pattern length and the local training data all take this
    /// one config, so they work from the same values.
    /// </summary>
    private readonly GameConfig _gameConfig = new();
    /// <summary>
    /// Null until InitSyncServices adds the component to the scene object. The states copy the
    /// reference when they are built, so it has to be set before them.
    /// </summary>
    private RootCameraStack? _cameraStack;
    /// <summary>
    /// Made earlier than the camera stack, in InitServices, because the windows resolver takes it
    /// as a value.
    /// </summary>
    private Controllers.Preview.PreviewAdvancedController? _previewController;
    /// <summary>
    /// Stays null until RenderFeatures is first read. The try-on window reads it inside a lambda,
    /// so building the resolver does not create it.
    /// </summary>
    private Controllers.Graphics.RenderFeatures? _renderFeatures;

    /// <summary>The grading and try-on features of the loop's pipeline, made once.</summary>
    public Controllers.Graphics.RenderFeatures RenderFeatures => _renderFeatures ??= new Controllers.Graphics.RenderFeatures(_setup.Loop.Pipeline, _setup.Loop.Tweens);
    /// <summary>
    /// Set only when the whole construction pass is done. ResolveLeaderboardSource reads it without
    /// a null check, so it must not be called earlier.
    /// </summary>
    private BootServices? _services;

    /// <summary>The long-lived services of the current boot; null until they are built.</summary>
    internal BootServices? Services => _services;

    /// <summary>
    /// Builds every service in the fixed order, sets progress 70, then loads the sound presets, syncs server time,
    /// initialises the long-lived services and sets progress 100.
    /// </summary>
    public Observable<Unit> InitServices()
    {
        // Lambdas below that capture these locals keep the objects of this call. Lambdas that name
        // a property of the root, such as () => WindowsResolver, read whatever it holds when they
        // run.
        var content = Content!;
        var user = User!;
        var network = _networkService!;
        var time = _timeService!;
        // Missing settings, a missing rate and a rate of zero or less all fail the pattern, and
        // the frame rate is then left alone.
        if (content.Settings?.targetFrameRate is > 0 and var frameRate)
            _setup.SetTargetFrameRate(frameRate);
        // A desktop screen is kept awake by the window itself.
        var requests = new NetworkRuleRequests(network);
        // A member is null until its line below has run, so the order of the assignments is a
        // dependency order. StaminaService, for example, reads s.Analytics and s.PinService, and
        // both must stand above it.
        var s = new BootServices();

        // The preset loader is passed as a method. The stream returned at the end starts with
        // LoadDependencies of this service.
        s.SoundsService = new SoundsService(_setup.Audio, PresetsService.LoadPreset<SoundPresets>);
        // One object is stored twice: the services take it from s, while lambdas and
        // RaiseGameEvent read the root's property.
        SoundsController = s.SoundsController = new SoundsController(user, s.SoundsService, _setup.Audio, _setup.Haptics, _setup.ContentRoot);
        // The requests object wraps the network once and is shared by the services that send their
        // rules' requests through it.
        s.EventService = new EventService(user, content, requests, time, _setup.RealTime);
        s.TutorialLeaderboardSource = new TutorialLeaderboardSource(user, content, Random.Shared, _setup.Frames);
        // A user without an id is reported under DefaultUserId. That choice is made once, here,
        // while the device id is a lambda and is worked out when asked for.
        s.AnalyticsService = new AnalyticsService(_setup.AnalyticsRun, user.Id ?? DefaultUserId, content, _setup.Sdks.Attribution,
            _setup.Sdks.GameAnalytics, user, _setup.ApplicationVersion, () => NetworkTools.GetGuidDeviceId(_setup.Preferences));
        s.AnalyticsStorage = new AnalyticsStorage(_setup.Preferences);
        // Its constructor may already patch the profile (the first launch).
        AnalyticsWrapper = s.Analytics = new AnalyticsWrapper(s.AnalyticsService, s.AnalyticsStorage, user, content, s.EventService);
        // Kept on the root and not in s. It must come before the resolver, since some of the
        // window dependencies take it as a value and others through a lambda.
        RewardModelFactory = new RewardModelFactory(content);
        // Without bot settings the size is 0. The relay service and the match state both receive
        // this same buffer, so they share one history.
        s.HistoryBuffer = new HistoryBuffer(content.PvPBotSettings?.matchHistorySize ?? 0);
        s.LootBoxFactory = new LootBoxFactory(user, content, _setup.Frames);
        s.LootBoxService = new LootBoxService(content, s.LootBoxFactory);
        s.MoneyService = new MoneyService(user);
        // The pin service comes next in the order, but an upgrade already reads the running pins through it.
        var pins = new PinService(user, content, requests, _setup.Frames);
        // Takes the money service and the pins as values, so both are made above it.
        s.SkillsService = new SkillsService(user, content, s.MoneyService, pins, _setup.Frames);
        s.PinService = pins;
        // The refilled dialog waits while a battle runs; its model comes from the resolver built below.
        var staminaRecovered = new StaminaRecoveredWindowOpener(
            () => WindowsService,
            () => s.BattleWindowsResolver!.GetStaminaRecoveredWindowModel(),
            // Waits through a battle and its way back until the lobby window is up, so the lobby never displaces it.
            () => _gameMachine?.CurrentState is not LobbyState { IsLobbyReady: true },
            _setup.Frames);
        // The wait condition above is also true while _gameMachine is null, so stamina that
        // refills during the boot waits for the lobby too. The opener ends with the root.
        _rootDisposable.Add(staminaRecovered);
        // The opener is passed in already built, though the model it shows comes from a resolver
        // that does not exist yet; its lambda looks that up when the dialog opens.
        s.StaminaService = new StaminaService(user, content, time, s.Analytics, s.PinService, staminaRecovered, _setup.Frames, _setup.RealTime);
        s.BoosterService = new BoosterService(user, content, time, requests, s.Analytics, _setup.RealTime);
        s.QuestService = new QuestService(user, content, requests);
        s.BoostersController = new BoostersController(user, content, s.BoosterService);
        // The levels do not get the boosters controller itself but an adapter around it, so the
        // controller is built first. The battle pass service below gets a second adapter around
        // the same controller.
        s.LevelsService = new LevelsService(user, content, LocalizationService!, s.SkillsService, new ControllerTirelessness(s.BoostersController), _setup.Frames);
        s.AvatarsService = new AvatarsService(user, _setup.Frames);
        s.GameSettingsService = new GameSettingsService(user, () => IsRootValid, _setup.Frames);
        s.TutorialService = new TutorialService(user, content, requests, _setup.Frames);
        s.CustomizationService = new CustomizationService(user, _setup.Frames);
        // Receives LoadTrackOfLevel as a method, so a level's track is looked up in the content
        // when a preview asks for it.
        s.SoundsPreviewController = new SoundsPreviewController(s.SoundsController, _setup.Audio, LoadTrackOfLevel, _setup.Time);
        s.StaminaShopService = new StaminaShopService(content, user, s.StaminaService, _setup.Frames);
        s.HubCustomizationService = new HubCustomizationService(content, user, requests);
        s.ShopService = new ShopService(user, content, requests, time, s.Analytics, _setup.RealTime);
        s.SpecialOfferService = new SpecialOfferService(content, time);
        s.ShopItemsInfoFactory = new ShopItemsInfoFactory(content, WindowsService, s.SoundsController);
        s.ReviewService = new ReviewService(user, content, time, _setup.Frames);
        s.ReviewController = new ReviewController(ResolveReviewHandler(s.ReviewService), user);
        // The token is a lambda, so each use gets the one the network service holds at that moment
        // and not the one from the boot.
        s.SocketService = new SocketService(_setup.SocketClient, _configuration?.meta ?? "", user.Id ?? "", () => network.AccessToken, _setup.Frames);
        // Shares the history buffer and the socket service built above. The battle model is still
        // missing here; AddPvPState injects it once the match state is made.
        s.RelayService = new RelayService(new RelayService.Collaborators
        {
            HistoryBuffer = s.HistoryBuffer,
            Requests = new NetworkMatchRequests(network),
            SocketService = s.SocketService,
            RelayClient = CreateRelayClient(network),
            Drivers = _setup.RelayDrivers,
            User = user,
            Content = content,
            Frames = _setup.Frames,
            Time = _setup.Time,
        });
        s.BattlePassService = new BattlePassService(user, content, requests, time, new ControllerTirelessness(s.BoostersController));
        // The helper reads the boosters controller, the relay, hub customization and battle pass
        // services from s, so it has to follow all four.
        s.PvpRoutingController = CreatePvpRoutingController(s);
        // The lines below and the resolver fetch handlers from this list by their type, so a
        // handler they ask for must stay in it. The stats and event handlers take services from s,
        // which places the list after those.
        s.GameNotificationsController = new GameNotificationsController(AppStateWatcher!,
        [
            new MoneyGameNotificationHandler(user),
            new BoosterGameNotificationHandler(user),
            new BoosterItemGameNotificationHandler(user),
            new CustomizationItemNotificationHandler(user),
            new HubItemNotificationHandler(user),
            new StatsGameNotificationHandler(user, content, s.SkillsService),
            new EventGoalGameNotificationHandler(user, s.EventService),
            new EventNotificationHandler(s.EventService),
            new PvpNotificationHandler(),
        ], new LocalGameNotificationStorage(_setup.Preferences));
        var badges = s.GameNotificationsController;
        // The resolver is built below: the controller asks the root for it when a command runs.
        s.NavigationController = new NavigationController(WindowsService, () => WindowsResolver, _setup.Frames);
        s.CustomizationCategoryHandler = new CustomizationCategoryHandler(badges.GetHandler<CustomizationItemNotificationHandler>(), user, content);
        s.CustomizationTabHandler = new CustomizationTabHandler(s.CustomizationCategoryHandler);
        // Initialised here in the first pass, unlike the services that wait for InitSyncServices,
        // so the handler built on the next line receives a tab handler that is already running.
        _rootDisposable.Add(s.CustomizationTabHandler.Init());
        s.CustomizationHandler = new CustomizationHandler(s.CustomizationTabHandler);
        // Gathers four of the badges above for the play button's side of the lobby, and takes the
        // very handlers held in the list so that both see the same state.
        s.PlayNotificationHandler = new PlayNotificationHandler(badges.GetHandler<StatsGameNotificationHandler>(),
            badges.GetHandler<BoosterGameNotificationHandler>(), badges.GetHandler<EventGoalGameNotificationHandler>(), badges.GetHandler<EventNotificationHandler>());
        s.HubCategoryHandler = new HubCategoryHandler(badges.GetHandler<HubItemNotificationHandler>(), user, content);
        s.HubHandler = new HubHandler(s.HubCategoryHandler);
        s.ContextTutorialController = CreateContextTutorialController();
        // Gesture recording and the classifier only with the recording switch on.
        GestureRecorder = _setup.IsNeuralNetworkActive ? CreateGestureRecorder(network) : null;
        // With the switch off both properties are set to null and not merely skipped. Later code
        // tests GestureRecorder for null to learn whether recording is on.
        NNController = _setup.IsNeuralNetworkActive ? CreateNeuralNetwork(network) : null;
        // The recorder goes in at construction, so it has to be decided before this line; it is
        // null when recording is off.
        s.GestureFactory = CreateWatcherFactory(GestureRecorder);
        var authWindows = new AuthWindows(WindowsService, () => WindowsResolver);
        // One AuthWindows object fills two parameters of the service. It reaches the resolver
        // through a lambda because the resolver is built further down.
        s.AuthWindowService = new AuthWindowService(content, user, authWindows, authWindows, _authPlatform!, network,
            s.Analytics, ReloadGame);
        s.PvpTextureBuffer = new PvpTextureBuffer();
        s.Gyro = ResolveGyro();
        // The end points are lambdas because no lobby header exists yet. Each looks the header up
        // when called and gives null while the lobby is not the current state.
        s.FlyingObjectsController = new FlyingObjectsController(WindowsService.Canvas, () => Content, WindowsService.Time, Random.Shared,
        [
            new ImpactTypeAnimEndpoint(FlyHandlerFactory.MoneyEndpoint, () => LobbyHeaderMenu?.MoneyView.Button),
            new ImpactTypeAnimEndpoint(FlyHandlerFactory.BoosterEndpoint, () => LobbyHeaderMenu?.BoosterPanel),
            new ImpactTypeAnimEndpoint(FlyHandlerFactory.EnergyEndpoint, () => LobbyHeaderMenu?.StaminaView.Button),
        ]);
        // A scene component of the root: made with the resolver's services, initialised in the second pass.
        s.PreviewAdvancedController = _previewController ??= SceneObject.AddComponent<Controllers.Preview.PreviewAdvancedController>();
        // The property receives the resolver only after the whole initialiser has run. Entries
        // that need the resolver itself, such as the pin tab and the shop window, are therefore
        // lambdas. Entries written as plain values, such as RewardViewFactory.Dependencies and
        // GamePool, are read now and must already be set.
        WindowsResolver = s.WindowsResolver = new WindowsResolver(DeleteUser)
        {
            LootBoxService = s.LootBoxService,
            HubCustomizationService = s.HubCustomizationService,
            GameSettingsService = s.GameSettingsService,
            CustomizationService = s.CustomizationService,
            ShopService = s.ShopService,
            PinService = s.PinService,
            QuestService = s.QuestService,
            BattlePassService = s.BattlePassService,
            AuthWindowService = s.AuthWindowService,
            GameNotificationsController = badges,
            HubCategoryHandler = s.HubCategoryHandler,
            CustomizationTabHandler = s.CustomizationTabHandler,
            CustomizationCategoryHandler = s.CustomizationCategoryHandler,
            CustomizationHandler = s.CustomizationHandler,
            HubHandler = s.HubHandler,
            PlayNotificationHandler = s.PlayNotificationHandler,
            NavigationController = s.NavigationController,
            PreviewAdvancedController = s.PreviewAdvancedController,
            PvpNotificationHandler = badges.GetHandler<PvpNotificationHandler>(),
            FlyingObjectsController = s.FlyingObjectsController,
            Links = _setup.Links,
            SettingsServices = new WindowsResolver.SettingsWindowsServices
            {
                User = user,
                Content = content,
                Network = network,
                Events = s.EventService,
                Support = () => CustomerSupportService,
                Cheats = () => CheatService,
                Analytics = s.Analytics,
                RewardModels = () => RewardModelFactory,
                RewardViews = () => RewardViewFactory,
                Sounds = type => SoundsController?.HandleGameEvent(type),
                Translate = LocalizationService!.Translate,
            },
            EventWindowServices = new WindowsResolver.EventServices(s.SkillsService, user, content, s.EventService, ResolveLeaderboardSource, s.LevelsService,
                s.Analytics, new EventWindow.Dependencies
                {
                    Sounds = SoundsController,
                    RewardModels = () => RewardModelFactory,
                    RewardViews = () => RewardViewFactory,
                    Pool = GamePool,
                    Hints = () => ContextTutorialController,
                }),
            ShopItemsInfoFactory = s.ShopItemsInfoFactory,
            AnalyticsWrapper = s.Analytics,
            NetworkService = network,
            StaminaShopService = s.StaminaShopService,
            StaminaService = s.StaminaService,
            SkillsService = s.SkillsService,
            ShopWindowDependencies = new ShopWindow.Dependencies
            {
                Content = content,
                User = user,
                Views = RewardViewFactory.Dependencies!,
                Pool = GamePool,
                RewardModels = RewardModelFactory,
                Sounds = type => SoundsController?.HandleGameEvent(type),
            },
            ShopInfoDependencies = new ShopInfoDependencies
            {
                Content = content,
                Views = RewardViewFactory.Dependencies!,
                RewardModels = RewardModelFactory,
                RewardViews = () => RewardViewFactory,
            },
            Wardrobe = new WindowsResolver.WardrobeDependencies
            {
                User = user, Content = content, Windows = WindowsService, Sounds = () => SoundsController, Cheats = () => CheatService, Analytics = () => AnalyticsWrapper,
                PinParts = new WardrobePinParts(() => WindowsResolver?.GetPinTabModel(), WindowsService.Time),
            },
            FirstSession = new WindowsResolver.FirstSessionDependencies
            {
                User = user,
                Content = content,
                ChangeName = network.ChangeName,
                LogSocialEvent = name =>
                {
                    // The same rule as in the older tutorial battle: the SDK is asked at each
                    // event, and the name is dropped while it is not initialised.
                    if (_setup.SocialSdk.IsInitialized)
                        _setup.SocialSdk.LogAppEvent(name);
                },
                ReviewController = s.ReviewController,
                RewardModels = RewardModelFactory,
                RewardViews = () => RewardViewFactory,
            },
            ImpactBoxWindowDependencies = new ImpactBoxWindow.Dependencies
            {
                Content = content,
                RewardViews = () => RewardViewFactory,
                Studio = new ImpactBoxStudio(_setup.Scenes),
                Sounds = type => SoundsController?.HandleGameEvent(type),
            },
            HubCustomizationTryWindowDependencies = new HubCustomizationTryWindow.Dependencies
            {
                Content = content,
                TryOnController = () => RenderFeatures.CreateTryOnController(),
                AcceptSound = category => SoundsController?.HandleGameEventByHubCustomizationCategoryType(category),
            },
            Gyro = s.Gyro,
            BattlePassWindowServices = new BattlePassWindow.Services
            {
                User = user,
                Content = content,
                Analytics = s.Analytics,
                RewardModels = () => RewardModelFactory,
                RewardViews = () => RewardViewFactory,
            },
            BoosterService = s.BoosterService,
            BoosterWindowsDependencies = new BoosterWindowsDependencies
            {
                Views = RewardViewFactory.Dependencies!,
                User = user,
                Pool = GamePool,
                ShopWindow = (category, source) => WindowsResolver?.GetShopWindowModel(category, source),
                Sounds = s.SoundsController,
            },
            EventEndWindowsDependencies = new EventEndWindowsDependencies
            {
                Content = content,
                RewardModels = RewardModelFactory,
                RewardViews = () => RewardViewFactory,
                MoneyReward = s.Analytics.SendMoneyRewardEvent,
                BoosterDrop = s.Analytics.SendBoosterEvent,
            },
        };
        // Lets the resolver's windows open another window of the same resolver. The model is made
        // when the callback runs, so each opening asks for it again.
        s.WindowsResolver.OpenBoosterDropInfo = () => WindowsService.Open(s.WindowsResolver.GetDropInfoWindow());
        // The battle windows' getters live beside the resolver until the resolver holds them.
        s.BattleWindowsResolver = new BattleWindowsResolver(new BattleWindowsResolver.Services
        {
            Content = content,
            User = user,
            Levels = s.LevelsService,
            Skills = s.SkillsService,
            Stamina = s.StaminaService,
            Boosters = s.BoosterService,
            Events = s.EventService,
            LeaderboardSourceResolver = ResolveLeaderboardSource,
            StartLevel = network.StartLevel,
            GameEvents = RaiseGameEvent,
            Navigate = command => s.NavigationController.Navigate(command).EmptySubscribe(),
            Views = RewardViewFactory.Dependencies,
            Pool = GamePool,
            Badges = badges,
            BoosterSelectSound = skillId => s.SoundsController?.HandleBoosterGameEventBySkillIdForSelectButton(skillId),
            OpenBoosterInventory = skillId => WindowsService.Open(s.WindowsResolver!.GetBoosterInventoryWindowModel(skillId)),
            // The pre-battle window and the stamina popup open the shop on top; the popup has closed the stack itself.
            OpenShop = (tab, source) => WindowsService.Open(s.WindowsResolver.GetShopWindowModel(WindowsResolver.ShopCategoryOf(tab), source)),
            Hints = () => ContextTutorialController,
            Review = s.ReviewController,
            // The desktop has no editor: a develop run stands for it.
            IsEditor = _setup.NetworkSettings.Environment == NetworkSettings.EnvironmentType.Develop,
        });
        // These entries cannot be part of the initialiser above: CreatePvpWindowServices reads
        // s.BattleWindowsResolver, which is built only after the windows resolver.
        s.WindowsResolver.PvpWindows = CreatePvpWindowServices(s);
        s.WindowsResolver.PvpRoutingController = s.PvpRoutingController;
        // Published before the stream below is made, because InitSyncServices hands out
        // ResolveLeaderboardSource and the states may read the services through the root.
        _services = s;
        // Set while InitServices itself runs, so progress reaches 70 before the returned stream
        // has done any work.
        SetProgress(70);

        // The order carries meaning. The time is synced before the timed services are initialised,
        // and the notifications follow InitSyncServices because they use services it has
        // initialised. Progress 100 is the last step, so it is reached only when the others have
        // finished.
        return s.SoundsService.LoadDependencies()
            .Then("server time", _ => time.SyncTime())
            .Do("long-lived services", _ => InitSyncServices(s))
            .Then("notifications", _ => InitNotifications(s))
            .Do("services progress", _ => SetProgress(100));
    }

    // The end and reward windows of an ended event; each stream ends once its window has closed.
    private LobbyEventEndWindows CreateEventEndWindows(WindowsResolver resolver) => new(WindowsService, resolver, RewardModelFactory!,
        (result, buttonTextKey) => Observable.Defer(() =>
        {
            // Defer runs this body at subscription: making the stream shows nothing, and each new
            // subscription opens the window again. Take(1) completes the stream at the first
            // close, which lets the caller go on to its next step.
            var closed = WindowsService.ObserveWindowClose<EventEndWindow>().Take(1);
            // A result without reward data gets an empty object, so the window's model is built
            // either way.
            WindowsService.Open(resolver.GetEventEndWindow(result.RewardData ?? new(), result.EventContent, buttonTextKey));
            return closed;
        }),
        rewardData => Observable.Defer(() =>
        {
            // Works like the stream above: subscribing opens the window and its first close ends
            // the stream.
            var closed = WindowsService.ObserveWindowClose<EventRewardWindow>().Take(1);
            WindowsService.Open(resolver.GetEventRewardWindow(rewardData));
            return closed;
        }));

    /// <summary>The leaderboard of the moment: the event's once the tutorial is completed, else the local one.</summary>
    public ILeaderboardSource ResolveLeaderboardSource() =>
        User?.Tutorial.IsTutorialCompleted.CurrentValue == true
            ? _services!.EventService!
            : _services!.TutorialLeaderboardSource!;

    /// <summary>The lobby's header while the lobby runs: the flights land on it (elsewhere they fly to the middle of the screen).</summary>
    internal HeaderMenuView? LobbyHeaderMenu => (_gameMachine?.CurrentState as LobbyState)?.Header?.Menu;

    /// <summary>The purchases' flying money and boosters; null until the services are built.</summary>
    public FlyingObjectsController? FlyingObjectsController => _services?.FlyingObjectsController;

    // The second pass, synchronous, in the fixed order.
    private void InitSyncServices(BootServices s)
    {
        // The handler is attached before the controller's own Init further down, so a request
        // raised from that Init onwards finds it in place.
        _rootDisposable.Add(s.PvpRoutingController!.ObservePvpRequest().Subscribe(context => OnPvpRequestReceived(context, s.BattlePassService!)));
        _rootDisposable.Add(s.SocketService!.Init());
        _rootDisposable.Add(s.RelayService!.Init());
        // Has no Init call in this pass; it is added only so that it is disposed with the root.
        // The sounds preview controller below is treated the same way.
        _rootDisposable.Add(s.SoundsService!);
        // FlyingObjectsController, built with the resolver that hands it on.
        _rootDisposable.Add(s.FlyingObjectsController!.Init(Unit.Default));
        // An existing component is kept and not added twice, but its Init runs in each pass. This
        // must stay above the states, since the older tutorial battle and the match state copy the
        // field.
        _cameraStack ??= SceneObject.AddComponent<RootCameraStack>();
        _rootDisposable.Add(_cameraStack.Init(new RootCameraStack.Model()));
        _rootDisposable.Add(s.SoundsController!.Init());
        _rootDisposable.Add(s.SoundsPreviewController!);
        _rootDisposable.Add(s.StaminaService!.Init());
        _rootDisposable.Add(s.BoosterService!.Init());
        _rootDisposable.Add(s.ShopService!.Init());
        _rootDisposable.Add(s.EventService!.Init());
        // TutorialLeaderboardSource holds no timers of its own here.
        _rootDisposable.Add(s.SpecialOfferService!.Init());
        _rootDisposable.Add(s.PinService!.Init());
        _rootDisposable.Add(s.GameNotificationsController!.Init());
        _rootDisposable.Add(s.NavigationController!.Init());
        _rootDisposable.Add(s.Analytics!.Init());
        InitContextHints(s);
        _rootDisposable.Add(s.ReviewController!.Init());
        _rootDisposable.Add(s.PvpRoutingController.Init());

        // The stamina opener and LobbyHeaderMenu were set up before this machine existed. They
        // read the field when asked, so they find the new machine without being told.
        _gameMachine = new GameMachine();
        CheatService = CreateCheatService(s);
        _rootDisposable.Add(CheatService.Init());
        InitDebugTrigger();
        // The machine is initialised before the states are added to it. No state is entered in
        // this method; it only registers them.
        _rootDisposable.Add(_gameMachine.Init());
        _rootDisposable.Add(s.PreviewAdvancedController!.Init(Unit.Default));
        // Without a scene pipeline there is nothing to render with, so no pictures are made and
        // the static property is left untouched.
        if (Scenes?.Pipeline != null)
        {
            // Items with a model show a picture rendered from it, made once per boot.
            var pictures = new Controllers.Preview.ModelPictures(s.PreviewAdvancedController, () => Content, PlayerAvatar.BundleDollPresets.Instance, _setup.Frames);
            // A static property, so it outlives this root. That is why it needs the clean-up
            // registered on the next lines.
            UI.PresetIconTile.ModelPictures = pictures;
            _rootDisposable.Add(Disposable.Create(() =>
            {
                // Clears the property only if it still holds this boot's pictures. If boot A set
                // its own and boot B has since replaced them, disposing A finds B's object, leaves
                // it in place and disposes only A's pictures.
                if (ReferenceEquals(UI.PresetIconTile.ModelPictures, pictures))
                    UI.PresetIconTile.ModelPictures = null;
                // Comes after the property has been cleared, so the tiles are no longer offered
                // pictures that are being disposed.
                pictures.Dispose();
            }));
        }

        // the states, the older tutorial battle first.
        _gameMachine.AddState(CreateOldTutorialBattleState(s, _gameMachine));
        // Most members are copied here, so the services must all exist by now. MotionSway is null
        // when the arming object does not implement IMotionSway. LeaderboardSource is a method, so
        // the choice between the event's board and the local one is made when the lobby asks and
        // follows the tutorial's progress.
        _gameMachine.AddState(new LobbyState(new LobbyState.Collaborators
        {
            PvpRoutingController = s.PvpRoutingController!,
            RelayService = s.RelayService!,
            SoundBankLoader = _setup.SoundBankLoader,
            BundleLoader = LoadBundles,
            User = User!,
            Content = Content!,
            EventService = s.EventService,
            WindowsService = WindowsService,
            WindowsResolver = s.WindowsResolver!,
            LevelsService = s.LevelsService!,
            GameMachine = _gameMachine,
            SoundsController = s.SoundsController,
            StaminaService = s.StaminaService,
            BoosterService = s.BoosterService,
            SkillsService = s.SkillsService!,
            TutorialService = s.TutorialService!,
            HubCustomizationService = s.HubCustomizationService!,
            SpecialOfferService = s.SpecialOfferService!,
            PinService = s.PinService!,
            QuestService = s.QuestService!,
            BattlePassService = s.BattlePassService!,
            BattleWindowsResolver = s.BattleWindowsResolver!,
            Gyro = s.Gyro!,
            MotionSway = _setup.MotionArming as Platform.Sensors.IMotionSway,
            Analytics = s.Analytics!,
            CustomizationHandler = s.CustomizationHandler,
            HubHandler = s.HubHandler,
            PlayNotificationHandler = s.PlayNotificationHandler,
            PvpNotificationHandler = s.WindowsResolver!.PvpNotificationHandler,
            LeaderboardSource = ResolveLeaderboardSource,
            EventEndWindows = CreateEventEndWindows(s.WindowsResolver!),
            Restart = ReloadGame,
            Scenes = _setup.Scenes,
            Frames = _setup.Frames,
            Time = _setup.Time,
        }));
        // Takes no machine as a parameter: it reads _gameMachine and _cameraStack from the fields,
        // which were both set earlier in this method.
        AddPvPState(s);
        // A local copy, so the ToLobby lambda below stays bound to this machine even if the field
        // is later given another.
        var machine = _gameMachine;
        // A battle gesture factory from the setup takes precedence over the one built at boot.
        // SaveRecording is null without a recorder, and so tells the battle whether there is
        // anything to save to. ToLobby converts the section it is given into the lobby's model, so
        // the lobby can tell a return from battle from other entries.
        _gameMachine.AddState(new BattleState(new BattleStateServices
        {
            Content = Content!,
            Windows = WindowsService,
            Resolver = s.BattleWindowsResolver!,
            Machine = machine,
            Levels = s.LevelsService!,
            User = User!,
            Loop = _setup.Loop,
            Audio = _setup.Audio,
            ToLobby = section => machine.ChangeState<LobbyState>(new LobbyState.Model { BattleToLobby = LobbyState.Model.BattleToLobbyModel.From(section) }),
            BundleLoader = LoadBundles,
            // The battles read the device's sensors through the root's factory, so the recorder hears them.
            Sensors = _setup.Sensors,
            GestureFactory = _setup.BattleGestureFactory ?? s.GestureFactory,
            MotionArming = _setup.MotionArming,
            GestureKeyNames = _setup.GestureKeyNames,
            GameEvents = RaiseGameEvent,
            Translate = LocalizationService!.Translate,
            SaveRecording = GestureRecorder == null ? null : GestureRecorder.SaveData,
            Analytics = s.Analytics,
            AvatarPresets = PlayerAvatar.BundleDollPresets.Instance,
            PerfectShotMode = IsPerfectShotModeOn,
        }));
        AddTutorialBattleState(s, machine);
    }

    // The battle raises its sound events by name.
    private void RaiseGameEvent(string name)
    {
        // The name must match a member of GameEventType exactly, including upper and lower case.
        // An unknown name is logged as a warning and the battle goes on; a known one makes no
        // sound while SoundsController is null.
        if (Enum.TryParse<GameEventType>(name, out var type))
            SoundsController?.HandleGameEvent(type);
        else
            Platform.Logging.Log.Warning($"[GameRoot] Unable to raise the sound event {name}: it has no type.");
    }

    /// <summary>The store's review flow, the one handler the game uses.</summary>
    public IReviewHandler ResolveReviewHandler(ReviewService reviewService) =>
        new AndroidReviewHandler(reviewService, _setup.Sdks.StoreReview, _setup.Frames);

    // The worker, the three reminders in the order stamina, event warning, event started, then the service that
    // schedules them and the controller that follows the opening notification.
    private Observable<Unit> InitNotifications(BootServices s) =>
        new NotificationWorkerFactory(_setup.Sdks.Notifications).CreateWorker().Take(1).Select(worker =>
        {
            // Missing settings are replaced with a new SettingsContent, so the three reminders are
            // still built, with the values such an object starts with.
            var settings = Content!.Settings ?? new UserContent.SettingsContent();
            var translate = LocalizationService!.Translate;
            var handlers = new List<INotificationHandler>
            {
                new StaminaPushHandler(s.StaminaService!, worker, translate, settings.GetStaminaNotificationData(), _setup.RealTime),
                new EventPushHandler(s.EventService!, settings.eventWarningTimeLeftThresholdMs, worker, translate,
                    settings.GetEventNotificationData(), _setup.RealTime),
                new EventStartedPushHandler(s.EventService!, worker, translate, settings.GetEventStartedNotificationData(), _setup.RealTime),
            };
            // Built inside Select because each reminder and the service need the worker, which
            // arrives through the stream. Take(1) above keeps this to one set of handlers for each
            // subscription.
            s.NotificationService = new NotificationService(User!, worker, AppStateWatcher!, handlers);
            _rootDisposable.Add(s.NotificationService.Init());
            // Looks at the machine once per frame and gives a single value at the first frame with
            // a ready lobby. Leaving the lobby and coming back gives no second value. Reading the
            // field in each frame also covers the time before a state has been entered.
            var lobbyReady = Observable.EveryUpdate(_setup.Frames)
                .Where(_ => _gameMachine?.CurrentState is LobbyState { IsLobbyReady: true })
                .Take(1)
                .Select(_ => Unit.Default);
            // Made after the service it takes. It gets the navigation as a method and the ready
            // signal as a stream, so an opening notification can be held until the lobby can show
            // its target.
            s.NotificationController = new NotificationController(s.NotificationService, s.NavigationController!.Navigate, AppStateWatcher!, lobbyReady);
            _rootDisposable.Add(s.NotificationController.Init());
            return Unit.Default;
        });

    /// <summary>The recorder of this boot; null unless gesture recording is switched on.</summary>
    public NeuralNetwork.GestureRecorder? GestureRecorder { get; private set; }

    /// <summary>
    /// Only the saver is handed to the root for disposal. The pattern length comes from the config
    /// that CreateWatcherFactory also uses, so the recorder and the watchers agree on it.
    /// </summary>
    private NeuralNetwork.GestureRecorder CreateGestureRecorder(UserServices.Network.NetworkService network)
    {
        var saver = new NeuralNetwork.ServerGestureDataSaver(network);
        _rootDisposable.Add(saver);
        return new NeuralNetwork.GestureRecorder(saver, 60, _gameConfig.patternLenght, _setup.Sensors);
    }

    // The relay's address comes with the router's reply; without one every relay call fails with a clear reason.
    private IRelayServiceClient CreateRelayClient(UserServices.Network.NetworkService network) =>
        string.IsNullOrEmpty(_configuration?.relay)
            ? new UnavailableRelayServiceClient()
            : new RelayServiceClient(_setup.Http, _setup.MainThread, _configuration.relay, () => network.AccessToken);

    /// <summary>
    /// The factory is initialised before it is returned, so the caller gets a running one and must
    /// not call Init again. Its subscription ends with the root.
    /// </summary>
    private CurveGestureFactory CreateWatcherFactory(NeuralNetwork.GestureRecorder? recorder)
    {
        var factory = new CurveGestureFactory(_gameConfig, recorder, _setup.Sensors, _setup.Frames);
        _rootDisposable.Add(factory.Init());
        return factory;
    }

    /// <summary>
    /// Support and rotation are lambdas, so both are read from the sensors at each request and not
    /// fixed at boot.
    /// </summary>
    private IGyro ResolveGyro()
    {
        var sensors = _setup.Sensors;
        var gyro = new MobileGyro(() => sensors.SupportsGyroscope, () => sensors.Gyro.RotationRateUnbiased);
        _rootDisposable.Add(gyro.Init());
        return gyro;
    }

    /// <summary>
    /// Follows the content from level to track to preset. A level that is not found does not stop
    /// the search here: null is passed on as the track id, and a missing track passes null on as
    /// the preset. The element type allows null, so a caller must be ready for a level without a
    /// track.
    /// </summary>
    private Observable<TrackPreset?> LoadTrackOfLevel(string levelId)
    {
        var level = UserContent.ContentStorageExtensions.GetLevelContentById(Content!, levelId);
        var track = UserContent.ContentStorageExtensions.GetTrackContentById(Content!, level?.trackId);
        return PresetsService.LoadPreset<TrackPreset>(track?.preset);
    }
}
