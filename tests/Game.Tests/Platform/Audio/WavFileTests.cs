/*
 * Checks WavFile by writing silent buffers to temp files and reading their length back, and by
 * looking at the encoded bytes directly. Files have unique names and are deleted in a finally
 * block, so a failed assertion leaves none behind.
 */
using Platform.Audio;

namespace Tests.Platform.Audio;

public class WavFileTests
{
    /// <summary>
    /// Lengths are cut to whole milliseconds: 44099 samples at 44100 Hz are 999.98 ms and read as
    /// 999.
    /// </summary>
    [Theory]
    [InlineData(44100, 44100, 1000)]
    [InlineData(22050, 44100, 500)]
    [InlineData(44099, 44100, 999)]
    [InlineData(8000, 8000, 1000)]
    public void A_written_file_reads_back_its_length(int samples, int rate, int lengthMs)
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.Write(path, new PcmBuffer(new float[samples], rate));
            Assert.Equal(lengthMs, WavFile.ReadLengthMs(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Samples_are_clamped_and_written_as_16_bit()
    {
        var bytes = WavFile.Encode(new PcmBuffer([1.5f, -1.5f, 0.5f], 44100));
        // Samples start at byte 44, after the header, two bytes each. Full scale is 32767 both
        // ways, so -1.5 becomes -32767 and not -32768, and 0.5 x 32767 = 16383.5 rounds to 16384.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 44));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(16384, BitConverter.ToInt16(bytes, 48));
    }

    [Fact]
    public void A_file_that_is_not_wav_is_refused()
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            File.WriteAllText(path, "not audio at all");
            Assert.Throws<InvalidDataException>(() => WavFile.ReadLengthMs(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
