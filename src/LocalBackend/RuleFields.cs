/*
 * Each Try method tests a field's JSON type before converting it, then returns true with the value
 * or false with a ready 400 result. Only the out parameter matching the returned bool is
 * meaningful, so callers must test it first.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Reads a request's fields by their wire type; a missing or wrongly typed field is a 400 naming it, never a 500.</summary>
internal static class RuleFields
{
    public static bool TryText(string request, JObject body, string field, out string value, out IResult refusal)
    {
        value = "";
        refusal = null!;
        // The type test keeps the number 5 from passing as "5"; an empty text is refused like a
        // missing one.
        if (body[field] is JValue { Type: JTokenType.String } text && !string.IsNullOrEmpty((string?)text))
        {
            value = (string)text!;
            return true;
        }
        refusal = Refuse(request, field, "a text");
        return false;
    }

    public static bool TryInt(string request, JObject body, string field, out int value, out IResult refusal)
    {
        value = 0;
        refusal = null!;
        // Range is checked as a long before narrowing: 2147483648 is refused instead of wrapping
        // negative. 5.0 is a Float token, so it is refused too.
        if (body[field] is JValue { Type: JTokenType.Integer } number && (long)number is var raw and >= int.MinValue and <= int.MaxValue)
        {
            value = (int)raw;
            return true;
        }
        refusal = Refuse(request, field, "a whole number");
        return false;
    }

    public static bool TryBool(string request, JObject body, string field, out bool value, out IResult refusal)
    {
        value = false;
        refusal = null!;
        // A JSON false still returns true here, with the flag itself in value.
        if (body[field] is JValue { Type: JTokenType.Boolean } flag)
        {
            value = (bool)flag;
            return true;
        }
        refusal = Refuse(request, field, "true or false");
        return false;
    }

    /// <summary>A rule's refusal: 400 with the error envelope; the caller saves nothing.</summary>
    public static IResult Refuse(string message) => Wire.Error(StatusCodes.Status400BadRequest, message);

    /// <summary>
    /// Missing and mistyped fields share this wording.
    /// </summary>
    private static IResult Refuse(string request, string field, string kind) => Refuse($"{request} needs {field} as {kind}.");
}
