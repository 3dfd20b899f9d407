namespace Platform.Sensors;

/// <summary>Presses the armed gesture's key by itself: on its beat, or late, between the perfect and the success window.</summary>
/// <remarks>
/// It moves the phone exactly as a player on the keyboard would (<see cref="KeyboardMotionSource"/>); only the presses
/// are its own. Until a battle arms a gesture the phone lies still.
/// </remarks>
public sealed class AutoMotionSource : IMotionSource, IMotionArming
{
    private readonly CueKeys _keys = new();
    private readonly KeyboardMotionSource _source;
    // Whether the key of the motion armed last was pressed: once per arming.
    private bool _pressed;

    /// <param name="late">Press halfway between the perfect and the success half-window after the beat.</param>
    public AutoMotionSource(SynthesizedMotion motion, bool late = false)
    {
        _source = new KeyboardMotionSource(_keys, motion);
        Late = late;
    }

    public bool Late { get; }

    /// <summary>Seconds after the beat at which the key of <paramref name="motion"/> is pressed.</summary>
    public double AimOf(ArmedMotion motion) =>
        Late ? (Math.Min(motion.PerfectHalfWindow, motion.SuccessHalfWindow) + motion.SuccessHalfWindow) * 0.5 : 0.0;

    public void Arm(ArmedMotion motion)
    {
        _pressed = false;
        _source.Arm(motion);
    }

    public void Disarm(int id) => _source.Disarm(id);

    public MotionSample Next(float deltaTime)
    {
        _keys.Pressed = null;
        // The press goes down in the frame whose clock reaches its time: the clock moves after the motion step.
        if (_source.Armed is { } armed && !_pressed && armed.Clock() + deltaTime >= armed.Beat + AimOf(armed))
        {
            _keys.Pressed = KeyboardMotionSource.KeyOf(armed.Kind);
            _pressed = true;
        }
        return _source.Next(deltaTime);
    }

    private sealed class CueKeys : IMotionKeyboard
    {
        public MotionKey? Pressed { get; set; }

        public bool WasPressed(MotionKey key) => Pressed == key;
    }
}
