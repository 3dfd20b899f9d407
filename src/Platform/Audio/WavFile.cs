/*
 * Encodes samples as a WAV file in memory, writes such a file to disk, and measures the playing
 * time of an existing one. Write goes through Encode, while ReadLengthMs stands alone and walks
 * the chunks without loading the audio. SoundAsset.FromFile relies on it for a file's length, and
 * its InvalidDataException marks a file that cannot be measured.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Writes 16-bit mono PCM WAV files and reads the length of any PCM WAV file.</summary>
public static class WavFile
{
    /// <summary>
    /// Lays out a 44-byte header followed by two little-endian bytes per sample.
    /// </summary>
    public static byte[] Encode(PcmBuffer pcm)
    {
        var dataBytes = pcm.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM; the next field is the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], pcm.SampleRate);
        // Bytes per second: one channel of two bytes per sample. ReadLengthMs divides by this
        // field.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], pcm.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < pcm.Samples.Length; i++)
        {
            // Clamping keeps loud samples from wrapping round in the cast: 2.0 becomes 32767 and
            // -1.0 becomes -32767.
            var value = (short)Math.Round(Math.Clamp(pcm.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }
        return bytes;
    }

    public static void Write(string path, PcmBuffer pcm)
    {
        // GetFullPath gives a bare file name a folder, so GetDirectoryName has one to return.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Writing beside the target and then moving over it means a failed write leaves the
        // previous file intact.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode(pcm));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The playing time of a PCM WAV file in whole milliseconds.</summary>
    public static int ReadLengthMs(string path)
    {
        using var stream = File.OpenRead(path);
        Span<byte> header = stackalloc byte[12];
        if (stream.Read(header) != 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{path}' is not a WAV file.");
        var byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // Chunks may come in any order with unknown ones between, so each is read by its 8-byte id
        // and size until the data chunk appears.
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16)
                    throw new InvalidDataException($"'{path}' has a broken format chunk.");
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                // Skips any format extension plus the pad byte that follows an odd-sized chunk:
                // size 18 skips 2 more bytes.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate <= 0)
                    throw new InvalidDataException($"'{path}' has its data before its format.");
                // Data size over byte rate, in long to avoid overflow: 44100 bytes at 88200 per
                // second give 500 ms. Fractions are cut off.
                return (int)((long)size * 1000 / byteRate);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"'{path}' has no data chunk.");
    }
}
