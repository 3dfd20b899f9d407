using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>Where a level's result goes and where the board comes from: the server board or the local tutorial board.</summary>
public interface ILeaderboardSource
{
    Observable<IReadOnlyList<NetworkProtocol.EventUser>> GetBoard();

    Observable<Unit> UpdateBoard(string levelId, int score, int perfects);
}
