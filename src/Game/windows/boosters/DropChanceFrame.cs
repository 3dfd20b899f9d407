using Platform.Rendering;

namespace UI;

/// <summary>The drop-chance frames of the booster tiers, drawn as a coloured border (the game ships no pictures).</summary>
public static class DropChanceFrame
{
    private static readonly (string Sprite, Rgba Color)[] Frames =
    [
        ("frames/booster_drop_chance_tier_1", new Rgba(0.55f, 0.78f, 0.98f)),
        ("frames/booster_drop_chance_tier_2", new Rgba(0.7f, 0.45f, 1f)),
        ("frames/booster_drop_chance_tier_3", new Rgba(1f, 0.78f, 0.2f)),
    ];

    /// <summary>The frame's colour; an unknown frame is grey.</summary>
    public static Rgba ColorOf(string? sprite)
    {
        foreach (var (name, color) in Frames)
        {
            if (string.Equals(name, sprite, StringComparison.Ordinal))
                return color;
        }
        return new Rgba(0.55f, 0.58f, 0.68f);
    }
}
