using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Core;
using UserServices.Cheats;

public sealed partial class GameRoot
{
    /// <summary>Above the windows and the support desk, under the loading and error overlays.</summary>
    public const int DebugTriggerLayer = 9_400;

    public const int DebugConsoleLayer = 9_500;

    private DebugTriggerView? _debugTriggerView;

    /// <summary>The developers' console of this run; null in Production.</summary>
    public Platform.Sdk.DebugConsole? DebugConsole => _setup.DebugConsole;

    /// <summary>The hidden corner trigger of this run; null in Production and before the first boot built its services.</summary>
    public DebugTriggerView? DebugTriggerView => _debugTriggerView;

    /// <summary>
    /// Whether the current boot's perfect-shot switch is on. Every zone judge (solo, tutorial, match) reads it each
    /// frame, so a switch flipped mid-battle takes effect on the next frame.
    /// </summary>
    public bool IsPerfectShotModeOn() => CheatService?.PerfectShotMode.Value == true;

    private CheatService CreateCheatService(BootServices s)
    {
        var environment = _setup.NetworkSettings.Environment.ToString();
        string Address(string? address) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", address, environment);
        return new CheatService(new CheatService.Collaborators
        {
            Machine = _gameMachine,
            EventService = s.EventService,
            AuthPlatform = _authPlatform,
            AvatarsService = s.AvatarsService,
            SkillsService = s.SkillsService,
            LevelsService = s.LevelsService,
            NetworkService = _networkService,
            StaminaService = s.StaminaService,
            BoosterService = s.BoosterService,
            User = User,
            Content = Content,
            DropUser = DropUser,
            Restart = ReloadGame,
            LeaderboardSourceResolver = ResolveLeaderboardSource,
            UserId = User?.Id ?? string.Empty,
            Server = Address(_configuration?.meta),
            ContentAddress = Address(_configuration?.content),
            CDNAddress = Address(_configuration?.cdn),
            Version = _setup.ApplicationVersion,
            Windows = WindowsService,
            Resolver = () => WindowsResolver,
            RewardModels = () => RewardModelFactory,
            Console = _setup.DebugConsole,
            Options = _setup.DebugOptions,
            Frames = _setup.Frames,
        });
    }

    // Develop only: the trigger sits over the bottom-left corner and is initialised at every boot.
    private void InitDebugTrigger()
    {
        if (_setup.DebugConsole is not { } console)
            return;
        if (_debugTriggerView == null)
        {
            var canvas = WindowsService.Canvas;
            var layer = canvas.Root.Add(new Widget("DebugTrigger") { SortOrder = DebugTriggerLayer });
            layer.Fill();
            var trigger = layer.Add(new UiButton("Trigger", new Rgba(0, 0, 0, 0)));
            // Flush with the corner: the pivot is the corner itself, so any offset would leave the corner bare.
            trigger.Place(UiAnchor.BottomLeft, Vector2.Zero, new Vector2(90, 90));
            var notification = layer.Add(new UiPanel("ErrorNotification", new Rgba(0.85f, 0.2f, 0.25f, 0.9f)) { CornerRadius = 12 });
            notification.Place(UiAnchor.BottomLeft, new Vector2(190, -45), new Vector2(180, 60));
            notification.Add(new UiLabel("Text", "Error", 30)).Fill();
            _debugTriggerView = SceneObject.AddComponent<DebugTriggerView>();
            _debugTriggerView.Bind(trigger, notification, console, _setup.Time);
        }
        _rootDisposable.Add(_debugTriggerView.Init(Unit.Default));
    }
}
