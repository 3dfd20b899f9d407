using System.Buffers.Binary;
using System.Text;

namespace UserServices.Relay;

/// <summary>Reads one relay message's body, refusing anything that does not fit its layout.</summary>
public ref struct RelayReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public RelayReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    public byte ReadByte(string field)
    {
        Need(1, field);
        return _data[_position++];
    }

    public int ReadInt32(string field)
    {
        Need(4, field);
        var value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_position, 4));
        _position += 4;
        return value;
    }

    /// <summary>A count that may not be negative.</summary>
    public int ReadCount(string field)
    {
        var value = ReadInt32(field);
        if (value < 0)
            throw new RelayPacketException($"{field} is negative ({value}).");
        return value;
    }

    /// <summary>A 2-byte length, then that many bytes of strict UTF-8; the length may not pass the cap.</summary>
    public string ReadText(string field, int maxBytes)
    {
        Need(2, field);
        var length = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_position, 2));
        _position += 2;
        if (length > maxBytes)
            throw new RelayPacketException($"{field} is {length} bytes long, more than its {maxBytes}.");
        Need(length, field);
        var bytes = _data.Slice(_position, length);
        _position += length;
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new RelayPacketException($"{field} is not UTF-8.");
        }
    }

    /// <summary>Refuses bytes left over after the layout.</summary>
    public readonly void EnsureEnd(DataType type)
    {
        if (Remaining != 0)
            throw new RelayPacketException($"{type} has {Remaining} bytes more than its layout.");
    }

    private readonly void Need(int count, string field)
    {
        if (Remaining < count)
            throw new RelayPacketException($"The message ends inside {field}: {count} bytes needed, {Remaining} left.");
    }
}
