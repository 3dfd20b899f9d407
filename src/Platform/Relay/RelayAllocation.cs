namespace Platform.Relay;

/// <summary>An allocation this player hosts: where its relay listens and the token of the host's connection.</summary>
/// <remarks>The token admits one connection; it is never printed (see <see cref="ToString"/>).</remarks>
public sealed record RelayAllocation(string AllocationId, string Region, string Host, int Port, string ConnectToken)
{
    /// <summary>What a transport driver needs to reach the relay as this allocation's host.</summary>
    public RelayServerData ToServerData(string connectionType) => RelayServerData.Create(Host, Port, connectionType, ConnectToken, true);

    public override string ToString() => $"RelayAllocation {{ AllocationId = {AllocationId}, Region = {Region}, Host = {Host}, Port = {Port} }}";
}
