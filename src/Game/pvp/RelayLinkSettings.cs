/*
 * Builds the driver settings of each end from its relay allocation, both over UDP with the same
 * keep-alive. Client alone sets connect, disconnect and heartbeat limits; Host leaves those to the
 * defaults of the settings type.
 */
using Platform.Relay;

namespace UserServices.Relay;

/// <summary>The transport settings of the two relay ends.</summary>
public static class RelayLinkSettings
{
    public const int MaxConnections = 2;

    public static readonly TimeSpan RelayKeepAlive = TimeSpan.FromMilliseconds(3000);
    public static readonly TimeSpan ClientConnectTimeout = TimeSpan.FromMilliseconds(1000);
    /// <summary>
    /// Multiplied by the 1000 ms of ClientConnectTimeout this gives ConnectBudget: 60 × 1 s = 60 s.
    /// Changing either number therefore also changes that wait.
    /// </summary>
    public const int ClientMaxConnectAttempts = 60;
    public static readonly TimeSpan ClientDisconnectTimeout = TimeSpan.FromMilliseconds(5000);
    public static readonly TimeSpan ClientHeartbeatTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>How long a host or a joining client waits for the peer link: the client's whole connect budget.</summary>
    public static TimeSpan ConnectBudget => ClientConnectTimeout * ClientMaxConnectAttempts;

    public static RelayDriverSettings Host(RelayAllocation allocation) =>
        new(allocation.ToServerData(RelayServerData.Udp), RelayKeepAlive: RelayKeepAlive);

    public static RelayDriverSettings Client(RelayJoinAllocation allocation) =>
        new(allocation.ToServerData(RelayServerData.Udp),
            RelayKeepAlive: RelayKeepAlive,
            ConnectTimeout: ClientConnectTimeout,
            MaxConnectAttempts: ClientMaxConnectAttempts,
            DisconnectTimeout: ClientDisconnectTimeout,
            HeartbeatTimeout: ClientHeartbeatTimeout,
            MaxFrameTime: TimeSpan.Zero,
            FixedFrameTime: TimeSpan.Zero);
}
