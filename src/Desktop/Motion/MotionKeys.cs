using Platform.Sensors;

namespace Desktop.Motion;

/// <summary>The desktop keys that play each motion, by the keyboard's key names.</summary>
public static class MotionKeys
{
    public static IReadOnlyList<(MotionKey Key, string KeyName)> Bindings { get; } =
    [
        (MotionKey.Up, "Up"),
        (MotionKey.Down, "Down"),
        (MotionKey.Left, "Left"),
        (MotionKey.Right, "Right"),
        (MotionKey.Jump, "Space"),
        (MotionKey.Squat, "C"),
        (MotionKey.Shake, "X"),
        (MotionKey.TurnLeft, "Q"),
        (MotionKey.TurnRight, "E"),
    ];
}

/// <summary>Motion keys read through whatever the input layer offers.</summary>
public sealed class DelegateMotionKeyboard : IMotionKeyboard
{
    private readonly Func<string, bool> _wasKeyPressed;

    /// <param name="wasKeyPressed">Whether the key of this name went down this frame.</param>
    public DelegateMotionKeyboard(Func<string, bool> wasKeyPressed) => _wasKeyPressed = wasKeyPressed;

    public bool WasPressed(MotionKey key)
    {
        foreach (var (k, name) in MotionKeys.Bindings)
        {
            if (k == key)
                return _wasKeyPressed(name);
        }
        return false;
    }
}
