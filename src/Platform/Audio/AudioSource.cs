using Platform.Scenes;

namespace Platform.Audio;

/// <summary>An engine-kind audio source on a scene object: one clip with its volume, pitch and loop, plus one-shot sounds on top.</summary>
/// <remarks>
/// The playheads advance with the frames (fake time in tests), so <see cref="IsPlaying"/> is the same whether the
/// sound is heard or not. Voices go to <see cref="Output"/> when one is set, else nowhere.
/// </remarks>
public sealed class AudioSource : Component
{
    private readonly List<Shot> _shots = [];
    private IVoice? _voice;
    private float _volume = 1;
    private float _pitch = 1;

    /// <summary>The audio system whose output plays the voices; null plays silently.</summary>
    public AudioSystem? Output { get; set; }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Volume in [0, 1]; one-shot sounds are scaled by it too.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            _voice?.SetVolume(_volume);
            foreach (var shot in _shots)
                shot.Voice?.SetVolume(_volume * shot.Scale);
        }
    }

    /// <summary>Playback speed; a negative or zero pitch is kept at a small positive one so clips still end.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _voice?.SetPitch(Speed);
            foreach (var shot in _shots)
                shot.Voice?.SetPitch(Speed);
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; private set; }

    /// <summary>The main clip or any one-shot sound is still playing.</summary>
    public bool IsPlaying => _mainPlaying || _shots.Count > 0;

    private bool _mainPlaying;

    private float Speed => Math.Max(_pitch, 0.01f);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the clip that was playing; one-shot sounds go on.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null)
            return;
        Time = 0;
        _mainPlaying = true;
        _voice = Output?.Output.Play(Clip.Asset, Loop, _volume, 0);
        _voice?.SetPitch(Speed);
    }

    /// <summary>Plays <paramref name="shot"/> once at the source's volume times <paramref name="volumeScale"/>, over whatever plays.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var voice = Output?.Output.Play(shot.Asset, false, _volume * volumeScale, 0);
        voice?.SetPitch(Speed);
        _shots.Add(new Shot(shot, volumeScale, voice));
    }

    /// <summary>Stops the clip and every one-shot sound.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var shot in _shots)
            shot.Voice?.Stop();
        _shots.Clear();
    }

    protected override void Update(float deltaTime) => Advance(deltaTime);

    /// <summary>Moves the playheads on by a frame; ended sounds stop, a looping clip wraps.</summary>
    public void Advance(float deltaTime)
    {
        var step = deltaTime * Speed;
        if (_mainPlaying && Clip != null)
        {
            Time += step;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0)
                    Time %= Clip.Length;
                else
                    StopMain();
            }
        }
        for (var i = 0; i < _shots.Count; i++)
        {
            var shot = _shots[i];
            shot.Played += step;
            if (shot.Played >= shot.Clip.Length)
            {
                shot.Voice?.Stop();
                _shots.RemoveAt(i--);
            }
        }
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
        _mainPlaying = false;
        Time = 0;
    }

    private sealed class Shot(AudioClip clip, float scale, IVoice? voice)
    {
        public AudioClip Clip { get; } = clip;

        public float Scale { get; } = scale;

        public IVoice? Voice { get; } = voice;

        public float Played { get; set; }
    }
}
