namespace Platform.Audio;

public enum PlaybackState
{
    Stopped,
    Playing,
    /// <summary>Fading out after a stop that allowed it.</summary>
    Stopping,
}

public enum StopMode
{
    AllowFadeout,
    Immediate,
}

public enum BankLoadingState
{
    Loading,
    Loaded,
    Unloaded,
    Failed,
}

public enum SampleLoadingState
{
    NotLoaded,
    Loading,
    Loaded,
}

[Flags]
public enum EventCallbackType
{
    None = 0,
    Started = 1,
    Stopped = 2,
    Destroyed = 4,
    CreateProgrammerSound = 8,
    DestroyProgrammerSound = 16,
    All = Started | Stopped | Destroyed | CreateProgrammerSound | DestroyProgrammerSound,
}

/// <summary>Called by the audio system on the main thread during a start, stop or update.</summary>
/// <param name="properties">Set for the programmer-sound types only.</param>
public delegate void EventCallback(EventCallbackType type, EventInstance instance, ProgrammerSoundProperties? properties);

/// <summary>What a programmer-sound callback reads and fills in.</summary>
public sealed class ProgrammerSoundProperties
{
    /// <summary>The sound to play, set by the callback on create and handed back on destroy.</summary>
    public AudioSound? Sound { get; set; }

    /// <summary>-1 for a sound made from a file; the entry's index for an audio-table sound.</summary>
    public int SubsoundIndex { get; set; } = -1;
}

/// <summary>A sound created at run time for a programmer event; release it when the event lets go of it.</summary>
public sealed class AudioSound(SoundAsset asset)
{
    public SoundAsset Asset { get; } = asset;

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
