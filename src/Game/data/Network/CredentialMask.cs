using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace UserServices.Network;

/// <summary>Hides access tokens, provider tokens and device identities before a body is written anywhere.</summary>
public static partial class CredentialMask
{
    public const string Mask = "***";

    /// <summary>Members whose whole value is a credential.</summary>
    public static readonly IReadOnlySet<string> SecretMembers = new HashSet<string>(StringComparer.Ordinal)
    {
        "access_token",
        "context_id",
        "provider_access_token",
        "refresh_token",
        "id_token",
        "code_verifier",
    };

    /// <summary>Array members whose every entry is a credential.</summary>
    public const string DeviceIdsMember = "deviceIds";

    /// <summary>Masks a body: as JSON when it parses, otherwise by pattern so that no credential slips through.</summary>
    public static string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        // Most bodies name no credential at all: log them as they are, without parsing.
        if (!MayHoldCredential(text))
            return text;
        var trimmed = text.TrimStart();
        if (trimmed.StartsWith('{') || trimmed.StartsWith('['))
        {
            try
            {
                using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
                var token = JToken.ReadFrom(reader);
                MaskToken(token);
                return token.ToString(Formatting.Indented);
            }
            catch (JsonException)
            {
                // Not JSON after all: fall through to the pattern.
            }
        }
        return ApplyPattern(text);
    }

    private static bool MayHoldCredential(string text)
    {
        // An escaped member name could spell a credential's name: read such a text as JSON.
        if (text.Contains(DeviceIdsMember, StringComparison.Ordinal) || text.Contains("\\u", StringComparison.Ordinal))
            return true;
        foreach (var member in SecretMembers)
        {
            if (text.Contains(member, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Masks a free text (an error text that may quote a body).</summary>
    public static string ApplyPattern(string text)
    {
        var masked = SecretPattern().Replace(text, m => $"\"{m.Groups[1].Value}\"{m.Groups[2].Value}\"{Mask}\"");
        return DeviceIdsPattern().Replace(masked, m => $"\"{DeviceIdsMember}\"{m.Groups[1].Value}[\"{Mask}\"]");
    }

    private static void MaskToken(JToken token)
    {
        switch (token)
        {
            case JObject obj:
                foreach (var property in obj.Properties())
                {
                    if (SecretMembers.Contains(property.Name) && property.Value.Type != JTokenType.Null)
                        property.Value = Mask;
                    else if (property.Name == DeviceIdsMember && property.Value is JArray ids)
                        for (var i = 0; i < ids.Count; i++)
                            ids[i] = Mask;
                    else
                        MaskToken(property.Value);
                }
                break;
            case JArray array:
                foreach (var item in array)
                    MaskToken(item);
                break;
        }
    }

    [GeneratedRegex("\"(access_token|context_id|provider_access_token|refresh_token|id_token|code_verifier)\"(\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SecretPattern();

    [GeneratedRegex("\"deviceIds\"(\\s*:\\s*)\\[[^\\]]*\\]")]
    private static partial Regex DeviceIdsPattern();
}
