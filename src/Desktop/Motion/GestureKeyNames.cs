using Platform.Sensors;
using Presets;

namespace Desktop.Motion;

/// <summary>The names of the desktop's gesture keys, as the README's table gives them, for the battle's hints and previews.</summary>
public static class GestureKeyNames
{
    // The gesture each motion key stands for.
    private static readonly (MotionKey Motion, GestureType Gesture)[] Gestures =
    [
        (MotionKey.Up, GestureType.Forward),
        (MotionKey.Down, GestureType.Backward),
        (MotionKey.Left, GestureType.Left),
        (MotionKey.Right, GestureType.Right),
        (MotionKey.Jump, GestureType.Jump),
        (MotionKey.Squat, GestureType.Squat),
        (MotionKey.Shake, GestureType.Shake),
        (MotionKey.TurnLeft, GestureType.TurnLeft),
        (MotionKey.TurnRight, GestureType.TurnRight),
    ];

    public static IReadOnlyDictionary<GestureType, string> All { get; } =
        Gestures.ToDictionary(g => g.Gesture, g => MotionKeys.KeyOf(g.Motion).ToString());

    /// <summary>The names when the keys play the battles; none for the automatic and recorded sources, whose keys do nothing.</summary>
    public static IReadOnlyDictionary<GestureType, string>? For(MotionKind motion) => motion == MotionKind.Keyboard ? All : null;
}
