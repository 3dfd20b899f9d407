namespace Platform.Audio;

/// <summary>Where the audio system's voices go: a device, or nowhere.</summary>
/// <remarks>Timelines never come from the output; they run on the audio system's clock either way.</remarks>
internal interface IAudioOutput : IDisposable
{
    bool IsAudible { get; }

    void LoadSamples(SoundBankDescription bank);

    void UnloadSamples(SoundBankDescription bank);

    IVoice Play(SoundAsset asset, bool loop, float volume, int startMs);

    void Update();
}

internal interface IVoice
{
    void Pause();

    void Resume();

    void Seek(int positionMs);

    void SetVolume(float volume);

    /// <summary>Playback speed, 1 for the recorded one; outputs that cannot change it ignore it.</summary>
    void SetPitch(float pitch)
    {
    }

    void Stop();
}

internal sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAudible => false;

    public void LoadSamples(SoundBankDescription bank)
    {
    }

    public void UnloadSamples(SoundBankDescription bank)
    {
    }

    public IVoice Play(SoundAsset asset, bool loop, float volume, int startMs) => SilentVoice.Instance;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class SilentVoice : IVoice
    {
        public static readonly SilentVoice Instance = new();

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Seek(int positionMs)
        {
        }

        public void SetVolume(float volume)
        {
        }

        public void Stop()
        {
        }
    }
}
