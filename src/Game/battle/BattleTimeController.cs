using Core;
using Battle.Recognition;
using R3;

namespace Battle;

/// <summary>The track clock: plays the music and turns its timeline position into beats once per frame.</summary>
public sealed class BattleTimeController : DisposableClass, IPauseState
{
    public const float VictoryDelaySec = 2.0f;

    private readonly ReactiveProperty<float> _trackTimeBeats;
    private readonly BattleLevel _level;
    private readonly IBattleAudio _audio;
    private readonly FrameProvider _frameProvider;
    private readonly Subject<Unit> _timeUp = new();
    private IBattleMusicEvent? _musicEvent;
    private float _finishTimeSec;

    public BattleTimeController(ReactiveProperty<float> trackTimeBeats, BattleLevel level, IBattleAudio audio, FrameProvider frameProvider)
    {
        _trackTimeBeats = trackTimeBeats;
        _level = level;
        _audio = audio;
        _frameProvider = frameProvider;
    }

    /// <summary>Set while the battle is paused; the recogniser ignores recognitions then.</summary>
    public bool IsPaused { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of music time at which time-up fires: the last beat plus the victory delay.</summary>
    public float FinishTimeSec => _finishTimeSec;

    public static float FromBeatsToSeconds(float beats, int bpm) => 1f / (bpm / 60f) * beats;

    public static float FromSecondsToBeats(float seconds, int bpm) => seconds / 60f * bpm;

    protected override void OnInit()
    {
        _musicEvent = _audio.CreateMusicEvent(_level.Music);
        Group.Add(Disposable.Create(() =>
        {
            _musicEvent?.Stop(allowFadeOut: true);
            _musicEvent?.Release();
            _musicEvent = null;
        }));
        Group.Add(_timeUp);
    }

    /// <summary>Fires on every frame from time-up on; callers take the first.</summary>
    public Observable<Unit> ObserveTimeUp() => _timeUp;

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        if (_level.Gestures.Count == 0)
        {
            throw new InvalidOperationException($"Level {_level.Id} has no gestures: the track clock needs one to know when time is up.");
        }

        IsPlaying = true;
        var lastBeat = _level.Gestures[^1].beatIndex;
        _finishTimeSec = FromBeatsToSeconds(lastBeat, _level.Bpm) + VictoryDelaySec;
        Group.Add(Observable.EveryUpdate(_frameProvider).Subscribe(_ => OnEveryUpdate()));
        _musicEvent?.Start();
    }

    /// <summary>Starts the music and lets it play on by itself; the battle uses <see cref="Play"/>.</summary>
    public void PlayTrack()
    {
        _musicEvent?.Start();
        _musicEvent?.Release();
    }

    /// <summary>Stops the music, at once or with its fade-out, and lets it go.</summary>
    public void StopTrack(bool isInstant)
    {
        _musicEvent?.Stop(allowFadeOut: !isInstant);
        _musicEvent?.Release();
    }

    public void Pause()
    {
        _musicEvent?.SetPaused(true);
        IsPaused = true;
    }

    public void UnPause()
    {
        _musicEvent?.SetPaused(false);
        IsPaused = false;
    }

    /// <summary>Stops the music with a fade-out after a death; completes at once.</summary>
    public Observable<Unit> OnFailure()
    {
        _musicEvent?.Stop(allowFadeOut: true);
        _musicEvent?.Release();
        _musicEvent = null;
        return Observable.Return(Unit.Default);
    }

    private void OnEveryUpdate()
    {
        if (_musicEvent == null)
        {
            return;
        }

        var seconds = _musicEvent.TimelinePositionMs / 1000f;
        _trackTimeBeats.Value = FromSecondsToBeats(seconds, _level.Bpm);
        if (seconds >= _finishTimeSec)
        {
            _timeUp.OnNext(Unit.Default);
        }
    }
}
