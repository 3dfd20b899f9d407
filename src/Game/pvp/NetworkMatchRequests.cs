using R3;
using UserServices.Network;

namespace UserServices.Relay;

/// <summary>The match-making requests, sent by the backend client of this boot.</summary>
public sealed class NetworkMatchRequests : IMatchRequests
{
    private readonly NetworkService _network;

    public NetworkMatchRequests(NetworkService network) => _network = network;

    public Observable<Unit> SendMatchRequest(string code, string difficultyId) => _network.SendMatchRequest(code, difficultyId);

    public Observable<Unit> SendMatchCancel() => _network.SendMatchCancel();
}
