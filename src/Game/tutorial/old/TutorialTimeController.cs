using Battle;
using Core;
using R3;

namespace Tutorial;

/// <summary>The tutorial's pausable beat clock: every unpaused frame it writes its time as beats, then adds the frame's time.</summary>
public sealed class TutorialTimeController : DisposableClass
{
    private readonly ITrackTime _model;
    private readonly ReactiveProperty<bool> _isPaused = new(false);
    private readonly Func<float> _deltaTime;
    private readonly FrameProvider _frames;
    private float _timeSec;

    /// <param name="bpm">The track preset's tempo.</param>
    /// <param name="deltaTime">The frame's elapsed seconds.</param>
    public TutorialTimeController(ITrackTime model, int bpm, Func<float> deltaTime, FrameProvider frames)
    {
        if (bpm <= 0)
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A tutorial track needs a positive tempo.");
        _model = model;
        Bpm = bpm;
        _deltaTime = deltaTime;
        _frames = frames;
    }

    public int Bpm { get; }

    public ReadOnlyReactiveProperty<bool> IsPaused => _isPaused;

    public float TimeSeconds => _timeSec;

    protected override void OnInit()
    {
        Group.Add(Observable.EveryUpdate(_frames).Subscribe(_ =>
        {
            if (_isPaused.Value)
                return;
            _model.TrackTimeBeats.Value = _timeSec / 60f * Bpm;
            _timeSec += _deltaTime();
        }));
    }

    /// <summary>Moves the clock back to a beat, so a repeated gesture runs up to its beat again.</summary>
    public void ResetToPreviousGesture(float beat) => _timeSec = beat * 60f / Bpm;

    public void PausedState(bool state) => _isPaused.Value = state;

    public void ResetTime() => _timeSec = 0f;
}
