/*
 * Decorates another request builder and passes its responses on unchanged. Request logs the
 * outgoing body, calls the inner builder, subscribes to it once and relays the outcome into a
 * PendingResult for the caller.
 */
using Platform.Logging;
using R3;

namespace UserServices.Network;

/// <summary>Writes every request and reply to the log, credentials masked, headers never.</summary>
public sealed class LogRequestBuilder : INetworkRequestBuilder
{
    private const string Tag = "[LogRequestBuilder] ";

    private readonly INetworkRequestBuilder _networkRequestBuilder;

    public LogRequestBuilder(INetworkRequestBuilder networkRequestBuilder) => _networkRequestBuilder = networkRequestBuilder;

    public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data)
    {
        // Logged before the inner call, so the request precedes its reply in the log even if the
        // reply comes at once.
        Log.Info($"{Tag}<color=green>REQUEST</color> api: {api} {verb} data:\n{CredentialMask.Apply(data)}");
        var inner = _networkRequestBuilder.Request(api, verb, headers, data);
        // Callers subscribe to this result and not to the inner stream, so a further subscriber
        // neither logs again nor sends again over a cold builder.
        var result = new PendingResult<NetworkResponse>();
        inner.Subscribe(
            response =>
            {
                if (response.Type == NetworkResponse.ResponseType.Success)
                    Log.Info($"{Tag}<color=yellow>RESPONSE</color> api: {api} data:\n{CredentialMask.Apply(response.Data)}");
                else
                    Log.Error($"{Tag}<color=red>RESPONSE</color> api: {api} error:\n{CredentialMask.ApplyPattern(response.Error ?? "")}");
                result.Succeed(response);
            },
            completion =>
            {
                // The end of the inner stream is relayed too, so a stream that fails or ends
                // without a response does not leave the caller waiting.
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Complete();
            });
        return result;
    }
}
