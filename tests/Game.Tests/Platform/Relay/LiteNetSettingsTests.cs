/*
 * Checks how LiteNetRelayDriver.Map turns the nullable durations and attempt count of a
 * RelayDriverSettings into the values LiteNetLib gets. Each row gives durations in milliseconds,
 * and Ms keeps a null as null, so an unset value reaches Map as unset.
 */
using Platform.Relay;

namespace Tests.Platform.Relay;

public class LiteNetSettingsTests
{
    private static readonly RelayServerData Server = RelayServerData.Create("127.0.0.1", 7777, RelayServerData.Udp, "token", false);

    private static TimeSpan? Ms(int? value) => value == null ? null : TimeSpan.FromMilliseconds(value.Value);

    /// <summary>
    /// The expected values stand in another order than the inputs. In the client's row 500 is the
    /// smaller of keep-alive 3000 and heartbeat 500, then come disconnect timeout 5000, connect
    /// timeout 1000 and 60 attempts.
    /// </summary>
    public static TheoryData<string, int?, int?, int?, int?, int?, LiteNetSettings> Rows => new()
    {
        // keep-alive, connect timeout, attempts, disconnect timeout, heartbeat -> what LiteNetLib gets
        { "the host's row: only the keep-alive, LiteNetLib's own ping is already more often", 3000, null, null, null, null, new(1000, null, null, null) },
        { "the client's row", 3000, 1000, 60, 5000, 500, new(500, 5000, 1000, 60) },
        { "nothing set keeps every default", null, null, null, null, null, new(null, null, null, null) },
        { "a keep-alive shorter than the heartbeat wins", 200, null, null, null, 500, new(200, null, null, null) },
        { "attempts below one still try once", null, null, 0, null, null, new(null, null, null, 1) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_settings_table_maps_onto_LiteNetLib(string row, int? keepAlive, int? connect, int? attempts, int? disconnect, int? heartbeat, LiteNetSettings expected)
    {
        var settings = new RelayDriverSettings(Server, Ms(keepAlive), Ms(connect), attempts, Ms(disconnect), Ms(heartbeat), TimeSpan.Zero, TimeSpan.Zero);

        Assert.True(expected == LiteNetRelayDriver.Map(settings), row);
    }
}
