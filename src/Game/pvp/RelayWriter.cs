using System.Buffers.Binary;
using System.Text;

namespace UserServices.Relay;

/// <summary>Writes one relay message: the type byte, then the body, little-endian.</summary>
public sealed class RelayWriter
{
    private byte[] _buffer;
    private int _length;

    public RelayWriter(int capacity = 64) => _buffer = new byte[capacity];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public byte[] ToArray() => Written.ToArray();

    public void WriteByte(byte value)
    {
        Grow(1);
        _buffer[_length++] = value;
    }

    public void WriteInt32(int value)
    {
        Grow(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length, 4), value);
        _length += 4;
    }

    /// <summary>A 2-byte length and the UTF-8 bytes; a longer text is cut after the last whole character that fits.</summary>
    public void WriteText(string? text, int maxBytes)
    {
        text ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(text);
        Grow(2 + count);
        var bytes = _buffer.AsSpan(_length + 2, count);
        Encoding.UTF8.GetBytes(text, bytes);
        if (count > maxBytes)
            count = WholeCharacters(bytes, maxBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length, 2), (ushort)count);
        _length += 2 + count;
    }

    /// <summary>The longest prefix of at most max bytes that ends on a character boundary.</summary>
    internal static int WholeCharacters(ReadOnlySpan<byte> utf8, int max)
    {
        if (utf8.Length <= max)
            return utf8.Length;
        var cut = max;
        // A continuation byte (10xxxxxx) at the cut means the character before it does not fit whole.
        while (cut > 0 && (utf8[cut] & 0xC0) == 0x80)
            cut--;
        return cut;
    }

    private void Grow(int count)
    {
        if (_length + count <= _buffer.Length)
            return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
    }
}
