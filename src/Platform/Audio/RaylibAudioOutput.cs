/*
 * Turns each played asset into a Raylib music stream, opened from the path the file cache returns,
 * and wraps it in a voice that the event instance then controls. TryOpen is the way in, so an
 * output exists only once the device is ready. Update must run regularly while voices play,
 * because Raylib refills a stream's buffers only when asked. A voice stays in the shared list from
 * Play until its Stop, which also frees the stream.
 */
using Platform.Logging;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>Plays voices through Raylib's audio device as streams of WAV files; synthesized audio is written to a cache folder first.</summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly AudioFileCache _cache;
    /// <summary>
    /// Holds valid voices only. One that reaches its natural end stays here until its owner calls
    /// Stop.
    /// </summary>
    private readonly List<Voice> _voices = [];

    private RaylibAudioOutput(string cacheFolder) => _cache = new AudioFileCache(cacheFolder);

    public bool IsAudible => true;

    /// <summary>Opens the device; null when the machine has none.</summary>
    public static RaylibAudioOutput? TryOpen(string cacheFolder)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioOutput(cacheFolder);
        Raylib.CloseAudioDevice();
        return null;
    }

    /// <summary>
    /// Drops the returned paths: the calls only get the files ready ahead of Play, which asks the
    /// cache again.
    /// </summary>
    public void LoadSamples(SoundBankDescription bank)
    {
        foreach (var e in bank.Events)
        {
            if (e.Asset is not null)
                _cache.FileOf(e.Asset);
        }
        foreach (var entry in bank.AudioTable.Values)
            _cache.FileOf(entry.Asset);
    }

    public void UnloadSamples(SoundBankDescription bank)
    {
        // The cached files stay for the next load; the streams belong to their voices.
    }

    public IVoice Play(SoundAsset asset, bool loop, float volume, int startMs)
    {
        var music = Raylib.LoadMusicStream(_cache.FileOf(asset));
        if (!Raylib.IsMusicValid(music))
        {
            // The caller still gets a voice, but its methods do nothing and Update never sees it.
            Log.Error($"[RaylibAudioOutput] Unable to open the audio of '{asset.Name}'.");
            return new Voice(this, music, valid: false);
        }
        // Music is a struct, so this must be set before the voice takes its copy.
        music.Looping = loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        if (startMs > 0)
            Raylib.SeekMusicStream(music, startMs / 1000f);
        var voice = new Voice(this, music, valid: true);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        foreach (var voice in _voices)
            Raylib.UpdateMusicStream(voice.Music);
    }

    public void Dispose()
    {
        // Iterates over a copy because Stop removes the voice from the list. Streams are unloaded
        // before the device closes.
        foreach (var voice in _voices.ToList())
            voice.Stop();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudioOutput owner, Music music, bool valid) : IVoice
    {
        private bool _valid = valid;

        public Music Music { get; } = music;

        public void Pause()
        {
            if (_valid)
                Raylib.PauseMusicStream(Music);
        }

        public void Resume()
        {
            if (_valid)
                Raylib.ResumeMusicStream(Music);
        }

        public void Seek(int positionMs)
        {
            if (_valid)
                Raylib.SeekMusicStream(Music, positionMs / 1000f);
        }

        public void SetVolume(float volume)
        {
            if (_valid)
                Raylib.SetMusicVolume(Music, volume);
        }

        public void SetPitch(float pitch)
        {
            if (_valid)
                Raylib.SetMusicPitch(Music, pitch);
        }

        public void Stop()
        {
            if (!_valid)
                return;
            // Cleared first, so a second Stop cannot unload the stream again and later calls do
            // nothing.
            _valid = false;
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            owner._voices.Remove(this);
        }
    }
}
