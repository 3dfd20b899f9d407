/*
 * Checks that RelayServerData.Create throws on an unusable endpoint, and that allocations and the
 * server data made from them print without their connect token.
 */
using Platform.Relay;

namespace Tests.Platform.Relay;

public class RelayServerDataTests
{
    /// <summary>
    /// Each row spoils one argument. The type is matched by case, so "UDP" is refused, and 65536 is
    /// one above the highest port.
    /// </summary>
    [Theory]
    [InlineData("dtls", "127.0.0.1", 7777, "token")]
    [InlineData("UDP", "127.0.0.1", 7777, "token")]
    [InlineData("udp", "", 7777, "token")]
    [InlineData("udp", "127.0.0.1", 0, "token")]
    [InlineData("udp", "127.0.0.1", 65536, "token")]
    [InlineData("udp", "127.0.0.1", 7777, "")]
    public void Only_a_whole_udp_endpoint_with_a_token_makes_server_data(string type, string host, int port, string token) =>
        Assert.ThrowsAny<ArgumentException>(() => RelayServerData.Create(host, port, type, token, true));

    [Fact]
    public void The_connect_token_is_never_printed()
    {
        var allocation = new RelayAllocation("a1", "local", "127.0.0.1", 7777, "secret-host-token");
        var joined = new RelayJoinAllocation("a1", "127.0.0.1", 7777, "secret-client-token");

        var printed = string.Join(" ", allocation, joined, allocation.ToServerData("udp"), joined.ToServerData("udp"));

        // Both tokens contain "secret", so one check covers the four printed objects.
        Assert.DoesNotContain("secret", printed);
        Assert.Contains("7777", printed);
        Assert.True(allocation.ToServerData("udp").IsHost);
        Assert.False(joined.ToServerData("udp").IsHost);
    }
}
