using System.Numerics;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>A request body's fields read by their wire type.</summary>
/// <remarks>
/// A missing or null field reads as null; a field of another JSON type or out of range throws
/// <see cref="BadRequestException"/>, which the router answers with a 400 error naming the field. Read every field
/// before acting on any, so a mistyped request changes nothing.
/// </remarks>
public sealed class RequestFields
{
    private readonly string _request;
    private readonly JObject _body;

    public RequestFields(string request, JObject body)
    {
        _request = request;
        _body = body;
    }

    public string? Text(string name) => Field(name) switch
    {
        null => null,
        JValue { Type: JTokenType.String } text => (string)text!,
        var other => throw Wrong(name, "a text", other),
    };

    /// <summary>A whole number within the range; a 32-bit field by default.</summary>
    public int? Int(string name, int min = int.MinValue, int max = int.MaxValue) => Field(name) switch
    {
        null => null,
        JValue { Type: JTokenType.Integer, Value: var value } number => InRange(name, value is BigInteger ? null : (long)number, min, max),
        var other => throw Wrong(name, "a whole number", other),
    };

    public bool? Bool(string name) => Field(name) switch
    {
        null => null,
        JValue { Type: JTokenType.Boolean } flag => (bool)flag,
        var other => throw Wrong(name, "true or false", other),
    };

    public JObject? Object(string name) => Field(name) switch
    {
        null => null,
        JObject obj => obj,
        var other => throw Wrong(name, "an object", other),
    };

    /// <summary>A list whose every entry is an object.</summary>
    public JArray? Objects(string name)
    {
        switch (Field(name))
        {
            case null:
                return null;
            case JArray list:
                var index = list.Children().ToList().FindIndex(entry => entry is not JObject);
                if (index >= 0)
                    throw new BadRequestException($"{_request} needs {name} as a list of objects; entry {index} is {Describe(list[index])}.");
                return list;
            case var other:
                throw Wrong(name, "a list", other);
        }
    }

    /// <summary>A text the request cannot do without: missing, null or empty is refused like a mistyped one.</summary>
    public string NeedText(string name) => Text(name) is { Length: > 0 } text ? text : throw Missing(name, "a text");

    /// <summary>A whole number the request cannot do without.</summary>
    public int NeedInt(string name, int min = int.MinValue, int max = int.MaxValue) => Int(name, min, max) ?? throw Missing(name, "a whole number");

    /// <summary>A flag the request cannot do without.</summary>
    public bool NeedBool(string name) => Bool(name) ?? throw Missing(name, "true or false");

    /// <summary>The field's value; null for a missing field or a JSON null.</summary>
    private JToken? Field(string name) => _body[name] is { Type: not JTokenType.Null } value ? value : null;

    private int InRange(string name, long? value, int min, int max)
    {
        if (value is not { } number || number < min || number > max)
            throw new BadRequestException($"{_request} needs {name} from {min} to {max}; it was {_body[name]!.ToString(Newtonsoft.Json.Formatting.None)}.");
        return (int)number;
    }

    private BadRequestException Missing(string name, string kind) =>
        new($"{_request} needs {name} as {kind}; it was {(_body[name] is JValue { Type: JTokenType.String } ? "empty" : "missing")}.");

    private BadRequestException Wrong(string name, string kind, JToken actual) =>
        new($"{_request} needs {name} as {kind}; it was {Describe(actual)}.");

    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.String => "a text",
        JTokenType.Integer => "a whole number",
        JTokenType.Float => "a fractional number",
        JTokenType.Boolean => "true or false",
        JTokenType.Null => "null",
        _ => "a " + token.Type.ToString().ToLowerInvariant(),
    };
}

/// <summary>A request the backend refuses as malformed; the router answers it with a 400 error and this message.</summary>
public sealed class BadRequestException(string message) : Exception(message);
