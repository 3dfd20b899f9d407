namespace Platform.Sensors;

/// <summary>Presses the armed gesture's key by itself: on its beat, or late, between the perfect and the success window.</summary>
/// <remarks>
/// It moves the phone exactly as a player on the keyboard would (<see cref="KeyboardMotionSource"/>); only the presses
/// are its own. A watcher armed with a clip (<see cref="ArmedMotion.Clip"/>) is performed that whole clip instead, for
/// watcher families the shaped motion does not finish; with <see cref="KeysOnly"/> only the keys are pressed. Until a
/// battle arms a gesture the phone lies still; but a bench that gave its keys clips (<see cref="IMotionKeyClips"/>) has
/// them pressed in turn, one every <see cref="FreeInterval"/> seconds, while nothing is armed.
/// </remarks>
public sealed class AutoMotionSource : IMotionSource, IMotionArming, IMotionKeyClips
{
    /// <summary>Seconds between the presses of a bench's keys while nothing is armed.</summary>
    public const float FreeInterval = 2f;

    private readonly CueKeys _keys = new();
    private readonly KeyboardMotionSource _source;
    private readonly SynthesizedMotion _motion;
    // Whether the key of the motion armed last was pressed (or its clip started): once per arming.
    private bool _pressed;
    private ArmedMotion? _clipArmed;
    private ArmedMotion? _keysArmed;
    // Track time of the first frame after the clip's watcher was armed; NaN until that frame.
    private double _armedAt = double.NaN;
    private float _freeElapsed;
    private int _freeNext;

    /// <param name="late">Press halfway between the perfect and the success half-window after the beat.</param>
    public AutoMotionSource(SynthesizedMotion motion, bool late = false)
    {
        _motion = motion;
        _source = new KeyboardMotionSource(_keys, motion);
        Late = late;
    }

    public bool Late { get; }

    /// <summary>Only presses the keys: the phone lies still, for watchers that read keys instead of motion.</summary>
    public bool KeysOnly { get; init; }

    /// <summary>The gesture whose key went down in the last sample, if any.</summary>
    public MotionClipKind? PressedFor { get; private set; }

    /// <summary>Seconds after the beat at which the key of <paramref name="motion"/> is pressed.</summary>
    public double AimOf(ArmedMotion motion) =>
        Late ? (Math.Min(motion.PerfectHalfWindow, motion.SuccessHalfWindow) + motion.SuccessHalfWindow) * 0.5 : 0.0;

    public void Arm(ArmedMotion motion)
    {
        _pressed = false;
        if (motion.Clip != null)
        {
            // A clip is the whole motion: the shaped wind-up would only disturb it.
            _clipArmed = motion;
            _armedAt = double.NaN;
            return;
        }
        _clipArmed = null;
        if (KeysOnly)
            _keysArmed = motion;
        else
            _source.Arm(motion);
    }

    public void Disarm(int id)
    {
        if (_clipArmed?.Id == id)
            _clipArmed = null;
        if (_keysArmed?.Id == id)
            _keysArmed = null;
        _source.Disarm(id);
    }

    public void SetKeyClips(IReadOnlyList<(MotionClipKind Kind, MotionClip Clip)>? clips)
    {
        _source.SetKeyClips(clips);
        _freeElapsed = 0;
        _freeNext = 0;
    }

    public MotionSample Next(float deltaTime)
    {
        _keys.Pressed = null;
        PressedFor = null;
        PressFree(deltaTime);
        if (_clipArmed is { Clip: { } cue } clipArmed && !_pressed)
        {
            var now = clipArmed.Clock() + deltaTime;
            if (double.IsNaN(_armedAt))
                _armedAt = now;
            // A clip that cannot start its lead before the beat starts as soon as the watcher may read it, and lands late.
            if (now >= Math.Max(_armedAt + cue.Settle, clipArmed.Beat + AimOf(clipArmed) - cue.Lead))
            {
                _motion.Play(cue.Performed, new ClipParameters(1f, cue.DurationScale, 0f));
                PressedFor = clipArmed.Kind;
                _pressed = true;
            }
        }

        // The press goes down in the frame whose clock reaches its time: the clock moves after the motion step.
        if ((KeysOnly ? _keysArmed : _source.Armed) is { } armed && !_pressed && armed.Clock() + deltaTime >= armed.Beat + AimOf(armed))
        {
            _keys.Pressed = KeyboardMotionSource.KeyOf(armed.Kind);
            PressedFor = armed.Kind;
            _pressed = true;
        }
        return _source.Next(deltaTime);
    }

    // With nothing armed, a bench's keys one after another.
    private void PressFree(float deltaTime)
    {
        var clips = _source.KeyClips;
        if (clips.Count == 0 || _clipArmed != null || _keysArmed != null || _source.Armed != null)
            return;
        _freeElapsed += deltaTime;
        if (_freeElapsed < FreeInterval)
            return;
        _freeElapsed -= FreeInterval;
        var kind = clips[_freeNext++ % clips.Count].Kind;
        _keys.Pressed = KeyboardMotionSource.KeyOf(kind);
        PressedFor = kind;
    }

    private sealed class CueKeys : IMotionKeyboard
    {
        public MotionKey? Pressed { get; set; }

        public bool WasPressed(MotionKey key) => Pressed == key;
    }
}
