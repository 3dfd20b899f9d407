namespace LocalBackend;

public sealed partial record BackendOptions
{
    /// <summary>The relay's UDP port on 127.0.0.1; 0 picks a free one.</summary>
    public int RelayUdpPort { get; init; }

    /// <summary>Test hook: the share (0 to 1) of datagrams the relay's UDP edge drops, both ways.</summary>
    public double RelayLoss { get; init; }

    /// <summary>Seeds the relay's loss so a run can be repeated; null draws a seed.</summary>
    public int? RelayLossSeed { get; init; }

    /// <summary>Test hook: the relay signs everybody in with an empty player id.</summary>
    public bool RelayEmptyPlayerId { get; init; }

    /// <summary>Silence after which the relay drops a peer and tells the other side.</summary>
    public TimeSpan RelayPeerTimeout { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>An allocation nobody is connected to ends after this long.</summary>
    public TimeSpan RelayIdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How often the socket server pings; a client must answer within <see cref="SocketPingTimeout"/>.</summary>
    public TimeSpan SocketPingInterval { get; init; } = TimeSpan.FromSeconds(25);

    public TimeSpan SocketPingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Draws the levels of matches; tests may seed it.</summary>
    public Random? MatchRandom { get; init; }
}
