/*
 * Builds the services the event window needs and runs them without a real screen or server. The
 * constructor loads content, sets up the window service, fills a user model and then wires the
 * skill, event and level services into a WindowsResolver. A test adjusts the user or the scripted
 * requests, calls Open, clicks, and runs frames by hand, since time moves only through the host.
 * Log lines written on the test's own thread are collected for checks. Dispose must run, because
 * the rig listens to a static log event.
 */
using Core;
using Platform.Logging;
using Platform.Loop;
using Platform.UI;
using R3;
using Tests.Services;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Windows;

/// <summary>The event window over the shipped content, a player in its first event, scripted requests and hand-run frames.</summary>
internal sealed class EventWindowRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Read once, on first use, and then shared by rigs across tests, so it must not be changed;
    /// take FreshContent for that.
    /// </summary>
    private static readonly Lazy<ContentStorage> SharedContent = new(ShippedContent.Read);

    /// <summary>A content store of its own, for a test that changes it.</summary>
    public static ContentStorage FreshContent() => ShippedContent.Read();

    private readonly CompositeDisposable _group = new();
    private readonly List<(LogLevel Level, string Line)> _log = [];
    /// <summary>
    /// Taken when the rig is built, so the test has to stay on that thread: lines logged from
    /// another one are dropped.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <param name="inEvent">Whether the player holds an entry of the first content event.</param>
    public EventWindowRig(bool inEvent = true, Func<ContentStorage, ContentStorage>? content = null)
    {
        // Hooked up before anything else, so lines logged while the services are being built are
        // caught too.
        Log.LineWritten += OnLine;
        // The callback receives the shared store but may return another; whatever it returns is
        // used by every service below.
        Content = content?.Invoke(SharedContent.Value) ?? SharedContent.Value;
        Localization = new LocalizationService(Content, SystemLanguage.English);
        Windows = new WindowsService(Canvas, new UiTime(Host.Loop.Frames, Host.Loop.Time),
            new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. WindowsResolver.EventTemplates, WindowTemplate.For<HubMainWindow>()]),
            () => Localization, SystemLanguage.English, () => { });
        _group.Add(Windows.Init(new WindowsService.Model()));
        Windows.Initialize(_ => { }).Subscribe();

        // Patches are applied in order and later ones win: the default user first, then the
        // finished tutorial on top.
        User = new UserModel(null);
        User.FillWithData(Content.DefaultUser!);
        User.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
        Event = Content.Events![0];
        // The start time is read as UTC and stored as Unix milliseconds. The zero offset is
        // refused for a DateTime of Local kind unless the local zone is at UTC.
        if (inEvent)
            SetEntry(new UserEventPatch.EventItem { time = new DateTimeOffset(Event.startTime, TimeSpan.Zero).ToUnixTimeMilliseconds(), tracks = [] });
        Clock = new TimeService(Requests, Host.Loop.Time);
        Requests.DiffTarget = User;
        Skills = new SkillsService(User, Content, new MoneyService(User), new SoloNoPins(), Host.Loop.Frames);
        Events = new EventService(User, Content, Requests, Clock, Host.Loop.Time);
        var tirelessness = new global::Battle.BoostersController(User, Content, new BoosterService(User, Content, Clock, Requests, new SilentServiceAnalytics(), Host.Loop.Time));
        Levels = new LevelsService(User, Content, Localization, Skills, new ControllerTirelessness(tirelessness), Host.Loop.Frames);
        RewardModels = new RewardModelFactory(Content);
        // Board, reward models and hints are passed as functions, so they are looked up when asked
        // for. A test may therefore replace Hints after the rig is built.
        Resolver = new WindowsResolver(() => { })
        {
            EventWindowServices = new WindowsResolver.EventServices(Skills, User, Content, Events, () => Board, Levels, null,
                new EventWindow.Dependencies { RewardModels = () => RewardModels, Hints = () => Hints, Pool = Pool }),
            ImpactBoxWindowDependencies = null,
        };
    }

    /// <summary>
    /// Set by an initializer, which runs before the constructor body; the body already needs the
    /// host's loop for its clocks.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public ContentStorage Content { get; }

    public EventSettingsContent Event { get; }

    public UiCanvas Canvas { get; } = new();

    public LocalizationService Localization { get; }

    public WindowsService Windows { get; }

    public UserModel User { get; }

    public FakeRequests Requests { get; } = new();

    public TimeService Clock { get; }

    public SkillsService Skills { get; }

    public EventService Events { get; }

    public LevelsService Levels { get; }

    public RewardModelFactory RewardModels { get; }

    public WindowsResolver Resolver { get; }

    public GamePoolWrapper Pool { get; } = new();

    public Tests.Battle.State.FakeBoard Board { get; } = new();

    public RecordingHints? Hints { get; set; } = new();

    /// <summary>
    /// Returns a copy made under the lock, so a list taken earlier does not grow when more is
    /// logged.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_log)
                return _log.ToList();
        }
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Errors
    {
        get
        {
            lock (_log)
                return _log.Where(l => l.Level == LogLevel.Error).ToList();
        }
    }

    /// <summary>Replaces the player's entry of the first event.</summary>
    public void SetEntry(UserEventPatch.EventItem entry) => User.FillWithData(new UserModelPatch { events = new UserEventPatch { events = [entry] } });

    /// <summary>
    /// One frame runs between opening and reading the current window. The cast throws if a window
    /// of another type is on top.
    /// </summary>
    public EventWindow Open(EventTabType tab)
    {
        Windows.Open(Resolver.GetEventWindowModel(tab));
        Frames(1);
        return (EventWindow)Windows.CurrentWindow.CurrentValue!;
    }

    /// <summary>
    /// Gives null both when no window is open and when the current one has another type.
    /// </summary>
    public T? Top<T>() where T : WindowBase => Windows.CurrentWindow.CurrentValue as T;

    public void Frames(int count) => Host.RunFrames(count, FrameSeconds);

    public void Seconds(double seconds) => Host.RunSeconds(seconds, FrameSeconds);

    /// <summary>
    /// The services are released first, so lines logged while they shut down are still recorded.
    /// Without the unhooking, the static event would keep the rig alive after its test.
    /// </summary>
    public void Dispose()
    {
        _group.Dispose();
        Log.LineWritten -= OnLine;
    }

    // Only this test's thread: tests running in parallel log too.
    private void OnLine(LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_log)
            _log.Add((level, line));
    }

    /// <summary>
    /// Reports no running pins, so skill values in these tests carry no effect from them.
    /// </summary>
    private sealed class SoloNoPins : IRunningPinsSource
    {
        public IEnumerable<PinContent> GetRunningPinsContent() => [];
    }
}

/// <summary>Records the hint keys asked for, with whether each was forced.</summary>
internal sealed class RecordingHints : IContextHints
{
    public List<(string Key, bool Forced)> Asked { get; } = [];

    /// <summary>The keys that have a hint; every key when null.</summary>
    public HashSet<string>? Known { get; set; }

    /// <summary>
    /// With Known null the lookup yields null and the answer is true; an empty set answers false
    /// for each key.
    /// </summary>
    public bool HasHint(string key) => Known?.Contains(key) ?? true;

    /// <summary>
    /// The key is recorded on the call itself, not on subscription, and the result completes at
    /// once, so the caller never waits for a hint.
    /// </summary>
    public Observable<Unit> HandleContextTutorialForKey(string key, bool forced)
    {
        Asked.Add((key, forced));
        return Observable.Return(Unit.Default);
    }
}
