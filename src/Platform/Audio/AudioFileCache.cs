using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Audio;

/// <summary>Gives every asset a WAV file a device can stream: its own file, or a synthesized one written once into the cache folder.</summary>
internal sealed class AudioFileCache(string folder)
{
    // Bump when the synthesizers change so cached files of the old sound are not reused.
    internal const int SynthVersion = 1;

    private readonly Dictionary<SoundAsset, string> _files = [];

    public string FileOf(SoundAsset asset)
    {
        if (asset.FilePath is { } path)
            return path;
        if (_files.TryGetValue(asset, out var cached))
            return cached;
        var file = Path.Combine(folder, CacheName(asset));
        if (!File.Exists(file))
            WavFile.Write(file, asset.Render());
        _files[asset] = file;
        return file;
    }

    internal static string CacheName(SoundAsset asset)
    {
        var key = asset.Beat is { } beat
            ? string.Create(CultureInfo.InvariantCulture, $"v{SynthVersion}:beat:{beat.Bpm}:{beat.DurationSec}:{beat.RootNote}:{beat.Seed}")
            : string.Create(CultureInfo.InvariantCulture, $"v{SynthVersion}:tone:{string.Join(',', asset.Tone!.Frequencies)}:{asset.Tone.NoteMs}:{asset.Tone.Wave}:{asset.Tone.Gain}");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16] + ".wav";
    }
}
