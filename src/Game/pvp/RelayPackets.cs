namespace UserServices.Relay;

/// <summary>One transport message per packet: the type byte, then the body; nothing before or after.</summary>
public static class RelayPackets
{
    public static byte[] Encode(RelayPackageBase packet)
    {
        var writer = new RelayWriter();
        Encode(packet, writer);
        return writer.ToArray();
    }

    /// <summary>Writes the message into a reused writer, cleared first.</summary>
    public static void Encode(RelayPackageBase packet, RelayWriter writer)
    {
        writer.Clear();
        writer.WriteByte((byte)packet.DataType);
        packet.DumpStream(writer);
    }

    /// <summary>The packet of one message; a message that is not exactly its layout fails with <see cref="RelayPacketException"/>.</summary>
    public static RelayPackageBase Decode(ReadOnlySpan<byte> message)
    {
        if (message.IsEmpty)
            throw new RelayPacketException("The message is empty: no packet type.");
        var packet = RelayPackageBase.CreatePackageByType((DataType)message[0]);
        var reader = new RelayReader(message[1..]);
        packet.ParseStream(ref reader);
        reader.EnsureEnd(packet.DataType);
        return packet;
    }
}
