using Core.StateManagement;

namespace Core;

/// <summary>The battle section of the lobby's entry model: what a finished solo battle hands back.</summary>
public sealed record LobbyBattleSection(
    string LevelContentId,
    LobbyOpenTarget LobbyOpenTarget,
    bool IsVictory,
    int LevelPoints,
    int PerfectMovesCount,
    int Money);
