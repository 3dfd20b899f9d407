/*
 * Checks that CredentialMask.Apply replaces credential values with "***" while leaving other
 * fields readable. Well-formed bodies are parsed again and compared field by field; broken texts
 * can only be searched for the secret.
 */
using Newtonsoft.Json.Linq;
using UserServices.Network;

namespace Tests.Data.Network;

public class CredentialMaskTests
{
    [Fact]
    public void Login_bodies_hide_the_device_identity_and_the_token_but_keep_the_rest()
    {
        var request = """{ "context_id": "dev-123", "context_type": "device", "context_version": "1.0", "context_default": { "name": "P", "deviceIds": ["a", "b"] } }""";
        var masked = JObject.Parse(CredentialMask.Apply(request));

        Assert.Equal("***", (string?)masked["context_id"]);
        Assert.Equal("device", (string?)masked["context_type"]);
        Assert.Equal("1.0", (string?)masked["context_version"]);
        // Each entry of the list is masked on its own, so the list keeps its length and shape even
        // though it sits inside a nested object.
        Assert.Equal(["***", "***"], masked["context_default"]!["deviceIds"]!.Select(t => (string)t!));
        Assert.Equal("P", (string?)masked["context_default"]!["name"]);

        var reply = CredentialMask.Apply("""{ "access_token": "secret-token" }""");
        Assert.DoesNotContain("secret-token", reply);
    }

    /// <summary>
    /// None of the first four texts is valid JSON as a whole, so masking cannot depend on parsing.
    /// In the last one the key is written with an escape that reads as access_token, so comparing
    /// raw key text would miss it.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{\"access_token\":\"tok-1\"}\n", "tok-1")]
    [InlineData("not json {\"context_id\" : \"dev-9\" }", "dev-9")]
    [InlineData("{ broken \"deviceIds\": [\"dev-a\", \"dev-b\"]", "dev-a")]
    [InlineData("{\"provider_access_token\":\"prov-7\", \"x\": }", "prov-7")]
    [InlineData("{\"access\\u005ftoken\": \"escaped-1\"}", "escaped-1")]
    public void Credentials_in_broken_or_escaped_texts_are_masked(string text, string secret)
    {
        var masked = CredentialMask.Apply(text);
        Assert.DoesNotContain(secret, masked);
        Assert.Contains("***", masked);
    }

    [Fact]
    public void A_body_without_credentials_is_unchanged_in_meaning()
    {
        var body = """{ "level_id": "level_1", "code": "join-code" }""";
        // Compares structure and not text, so masking may change the spacing. It also pins that
        // level_id and code are not treated as credentials.
        Assert.True(JToken.DeepEquals(JObject.Parse(body), JObject.Parse(CredentialMask.Apply(body))));
    }
}
