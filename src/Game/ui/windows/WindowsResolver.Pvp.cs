/*
 * Builds the models of the match windows from one service bundle, the resolver's own services and,
 * for the search window, the loaded lobby. Assigning PvpWindows also writes this resolver into the
 * bundle, so code holding the bundle can reach the resolver. The getters read the bundle through
 * Pvp and throw when something they require is missing, so it must be assigned before any of them
 * runs; the search window also needs InjectLobbyDependencies to have been called first.
 */
using Battle;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Relay;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the match windows read besides the resolver's own services; set by the root.</summary>
    public sealed class PvpWindowServices
    {
        public required ContentStorage Content { get; init; }

        /// <summary>The live profile.</summary>
        public required UserModel User { get; init; }

        public required LevelsService Levels { get; init; }

        public required RelayService RelayService { get; init; }

        /// <summary>
        /// The same buffer instance goes to both the search and the final window's models, so a
        /// change made through one is visible to the other.
        /// </summary>
        public required PvpTextureBuffer TextureBuffer { get; init; }

        /// <summary>The stamina popup and the booster slots' sounds and views.</summary>
        public required BattleWindowsResolver BattleWindows { get; init; }

        public required R3.FrameProvider Frames { get; init; }

        public PlayerAvatar.IDollPresets? DollPresets { get; init; }

        /// <summary>
        /// Null until the bundle is assigned to PvpWindows, whose setter fills it in; the null!
        /// only silences the compiler. A bundle assigned to two resolvers keeps the later one.
        /// </summary>
        public WindowsResolver Resolver { get; internal set; } = null!;
    }

    private PvpWindowServices? _pvpWindowServices;

    /// <summary>The match windows' services; set once by the root.</summary>
    public PvpWindowServices? PvpWindows
    {
        get => _pvpWindowServices;
        set
        {
            _pvpWindowServices = value;
            // Links the bundle back to this resolver. Assigning null skips this step and leaves an
            // earlier bundle still pointing here.
            if (value != null)
                value.Resolver = this;
        }
    }

    private PvpWindowServices Pvp => PvpWindows ?? throw new InvalidOperationException("The match windows have no services.");

    /// <summary>
    /// Arguments are evaluated left to right, so with several services missing the exception names
    /// the first one: booster, then badge, then battle pass, then the bundle.
    /// </summary>
    public PvPPreBattleWindow.Model GetPvPPreBattleWindowModel() =>
        new(BoosterService ?? throw new InvalidOperationException("The match pre-battle window has no booster service."),
            GameNotificationsController ?? throw new InvalidOperationException("The match pre-battle window has no badge controller."),
            BattlePassService ?? throw new InvalidOperationException("The match pre-battle window has no battle pass service."), Pvp);

    /// <summary>The search window over the loaded lobby's room and snapshot anchor.</summary>
    /// <exception cref="InvalidOperationException">The lobby is not loaded or a service is missing.</exception>
    public PvPSearchWindow.Model GetPvPSearchWindowModel(PvpRoutingController.ConnectionContext context) =>
        new(context.RelayData, context.RelayModel, context.DifficultyId,
            LobbyDependencies?.PVPSnapshotAnchor ?? throw new InvalidOperationException("The match search window needs the loaded lobby."),
            HubCustomizationController ?? throw new InvalidOperationException("The match search window needs the lobby's room."),
            PreviewAdvancedController ?? throw new InvalidOperationException("The match search window has no preview controller."),
            BattlePassService ?? throw new InvalidOperationException("The match search window has no battle pass service."),
            Pvp.TextureBuffer, Pvp);

    public PvPCancelWindow.Model GetPvPCancelWindowModel() => new(Pvp.RelayService);

    public PvPLevelCardWindow.Model GetPvPLevelCardWindowModel(string levelId) => new(Pvp.Levels, levelId, Pvp.Content);

    /// <summary>
    /// The preview controller is checked before the bundle, so its message wins when both are
    /// missing.
    /// </summary>
    public PvPFinalWindow.Model GetPvPFinalWindowModel(PvPBattleModel battleModel, int pointsWon) =>
        new(battleModel, PreviewAdvancedController ?? throw new InvalidOperationException("The match final window has no preview controller."),
            Pvp.TextureBuffer, pointsWon, Pvp);

    /// <summary>The five match windows.</summary>
    public static IReadOnlyList<WindowTemplate> PvpTemplates { get; } =
    [
        WindowTemplate.For<PvPPreBattleWindow>(),
        WindowTemplate.For<PvPSearchWindow>(),
        WindowTemplate.For<PvPCancelWindow>(),
        WindowTemplate.For<PvPLevelCardWindow>(),
        WindowTemplate.For<PvPFinalWindow>(),
    ];
}
