namespace Platform.Relay;

/// <summary>The relay endpoint a driver talks to and the token it presents there.</summary>
public sealed class RelayServerData
{
    /// <summary>The one connection type the relay serves.</summary>
    public const string Udp = "udp";

    private RelayServerData(string host, int port, string connectToken, bool isHost)
    {
        Host = host;
        Port = port;
        ConnectToken = connectToken;
        IsHost = isHost;
    }

    public string Host { get; }

    public int Port { get; }

    /// <summary>Presented once when the driver connects to the relay; never logged.</summary>
    public string ConnectToken { get; }

    /// <summary>True for the allocation's host, which listens; false for a joining client, which connects.</summary>
    public bool IsHost { get; }

    /// <exception cref="ArgumentException">A connection type other than "udp", or an empty host, token or port out of range.</exception>
    public static RelayServerData Create(string host, int port, string connectionType, string connectToken, bool isHost)
    {
        if (!string.Equals(connectionType, Udp, StringComparison.Ordinal))
            throw new ArgumentException($"The relay serves the connection type \"{Udp}\" only, not \"{connectionType}\".", nameof(connectionType));
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentException.ThrowIfNullOrEmpty(connectToken);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        return new RelayServerData(host, port, connectToken, isHost);
    }

    public override string ToString() => $"RelayServerData {{ Host = {Host}, Port = {Port}, IsHost = {IsHost} }}";
}
