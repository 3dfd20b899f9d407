/*
 * Checks how AudioFileCache turns a sound asset into a file on disk: a beat pattern is synthesized
 * into a file named after the pattern, while an asset that already has a file is given back as it
 * is. Each test has its own temporary folder, removed in Dispose.
 */
using Platform.Audio;

namespace Tests.Platform.Audio;

public sealed class AudioFileCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mb-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test that only compares names never creates the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_synthesized_asset_is_written_once_and_its_file_reused()
    {
        var asset = SoundAsset.FromBeat("event:/Music/a", new BeatPattern(120, 2));
        var file = new AudioFileCache(_folder).FileOf(asset);
        Assert.Equal(2000, WavFile.ReadLengthMs(file));

        var written = File.GetLastWriteTimeUtc(file);
        // Dating the file back a day makes a rewrite visible, since writing would set the time to
        // now. The second request uses a new cache and another event path, so a match shows that
        // the pattern alone picks the file and that it is found on disk.
        File.SetLastWriteTimeUtc(file, written.AddDays(-1));
        Assert.Equal(file, new AudioFileCache(_folder).FileOf(SoundAsset.FromBeat("event:/Music/other", new BeatPattern(120, 2))));
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(file));
    }

    [Theory]
    [InlineData(120, 2, 121, 2)]
    [InlineData(120, 2, 120, 2.5)]
    public void A_different_pattern_gets_a_different_file(double bpm, double seconds, double otherBpm, double otherSeconds)
    {
        Assert.NotEqual(
            AudioFileCache.CacheName(SoundAsset.FromBeat("a", new BeatPattern(bpm, seconds))),
            AudioFileCache.CacheName(SoundAsset.FromBeat("a", new BeatPattern(otherBpm, otherSeconds))));
    }

    [Fact]
    public void A_file_asset_plays_its_own_file()
    {
        var path = Path.Combine(_folder, "own.wav");
        WavFile.Write(path, new PcmBuffer(new float[441], 44100));
        Assert.Equal(path, new AudioFileCache(Path.Combine(_folder, "cache")).FileOf(SoundAsset.FromFile("own", path)));
        // The cache folder must not even be created when there is nothing to synthesize.
        Assert.False(Directory.Exists(Path.Combine(_folder, "cache")));
    }
}
