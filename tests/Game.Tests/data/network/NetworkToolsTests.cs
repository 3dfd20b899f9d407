/*
 * Checks the static helpers in NetworkTools: the stored device identity, the joining of error
 * texts, the configuration request and the reading of the platform identifier. The identity tests
 * run against in-memory preferences, and the configuration tests use a scripted builder under a
 * plain NetworkClient, answering its request by hand. The platform reader is a static hook shared
 * by the whole process, so the test that replaces it must put the old one back.
 */
using Newtonsoft.Json.Linq;
using UserServices.Network;

namespace Tests.Data.Network;

public class NetworkToolsTests
{
    /// <summary>
    /// LoadConfiguration accepts this enum declared by the test itself, and sends the member's name
    /// in lower case, so Develop becomes "develop" and the number behind it is not sent.
    /// </summary>
    public enum EnvironmentType
    {
        Develop = 0,
        Production = 1,
    }

    [Fact]
    public void The_device_identity_is_created_once_kept_and_replaced_after_a_drop()
    {
        var preferences = new InMemoryPreferences();
        var first = NetworkTools.GetGuidDeviceId(preferences);

        // The identity has the usual hyphenated GUID form in lower-case hex, 8-4-4-4-12 digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, preferences.GetString(NetworkTools.DeviceIdKey));
        // Setting the value is not enough: the preferences must also be saved, or the identity
        // could be lost when the process ends.
        Assert.True(preferences.Saves > 0);
        Assert.Equal(first, NetworkTools.GetGuidDeviceId(preferences));

        NetworkTools.DropDeviceId(preferences);
        Assert.False(preferences.HasKey(NetworkTools.DeviceIdKey));
        // After a drop the next read finds no key and makes a new identity, so dropping it gives
        // the device a different one for good.
        Assert.NotEqual(first, NetworkTools.GetGuidDeviceId(preferences));
    }

    [Fact]
    public void A_stored_identity_that_is_not_a_guid_is_used_unchanged()
    {
        var preferences = new InMemoryPreferences();
        // Whatever text is stored wins, with no check of its form. Validating it here would
        // replace the identity of a device that already has one.
        preferences.SetString(NetworkTools.DeviceIdKey, "old-build-id");
        Assert.Equal("old-build-id", NetworkTools.GetGuidDeviceId(preferences));
    }

    /// <summary>
    /// Null and empty parts are skipped, and every remaining part ends with a line break, including
    /// the last: a, null, empty, b gives "a", break, "b", break. No parts give an empty string.
    /// </summary>
    [Theory]
    [InlineData(new string?[0], "")]
    [InlineData(new[] { "a", null, "", "b" }, "a\nb\n")]
    public void Aggregated_errors_put_each_text_on_its_own_line(string?[] parts, string expected) =>
        Assert.Equal(expected, NetworkTools.AggregateError(parts));

    [Theory]
    [InlineData(EnvironmentType.Develop, "develop")]
    [InlineData(EnvironmentType.Production, "production")]
    public void The_configuration_request_names_the_environment_in_lower_case_without_a_token(EnvironmentType environment, string expected)
    {
        var builder = new ScriptedRequestBuilder();
        // The recorder subscribes before the reply is given, and the request is already recorded
        // when the next line reads it.
        using var configuration = new Recorder<NetworkProtocol.ConfigurationGetResponse.Configuration>(
            NetworkTools.LoadConfiguration(environment, new NetworkClient("http://router", builder), "1.2.3"));

        var sent = builder.Last;
        Assert.Equal("http://router/configuration_get", sent.Api);
        var body = JObject.Parse(sent.Data!);
        Assert.Equal(expected, (string?)body["environment"]);
        Assert.Equal("1.2.3", (string?)body["version"]);
        Assert.False(sent.Headers!.ContainsKey("Authorization"));

        sent.Succeed("""{ "configuration": { "meta": "m", "content": "c", "cdn": "b" } }""");
        Assert.Equal("m", configuration.Values.Single().meta);
    }

    [Fact]
    public void A_failed_configuration_request_fails_the_stream_with_its_text()
    {
        var builder = new ScriptedRequestBuilder();
        using var configuration = new Recorder<NetworkProtocol.ConfigurationGetResponse.Configuration>(
            NetworkTools.LoadConfiguration(EnvironmentType.Develop, new NetworkClient("http://router", builder), "1"));
        builder.Last.Fail("Cannot connect to destination host\n");
        Assert.Equal("Cannot connect to destination host\n", configuration.Error?.Message);
    }

    [Fact]
    public void A_platform_identifier_that_cannot_be_read_is_logged_and_left_empty()
    {
        // Kept so that the finally block can restore it even when an assertion fails; otherwise
        // later tests would read the throwing hook.
        var previous = NetworkTools.PlatformDeviceIdReader;
        using var log = new LogRecorder();
        try
        {
            NetworkTools.PlatformDeviceIdReader = () => throw new InvalidOperationException("no id");
            Assert.Equal("", NetworkTools.GetDeviceId());
            Assert.Contains("Error getting device ID: no id", log.Lines);
        }
        finally
        {
            NetworkTools.PlatformDeviceIdReader = previous;
        }
    }
}
