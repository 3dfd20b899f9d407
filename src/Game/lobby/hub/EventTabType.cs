namespace UI.Windows;

/// <summary>The event window's tabs; the names are also the context-hint keys of those tabs.</summary>
public enum EventTabType
{
    StatTab = 0,
    LeaderboardTab = 1,
    RoadmapTab = 2,
    GoalsTab = 3,
}
