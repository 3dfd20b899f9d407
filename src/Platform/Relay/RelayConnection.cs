namespace Platform.Relay;

/// <summary>One connection of a driver; the default value is the empty connection.</summary>
public readonly record struct RelayConnection(int Id)
{
    public static RelayConnection Default => default;

    /// <summary>False for the default (empty) connection.</summary>
    public bool IsCreated => Id != 0;
}

/// <summary>What <see cref="IRelayDriver.PopEvent"/> found for a connection.</summary>
public enum RelayEventType
{
    /// <summary>Nothing is queued.</summary>
    Empty,

    /// <summary>The connection is established (a connecting client's own connection).</summary>
    Connect,

    /// <summary>One whole message arrived.</summary>
    Data,

    /// <summary>The connection ended: the peer left, went silent past the timeout, or connecting gave up. The connection is gone.</summary>
    Disconnect,
}
