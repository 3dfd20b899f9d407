using R3;

namespace UserServices.Network;

/// <summary>Performs one HTTP request; the lowest layers of the transport.</summary>
public interface INetworkRequestBuilder
{
    /// <summary>Sends at once; the stream emits one response on the main thread and completes.</summary>
    /// <param name="api">The complete request address.</param>
    Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data);
}
