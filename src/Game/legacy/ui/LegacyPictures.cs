using Platform.Rendering;
using UI;

/// <summary>
/// The pictures of the systems prototype: its level and card sprites and its two currencies, each a glyph of the
/// game's icon font in its own colour.
/// </summary>
public static class LegacyPictures
{
    /// <summary>The prototype's tokens look like the game's tokens.</summary>
    public static IconGlyph Token => GamePictures.Resolve("money_preset_tokens")!.Value;

    public static IconGlyph Gem => GamePictures.Glyph("diamond", Rgba.FromBytes(110, 220, 255));

    public static IconGlyph Stamina => GamePictures.Resolve("stamina")!.Value;

    // A level's sprites differ by difficulty only in name ("level-copper-easy"): the picture is the level's.
    private static readonly (string Prefix, string Glyph, Rgba Color)[] Sprites =
    [
        ("level-tutorial", "school", Rgba.FromBytes(120, 255, 160)),
        ("level-morning", "music_note", Rgba.FromBytes(255, 210, 90)),
        ("level-copper", "album", Rgba.FromBytes(255, 150, 90)),
        ("level-allegro", "queue_music", Rgba.FromBytes(190, 160, 255)),
        ("card-warmup", "self_improvement", Rgba.White),
        ("card-feet", "roller_skating", Rgba.White),
        ("card-encore", "celebration", Rgba.White),
    ];

    /// <summary>The picture a sprite name stands for; null for a name the prototype has no picture of.</summary>
    public static IconGlyph? Resolve(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite))
            return null;
        foreach (var (prefix, glyph, color) in Sprites)
        {
            if (sprite == prefix || sprite.StartsWith(prefix + "-", StringComparison.Ordinal))
                return GamePictures.Glyph(glyph, color);
        }
        return null;
    }
}
