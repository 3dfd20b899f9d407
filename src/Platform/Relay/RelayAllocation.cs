namespace Platform.Relay;

/// <summary>An allocation this player hosts: where its relay listens and the token of the host's connection.</summary>
/// <remarks>The token admits one connection; it is never printed (see <see cref="ToString"/>).</remarks>
public sealed record RelayAllocation(string AllocationId, string Region, string Host, int Port, string ConnectToken)
{
    /// <summary>What a transport driver needs to reach the relay as this allocation's host.</summary>
    public RelayServerData ToServerData(string connectionType) => RelayServerData.Create(Host, Port, connectionType, ConnectToken, true);

    public override string ToString() => $"RelayAllocation {{ AllocationId = {AllocationId}, Region = {Region}, Host = {Host}, Port = {Port} }}";
}

/// <summary>An allocation joined by join code: where its relay listens and the token of the joining connection.</summary>
public sealed record RelayJoinAllocation(string AllocationId, string Host, int Port, string ConnectToken)
{
    public RelayServerData ToServerData(string connectionType) => RelayServerData.Create(Host, Port, connectionType, ConnectToken, false);

    public override string ToString() => $"RelayJoinAllocation {{ AllocationId = {AllocationId}, Host = {Host}, Port = {Port} }}";
}
