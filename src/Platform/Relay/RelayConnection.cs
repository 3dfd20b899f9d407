namespace Platform.Relay;

/// <summary>One connection of a driver; the default value is the empty connection.</summary>
public readonly record struct RelayConnection(int Id)
{
    public static RelayConnection Default => default;

    /// <summary>False for the default (empty) connection.</summary>
    public bool IsCreated => Id != 0;
}
