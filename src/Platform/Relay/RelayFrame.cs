using System.Buffers.Binary;

namespace Platform.Relay;

/// <summary>How a driver and the relay frame what they say to each other: a kind byte, a 32-bit connection id, then the message.</summary>
/// <remarks>The local backend's relay reads and writes the same layout with its own code.</remarks>
internal static class RelayFrame
{
    public const int HeaderSize = 5;

    /// <summary>A whole message; between the relay and the host the id names the client's connection.</summary>
    public const byte Data = 0;

    /// <summary>Relay to host: a client connected under this id.</summary>
    public const byte PeerJoined = 1;

    /// <summary>Relay to host: the client of this id left or went silent.</summary>
    public const byte PeerLeft = 2;

    /// <summary>Host to relay: end the client of this id.</summary>
    public const byte DropPeer = 3;

    public static byte[] Write(byte kind, int connectionId, ReadOnlySpan<byte> message)
    {
        var frame = new byte[HeaderSize + message.Length];
        frame[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), connectionId);
        message.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    public static bool TryRead(ReadOnlySpan<byte> frame, out byte kind, out int connectionId)
    {
        kind = 0;
        connectionId = 0;
        if (frame.Length < HeaderSize)
            return false;
        kind = frame[0];
        connectionId = BinaryPrimitives.ReadInt32LittleEndian(frame[1..]);
        return true;
    }
}
