using UserServices;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>The services the event window's model takes; set by the root.</summary>
    public sealed record EventServices(SkillsService Skills, UserModels.UserModel User, UserContent.ContentStorage Content, EventService Events,
        Func<ILeaderboardSource> LeaderboardSourceResolver, LevelsService Levels, AnalyticsWrapper? Analytics, EventWindow.Dependencies Dependencies);

    public EventServices? EventWindowServices { get; init; }

    /// <summary>The event window's model on a tab; the road-map card and the exit need the loaded lobby.</summary>
    /// <exception cref="InvalidOperationException">The root has not given the window its services.</exception>
    public EventWindow.Model GetEventWindowModel(EventTabType tab)
    {
        var s = EventWindowServices ?? throw new InvalidOperationException("The event window has no services.");
        return new EventWindow.Model(s.Skills, s.User, s.Content, s.Events, s.LeaderboardSourceResolver, s.Levels, LobbyNavigationFactory, tab,
            s.Analytics, GameNotificationsController, s.Dependencies, this);
    }

    /// <summary>The event windows' templates.</summary>
    public static IReadOnlyList<WindowTemplate> EventTemplates { get; } =
    [
        WindowTemplate.For<EventWindow>(),
    ];
}
