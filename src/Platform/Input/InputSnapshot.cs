using System.Numerics;

namespace Platform.Input;

/// <summary>What the player did this frame: the mouse as one touch, the keyboard and typed text.</summary>
/// <remarks>Pressed and released are edges: true only on the frame the change happened.</remarks>
public sealed class InputSnapshot
{
    public static readonly InputSnapshot Empty = new(Vector2.Zero, false, false, false, 0f, new HashSet<Key>(), new HashSet<Key>(), "");

    public InputSnapshot(Vector2 pointer, bool pointerDown, bool pointerPressed, bool pointerReleased, float wheel,
        IReadOnlySet<Key> keysDown, IReadOnlySet<Key> keysPressed, string text)
    {
        Pointer = pointer;
        PointerDown = pointerDown;
        PointerPressed = pointerPressed;
        PointerReleased = pointerReleased;
        Wheel = wheel;
        KeysDown = keysDown;
        KeysPressed = keysPressed;
        Text = text;
    }

    /// <summary>The touch position in window pixels, origin top left.</summary>
    public Vector2 Pointer { get; }

    public bool PointerDown { get; }

    public bool PointerPressed { get; }

    public bool PointerReleased { get; }

    /// <summary>Mouse wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; }

    public IReadOnlySet<Key> KeysDown { get; }

    public IReadOnlySet<Key> KeysPressed { get; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string Text { get; }

    public bool IsDown(Key key) => KeysDown.Contains(key);

    public bool WasPressed(Key key) => KeysPressed.Contains(key);
}
