/*
 * Stands in for the network under the client: each request is recorded with its own pending reply,
 * which the test completes later.
 */
using R3;
using UserServices.Network;

namespace Tests.Data.Network;

/// <summary>A request builder whose replies the test gives by hand; records every request it was asked to send.</summary>
public sealed class ScriptedRequestBuilder : INetworkRequestBuilder
{
    public sealed record Sent(string Api, string Verb, Dictionary<string, string>? Headers, string? Data, PendingResult<NetworkResponse> Reply)
    {
        public void Succeed(string body) => Reply.Succeed(new NetworkResponse(body, NetworkResponse.ResponseType.Success, null));

        /// <summary>
        /// A failed request still completes the reply normally, with a Failure response as its
        /// value, so the stream itself does not fail here.
        /// </summary>
        public void Fail(string error) => Reply.Succeed(new NetworkResponse(null, NetworkResponse.ResponseType.Failure, error));
    }

    public List<Sent> Requests { get; } = [];

    public Sent Last => Requests[^1];

    public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data)
    {
        // The headers are copied, so later changes to the caller's dictionary cannot alter the
        // record.
        var sent = new Sent(api, verb, headers == null ? null : new Dictionary<string, string>(headers), data, new PendingResult<NetworkResponse>());
        Requests.Add(sent);
        return sent.Reply;
    }
}
