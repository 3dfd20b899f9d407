/*
 * Wires the battle's services around one headless host and lets a caller step them by hand. The
 * constructor builds audio, windows, user and services on the host's loop and registers the battle
 * state and a blank lobby with the machine, but enters no state. StartPlaying enters a level and
 * runs the loop until its track plays; Frame then advances one step per call. Nested stubs stand
 * where the game would reach a server, analytics or the stamina window. A caller may instead add
 * its own state to Machine, as the tutorial benchmark does, and skip StartPlaying.
 */
using Battle;
using Core;
using Core.StateManagement;
using Platform.Audio;
using Platform.Logging;
using Platform.Loop;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Bench;

/// <summary>
/// The solo battle as the game runs it, headless: the battle state on the shipped content, its HUD window in the
/// window service, the canvas drawn each frame through the headless painter, the automatic motion source.
/// </summary>
public sealed class SoloBattleRig : IDisposable
{
    /// <summary>
    /// Step of both the warm-up and the measured frames, so two seconds of warm-up come to about
    /// 120 frames.
    /// </summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Collects what the Init calls of the windows, the boosters and the machine return, so Dispose
    /// can end them together.
    /// </summary>
    private readonly CompositeDisposable _group = new();
    private readonly HeadlessUiPainter _painter = new();

    public SoloBattleRig(ContentStorage content, SoundCatalog catalog)
    {
        // The sinks are set through a static call, so this silences the log for the whole process
        // and not just for this rig.
        Log.SetSinks(new NoSink());
        Content = content;
        Audio = AudioSystem.CreateSilent(catalog, Host.Loop.Time);
        foreach (var bank in Audio.Catalog.Banks)
            Audio.LoadBank(bank.Name);
        for (var i = 0; i < 10; i++)
            Audio.Update();
        var canvas = new UiCanvas();
        // Attaching the layer to the loop is what makes RunFrame draw the canvas. Input is passed
        // as a function, so the layer can ask for the loop's current value rather than keep the
        // one from construction.
        new UiCanvasLayer(canvas, _painter, () => Host.Loop.Input).Attach(Host.Loop);
        var localization = new LocalizationService(content, SystemLanguage.English);
        Windows = new WindowsService(canvas, new UiTime(Host.Loop.Frames, Host.Loop.Time),
            new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. BattleWindowsResolver.Templates, .. WindowsResolver.FirstSessionTemplates]), () => localization, SystemLanguage.English, () => { });
        _group.Add(Windows.Init(new WindowsService.Model()));
        Windows.Initialize(_ => { }).Subscribe();

        User = new UserModel(null);
        // The default user goes in first and the finished tutorial is laid over it; in the reverse
        // order the default profile's own tutorial data could undo the flag.
        User.FillWithData(content.DefaultUser!);
        User.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
        var requests = new NoRequests();
        var clock = new TimeService(requests, Host.Loop.Time);
        var skills = new SkillsService(User, content, new MoneyService(User), new NoPins(), Host.Loop.Frames);
        Boosters = new BoosterService(User, content, clock, requests, new NoAnalytics(), Host.Loop.Time);
        _group.Add(Boosters.Init());
        var levels = new LevelsService(User, content, localization, skills, new ControllerTirelessness(new BoostersController(User, content, Boosters)), Host.Loop.Frames);
        var stamina = new StaminaService(User, content, clock, new NoAnalytics(), new NoPins(), new NoWindow(), Host.Loop.Frames, Host.Loop.Time);
        Levels = levels;
        var resolver = new BattleWindowsResolver(new BattleWindowsResolver.Services
        {
            Content = content,
            User = User,
            Levels = levels,
            Skills = skills,
            Stamina = stamina,
            Boosters = Boosters,
            LeaderboardSourceResolver = () => _board,
            StartLevel = _ => Observable.Return(Unit.Default),
        });
        Resolver = resolver;
        _group.Add(Machine.Init());
        // ToLobby switches to the stub lobby, so a battle that ends early is left for good. The
        // solo benchmark relies on this: its cleanup finds no Battle and throws instead of
        // reporting frames of an empty lobby.
        State = new BattleState(new BattleStateServices
        {
            Content = content,
            Windows = Windows,
            Resolver = resolver,
            Machine = Machine,
            Levels = levels,
            User = User,
            Loop = Host.Loop,
            Audio = Audio,
            ToLobby = _ => Machine.ChangeState<Lobby>(null),
            Motion = BattleMotionMode.Auto,
        });
        Machine.AddState(State);
        Machine.AddState(new Lobby());
    }

    public HeadlessHost Host { get; } = new();

    public ContentStorage Content { get; }

    public AudioSystem Audio { get; }

    public WindowsService Windows { get; }

    public UserModel User { get; }

    public BoosterService Boosters { get; }

    public GameMachine Machine { get; } = new();

    public LevelsService Levels { get; }

    public BattleWindowsResolver Resolver { get; }

    public BattleState State { get; }

    private readonly Board _board = new();

    /// <summary>Enters the level with enough health to play it to the end, and runs until its track plays.</summary>
    public void StartPlaying(string levelId, int health = 1000)
    {
        // The battle gets a copy of the profile, and its boosters controller works on that copy
        // too. Avatar and customization come from the profile, while its health is replaced by the
        // argument, so a long track is not cut short by missed gestures.
        var profile = User.MakeACopy();
        var user = BattleState.BattleUser.FromProfile(profile, Content);
        Machine.ChangeState<BattleState>(new BattleState.StateModel
        {
            LevelContentId = levelId,
            BattleUser = new BattleState.BattleUser { Health = health, AvatarContentId = user.AvatarContentId, CustomizationItems = user.CustomizationItems },
            BoostersController = new BoostersController(profile, Content, Boosters),
            LeaderboardSourceResolver = () => _board,
        });
        // A controller that does not exist yet compares as not true, so the wait goes on through
        // loading. If the limit of 600 runs out first, the error window's text goes into the
        // exception, since the log is silent.
        if (!Host.RunUntil(() => State.BattleController?.TimeController.IsPlaying == true, 600, FrameSeconds))
            throw new InvalidOperationException($"The battle of '{levelId}' did not start: {Windows.ErrorWindow.ErrorText}");
        if (Windows.CurrentWindow.CurrentValue is not GameplayWindow)
            throw new InvalidOperationException("The battle runs without its HUD window.");
    }

    /// <summary>One frame of the loop; the painter keeps no commands from the frame before.</summary>
    public void Frame()
    {
        // Clearing comes before the frame, so the painter still holds the latest drawing after the
        // call. The warm-up runs go straight to Host and skip this line; the first Frame drops
        // whatever they left.
        _painter.Clear();
        Host.Loop.RunFrame(FrameSeconds);
    }

    public void Dispose()
    {
        // The state is left first, while the windows, boosters and audio it works with are still
        // alive. Audio goes last, after the subscriptions in the group have ended.
        Machine.ChangeState<Lobby>(null);
        _group.Dispose();
        Audio.Dispose();
    }

    private sealed class NoSink : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
        }
    }

    /// <summary>
    /// A state with no content, there only so the machine has somewhere to go when a battle ends or
    /// the rig is disposed. It ignores its data, which is why null can be passed.
    /// </summary>
    private sealed class Lobby : IGameState
    {
        public bool IsCurrent { get; private set; }

        public void Init(object? data) => IsCurrent = true;

        public void Deinit() => IsCurrent = false;
    }

    private sealed class Board : ILeaderboardSource
    {
        public Observable<IReadOnlyList<NetworkProtocol.EventUser>> GetBoard() => Observable.Return<IReadOnlyList<NetworkProtocol.EventUser>>([]);

        public Observable<Unit> UpdateBoard(string levelId, int score, int perfects) => Observable.Return(Unit.Default);
    }

    /// <summary>The battle sends nothing; a request here means the benchmark measures more than a battle.</summary>
    private sealed class NoRequests : ITimeRequests, IBoosterRequests
    {
        /// <summary>
        /// Throws from the call itself and not through the observable, so the failure does not
        /// depend on a subscriber handling errors.
        /// </summary>
        public Observable<long> GetTime() => throw new InvalidOperationException("A battle frame asked the server for the time.");

        public Observable<Unit> BoosterApply(string boosterId) => throw new InvalidOperationException("A battle frame applied a booster.");
    }

    private sealed class NoPins : IRunningPinsSource
    {
        public IEnumerable<PinContent> GetRunningPinsContent() => [];
    }

    private sealed class NoAnalytics : IServiceAnalytics
    {
        public void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount)
        {
        }

        public void SendBoosterEvent(string boosterId)
        {
        }

        public void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from)
        {
        }
    }

    private sealed class NoWindow : IStaminaRecoveredWindow
    {
        public void Open()
        {
        }
    }
}
