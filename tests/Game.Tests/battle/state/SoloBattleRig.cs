/*
 * Builds a complete solo battle for tests and gives them control of its clock. The constructor
 * wires content, silent audio, windows and user services into one battle state, then registers it
 * and a recording lobby with the state machine. Time passes when a test steps the headless loop
 * through Frames, Seconds or Until. Start enters the battle with a model made from the profile,
 * and StartPlaying also waits until the track plays. What the battle sends out collects in the
 * lobby spy, the fake board and the rig's lists. Dispose the rig after use, since it listens to
 * the shared log event.
 */
using Battle;
using Core;
using Core.StateManagement;
using Platform.Audio;
using Platform.Logging;
using Platform.Loop;
using Platform.UI;
using R3;
using Tests.Services;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Battle.State;

/// <summary>
/// The shipped content on a headless loop with the real window service, services over a detached profile, a scripted
/// board and a lobby that only records how it was entered.
/// </summary>
internal sealed class SoloBattleRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Read once and shared by every rig in the process, so a test that changed this content would
    /// change it for later tests too. Build a separate ContentStorage to vary a setting.
    /// </summary>
    private static readonly Lazy<ContentStorage> SharedContent = new(ShippedContent.Read);

    /// <summary>
    /// Needs the content folder next to the test binaries. Loaded once, on first use.
    /// </summary>
    private static readonly Lazy<SoundCatalog> Catalog = new(() => SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// Holds what the Init calls return, so Dispose ends those subscriptions together.
    /// </summary>
    private readonly CompositeDisposable _group = new();
    private readonly List<(LogLevel Level, string Line)> _log = [];

    /// <summary>
    /// The order of the body matters: each service receives ones built above it, and the state
    /// comes last because it takes nearly all of them. Host, Canvas, Requests and Machine are ready
    /// from the start, since property initializers run before the body.
    /// </summary>
    public SoloBattleRig(bool tutorialCompleted = true, bool newbieStarted = false, Func<TrackContent, Observable<(int Bpm, string Music)>>? trackPresets = null,
        Func<string, Observable<Unit>>? bundleLoader = null, BattleMotionMode motion = BattleMotionMode.Auto,
        IContextHints? hints = null, UserServices.Review.IReviewHandler? review = null)
    {
        // Subscribed before anything is built, so errors logged during construction also reach
        // Errors.
        Log.LineWritten += OnLine;
        Content = SharedContent.Value;
        Audio = AudioSystem.CreateSilent(Catalog.Value, Host.Loop.Time);
        foreach (var bank in Audio.Catalog.Banks)
            Audio.LoadBank(bank.Name);
        for (var i = 0; i < 10; i++)
            Audio.Update();
        Localization = new LocalizationService(Content, SystemLanguage.English);
        Windows = new WindowsService(Canvas, new UiTime(Host.Loop.Frames, Host.Loop.Time),
            new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. BattleWindowsResolver.Templates, .. WindowsResolver.BoosterTemplates]), () => Localization, SystemLanguage.English, () => { });
        _group.Add(Windows.Init(new WindowsService.Model()));
        Windows.Initialize(_ => { }).Subscribe();

        User = new UserModel(null);
        User.FillWithData(Content.DefaultUser!);
        // Applied after the default profile, so the tutorial flags passed to the constructor win
        // over the ones in the content.
        User.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted, isNewbieEventsStarted = newbieStarted } });
        Clock = new TimeService(Requests, Host.Loop.Time);
        Skills = new SkillsService(User, Content, new MoneyService(User), new NoPins(), Host.Loop.Frames);
        Boosters = new BoosterService(User, Content, Clock, Requests, new Tests.Services.SilentServiceAnalytics(), Host.Loop.Time);
        _group.Add(Boosters.Init());
        Tirelessness = new BoostersController(User, Content, Boosters);
        Levels = new LevelsService(User, Content, Localization, Skills, new ControllerTirelessness(Tirelessness), Host.Loop.Frames);
        Stamina = new StaminaService(User, Content, Clock, new Tests.Services.SilentServiceAnalytics(), new NoPins(), new NoWindow(), Host.Loop.Frames, Host.Loop.Time);
        // The start-level and inventory delegates read the rig's properties at the moment of the
        // call, so a test can still replace StartLevelAnswer or OpenBoosterInventory after
        // construction.
        Resolver = new BattleWindowsResolver(new BattleWindowsResolver.Services
        {
            Content = Content,
            User = User,
            Levels = Levels,
            Skills = Skills,
            Stamina = Stamina,
            Boosters = Boosters,
            LeaderboardSourceResolver = () => Board,
            StartLevel = id =>
            {
                // Recorded before the answer is requested, so the id stays in the list even when
                // StartLevelAnswer throws.
                StartedLevels.Add(id);
                return StartLevelAnswer(id);
            },
            GameEvents = SoundEvents.Add,
            Views = Views = new Tests.Windows.Boosters.ShippedPresetViews(Content, Localization, new UiTime(Host.Loop.Frames, Host.Loop.Time)),
            Pool = new GamePoolWrapper(),
            OpenBoosterInventory = skillId => OpenBoosterInventory?.Invoke(skillId),
            Hints = hints == null ? null : () => hints,
            Review = review == null ? null : new UserServices.Review.ReviewController(review, User),
        });
        _group.Add(Machine.Init());
        State = new BattleState(new BattleStateServices
        {
            Content = Content,
            Windows = Windows,
            Resolver = Resolver,
            Machine = Machine,
            Levels = Levels,
            User = User,
            Loop = Host.Loop,
            Audio = Audio,
            ToLobby = section => Machine.ChangeState<LobbySpy>(section),
            TrackPresets = trackPresets,
            BundleLoader = bundleLoader ?? (_ => Observable.Return(Unit.Default)),
            Motion = motion,
            GameEvents = SoundEvents.Add,
        });
        // Both states are registered before a test can call Start, because the battle leaves by
        // changing to LobbySpy by type.
        Machine.AddState(State);
        Machine.AddState(Lobby);
    }

    public HeadlessHost Host { get; } = new();

    public ContentStorage Content { get; }

    public AudioSystem Audio { get; }

    public UiCanvas Canvas { get; } = new();

    public LocalizationService Localization { get; }

    public WindowsService Windows { get; }

    public UserModel User { get; }

    public FakeRequests Requests { get; } = new();

    public TimeService Clock { get; }

    public SkillsService Skills { get; }

    public BoosterService Boosters { get; }

    public BoostersController Tirelessness { get; }

    public LevelsService Levels { get; }

    public StaminaService Stamina { get; }

    public BattleWindowsResolver Resolver { get; }

    /// <summary>The presets the booster slots and badges load, from the shipped content.</summary>
    public Tests.Windows.Boosters.ShippedPresetViews Views { get; }

    public GameMachine Machine { get; } = new();

    public BattleState State { get; }

    public LobbySpy Lobby { get; } = new();

    /// <summary>
    /// One instance serves both the window resolver and the battle model, so rows set here appear
    /// in the result window and posted results land in its Updates.
    /// </summary>
    public FakeBoard Board { get; } = new();

    public List<string> StartedLevels { get; } = [];

    /// <summary>What a pre-battle booster slot's press does; nothing until a test sets it.</summary>
    public Action<string>? OpenBoosterInventory { get; set; }

    /// <summary>
    /// Answers at once by default. A test can swap in an observable that waits or fails.
    /// </summary>
    public Func<string, Observable<Unit>> StartLevelAnswer { get; set; } = _ => Observable.Return(Unit.Default);

    /// <summary>
    /// Filled by both the battle state and the windows, in the order the events are raised.
    /// </summary>
    public List<string> SoundEvents { get; } = [];

    public IReadOnlyList<(LogLevel Level, string Line)> Errors
    {
        // Returns a new list made under the lock, so lines logged later don't change a result
        // already read.
        get
        {
            lock (_log)
                return _log.Where(l => l.Level >= LogLevel.Error).ToList();
        }
    }

    /// <summary>
    /// Copies the profile unless one is given, and builds both the battle user and the boosters
    /// controller from that same profile so the two agree.
    /// </summary>
    public BattleState.StateModel Model(string levelId, UserModel? copy = null)
    {
        var profile = copy ?? User.MakeACopy();
        return new BattleState.StateModel
        {
            LevelContentId = levelId,
            BattleUser = BattleState.BattleUser.FromProfile(profile, Content),
            BoostersController = new BoostersController(profile, Content, Boosters),
            LeaderboardSourceResolver = () => Board,
        };
    }

    /// <summary>
    /// Only switches the state. Run frames afterwards to let the battle load and open its HUD.
    /// </summary>
    public void Start(string levelId) => Machine.ChangeState<BattleState>(Model(levelId));

    /// <summary>
    /// Null when another type of window is current, even if a T lies beneath it; Find covers that
    /// case.
    /// </summary>
    public T? Top<T>() where T : WindowBase => Windows.CurrentWindow.CurrentValue as T;

    /// <summary>
    /// Takes the last match in stack order when several windows of the type are open.
    /// </summary>
    public T? Find<T>() where T : WindowBase => Windows.Stack.OfType<T>().LastOrDefault();

    public void Frames(int count) => Host.RunFrames(count, FrameSeconds);

    public void Seconds(double seconds) => Host.RunSeconds(seconds, FrameSeconds);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of loop time.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 400)
    {
        // The limit becomes a frame count cut to a whole number. FrameSeconds as a float is
        // slightly above 1/60, so 10 seconds allow 599 frames, not 600.
        if (!Host.RunUntil(condition, (int)(maxSeconds / FrameSeconds), FrameSeconds))
            throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s of loop time.");
    }

    /// <summary>Loads the battle and runs to the end of the countdown: the track plays.</summary>
    public BattleController StartPlaying(string levelId)
    {
        Start(levelId);
        // The controller can be missing while the battle loads; a null then counts as not playing.
        Until(() => State.BattleController?.TimeController.IsPlaying == true, 10);
        return State.BattleController!;
    }

    /// <summary>
    /// The log handler goes last, so errors logged while the rest is torn down are still recorded.
    /// Left attached, it would keep the rig alive through the event.
    /// </summary>
    public void Dispose()
    {
        _group.Dispose();
        Audio.Dispose();
        Log.LineWritten -= OnLine;
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_log)
            _log.Add((level, line));
    }

    /// <summary>
    /// Reports no running pins, so skills and stamina are computed without them.
    /// </summary>
    internal sealed class NoPins : IRunningPinsSource
    {
        public IEnumerable<PinContent> GetRunningPinsContent() => [];
    }

    /// <summary>
    /// Does nothing on Open, so recovered stamina can't put a window over the one under test.
    /// </summary>
    private sealed class NoWindow : IStaminaRecoveredWindow
    {
        public void Open()
        {
        }
    }
}

/// <summary>A lobby that records each entry model.</summary>
internal sealed class LobbySpy : IGameState
{
    /// <summary>
    /// An entry is null when the lobby was entered without a section or with data of another type,
    /// so the count still equals the number of entries.
    /// </summary>
    public List<LobbyBattleSection?> Entries { get; } = [];

    public bool IsCurrent { get; private set; }

    public void Init(object? data)
    {
        IsCurrent = true;
        Entries.Add(data as LobbyBattleSection);
    }

    public void Deinit() => IsCurrent = false;
}

/// <summary>A board that records the results posted to it and answers as the test says.</summary>
internal sealed class FakeBoard : ILeaderboardSource
{
    public List<(string LevelId, int Score, int Perfects)> Updates { get; } = [];

    public List<NetworkProtocol.EventUser> Rows { get; } = [];

    /// <summary>
    /// Called anew for each posted result, so a test can fail one update and accept the next.
    /// </summary>
    public Func<Observable<Unit>> UpdateAnswer { get; set; } = () => Observable.Return(Unit.Default);

    /// <summary>
    /// Hands out a copy of Rows, so later edits affect only later requests.
    /// </summary>
    public Observable<IReadOnlyList<NetworkProtocol.EventUser>> GetBoard() => Observable.Return<IReadOnlyList<NetworkProtocol.EventUser>>(Rows.ToList());

    public Observable<Unit> UpdateBoard(string levelId, int score, int perfects)
    {
        // Recorded before the answer is made, so a failed update still shows what was posted.
        Updates.Add((levelId, score, perfects));
        return UpdateAnswer();
    }
}
