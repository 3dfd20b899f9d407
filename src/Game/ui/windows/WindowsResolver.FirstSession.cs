/*
 * Builds the models of the first session's windows and lists those windows' templates. The root
 * supplies one dependency bundle, and the getters read it in two ways: through First, which throws
 * when the bundle is absent, or through FirstSession with a null check, which lets the model be
 * made with a null in that place. Getters that need neither only pass on their arguments, if they
 * have any. Each call makes a new model, so two openings share nothing but the services, content
 * and arguments passed in.
 */
using Controllers.Hub;
using UI.Windows.FirstSession.ATTWindow;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.HowToPlayWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.TutorialRoadmapWindow;
using UI.Windows.FirstSession.TutorialDialogWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserContent;
using UserModels;
using UserServices.Review;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the first session's windows read beyond the resolver's services; set by the root.</summary>
    public sealed class FirstSessionDependencies
    {
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        /// <summary>Sends name_change; yields whether the name was free.</summary>
        public required Func<string, R3.Observable<bool>> ChangeName { get; init; }

        /// <summary>The social network's app event, when its SDK is initialised.</summary>
        public Action<string>? LogSocialEvent { get; init; }

        public ReviewController? ReviewController { get; init; }

        public Rewards.RewardModelFactory? RewardModels { get; init; }

        /// <summary>
        /// Invoked afresh for each road-map model, so the factory may come into being after the
        /// resolver does. Both the delegate and what it returns may be null, and either way the
        /// model receives null.
        /// </summary>
        public Func<Rewards.RewardViewFactory?>? RewardViews { get; init; }

        public Random Random { get; init; } = Random.Shared;
    }

    public FirstSessionDependencies? FirstSession { get; init; }

    /// <summary>
    /// Evaluated when a getter runs, so a missing bundle surfaces as an exception when a window's
    /// model is requested, not when the resolver is constructed.
    /// </summary>
    private FirstSessionDependencies First => FirstSession ?? throw new InvalidOperationException("The first session's windows have no dependencies.");

    /// <summary>
    /// Works without the bundle: the log action is then null. Links is passed as it stands and may
    /// be null too.
    /// </summary>
    public UserAgreementWindow.Model GetUserAgreementWindow() => new(Links, FirstSession?.LogSocialEvent);

    /// <summary>
    /// Throws without the bundle, but AuthWindowService goes in unchecked, so the model can receive
    /// a null there.
    /// </summary>
    public GreetingsWindow.Model GetGreetingsWindowModel() => new(First.ChangeName, AuthWindowService, First.Random);

    public AvatarSelectionWindow.Model GetAvatarSelectionWindow(IReadOnlyList<string> selections, IReadOnlyList<string> hairs) => new(selections, hairs);

    /// <exception cref="InvalidOperationException">The root has not given the quest service.</exception>
    public QuestToDoWindow.Model GetQuestToDoWindow() =>
        new(QuestService ?? throw new InvalidOperationException("The quest list has no quest service."), new QuestsViewFactory(First.User, First.Content), First.User, First.Content);

    public QuestWaitWindow.Model GetQuestWaitWindow(int questIndex) => new(questIndex);

    public QuestCompleteWindow.Model GetQuestCompleteWindow() => new(FirstSession?.ReviewController);

    public NewbieEventWindow.Model GetNewbieEventWindow() => new();

    public FinishTutorEventWindow.Model GetFinishTutorEventWindow() => new();

    public AttWindow.Model GetAttWindow() => new();

    /// <summary>
    /// Content is assigned by the initializer, after the constructor has finished, so constructor
    /// code cannot read it; it stays null without the bundle.
    /// </summary>
    public HowToPlayWindow.Model GetHowToPlayWindow(IReadOnlyList<Battle.LevelGestureModel> levelGestures, PlayerAvatar.PlayerAvatarDoll? doll, Platform.Rendering.Texture? hintRenderTexture) =>
        new(levelGestures, doll, hintRenderTexture) { Content = FirstSession?.Content };

    public HowToPlayWindow.Model GetHowToPlayWindow(Battle.LevelGestureModel gestureModel, PlayerAvatar.PlayerAvatarDoll? doll, Platform.Rendering.Texture? hintRenderTexture) =>
        new(gestureModel, doll, hintRenderTexture) { Content = FirstSession?.Content };

    /// <summary>
    /// User and Content require the bundle, whereas either reward factory may reach the model as
    /// null.
    /// </summary>
    public TutorialRoadmapWindow.Model GetTutorialRoadMapWindowModel(Action<string, UserModel> onStartLevelRequested, bool isBattleResultDefined) =>
        new(onStartLevelRequested, isBattleResultDefined, First.User, First.Content, First.RewardModels, First.RewardViews?.Invoke());

    /// <summary>The first session's windows.</summary>
    public static IReadOnlyList<WindowTemplate> FirstSessionTemplates { get; } =
    [
        WindowTemplate.For<UserAgreementWindow>(),
        WindowTemplate.For<GreetingsWindow>(),
        WindowTemplate.For<AvatarSelectionWindow>(),
        WindowTemplate.For<QuestToDoWindow>(),
        WindowTemplate.For<QuestWaitWindow>(),
        WindowTemplate.For<QuestCompleteWindow>(),
        WindowTemplate.For<NewbieEventWindow>(),
        WindowTemplate.For<FinishTutorEventWindow>(),
        WindowTemplate.For<AttWindow>(),
        WindowTemplate.For<HowToPlayWindow>(),
        WindowTemplate.For<TutorialRoadmapWindow>(),
        WindowTemplate.For<TutorialDialogWindow>(),
    ];
}
