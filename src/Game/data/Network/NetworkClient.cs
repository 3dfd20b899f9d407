/*
 * Turns a request object into a JSON POST and the reply into a typed result. SendPostJson
 * serialises the body, hands it to the request builder and settles a PendingResult with what Read
 * makes of the response. Faults in writing, sending or reading normally arrive as a NetworkResult
 * with an error text; only a failure of the builder's stream fails the returned stream.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using R3;

namespace UserServices.Network;

/// <summary>Serialises a request record, posts it to base address + "/" + name, and parses the reply.</summary>
public sealed class NetworkClient : INetworkClient
{
    /// <summary>Indented, enumerations as names, every public field in declaration order, nulls written.</summary>
    public static readonly JsonSerializerSettings BodySettings = new()
    {
        Formatting = Formatting.Indented,
        Converters = { new StringEnumConverter() },
    };

    /// <summary>
    /// JsonSerializer.Create, unlike CreateDefault, does not take up the global
    /// JsonConvert.DefaultSettings, so reading replies does not depend on them.
    /// </summary>
    private static readonly JsonSerializer ReplySerializer = JsonSerializer.Create(new JsonSerializerSettings());

    private readonly string _baseAddress;
    private readonly INetworkRequestBuilder _networkRequestBuilder;

    public NetworkClient(string baseAddress, INetworkRequestBuilder networkRequestBuilder)
    {
        _baseAddress = baseAddress.TrimEnd('/');
        _networkRequestBuilder = networkRequestBuilder;
    }

    public static string SerializeBody(object objectData) => JsonConvert.SerializeObject(objectData, BodySettings);

    /// <summary>
    /// A body that cannot be serialised yields an error result and nothing is sent.
    /// </summary>
    public Observable<NetworkResult<T>> SendPostJson<T>(string api, Dictionary<string, string> headers, object objectData)
    {
        var result = new PendingResult<NetworkResult<T>>();
        string body;
        try
        {
            body = SerializeBody(objectData);
        }
        catch (JsonException e)
        {
            result.Succeed(new NetworkResult<T>($"Unable to write the {api} request: {e.Message}", default));
            return result;
        }
        // The completion handler also runs after a normal response, so this counts on
        // PendingResult keeping its first value. "No reply" is meant to reach the caller only when
        // the stream ends without a response.
        _networkRequestBuilder.Request($"{_baseAddress}/{api}", "POST", headers, body).Subscribe(
            response => result.Succeed(Read<T>(api, response)),
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Succeed(new NetworkResult<T>($"No reply to {api}", default));
            });
        return result;
    }

    /// <summary>A reply that does not parse, or whose body carries an error, becomes an error text: never a default result.</summary>
    public static NetworkResult<T> Read<T>(string api, NetworkResponse response)
    {
        // Error texts reach the log and the error window: a server that echoes a credential must not show it.
        if (response.Type == NetworkResponse.ResponseType.Failure)
            return new NetworkResult<T>(string.IsNullOrEmpty(response.Error) ? $"Request {api} failed" : CredentialMask.ApplyPattern(response.Error), default);
        try
        {
            // Date parsing is off so that date-like strings keep the exact text the server sent.
            using var reader = new JsonTextReader(new StringReader(response.Data ?? "")) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            // Only a non-empty string counts as an error: {"error":"busy"} fails, while
            // {"error":""} and {"error":null} go on to be read as T.
            if (token is JObject obj && obj.TryGetValue("error", StringComparison.Ordinal, out var error)
                && error.Type == JTokenType.String && !string.IsNullOrEmpty((string?)error))
                return new NetworkResult<T>(CredentialMask.ApplyPattern((string)error!), default);
            // Callers asking for a JToken get the parsed tree as it is. This stands before the
            // null check, so a reply of JSON null reaches them as a token.
            if (typeof(T) == typeof(JToken))
                return new NetworkResult<T>(null, (T)(object)token);
            if (token.Type == JTokenType.Null)
                return new NetworkResult<T>($"Unable to read the reply of {api}: the reply is empty", default);
            // A converter may still return null for a token that is not null; that is reported as
            // an empty reply, so a null value does not pass for success.
            var value = token.ToObject<T>(ReplySerializer);
            return value == null
                ? new NetworkResult<T>($"Unable to read the reply of {api}: the reply is empty", default)
                : new NetworkResult<T>(null, value);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            // An empty body ends here, because JToken.ReadFrom throws when there is nothing to
            // read. Exceptions outside the filter pass to the caller.
            return new NetworkResult<T>($"Unable to read the reply of {api}: {e.Message}", default);
        }
    }
}
