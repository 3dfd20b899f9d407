using Platform.Input;
using Presets;
using R3;

namespace Battle.Recognition;

/// <summary>Recognises a gesture when its key goes down, for playing without motion.</summary>
public sealed class EditorGestureFactory : IAbstractGestureFactory
{
    private readonly Func<InputSnapshot> _input;
    private readonly FrameProvider _frameProvider;
    private readonly Dictionary<GestureType, Func<bool>> _keyTests = [];

    /// <param name="input">This frame's input; a key counts only in the frame it went down.</param>
    public EditorGestureFactory(Func<InputSnapshot> input, FrameProvider frameProvider)
    {
        _input = input;
        _frameProvider = frameProvider;
    }

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var type = gestureModel.GestureLink.type;
        if (!_keyTests.TryGetValue(type, out var test))
        {
            var keys = KeysOf(type) ?? throw new InvalidOperationException("Gesture handler not found.");
            test = () => Pressed(keys);
            _keyTests[type] = test;
        }
        return new EditorGestureWatcher(gestureModel.RuntimeId, test, callback, _frameProvider).Init();
    }

    private bool Pressed(Key[] keys)
    {
        var input = _input();
        foreach (var key in keys)
        {
            if (input.WasPressed(key))
                return true;
        }
        return false;
    }

    /// <summary>The keys that stand for the type; null for a value outside the types.</summary>
    public static Key[]? KeysOf(GestureType type) => type switch
    {
        GestureType.Backward => [Key.S],
        GestureType.Forward => [Key.W],
        GestureType.Jump => [Key.Space],
        GestureType.Left => [Key.A],
        GestureType.Right => [Key.D],
        GestureType.Shake => [Key.LeftShift, Key.RightShift],
        GestureType.Squat => [Key.LeftControl, Key.RightControl],
        GestureType.TurnLeft => [Key.Q],
        GestureType.TurnRight => [Key.E],
        _ => null,
    };
}
