/*
 * Builds the models of the older tutorial's windows and of the failure window, and lists their
 * templates. The getters mostly pass their arguments through; the two that need game content take
 * it from the first session's bundle and accept its absence, so no getter here throws because a
 * dependency was not set.
 */
using Core.StateManagement;
using Platform.Timeline;
using UI.Windows.OldTutorial;
using UserServices;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    public AvatarTutorialWindow.Model GetTutorialWindowModel(TimelinePlayer timeline) => new(timeline);

    /// <summary>
    /// Content is null without the first session's bundle, and the initializer sets it only after
    /// the constructor has run.
    /// </summary>
    public TutorialGameWindow.Model GetTutorialGameWindowModel(Action? onSkipRequested) => new(onSkipRequested) { Content = FirstSession?.Content };

    public TutorialCompletedWindow.Model GetTutorialCompletedWindowModel() => new(FirstSession?.Content);

    /// <param name="analytics">Takes the shop visit's source when the player leaves for the shop.</param>
    public GameFailureWindow.Model GetGameFailureWindowModel(int movesOnLevelComplete, int maxMovesOnLevel, Platform.Rendering.Texture? renderTexture,
        Action<LobbyOpenTarget>? onTutorSkip, bool isTutor, AnalyticsWrapper? analytics = null) => new()
    {
        MovesOnLevelComplete = movesOnLevelComplete,
        MaxMovesOnLevel = maxMovesOnLevel,
        RenderTexture = renderTexture,
        OnTutorSkip = onTutorSkip,
        IsTutor = isTutor,
        AnalyticsWrapper = analytics,
    };

    /// <summary>The older tutorial's windows and the failure window.</summary>
    public static IReadOnlyList<WindowTemplate> OldTutorialTemplates { get; } =
    [
        WindowTemplate.For<AvatarTutorialWindow>(),
        WindowTemplate.For<TutorialGameWindow>(),
        WindowTemplate.For<TutorialCompletedWindow>(),
        WindowTemplate.For<GameFailureWindow>(),
    ];
}
