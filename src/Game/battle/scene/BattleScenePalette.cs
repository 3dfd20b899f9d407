using Platform.Rendering;
using Presets;

namespace Battle;

/// <summary>The look of a level scene: sky, ground, lanes; and the gesture colours the figures wear.</summary>
public sealed record BattleScenePalette(Rgba Sky, Rgba Ground, Rgba Lane, Rgba Accent)
{
    public static BattleScenePalette ForScene(string sceneName) => sceneName switch
    {
        "Rooftop_Day" => new(Rgba.FromBytes(120, 170, 220), Rgba.FromBytes(90, 96, 110), Rgba.FromBytes(240, 240, 255), Rgba.FromBytes(255, 200, 60)),
        "Beach_Sunset" => new(Rgba.FromBytes(230, 120, 80), Rgba.FromBytes(214, 180, 120), Rgba.FromBytes(255, 240, 210), Rgba.FromBytes(255, 90, 120)),
        "Street_Night_tutorial" => new(Rgba.FromBytes(20, 24, 46), Rgba.FromBytes(40, 44, 70), Rgba.FromBytes(120, 200, 255), Rgba.FromBytes(120, 255, 160)),
        _ => new(Rgba.FromBytes(14, 16, 34), Rgba.FromBytes(34, 36, 60), Rgba.FromBytes(160, 120, 255), Rgba.FromBytes(255, 60, 200)),
    };

    /// <summary>Each gesture's own colour, so a figure, its preview and its flash read as one.</summary>
    public static Rgba GestureColor(GestureType type) => type switch
    {
        GestureType.Backward => Rgba.FromBytes(80, 170, 255),
        GestureType.Forward => Rgba.FromBytes(90, 230, 140),
        GestureType.Jump => Rgba.FromBytes(255, 210, 60),
        GestureType.Left => Rgba.FromBytes(255, 110, 80),
        GestureType.Right => Rgba.FromBytes(190, 110, 255),
        GestureType.Shake => Rgba.FromBytes(255, 90, 190),
        GestureType.Squat => Rgba.FromBytes(60, 220, 220),
        GestureType.TurnLeft => Rgba.FromBytes(255, 160, 40),
        GestureType.TurnRight => Rgba.FromBytes(150, 200, 60),
        _ => Rgba.White,
    };
}
