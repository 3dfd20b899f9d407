using Controllers.Sound;
using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using R3;
using Support;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

/// <summary>
/// The composition root and global dependency root: boots the game as one chain on the main thread, holds every
/// long-lived service for the life of one boot, and can throw the whole graph away and boot again (a restart).
/// </summary>
/// <remarks>Main thread only. Everything one boot builds that needs tearing down goes into the root's one group.</remarks>
public sealed partial class GameRoot : Component, IGlobalDependencies
{
    public const string PackStart = "pack_0";
    public const string PackComplete = "pack_1";
    public const string DefaultUserId = "default_user_id";
    public const string MaintenanceMessage = "Unable to Load User. Reason: maintenance is active.";

    private readonly GameRootSetup _setup;
    private readonly CompositeDisposable _rootDisposable = new();
    private readonly ReactiveProperty<int> _loadingProgress = new(0);
    private readonly ReactiveProperty<int> _subLoadingProgress = new(0);
    private LogManager? _logManager;
    private BundleWatcher? _bundleWatcher;
    private NetworkService? _networkService;
    private AwaitingNetworkClient? _backendClient;
    private TimeService? _timeService;
    private CustomerSupportService? _customerSupportService;
    private AuthPlatform? _authPlatform;
    private GameMachine? _gameMachine;
    private NetworkProtocol.ConfigurationGetResponse.Configuration? _configuration;
    private bool _isRootValid;
    private int _bootCount;
    private RewardViewFactory? _rewardViewFactory;

    public GameRoot(GameRootSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _setup = setup;
    }

    public UserModel? User { get; private set; }

    public ContentStorage? Content { get; private set; }

    public WindowsService WindowsService => _setup.WindowsService;

    /// <summary>The desktop's key of each gesture when the keys play the battles; null otherwise.</summary>
    public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames => _setup.GestureKeyNames;

    public WindowsResolver? WindowsResolver { get; private set; }

    public UserServices.Cheats.CheatService? CheatService { get; private set; }

    public LocalizationService? LocalizationService { get; private set; }

    public SoundsController? SoundsController { get; private set; }

    public AnalyticsWrapper? AnalyticsWrapper { get; private set; }

    /// <summary>The customer-support wrapper of this boot; null before the sign-in step.</summary>
    public CustomerSupportService? CustomerSupportService => _customerSupportService;

    /// <summary>The application's pause stream, as the engine reports it.</summary>
    public AppStateWatcher? AppStateWatcher { get; private set; }

    public IGamePool GamePool { get; } = new GamePoolWrapper();

    public RewardModelFactory? RewardModelFactory { get; private set; }

    public RewardViewFactory RewardViewFactory => _rewardViewFactory ?? throw new InvalidOperationException("The root object is not awake yet.");

    /// <summary>The game-state machine of the current boot; null until the services are built.</summary>
    public GameMachine? GameMachine => _gameMachine;

    public NetworkService? NetworkService => _networkService;

    /// <summary>The server time of this boot; null before the backend address is known.</summary>
    public TimeService? TimeService => _timeService;

    public ReadOnlyReactiveProperty<int> LoadingProgress => _loadingProgress;

    /// <summary>True while the boot's services are live; false once the player is being dropped or deleted.</summary>
    public bool IsRootValid => _isRootValid;

    /// <summary>How many boots have started since the object was created.</summary>
    public int BootCount => _bootCount;

    protected override void Awake()
    {
        Scenes?.DontDestroyOnLoad(SceneObject);
        Instance = this;
        UI.GamePictures.Install();
        PresetsService.Bundles = _setup.Bundles;
        PresetsService.Frames = _setup.Frames;
        _logManager = SceneObject.AddComponent<LogManager>();
        _rewardViewFactory = SceneObject.AddComponent<RewardViewFactory>();
        _rewardViewFactory.Dependencies = new RootRewardViewDependencies(this, WindowsService.Time);
        AppStateWatcher = SceneObject.AddComponent<AppStateWatcher>();
        ReloadGame();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        _rootDisposable.Clear();
        _setup.DebugConsole?.Dispose();
    }

    /// <summary>Starts the boot, or restarts it: everything the previous boot built is disposed first.</summary>
    public void ReloadGame()
    {
        _bootCount++;
        _logManager?.Init(new LogManager.Model(_setup.NetworkSettings));
        _bundleWatcher = new BundleWatcher(_setup.Bundles);
        WindowsService.ToggleLoading(true);
        _rootDisposable.Clear();
        _isRootValid = true;
        _configuration = null;
        // Every boot's bar starts empty; the watcher built below must never show the previous boot's 100.
        _loadingProgress.Value = 0;
        _subLoadingProgress.Value = 0;

        var builder = GetNetworkRequestBuilder();
        var configurationClient = new NetworkClient(_setup.NetworkSettings.RouterServerAddress, builder);
        var authFactory = new AuthFactory(_setup.DiscordAuthService, _setup.GoogleAuthService, _setup.Frames);
        var authServices = new List<IAuthService>();
        var version = _setup.ApplicationVersion;

        var chain = BootChain.Start("configuration", () => NetworkTools.LoadConfiguration(_setup.NetworkSettings.Environment, configurationClient, version))
            .Do("configuration", configuration => OnConfiguration(configuration, builder))
            .Then("content", _ => GetContentService(builder).LoadContent())
            .Do("localisation", OnContentLoaded)
            .Do("maintenance", _ => CheckMaintenance())
            .Do("bundles progress", _ => SetProgress(15))
            .Then("window templates", _ => WindowsService.Initialize(p => _subLoadingProgress.Value = ToPercent(p)))
            .Then(PackStart, _ => LoadBundles(PackStart))
            .Then("sound banks", _ => LoadSound())
            .Do("forward preloading", _ => ForwardPreloading())
            .Do("login progress", _ => SetProgress(20))
            .Then("login", _ => _networkService!.Login(NetworkTools.GetGuidDeviceId(_setup.Preferences), AuthType.DeviceId, version, Content!.DefaultUser))
            .Do("profile progress", _ => SetProgress(30))
            .Then("profile", _ => _networkService!.GetModel())
            .Do("profile apply", OnProfile)
            .Do("sign-in progress", _ => SetProgress(40))
            .Then("discord sign-in", _ => authFactory.CreateService(AuthType.Discord))
            .Do("discord sign-in add", authServices.Add)
            .Then("google sign-in", _ => authFactory.CreateService(AuthType.Google))
            .Do("google sign-in add", authServices.Add)
            .Do("sign-in platform", _ =>
            {
                _authPlatform = new AuthPlatform(authServices);
                SetProgress(50);
            })
            .Do("customer support", _ =>
            {
                StartCustomerSupport();
                SetProgress(60);
            })
            .Then("social sdk", _ => InitializeSocialSdk())
            .Then("services", _ => InitServices());

        var finished = false;
        _rootDisposable.Add(chain.Subscribe(
            _ =>
            {
                finished = true;
                OnBootFinished(true);
            },
            error => OnBootFailed(error, ref finished),
            completion =>
            {
                if (completion.IsFailure)
                    OnBootFailed(completion.Exception, ref finished);
            }));
    }

    /// <summary>Preloads the asset bundles of a label; the download progress fills the loading bar.</summary>
    public Observable<Unit> LoadBundles(string label) =>
        (_bundleWatcher ?? new BundleWatcher(_setup.Bundles)).PreloadBundle(label, p => _subLoadingProgress.Value = ToPercent(p));

    /// <summary>Enters the first game state: a fresh lobby entry.</summary>
    public void LoadStage() => _gameMachine?.ChangeState<LobbyState>(null);

    internal static int ToPercent(float progress) => (int)Math.Round(progress * 100, MidpointRounding.ToEven);

    private void SetProgress(int value) => _loadingProgress.Value = value;

    private void OnBootFinished(bool isSuccess)
    {
        if (!isSuccess)
            return;
        if (CheckDevice())
            LoadStage();
    }

    private void OnBootFailed(Exception error, ref bool finished)
    {
        if (finished)
            return;
        finished = true;
        Log.Error($"[GameRoot] Unable to boot. Reason: {error.Message}");
        // The maintenance notice is written for the player; any other failure's text is for the log only.
        WindowsService.ToggleError(error is MaintenanceException ? error.Message : PlayerErrorText(error.Message), ReloadGame);
        OnBootFinished(false);
    }

    private void OnConfiguration(NetworkProtocol.ConfigurationGetResponse.Configuration configuration, INetworkRequestBuilder builder)
    {
        _configuration = configuration;
        NetworkService.BundleUrl = configuration.cdn;
        Log.Info("[GameRoot] BundleUrl: " + configuration.cdn);
        _backendClient = new AwaitingNetworkClient(new NetworkClient(configuration.meta ?? "", builder));
        _networkService = new NetworkService(_backendClient);
        // Real time, not the play clock: slow frames must not hold the server's time back.
        _timeService = new TimeService(new NetworkRuleRequests(_networkService), _setup.RealTime);
        _rootDisposable.Add(RewardViewFactory.Init(Unit.Default));
        _rootDisposable.Add(_backendClient.IsOperating.Subscribe(WindowsService.ToggleOperating));
        _rootDisposable.Add(_backendClient.ObserveError().Subscribe(text =>
        {
            Log.Error($"[GameRoot] A backend request failed: {CredentialMask.ApplyPattern(text).TrimEnd()}");
            WindowsService.ToggleError(PlayerErrorText(text), ReloadGame);
        }));
        // Masked: an error text may quote a request body.
        _rootDisposable.Add(_backendClient.ObserveError().Subscribe(text =>
            AnalyticsService.SendNetworkError(_setup.AnalyticsRun, _setup.Sdks.GameAnalytics, _setup.ApplicationVersion,
                CredentialMask.ApplyPattern(text), User?.Id ?? DefaultUserId)));
    }

    /// <summary>The error window's sentence for a failed request: translated, without the status line or the server's body.</summary>
    private string PlayerErrorText(string technical) =>
        RequestErrorText.ForPlayer(technical, LocalizationService, WindowsService.SystemLanguage);

    private void OnContentLoaded(ContentStorage content)
    {
        Content = content;
        LocalizationService = new LocalizationService(content, WindowsService.SystemLanguage);
        _rootDisposable.Add(WindowsService.Init(new WindowsService.Model()));
        _rootDisposable.Add(new LoadingStateWatcher(_loadingProgress, _subLoadingProgress, WindowsService).Init());
        SetProgress(10);
    }

    private void OnProfile(UserModelPatch patch)
    {
        User = new UserModel(_networkService);
        // The first application uploads the whole profile; the boot does not wait for it.
        User.ApplyPatch(patch);
        _networkService!.Inject(User);
    }

    private Observable<Unit> LoadSound()
    {
        var language = LocalizationService!.GetCurrentLanguage().ToString();
        _rootDisposable.Add(_setup.SoundBankLoader.Init(new SoundBankLoader.Model(language)));
        return _setup.SoundBankLoader.Load(true);
    }

    private INetworkRequestBuilder GetNetworkRequestBuilder() =>
        new LogRequestBuilder(new EngineNetworkRequestBuilder(_setup.Http, _setup.MainThread));

    private DirectusContentService GetContentService(INetworkRequestBuilder builder) => new(_configuration!.content ?? "", builder);
}
