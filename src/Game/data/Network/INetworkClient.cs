using R3;

namespace UserServices.Network;

/// <summary>Posts a JSON request record to one server and parses its reply.</summary>
public interface INetworkClient
{
    /// <summary>Sends at once; the stream replays its one result to every subscriber.</summary>
    /// <param name="api">The request name only; the client adds its base address.</param>
    Observable<NetworkResult<T>> SendPostJson<T>(string api, Dictionary<string, string> headers, object objectData);
}
