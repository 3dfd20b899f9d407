namespace Core.StateManagement;

/// <summary>Where the lobby opens after a battle.</summary>
public enum LobbyOpenTarget
{
    RoadMap = 0,
    Shop = 1,
    Retry = 2,
    Leaderboard = 3,
    Hub = 4,
    TutorialRoadmap = 10,
}
