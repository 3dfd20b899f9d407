using R3;

namespace UserServices.Relay;

/// <summary>The backend's match-making requests.</summary>
public interface IMatchRequests
{
    /// <summary>Registers the player's own join code for the difficulty; emits once answered, or fails with the request's error.</summary>
    Observable<Unit> SendMatchRequest(string code, string difficultyId);

    /// <summary>Leaves match-making; the backend always agrees.</summary>
    Observable<Unit> SendMatchCancel();
}
