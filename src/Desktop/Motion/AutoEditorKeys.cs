using Battle.Recognition;
using Platform.Input;
using Platform.Sensors;
using Presets;

namespace Desktop.Motion;

/// <summary>The editor family's keys as the automatic source presses them, over the player's own keys.</summary>
/// <remarks>Main thread only; the snapshot with a press is made only in the frame of that press.</remarks>
internal sealed class AutoEditorKeys(AutoMotionSource auto, Func<InputSnapshot> input)
{
    private InputSnapshot? _real;
    private MotionClipKind? _pressedFor;
    private InputSnapshot? _withPress;

    public InputSnapshot Read()
    {
        var real = input();
        if (auto.PressedFor is not { } kind)
            return real;
        if (!ReferenceEquals(real, _real) || kind != _pressedFor || _withPress == null)
        {
            // The clip kinds are numbered like the gestures.
            var keys = new HashSet<Key>(real.KeysPressed);
            keys.UnionWith(EditorGestureFactory.KeysOf((GestureType)(int)kind) ?? []);
            _withPress = new InputSnapshot(real.Pointer, real.PointerDown, real.PointerPressed, real.PointerReleased, real.Wheel,
                real.KeysDown, keys, real.Text);
            _real = real;
            _pressedFor = kind;
        }
        return _withPress;
    }
}
