using Battle;
using Core.StateManagement;
using R3;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The models of the battle's windows and the stamina dialogs: each getter adds the long-lived services the window needs.
/// Holds references only; opens nothing.
/// </summary>
public sealed class BattleWindowsResolver
{
    public BattleWindowsResolver(Services services)
    {
        Get = services;
        services.Resolver = this;
    }

    public Services Get { get; }

    public PreBattleWindow.Model GetPreBattleWindowModel(string levelId, Action<string, UserModel> onStartLevelRequested) =>
        new(Get, levelId, onStartLevelRequested);

    public GameplayWindow.Model GetGameplayWindowModel(string levelId, BattleCountDown countDown, BoostersController? boostersController,
        Func<float>? secondsPassedResolver, IBattleModelHealth? health, IBattleModelCombo? combo, IGestureHandler? gestureHandler,
        IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters, IGameState currentState, IOldTutorialModel? oldTutorialModel = null) =>
        new(Get)
        {
            LevelId = levelId,
            BattleCountDown = countDown,
            BoostersController = boostersController,
            SecondsPassedResolver = secondsPassedResolver,
            BattleModelHealth = health,
            BattleModelCombo = combo,
            GestureHandler = gestureHandler,
            ActiveBoosters = activeBoosters,
            CurrentState = currentState,
            OldTutorialModel = oldTutorialModel,
        };

    public GameplayPauseWindow.Model GetGameplayPauseWindowModel(int score, int gestures, string levelId, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters) =>
        new(Get, score, gestures, levelId, activeBoosters);

    public GameVictoryWindow.Model GetGameVictoryWindowModel(string levelId, BattleResult result, int score, int money, int maxMoves, bool isTutor,
        Platform.Rendering.Texture? avatarTexture = null) =>
        new(Get, levelId, result, score, money, maxMoves, isTutor) { RenderTexture = avatarTexture };

    public StaminaPopupWindow.Model GetStaminaPopupWindowModel(int requiredStaminaAmount) => new(requiredStaminaAmount, Get.Stamina, Get.User)
    {
        OpenShop = Get.OpenShop == null ? null : (tab, source) => Get.OpenShop(tab, source),
        GameEvents = Get.GameEvents,
    };

    public StaminaRecoveredWindow.Model GetStaminaRecoveredWindowModel() => new(Get.Navigate, Get.Stamina, Get.User);

    /// <summary>The templates of the windows this resolver builds models for.</summary>
    public static IReadOnlyList<WindowTemplate> Templates { get; } =
    [
        WindowTemplate.For<PreBattleWindow>(),
        WindowTemplate.For<GameplayWindow>(),
        WindowTemplate.For<GameplayPauseWindow>(),
        WindowTemplate.For<GameVictoryWindow>(),
        WindowTemplate.For<StaminaPopupWindow>(),
        WindowTemplate.For<StaminaRecoveredWindow>(),
    ];

    /// <summary>The services the battle windows read.</summary>
    public sealed class Services
    {
        public required ContentStorage Content { get; init; }

        /// <summary>The live profile.</summary>
        public required UserModel User { get; init; }

        public required LevelsService Levels { get; init; }

        public required SkillsService Skills { get; init; }

        public required StaminaService Stamina { get; init; }

        public BoosterService? Boosters { get; init; }

        public EventService? Events { get; init; }

        /// <summary>The current board (server board once the tutorial is completed, else the local one).</summary>
        public required Func<ILeaderboardSource> LeaderboardSourceResolver { get; init; }

        /// <summary>Sends <c>level_start</c> for a level.</summary>
        public required Func<string, Observable<Unit>> StartLevel { get; init; }

        /// <summary>Raises a named sound event.</summary>
        public Action<string>? GameEvents { get; init; }

        /// <summary>Raises the booster-select sound of a skill.</summary>
        public Action<string>? BoosterSelectSound { get; init; }

        /// <summary>Opens the shop (on a tab, or its default one) with the source of the visit; absent while the game has no shop window.</summary>
        public Action<string?, string>? OpenShop { get; init; }

        /// <summary>Runs a navigation command ("roadmap"); its handle ends with the caller's window.</summary>
        public Func<string, IDisposable>? Navigate { get; init; }

        /// <summary>Opens the booster inventory for a skill; absent while the game has no such window.</summary>
        public Action<string>? OpenBoosterInventory { get; init; }

        /// <summary>What the booster slots and badges read to draw themselves.</summary>
        public UI.Rewards.IRewardViewDependencies? Views { get; init; }

        /// <summary>The pool the booster badges come from.</summary>
        public IGamePool? Pool { get; init; }

        /// <summary>The badges the booster slots show.</summary>
        public UserServices.GameNotifications.GameNotificationsController? Badges { get; init; }

        /// <summary>True only inside the editor, where the forced-completion button is offered.</summary>
        public bool IsEditor { get; init; }

        /// <summary>The one-time hints the pause window's info button shows again; absent before the hints exist.</summary>
        public Func<IContextHints?>? Hints { get; init; }

        /// <summary>Asks for a store review once the victory window opens with the tutorial completed.</summary>
        public UserServices.Review.ReviewController? Review { get; init; }

        public BattleWindowsResolver? Resolver { get; internal set; }
    }
}

/// <summary>The passed-moves count of the old tutorial, which the HUD shows in its place.</summary>
public interface IOldTutorialModel
{
    int PassedMovesCount { get; }
}
