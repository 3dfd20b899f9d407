using System.Numerics;

namespace Platform.UI;

[Flags]
public enum UiKeys
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Enter = 4,
    Escape = 8,
    Left = 16,
    Right = 32,
    Tab = 64,
}

/// <summary>What the pointer and keyboard did this frame, in screen pixels; the frame loop fills one per frame.</summary>
/// <remarks>The mouse stands in for one touch: the left button is the finger.</remarks>
public readonly record struct UiInputSnapshot(
    Vector2 Pointer,
    bool PointerDown,
    bool PointerPressed,
    bool PointerReleased,
    float Wheel = 0,
    string TypedText = "",
    UiKeys KeysPressed = UiKeys.None)
{
    public static UiInputSnapshot Idle(Vector2 pointer) => new(pointer, false, false, false);

    public static UiInputSnapshot Press(Vector2 pointer) => new(pointer, true, true, false);

    public static UiInputSnapshot Hold(Vector2 pointer) => new(pointer, true, false, false);

    public static UiInputSnapshot Release(Vector2 pointer) => new(pointer, false, false, true);
}

/// <summary>Source of the per-frame input snapshot (the desktop loop, or a test).</summary>
public interface IUiInput
{
    UiInputSnapshot Read();
}
