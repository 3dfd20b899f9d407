namespace Platform.Sensors;

/// <summary>A key press plays its motion's clip into the sensors, so the real recognisers see it.</summary>
public sealed class KeyboardMotionSource : IMotionSource
{
    private static readonly (MotionKey Key, MotionClipKind Clip)[] Bindings =
    [
        (MotionKey.Up, MotionClipKind.StepForward),
        (MotionKey.Down, MotionClipKind.StepBackward),
        (MotionKey.Left, MotionClipKind.StepLeft),
        (MotionKey.Right, MotionClipKind.StepRight),
        (MotionKey.Jump, MotionClipKind.Jump),
        (MotionKey.Squat, MotionClipKind.Squat),
        (MotionKey.Shake, MotionClipKind.Shake),
        (MotionKey.TurnLeft, MotionClipKind.TurnLeft),
        (MotionKey.TurnRight, MotionClipKind.TurnRight),
    ];

    private readonly IMotionKeyboard _keyboard;
    private readonly SynthesizedMotion _motion;

    public KeyboardMotionSource(IMotionKeyboard keyboard, SynthesizedMotion motion)
    {
        _keyboard = keyboard;
        _motion = motion;
    }

    public MotionSample Next(float deltaTime)
    {
        foreach (var (key, clip) in Bindings)
        {
            if (_keyboard.WasPressed(key))
                _motion.Play(clip, ClipParameters.Nominal);
        }
        return _motion.Next(deltaTime);
    }
}
