using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI;

/// <summary>
/// A preset's icon without pictures: a rounded tile coloured by the preset's kind (money, booster, pin...) and, when
/// given, its rarity, with the item's initials on it.
/// </summary>
public sealed class PresetIconTile : Widget
{
    private static readonly (string Kind, Rgba Color)[] KindColors =
    [
        ("money", new Rgba(0.98f, 0.74f, 0.16f)),
        ("booster", new Rgba(0.22f, 0.74f, 0.98f)),
        ("pin", new Rgba(0.62f, 0.42f, 0.96f)),
        ("skill", new Rgba(0.34f, 0.84f, 0.46f)),
        ("granule", new Rgba(0.36f, 0.9f, 0.84f)),
        ("customization", new Rgba(0.98f, 0.4f, 0.64f)),
        ("hub", new Rgba(0.98f, 0.56f, 0.26f)),
        ("stamina", new Rgba(0.3f, 0.9f, 0.5f)),
    ];

    private static readonly Rgba Unknown = new(0.55f, 0.58f, 0.68f);

    public PresetIconTile(string name = "Icon")
        : base(name)
    {
    }

    /// <summary>The preset id the tile stands for ("money_preset_tokens"); kind and initials come from it.</summary>
    public string? PresetId { get; set; }

    /// <summary>Tints the tile towards the rarity's colour and gives it a border of that colour.</summary>
    public Rgba? RarityColor { get; set; }

    public string Kind => KindOf(PresetId);

    public string Initials => InitialsOf(PresetId);

    public Rgba TileColor
    {
        get
        {
            var kind = Kind;
            var color = KindColors.FirstOrDefault(k => k.Kind == kind).Color;
            if (color == default)
                color = Unknown;
            return RarityColor is { } rarity ? Mix(color, rarity, 0.45f) : color;
        }
    }

    /// <summary>The text before "_preset" (for a shop entry, the word after it), or the first word of the id.</summary>
    public static string KindOf(string? presetId) => Split(presetId).Kind;

    /// <summary>Up to two initials of the item's own name (the words after the kind), upper case.</summary>
    public static string InitialsOf(string? presetId)
    {
        var words = Split(presetId).Own.Split('_', StringSplitOptions.RemoveEmptyEntries).Where(w => !w.All(char.IsDigit)).ToList();
        return words.Count == 0 ? "?" : string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
    }

    private static (string Kind, string Own) Split(string? presetId)
    {
        if (string.IsNullOrEmpty(presetId))
            return (string.Empty, string.Empty);
        const string marker = "_preset_";
        var cut = presetId.IndexOf(marker, StringComparison.Ordinal);
        if (cut <= 0)
            return (presetId.Split('_')[0], presetId);
        var kind = presetId[..cut];
        var own = presetId[(cut + marker.Length)..];
        // "shop_preset_booster_money_box": a shop entry of a booster named "money box".
        if (kind == "shop" && own.IndexOf('_') is var gap and > 0)
            return (own[..gap], own[(gap + 1)..]);
        return (kind, own);
    }

    protected override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var painter = context.Painter;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.28f;
        var color = TileColor;
        var fade = context.Alpha;
        painter.FillRect(rect with { Y = rect.Y + rect.Height * 0.06f }, new Rgba(0, 0, 0, 0.3f * fade), radius);
        painter.FillGradient(rect, Shade(color, 1.15f, fade), Shade(color, 0.7f, fade), radius);
        if (RarityColor is { } rarity)
            painter.StrokeRect(rect, rarity with { A = rarity.A * fade }, MathF.Max(2, rect.Width * 0.05f), radius);
        var text = Initials;
        var size = rect.Height * (text.Length > 1 ? 0.42f : 0.55f);
        var measured = painter.MeasureText(text, size, UiFontStyle.Bold);
        painter.DrawText(text, rect.Center - measured / 2 + new Vector2(0, size * 0.04f), size, new Rgba(1, 1, 1, fade), UiFontStyle.Bold);
    }

    private static Rgba Shade(Rgba c, float f, float alpha) => new(MathF.Min(1, c.R * f), MathF.Min(1, c.G * f), MathF.Min(1, c.B * f), c.A * alpha);

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
}
