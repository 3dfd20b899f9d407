using Platform.Logging;

namespace Platform.Audio;

/// <summary>One playing (or ready) copy of a sound event. Its timeline runs on the audio system's clock.</summary>
/// <remarks>Main thread only. After release the instance plays on and is destroyed once it stops; calls on a destroyed instance do nothing.</remarks>
public sealed class EventInstance
{
    private readonly AudioSystem _system;
    private readonly TimeProvider _time;
    private double _accumulatedMs;
    private long? _runningSince;
    private long _fadeStartedAt;
    private EventCallback? _callback;
    private EventCallbackType _callbackMask;
    private IVoice? _voice;
    private ProgrammerSoundProperties? _programmer;
    private SoundAsset? _playing;
    private int _lastPositionMs;
    private bool[] _openRegions = [];

    internal EventInstance(AudioSystem system, SoundEventDescription description, TimeProvider time)
    {
        _system = system;
        Description = description;
        _time = time;
    }

    public SoundEventDescription Description { get; }

    public PlaybackState State { get; private set; } = PlaybackState.Stopped;

    public bool IsPaused { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>False once the audio system has destroyed the instance.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Anything the game keeps with the instance, such as a programmer sound's key.</summary>
    public object? UserData { get; set; }

    /// <summary>The timeline position in whole milliseconds; it stands still while paused or stopped.</summary>
    public int TimelinePositionMs
    {
        get
        {
            if (!IsValid)
                return _lastPositionMs;
            var elapsed = ElapsedMs();
            var length = LengthMs;
            if (length > 0 && Description.Loop)
                elapsed %= length;
            else if (!Description.Loop)
                elapsed = Math.Min(elapsed, length);
            return _lastPositionMs = (int)Math.Floor(elapsed);
        }
    }

    /// <summary>The length of what the instance plays; 0 for a programmer event without a sound.</summary>
    public int LengthMs => _playing?.LengthMs ?? 0;

    public void SetCallback(EventCallback? callback, EventCallbackType mask = EventCallbackType.All)
    {
        _callback = callback;
        _callbackMask = mask;
    }

    /// <summary>Starts from the beginning; a playing instance restarts.</summary>
    public void Start()
    {
        if (!IsValid)
            return;
        if (State != PlaybackState.Stopped)
            EndPlayback(fireStopped: false);
        _accumulatedMs = 0;
        _openRegions = Description.LoopRegions.Count == 0 ? [] : new bool[Description.LoopRegions.Count];
        _runningSince = IsPaused ? null : _time.GetTimestamp();
        _playing = Description.Asset;
        if (Description.IsProgrammer)
        {
            _programmer = new ProgrammerSoundProperties();
            Fire(EventCallbackType.CreateProgrammerSound, _programmer);
            _playing = _programmer.Sound is { IsReleased: false } sound ? sound.Asset : null;
        }
        State = PlaybackState.Playing;
        if (_playing is not null)
        {
            _voice = _system.Output.Play(_playing, Description.Loop, _system.VolumeOf(this, 1), 0);
            if (IsPaused)
                _voice.Pause();
        }
        Fire(EventCallbackType.Started, null);
    }

    public void SetPaused(bool paused)
    {
        if (!IsValid || paused == IsPaused)
            return;
        IsPaused = paused;
        if (paused)
        {
            _accumulatedMs = ElapsedMs();
            _runningSince = null;
            _voice?.Pause();
        }
        else
        {
            if (State != PlaybackState.Stopped)
                _runningSince = _time.GetTimestamp();
            _voice?.Resume();
        }
    }

    public void SetTimelinePosition(int positionMs)
    {
        if (!IsValid)
            return;
        _accumulatedMs = Math.Max(positionMs, 0);
        if (_runningSince is not null)
            _runningSince = _time.GetTimestamp();
        _voice?.Seek(positionMs);
    }

    public void Stop(StopMode mode)
    {
        if (!IsValid || State == PlaybackState.Stopped)
            return;
        if (mode == StopMode.Immediate || Description.FadeOutMs <= 0)
        {
            EndPlayback(fireStopped: true);
            return;
        }
        if (State == PlaybackState.Playing)
        {
            State = PlaybackState.Stopping;
            _fadeStartedAt = _time.GetTimestamp();
        }
    }

    /// <summary>Lets the audio system destroy the instance once it has stopped.</summary>
    public void Release()
    {
        if (IsValid)
            IsReleased = true;
    }

    internal float FadeFactor()
    {
        if (State != PlaybackState.Stopping)
            return 1;
        var faded = _time.GetElapsedTime(_fadeStartedAt).TotalMilliseconds;
        return (float)Math.Clamp(1 - faded / Description.FadeOutMs, 0, 1);
    }

    /// <summary>Moves fades, natural ends and destruction on; returns false once destroyed.</summary>
    internal bool Update()
    {
        if (!IsValid)
            return false;
        if (State == PlaybackState.Playing)
            ApplyLoopRegions();
        if (State == PlaybackState.Stopping && FadeFactor() <= 0)
            EndPlayback(fireStopped: true);
        else if (State != PlaybackState.Stopped && !Description.Loop && ElapsedMs() >= LengthMs)
            EndPlayback(fireStopped: true);
        if (State != PlaybackState.Stopped)
            _voice?.SetVolume(_system.VolumeOf(this, FadeFactor()));
        if (State == PlaybackState.Stopped && IsReleased)
        {
            Destroy();
            return false;
        }
        return true;
    }

    /// <summary>A region whose parameter reaches its threshold plays through for the rest of this play, even if the parameter drops again.</summary>
    internal void OnGlobalParameter(string name, float value)
    {
        var regions = Description.LoopRegions;
        for (var i = 0; i < _openRegions.Length; i++)
        {
            if (!_openRegions[i] && regions[i].Parameter == name && value >= regions[i].Threshold)
                _openRegions[i] = true;
        }
    }

    // A region past its end seeks back while its parameter is below the threshold; once open it stays open, so a
    // parameter that drops later (a reset at the end of a lesson) never pulls the music back into it.
    private void ApplyLoopRegions()
    {
        var regions = Description.LoopRegions;
        if (regions.Count == 0)
            return;
        var position = ElapsedMs();
        for (var i = 0; i < _openRegions.Length; i++)
        {
            var region = regions[i];
            if (_openRegions[i] || position < region.EndMs)
                continue;
            _system.TryGetGlobalParameter(region.Parameter, out var value, out _);
            if (value >= region.Threshold)
            {
                _openRegions[i] = true;
                continue;
            }
            // The overshoot past the end is kept, so the beat stays on its grid after the jump.
            var length = region.EndMs - region.StartMs;
            var back = region.StartMs + (position - region.EndMs) % length;
            SetTimelinePosition((int)Math.Floor(back));
            return;
        }
    }

    internal void Destroy()
    {
        if (!IsValid)
            return;
        if (State != PlaybackState.Stopped)
            EndPlayback(fireStopped: true);
        _lastPositionMs = TimelinePositionMs;
        Fire(EventCallbackType.Destroyed, null);
        IsValid = false;
        _callback = null;
    }

    private double ElapsedMs() =>
        _runningSince is { } since ? _accumulatedMs + _time.GetElapsedTime(since).TotalMilliseconds : _accumulatedMs;

    private void EndPlayback(bool fireStopped)
    {
        _accumulatedMs = Math.Min(ElapsedMs(), Description.Loop || LengthMs == 0 ? double.MaxValue : LengthMs);
        _runningSince = null;
        _voice?.Stop();
        _voice = null;
        State = PlaybackState.Stopped;
        if (_programmer is { } programmer)
        {
            _programmer = null;
            Fire(EventCallbackType.DestroyProgrammerSound, programmer);
        }
        if (fireStopped)
            Fire(EventCallbackType.Stopped, null);
    }

    private void Fire(EventCallbackType type, ProgrammerSoundProperties? properties)
    {
        if (_callback is null || (_callbackMask & type) == 0)
            return;
        try
        {
            _callback(type, this, properties);
        }
        catch (Exception e)
        {
            // A faulty game callback must not take the audio system down with it.
            Log.Error($"[EventInstance] Unable to run the {type} callback of '{Description.Path}': {e.Message}");
        }
    }
}
