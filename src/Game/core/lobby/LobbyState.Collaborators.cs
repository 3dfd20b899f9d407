using UserServices.GameNotifications;
using Controllers.Sound;
using Platform.Scenes;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    /// <summary>
    /// What the lobby works with, in the root's order. Collaborators of subsystems not built yet (match entry flow,
    /// preview, analytics, reward models, badge handlers, relay) join here when they are.
    /// </summary>
    public sealed class Collaborators
    {
        /// <summary>The match entry flow the hub's online place and the battle pass start.</summary>
        public required UserServices.Relay.PvpRoutingController PvpRoutingController { get; init; }

        /// <summary>Reports a broken match, which ends the entry flow while the lobby shows.</summary>
        public required UserServices.Relay.RelayService RelayService { get; init; }

        public required SoundBankLoader SoundBankLoader { get; init; }

        /// <summary>Preloads the bundles of a label (the root's LoadBundles).</summary>
        public required Func<string, Observable<Unit>> BundleLoader { get; init; }

        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required EventService EventService { get; init; }

        public required WindowsService WindowsService { get; init; }

        public required WindowsResolver WindowsResolver { get; init; }

        public required LevelsService LevelsService { get; init; }

        public required GameMachine GameMachine { get; init; }

        public required SoundsController SoundsController { get; init; }

        public required StaminaService StaminaService { get; init; }

        public required BoosterService BoosterService { get; init; }

        public required SkillsService SkillsService { get; init; }

        public required TutorialService TutorialService { get; init; }

        public required HubCustomizationService HubCustomizationService { get; init; }

        public required SpecialOfferService SpecialOfferService { get; init; }

        public required PinService PinService { get; init; }

        public required QuestService QuestService { get; init; }

        /// <summary>Takes a match's points when the lobby is entered back from one.</summary>
        public required BattlePassService BattlePassService { get; init; }

        /// <summary>The battle windows' models (the pre-battle window a level row opens).</summary>
        public required BattleWindowsResolver BattleWindowsResolver { get; init; }

        public required IGyro Gyro { get; init; }

        /// <summary>The desktop source whose turn keys sway the hub camera while the lobby is shown; null elsewhere.</summary>
        public Platform.Sensors.IMotionSway? MotionSway { get; init; }

        public required IServiceAnalytics Analytics { get; init; }

        public required Func<ILeaderboardSource> LeaderboardSource { get; init; }

        /// <summary>Restarts the boot: the error window's button when the lobby cannot be shown.</summary>
        public required Action Restart { get; init; }

        public required SceneManager Scenes { get; init; }

        public required FrameProvider Frames { get; init; }

        public required TimeProvider Time { get; init; }

        /// <summary>The event-end, event-reward and impact-box windows; null until they are built.</summary>
        public IEventEndWindows? EventEndWindows { get; init; }

        // The header's badges: the wardrobe, hub, play and match entry buttons.
        public CustomizationHandler? CustomizationHandler { get; init; }

        public HubHandler? HubHandler { get; init; }

        public PlayNotificationHandler? PlayNotificationHandler { get; init; }

        public PvpNotificationHandler? PvpNotificationHandler { get; init; }
    }
}
