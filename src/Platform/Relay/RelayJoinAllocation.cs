namespace Platform.Relay;

/// <summary>An allocation joined by join code: where its relay listens and the token of the joining connection.</summary>
public sealed record RelayJoinAllocation(string AllocationId, string Host, int Port, string ConnectToken)
{
    public RelayServerData ToServerData(string connectionType) => RelayServerData.Create(Host, Port, connectionType, ConnectToken, false);

    public override string ToString() => $"RelayJoinAllocation {{ AllocationId = {AllocationId}, Host = {Host}, Port = {Port} }}";
}
