using Core;
using Core.StateManagement;
using Platform.Sdk;
using R3;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices.Cheats;

/// <summary>
/// The developers' lever on a running game: the switches game code reads, the user id the settings window shows,
/// the level and box selected in the debug console's options and the operations that start them, grants and probes.
/// </summary>
/// <remarks>Built at every boot; both switches start off and are never stored. Main thread only.</remarks>
public sealed partial class CheatService : DisposableClass
{
    /// <summary>The sign-in provider the social probes use.</summary>
    public const AuthType AuthCheatType = AuthType.Google;

    private readonly Collaborators _c;
    private readonly ReactiveProperty<string> _levelContentId = new(string.Empty);
    private readonly ReactiveProperty<string> _boxId = new(string.Empty);

    /// <summary>A cheat service with no collaborators: it only carries the user id and the switches.</summary>
    public CheatService(string userId)
        : this(new Collaborators { UserId = userId })
    {
    }

    public CheatService(Collaborators collaborators)
    {
        _c = collaborators ?? throw new ArgumentNullException(nameof(collaborators));
        UserId = collaborators.UserId;
        Server = collaborators.Server;
        ContentAddress = collaborators.ContentAddress;
        CDNAddress = collaborators.CDNAddress;
        Version = collaborators.Version;
    }

    /// <summary>The profile's id at construction.</summary>
    public string UserId { get; }

    /// <summary>The backend address and the environment's name.</summary>
    public string Server { get; }

    public string ContentAddress { get; }

    public string CDNAddress { get; }

    public string Version { get; }

    /// <summary>While on, every gesture that reaches its perfect zone unjudged is judged there.</summary>
    public ReactiveProperty<bool> PerfectShotMode { get; } = new(false);

    /// <summary>While on, the wardrobe's pin button works and the outfit tab hands its item to the pin slots.</summary>
    public ReactiveProperty<bool> PinTabMode { get; } = new(false);

    /// <summary>The level selected in the options panel.</summary>
    public ReadOnlyReactiveProperty<string> LevelContentId => _levelContentId;

    /// <summary>The impact box selected in the options panel.</summary>
    public ReadOnlyReactiveProperty<string> BoxId => _boxId;

    /// <summary>The debug console's number of error entries; 0 without a console.</summary>
    public int GetErrorCount() => _c.Console?.ErrorCount ?? 0;

    /// <summary>One value each time the debug console records an error entry, while subscribed.</summary>
    public Observable<Unit> ObserveError() => _c.Console is not { } console
        ? Observable.Never<Unit>()
        : Observable.FromEvent(h => console.ErrorLogged += h, h => console.ErrorLogged -= h);

    /// <summary>Forgets the device's player and boots afresh as a new device.</summary>
    public void DropUser() => _c.DropUser?.Invoke();

    /// <summary>Restarts the whole boot.</summary>
    public void ReloadGame() => _c.Restart?.Invoke();

    private FrameProvider Frames => _c.Frames ?? ObservableSystem.DefaultFrameProvider;

    protected override void OnInit()
    {
        PerfectShotMode.AddTo(Group);
        PinTabMode.AddTo(Group);
        _levelContentId.AddTo(Group);
        _boxId.AddTo(Group);
        _c.Options?.Inject(this);
        _levelContentId.Value = _c.Content?.Levels?.FirstOrDefault()?.id ?? string.Empty;
        _boxId.Value = _c.Content?.ImpactBoxes?.FirstOrDefault()?.id ?? string.Empty;
    }

    /// <summary>Everything the root hands the service, in the order of its fields.</summary>
    public sealed class Collaborators
    {
        public GameMachine? Machine { get; init; }

        public EventService? EventService { get; init; }

        public AuthPlatform? AuthPlatform { get; init; }

        public AvatarsService? AvatarsService { get; init; }

        /// <summary>Handed over with the rest; no operation calls it.</summary>
        public SkillsService? SkillsService { get; init; }

        /// <summary>Handed over with the rest; no operation calls it.</summary>
        public LevelsService? LevelsService { get; init; }

        public NetworkService? NetworkService { get; init; }

        public StaminaService? StaminaService { get; init; }

        public BoosterService? BoosterService { get; init; }

        public UserModel? User { get; init; }

        public ContentStorage? Content { get; init; }

        public Action? DropUser { get; init; }

        public Action? Restart { get; init; }

        public Func<ILeaderboardSource>? LeaderboardSourceResolver { get; init; }

        public required string UserId { get; init; }

        public string Server { get; init; } = string.Empty;

        public string ContentAddress { get; init; } = string.Empty;

        public string CDNAddress { get; init; } = string.Empty;

        public string Version { get; init; } = string.Empty;

        /// <summary>The windows the shortcuts and the box open.</summary>
        public WindowsService? Windows { get; init; }

        public Func<WindowsResolver?> Resolver { get; init; } = static () => null;

        public Func<RewardModelFactory?> RewardModels { get; init; } = static () => null;

        /// <summary>The debug console whose errors the trigger reads; null in Production.</summary>
        public DebugConsole? Console { get; init; }

        /// <summary>The console's options object, which follows every boot's service; null in Production.</summary>
        public DebugOptions? Options { get; init; }

        /// <summary>The frame clock the grants' one-frame delays run on.</summary>
        public FrameProvider? Frames { get; init; }
    }
}
