namespace UserServices.Relay;

/// <summary>A relay message that does not match its layout, or a packet the match cannot take.</summary>
public sealed class RelayPacketException : Exception
{
    public RelayPacketException(string message)
        : base(message)
    {
    }

    public RelayPacketException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
