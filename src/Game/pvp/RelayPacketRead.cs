using Platform.Logging;

namespace UserServices.Relay;

/// <summary>The poll's decoding: a refused message is a warning and is dropped, and the link stays up.</summary>
internal static class RelayPacketRead
{
    public static RelayPackageBase? TryDecode(ReadOnlySpan<byte> message)
    {
        try
        {
            return RelayPackets.Decode(message);
        }
        catch (RelayPacketException e)
        {
            Log.Warning($"[RelayService] {e.Message}");
            return null;
        }
    }
}
