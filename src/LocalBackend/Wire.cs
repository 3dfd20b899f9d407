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

    public static async Task<JObject?> ReadObjectAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        if (string.IsNullOrWhiteSpace(text))
            return new JObject();
        try
        {
            return Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
