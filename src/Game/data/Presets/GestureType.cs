namespace Presets;

/// <summary>The kind of a gesture; the numbers travel in content and relay packets.</summary>
public enum GestureType
{
    Backward = 0,
    Forward = 1,
    Jump = 2,
    Left = 3,
    Right = 4,
    Shake = 5,
    Squat = 6,
    TurnLeft = 7,
    TurnRight = 8,
}
