namespace Core;

/// <summary>Where the lobby opens when a battle returns to it.</summary>
public enum LobbyOpenTarget
{
    RoadMap = 0,
    Shop = 1,
    Retry = 2,
    Leaderboard = 3,
    TutorialRoadmap = 10,
}

/// <summary>The battle section of the lobby's entry model: what a finished solo battle hands back.</summary>
public sealed record LobbyBattleSection(
    string LevelContentId,
    LobbyOpenTarget LobbyOpenTarget,
    bool IsVictory,
    int LevelPoints,
    int PerfectMovesCount,
    int Money);
