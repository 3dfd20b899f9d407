using System.Text;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Reading and writing the wire's JSON with the backend's own code.</summary>
public static class Wire
{
    public const string JsonType = "application/json";

    public static IResult Json(JToken body, int status = StatusCodes.Status200OK) =>
        Results.Text(body.ToString(Formatting.None), JsonType, Encoding.UTF8, status);

    /// <summary>The backend's error envelope: a status of 400 or above and a body naming the error.</summary>
    public static IResult Error(int status, string message) => Json(new JObject { ["error"] = message }, status);

    /// <summary>The content server's error form.</summary>
    public static IResult Errors(int status, string message) =>
        Json(new JObject { ["errors"] = new JArray(new JObject { ["message"] = message }) }, status);

    /// <summary>Parses stored or received JSON with date parsing off: a text that looks like a date stays that text.</summary>
    public static JToken Parse(string text)
    {
        using var json = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(json);
    }

    /// <summary>
    /// The request's body as a JSON object, or the refusal to answer with: a body that is not sent as JSON (so no
    /// page of another site can post to the loopback backend as a plain form), one over the size limit, or one that is
    /// not a JSON object.
    /// </summary>
    public static async Task<(JObject? Body, IResult? Refusal)> ReadBodyAsync(HttpRequest request, string what)
    {
        var hasBody = request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0;
        if (hasBody && !IsJson(request.ContentType))
            return (null, Error(StatusCodes.Status415UnsupportedMediaType, $"The body of {what} is sent as {JsonType}, not as '{request.ContentType}'."));
        string text;
        try
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            text = await reader.ReadToEndAsync();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Error(StatusCodes.Status413PayloadTooLarge, $"The body of {what} is larger than the backend takes."));
        }
        if (string.IsNullOrWhiteSpace(text))
            return (new JObject(), null);
        try
        {
            if (Parse(text) is JObject body)
                return (body, null);
        }
        catch (JsonException)
        {
        }
        return (null, Error(StatusCodes.Status400BadRequest, $"The body of {what} is not a JSON object."));
    }

    private static bool IsJson(string? contentType) =>
        contentType != null && Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media)
        && string.Equals(media.MediaType.Value, JsonType, StringComparison.OrdinalIgnoreCase);
}
