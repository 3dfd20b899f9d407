using Platform.Input;
using Platform.Sensors;

namespace Desktop.Motion;

/// <summary>The desktop keys that play each motion.</summary>
public static class MotionKeys
{
    public static IReadOnlyList<(MotionKey Motion, Key Key)> Bindings { get; } =
    [
        (MotionKey.Up, Key.Up),
        (MotionKey.Down, Key.Down),
        (MotionKey.Left, Key.Left),
        (MotionKey.Right, Key.Right),
        (MotionKey.Jump, Key.Space),
        (MotionKey.Squat, Key.C),
        (MotionKey.Shake, Key.X),
        (MotionKey.TurnLeft, Key.Q),
        (MotionKey.TurnRight, Key.E),
    ];

    public static Key KeyOf(MotionKey motion)
    {
        foreach (var (m, key) in Bindings)
        {
            if (m == motion)
                return key;
        }
        throw new ArgumentOutOfRangeException(nameof(motion), motion, "No key plays this motion.");
    }
}

/// <summary>Motion keys read from this frame's input snapshot.</summary>
public sealed class InputMotionKeyboard : IMotionKeyboard
{
    private readonly Func<InputSnapshot> _snapshot;

    /// <param name="snapshot">The input of the current frame, polled before the motion source runs.</param>
    public InputMotionKeyboard(Func<InputSnapshot> snapshot) => _snapshot = snapshot;

    public bool WasPressed(MotionKey key) => _snapshot().WasPressed(MotionKeys.KeyOf(key));
}
