namespace Platform.Relay;

/// <summary>How a transport driver is built. A null value keeps the transport's default.</summary>
/// <param name="ServerData">The relay to use and the token to present there.</param>
/// <param name="RelayKeepAlive">Longest quiet time before a keep-alive goes to the relay.</param>
/// <param name="ConnectTimeout">Time between two connect attempts.</param>
/// <param name="MaxConnectAttempts">Attempts before connecting gives up with a disconnect.</param>
/// <param name="DisconnectTimeout">Silence from the other end after which the connection is dropped.</param>
/// <param name="HeartbeatTimeout">Quiet time after which a heartbeat is sent.</param>
/// <param name="MaxFrameTime">Longest stretch of time one update may cover; zero means no cap.</param>
/// <param name="FixedFrameTime">A fixed time step per update; zero means real elapsed time.</param>
public sealed record RelayDriverSettings(
    RelayServerData ServerData,
    TimeSpan? RelayKeepAlive = null,
    TimeSpan? ConnectTimeout = null,
    int? MaxConnectAttempts = null,
    TimeSpan? DisconnectTimeout = null,
    TimeSpan? HeartbeatTimeout = null,
    TimeSpan? MaxFrameTime = null,
    TimeSpan? FixedFrameTime = null);
