using System.Numerics;

namespace Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Ended,
}

/// <summary>One finger on the screen: its position and where it is in its press.</summary>
public readonly record struct Touch(Vector2 Position, TouchPhase Phase);

/// <summary>The desktop's touches: the mouse is the one finger, down while its button is held.</summary>
public static class Touches
{
    /// <summary>No touch, or the pointer as the first touch while its button is down or released this frame.</summary>
    public static IReadOnlyList<Touch> Of(InputSnapshot input)
    {
        if (input.PointerPressed)
            return [new Touch(input.Pointer, TouchPhase.Began)];
        if (input.PointerDown)
            return [new Touch(input.Pointer, TouchPhase.Moved)];
        if (input.PointerReleased)
            return [new Touch(input.Pointer, TouchPhase.Ended)];
        return [];
    }
}
