namespace Platform.Audio;

/// <summary>
/// Watches the device's mute switch. A desktop has none, so it is never muted unless <see cref="SetMuted"/> says
/// so (tests, a developer tool); a handheld build would call it from the system's notice.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class MuteSwitchWatcher
{
    public bool IsMuted { get; private set; }

    /// <summary>Raised with the new state each time the switch changes; setting the same state again raises nothing.</summary>
    public event Action<bool>? MuteChanged;

    public void SetMuted(bool muted)
    {
        if (muted == IsMuted)
            return;
        IsMuted = muted;
        MuteChanged?.Invoke(muted);
    }
}
