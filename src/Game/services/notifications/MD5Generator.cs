using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace UserServices.GameNotifications;

/// <summary>Digests of objects, compared only with other digests of the same run to see whether something changed.</summary>
public static class MD5Generator
{
    /// <summary>The digest of the object's byte form; empty when the object has none.</summary>
    public static string GenerateHash(object? value) => ComputeHash(ObjectToByteArray(value));

    /// <summary>
    /// A byte form in which a different list of texts never gives the same bytes: each text is its UTF-8 length
    /// (4 bytes) and its bytes, a pair is key then value. Texts and lists of text pairs only; null for anything else.
    /// </summary>
    public static byte[]? ObjectToByteArray(object? value)
    {
        using var stream = new MemoryStream();
        switch (value)
        {
            case string text:
                Write(stream, text);
                break;
            case IEnumerable<KeyValuePair<string, string>> pairs:
                foreach (var (key, entry) in pairs)
                {
                    Write(stream, key);
                    Write(stream, entry);
                }
                break;
            default:
                return null;
        }
        return stream.ToArray();
    }

    /// <summary>Upper-case hexadecimal MD5 of the bytes (32 characters); empty for none.</summary>
    public static string ComputeHash(byte[]? bytes)
    {
        if (bytes == null)
            return string.Empty;
#pragma warning disable CA5351 // Detects a change of the badge state only; nothing relies on it for security.
        return Convert.ToHexString(MD5.HashData(bytes));
#pragma warning restore CA5351
    }

    private static void Write(MemoryStream stream, string? text)
    {
        Span<byte> length = stackalloc byte[4];
        // A missing text is told apart from an empty one.
        if (text == null)
        {
            BinaryPrimitives.WriteInt32LittleEndian(length, -1);
            stream.Write(length);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        stream.Write(length);
        stream.Write(bytes);
    }
}
