using System.Numerics;

namespace Platform.Picking;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>The mouse as one touch this frame: its phase, position and movement since the last frame, in pixels.</summary>
public readonly record struct PointerTouch(TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
