/*
 * Plays the prototype's sounds through separate sources for effects, the track, the jingle and the
 * perfect sound. PlaySingle and PlayPerfectSound share PlayOn, which drops a sound when its source
 * is busy, while PlayButtonSound goes straight to the effects source. Fades run as routines that
 * change a source's volume frame by frame. Other components reach the manager through Instance,
 * which is set in Awake and cleared when its holder is destroyed.
 */
using System.Collections;
using Platform.Audio;
using Platform.Haptics;
using Platform.Scenes;

/// <summary>The lines prototype's sounds: effects, the track, the jingle, the perfect sound and volume fades.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance { get; internal set; }

    public AudioSource? sfxSource;
    public AudioSource? trackSource;
    public AudioSource? perfectSoundSfx;
    public AudioSource? jingleSfx;
    public float lowPitchRange = 0.9f;
    public float highPitchRange = 1.1f;
    public AudioClip? missSound;
    public AudioClip? perfectSound;
    public AudioClip? completedSound;
    public AudioClip? coinUISound;
    public AudioClip? buttonPressedSound;
    public IHaptics haptics = new LoggingHaptics();
    public Random random = new();

    protected override void Awake()
    {
        // Compares scene objects, not components, because destroying takes the whole object: a
        // second manager on the holder's own object must not bring the holder down. The ??= below
        // then keeps the first one in the slot.
        if (Instance != null && Instance.SceneObject != SceneObject)
        {
            SceneObject.Destroy();
            return;
        }
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void PlaySingle(AudioClip? clip, bool randomizePitch) => PlayOn(sfxSource, clip, randomizePitch);

    public void PlayPerfectSound(bool randomizePitch) => PlayOn(perfectSoundSfx, perfectSound, randomizePitch);

    public void PlayTrack()
    {
        // A track already playing goes on from where it is instead of starting again.
        if (trackSource is { IsPlaying: false })
            trackSource.Play();
    }

    public void PlayJingle()
    {
        if (jingleSfx is { IsPlaying: false })
            jingleSfx.Play();
    }

    public void PlayButtonSound()
    {
        // Skips the busy check of PlayOn, so a press is heard over another effect. The haptic
        // below plays even when the source or the clip is missing.
        if (sfxSource != null && buttonPressedSound != null)
            sfxSource.PlayOneShot(buttonPressedSound);
        haptics.Play(HapticPreset.MediumImpact);
    }

    public void FadeOutSound(AudioSource? source, float duration, float targetVolume)
    {
        if (source != null)
            StartRoutine(StartFade(source, duration, targetVolume));
    }

    public IEnumerator StartFade(AudioSource source, float duration, float targetVolume)
    {
        var elapsed = 0f;
        // The fade starts from the volume the source has now. From 1 to 0.2 over 2 seconds, the
        // volume after half a second is 0.8. A duration of 0 or less skips the loop and leaves the
        // volume unchanged.
        var start = source.Volume;
        var clock = Scenes?.Clock;
        while (elapsed < duration)
        {
            elapsed += clock?.DeltaTime ?? 0;
            source.Volume = start + (targetVolume - start) * Math.Clamp(elapsed / duration, 0, 1);
            yield return null;
        }
    }

    // A sound still playing on the source wins: the new one is dropped.
    private void PlayOn(AudioSource? source, AudioClip? clip, bool randomizePitch)
    {
        if (source == null || clip == null || source.IsPlaying)
            return;
        // Undoes what an earlier random pitch or a fade left on the source, so each sound starts
        // from the same settings.
        source.Pitch = 1;
        source.Volume = 1;
        // With the default range, a random value of 0.5 gives a pitch of 1.0, and the pitch stays
        // between 0.9 and 1.1.
        if (randomizePitch)
            source.Pitch = lowPitchRange + (float)random.NextDouble() * (highPitchRange - lowPitchRange);
        source.PlayOneShot(clip, 1);
    }
}
