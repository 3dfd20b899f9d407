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

/// <summary>The gestures' names, made once: an enum's ToString boxes it, and battles name a gesture at every arming.</summary>
public static class GestureNames
{
    private static readonly Dictionary<GestureType, string> Names = Enum.GetValues<GestureType>().ToDictionary(t => t, t => t.ToString());

    public static string Of(GestureType type) => Names.TryGetValue(type, out var name) ? name : type.ToString();
}
